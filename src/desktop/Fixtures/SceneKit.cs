/*
 * Wraps the repeated steps of creating, parenting and filling in scene objects for the code-built
 * scenes. Object is the base for things in the world, with Shape adding a mesh and Character
 * combining shapes into a figure. Rect is the base for screen elements, with Panel and Label
 * adding an image or text on top. Nothing is kept between calls: objects are made through the
 * given context, and the new object or component is returned for further setup.
 */
using System.Numerics;
using Silverback.Platform;
using Silverback.Platform.Rendering;
using Silverback.Platform.UI;

namespace Silverback.Desktop.Fixtures;

/// <summary>Small helpers for building scenes in code.</summary>
public static class SceneKit
{
    /// <summary>
    /// The position is local when a parent is given and in world space otherwise. A tree's trunk at
    /// (0, 1.5, 0) therefore sits 1.5 above its tree wherever the tree stands.
    /// </summary>
    public static GameObject Object(SceneBuildContext ctx, string name, Vector3 position, Transform? parent = null)
    {
        GameObject go = ctx.CreateObject(name);
        if (parent is not null)
        {
            go.Transform.SetParent(parent, worldPositionStays: false);
            go.Transform.LocalPosition = position;
        }
        else
        {
            go.Transform.Position = position;
        }

        return go;
    }

    public static MeshRenderer Shape(SceneBuildContext ctx, string name, Mesh mesh, Material material, Vector3 position, Transform? parent = null)
    {
        GameObject go = Object(ctx, name, position, parent);
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }

    /// <summary>
    /// The size is added to the span between the anchors. With equal anchors it is the element's
    /// own size; with anchors (0, 0) and (1, 1) it is the difference from the parent, so negative
    /// values shrink.
    /// </summary>
    public static RectTransform Rect(SceneBuildContext ctx, string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        GameObject go = ctx.CreateObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        RectTransform rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    public static Image Panel(SceneBuildContext ctx, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, SpriteShape shape = SpriteShape.RoundedRectangle)
    {
        // One value serves as both anchors and pivot, pinning the panel's corner to the same
        // corner of its parent: anchor (1, 1) with position (-16, -16) leaves 16 units at the top
        // and right.
        RectTransform rt = Rect(ctx, name, parent, anchor, anchor, anchor, position, size);
        Image image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = new Sprite(name, shape);
        return image;
    }

    public static TextLabel Label(SceneBuildContext ctx, string name, Transform parent, string text, float size, TextAnchor alignment, Color color)
    {
        // Stretches over the parent with 8 units free at the left and right and 4 at the top and
        // bottom, so a 420 by 56 panel gives the text 404 by 48.
        RectTransform rt = Rect(ctx, name, parent, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-16f, -8f));
        TextLabel label = rt.GameObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = alignment;
        label.Color = color;
        return label;
    }

    /// <summary>A plain humanoid made of shapes: hips, torso, head, arms and legs as child objects.</summary>
    public static GameObject Character(SceneBuildContext ctx, string name, Vector3 position, Material body, Material head)
    {
        GameObject root = Object(ctx, name, position);
        Mesh torso = Mesh.Capsule(0.7f, 1.1f, 10);
        Mesh limb = Mesh.Capsule(0.22f, 0.75f, 6);
        Mesh skull = Mesh.Sphere(0.45f, 10);
        Shape(ctx, "Torso", torso, body, new Vector3(0f, 1.25f, 0f), root.Transform);
        Shape(ctx, "Head", skull, head, new Vector3(0f, 2.05f, 0f), root.Transform);
        // FixtureWalker finds the upper arms and legs by these names, so renaming one stops its
        // swing. The parts are direct children of the root, so turning an upper arm does not carry
        // the lower arm along.
        Shape(ctx, "LeftUpperArm", limb, body, new Vector3(-0.5f, 1.35f, 0f), root.Transform);
        Shape(ctx, "RightUpperArm", limb, body, new Vector3(0.5f, 1.35f, 0f), root.Transform);
        Shape(ctx, "LeftLowerArm", limb, head, new Vector3(-0.5f, 0.8f, 0f), root.Transform);
        Shape(ctx, "RightLowerArm", limb, head, new Vector3(0.5f, 0.8f, 0f), root.Transform);
        Shape(ctx, "LeftUpperLeg", limb, body, new Vector3(-0.2f, 0.55f, 0f), root.Transform);
        Shape(ctx, "RightUpperLeg", limb, body, new Vector3(0.2f, 0.55f, 0f), root.Transform);
        // The height of 0.06 is half the foot's 0.12, which puts the sole level with the root, so
        // the root's position marks the ground.
        Shape(ctx, "LeftFoot", Mesh.Box(new Vector3(0.22f, 0.12f, 0.35f)), head, new Vector3(-0.2f, 0.06f, 0.08f), root.Transform);
        Shape(ctx, "RightFoot", Mesh.Box(new Vector3(0.22f, 0.12f, 0.35f)), head, new Vector3(0.2f, 0.06f, 0.08f), root.Transform);
        return root;
    }
}

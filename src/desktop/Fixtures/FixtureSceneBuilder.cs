/*
 * Assembles the demonstration scene in one pass: Build places the camera, light, ground, shapes,
 * walker, smoke, ribbon and music, then hands over to BuildScreen for the canvas. SceneKit does
 * the creating and placing, while FixtureHitFlash, FixtureWalker and InputEcho add behaviour once
 * the scene runs. FixtureScenes registers Build under the code-built scene name, and under the
 * plain fixture name when nothing else provides it. There is no randomness in the placement, and
 * the main positions and colours are public fields so that other code can refer to them.
 */
using System.Numerics;
using Silverback.Platform;
using Silverback.Platform.Audio;
using Silverback.Platform.Rendering;
using Silverback.Platform.UI;
using Silverback.Platform.UI.TouchControls;

namespace Silverback.Desktop.Fixtures;

/// <summary>
/// The look-around scene: rolling ground, water, a red box left of centre, a yellow sphere right of
/// centre, a blue cylinder behind them, a walking figure, smoke, a guidance ribbon, and a screen layer
/// with a title, a health bar, touch controls and an input echo. Its layout is fixed so window tests can
/// check colours at known places.
/// </summary>
public static class FixtureSceneBuilder
{
    /// <summary>
    /// The camera looks along positive Z, so negative X is left in the picture. The box and the
    /// sphere stand at equal distances of 3.2 on either side of the centre line.
    /// </summary>
    public static readonly Vector3 CameraPosition = new(0f, 5f, -12f);
    public static readonly Vector3 CameraTarget = new(0f, 1.2f, 0f);
    public static readonly Vector3 RedBoxPosition = new(-3.2f, 1.6f, 0f);
    public static readonly Vector3 YellowSpherePosition = new(3.2f, 1.6f, 0f);
    public static readonly Vector3 PondPosition = new(-9f, 0.55f, 9f);

    /// <summary>
    /// These are material and sky inputs, not final pixels: light, fog and, for the grass, a
    /// texture also shape what is drawn.
    /// </summary>
    public static readonly Color SkyTop = new(0.2f, 0.42f, 0.85f);
    public static readonly Color Red = new(0.85f, 0.1f, 0.08f);
    public static readonly Color Yellow = new(0.95f, 0.8f, 0.1f);
    public static readonly Color Grass = new(0.25f, 0.55f, 0.18f);

    public static void Build(SceneBuildContext ctx)
    {
        GameObject cam = SceneKit.Object(ctx, "Main Camera", CameraPosition);
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.LookAt(CameraTarget);
        cam.AddComponent<Camera>().FieldOfView = 55f;
        cam.AddComponent<AudioListener>();
        // Orbiting starts around the point the camera already faces; a different target here would
        // disagree with the LookAt above.
        cam.AddComponent<CameraOrbit>().Target = CameraTarget;
        cam.AddComponent<FixtureHitFlash>();

        GameObject sun = SceneKit.Object(ctx, "Sun", Vector3.Zero);
        sun.Transform.Rotation = MathX.Euler(50f, 30f, 0f);
        Light light = sun.AddComponent<Light>();
        light.ShadowDistance = 25f;

        RenderEnvironment env = ctx.CreateObject("Environment").AddComponent<RenderEnvironment>();
        env.SkyTop = SkyTop;
        env.FogDensity = 0.006f;

        // 65 samples a side make 64 cells, so over 80 units a cell is 1.25 wide. The ground object
        // sits at -40 on X and Z to bring the middle of the field to the world origin.
        var field = new HeightField(65, 65, new Vector3(80f, 2.5f, 80f));
        field.FillRollingHills(seed: 11, frequency: 2.5f);
        GameObject ground = SceneKit.Object(ctx, "Ground", new Vector3(-40f, -1f, -40f));
        MeshRenderer groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.Mesh = Mesh.Terrain(field);
        groundRenderer.Material = new Material(Grass) { Name = "Grass", Texture = ProceduralTexture.Grass, TextureColor = new Color(0.18f, 0.42f, 0.12f), TextureScale = 0.25f };

        var water = new Material(new Color(0.2f, 0.45f, 0.7f, 0.75f), Material.WaterShader) { Name = "Water", Transparent = true };
        water.SetFloat("_WaveHeight", 0.08f);
        SceneKit.Shape(ctx, "Pond", Mesh.Water(14f, 10f, 24), water, PondPosition);

        SceneKit.Shape(ctx, "Red Box", Mesh.Box(new Vector3(2.2f, 2.2f, 2.2f)), new Material(Red) { Name = "Red" }, RedBoxPosition);
        SceneKit.Shape(ctx, "Yellow Sphere", Mesh.Sphere(2.4f, 24), new Material(Yellow) { Name = "Yellow" }, YellowSpherePosition);
        var stone = new Material(new Color(0.55f, 0.55f, 0.6f)) { Name = "Stone", Texture = ProceduralTexture.Rock, TextureColor = new Color(0.35f, 0.35f, 0.4f) };
        SceneKit.Shape(ctx, "Blue Cylinder", Mesh.Cylinder(1.6f, 3f, 20), new Material(new Color(0.15f, 0.3f, 0.9f)) { Name = "Blue" }, new Vector3(0f, 1.6f, 5f));
        SceneKit.Shape(ctx, "Rock", Mesh.Sphere(1.2f, 10), stone, new Vector3(6.5f, 0.5f, 4f));
        var bark = new Material(new Color(0.45f, 0.3f, 0.18f)) { Name = "Bark", Texture = ProceduralTexture.Bark, TextureColor = new Color(0.3f, 0.2f, 0.1f) };
        var leaves = new Material(new Color(0.15f, 0.45f, 0.15f)) { Name = "Leaves", Texture = ProceduralTexture.Noise, TextureColor = new Color(0.1f, 0.3f, 0.1f) };
        for (int i = 0; i < 6; i++)
        {
            // Six trees in a zigzag behind the other shapes: i = 0 stands at (-14, 14), i = 1 at
            // (-8.5, 17) and i = 5 at (13.5, 17). Their base height is fixed at 0 and is not read
            // from the height field.
            var p = new Vector3(-14f + i * 5.5f, 0f, 14f + (i % 2) * 3f);
            SceneKit.Shape(ctx, "Trunk", Mesh.Cylinder(0.5f, 3f, 10), bark, p + new Vector3(0f, 1.5f, 0f));
            SceneKit.Shape(ctx, "Crown", Mesh.Cone(2.6f, 4f, 14), leaves, p + new Vector3(0f, 4.5f, 0f));
        }

        GameObject walker = SceneKit.Character(ctx, "Walker", new Vector3(0f, 0f, -2f), new Material(new Color(0.25f, 0.22f, 0.2f)) { Name = "Fur" }, new Material(new Color(0.35f, 0.3f, 0.28f)) { Name = "Skin" });
        // The walker circles its starting point, so it keeps to x from -1.6 to 1.6 and z from -3.6
        // to -0.4, between the box and the sphere. It swings the limbs by the child names that
        // SceneKit.Character gives them.
        walker.AddComponent<FixtureWalker>().Radius = 1.6f;

        GameObject smoke = SceneKit.Object(ctx, "Smoke", new Vector3(6.5f, 1f, 4f));
        ParticleSystem ps = smoke.AddComponent<ParticleSystem>();
        // At 12 particles a second living 1.5 to 2.5 seconds, about 24 are alive once the flow is
        // steady. The end colour has zero alpha, so they fade out instead of vanishing at full
        // strength.
        ps.EmissionRate = 12f;
        ps.StartLifetimeMin = 1.5f;
        ps.StartLifetimeMax = 2.5f;
        ps.StartSpeedMin = 0.6f;
        ps.StartSpeedMax = 1.2f;
        ps.StartSizeMin = 0.3f;
        ps.StartSizeMax = 0.6f;
        ps.EndSizeFactor = 2.5f;
        ps.StartColor = new Color(0.85f, 0.85f, 0.85f, 0.7f);
        ps.EndColor = new Color(0.6f, 0.6f, 0.6f, 0f);
        ps.Material = new Material(Color.White, Material.UnlitShader) { Name = "Smoke", Transparent = true };

        GameObject path = SceneKit.Object(ctx, "PathLine", Vector3.Zero);
        // The quarter turn about X brings the object's Z axis upright. The ribbon is aligned to
        // that axis, so it lies flat like a path; without the turn it would stand on edge.
        path.Transform.Rotation = MathX.Euler(90f, 0f, 0f);
        LineRenderer line = path.AddComponent<LineRenderer>();
        line.Alignment = LineAlignment.TransformZ;
        line.Width = 0.5f;
        line.StartColor = new Color(1f, 0.9f, 0.3f);
        line.EndColor = new Color(1f, 0.5f, 0.1f);
        var pathMaterial = new Material(Color.White, Material.UnlitShader) { Name = "Path", Transparent = true };
        pathMaterial.SetFloat("_Alpha", 0.8f);
        line.Material = pathMaterial;
        line.SetPositions([new Vector3(0f, 0.2f, -6f), new Vector3(1.5f, 0.3f, -3f), new Vector3(1f, 0.3f, 0.5f), new Vector3(-0.5f, 0.4f, 2.5f)]);

        GameObject music = SceneKit.Object(ctx, "Music", Vector3.Zero);
        AudioSource source = music.AddComponent<AudioSource>();
        // A missing sound leaves the source without a clip, and the rest of the scene is still
        // built.
        if (SoundLibrary.TryGet("Music", out AudioClip clip))
        {
            source.Clip = clip;
        }

        source.Loop = true;
        source.Volume = 0.35f;

        BuildScreen(ctx);
    }

    /// <summary>
    /// Builds the canvas first, since the panels need it as parent. Panels are pinned to a corner
    /// and their offsets point inwards: the title covers 16 to 72 units below the top edge, and the
    /// health bar starts at 84, leaving a gap of 12.
    /// </summary>
    private static void BuildScreen(SceneBuildContext ctx)
    {
        GameObject canvasObject = ctx.CreateObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        Transform canvas = canvasObject.Transform;

        Image title = SceneKit.Panel(ctx, "Title", canvas, new Vector2(0f, 1f), new Vector2(16f, -16f), new Vector2(420f, 56f), new Color(0.08f, 0.1f, 0.12f, 0.8f));
        SceneKit.Label(ctx, "Title Text", title.Transform, "Silverback — fixture scène", 26f, TextAnchor.MiddleLeft, Color.White);

        Image barBack = SceneKit.Panel(ctx, "Health Back", canvas, new Vector2(0f, 1f), new Vector2(16f, -84f), new Vector2(300f, 26f), new Color(0.1f, 0.1f, 0.1f, 0.85f), SpriteShape.Rectangle);
        // Anchored to the whole bar and 6 units smaller in both directions, which leaves a 3 unit
        // border: 300 by 26 becomes 294 by 20. The fill amount then shows three quarters of that
        // width.
        RectTransform fillRect = SceneKit.Rect(ctx, "Health Fill", barBack.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-6f, -6f));
        Image fill = fillRect.GameObject.AddComponent<Image>();
        fill.Color = new Color(0.9f, 0.15f, 0.12f);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.75f;

        Image stickBase = SceneKit.Panel(ctx, "Stick", canvas, new Vector2(0f, 0f), new Vector2(40f, 40f), new Vector2(160f, 160f), new Color(1f, 1f, 1f, 0.18f), SpriteShape.Circle);
        TouchStick stick = stickBase.GameObject.AddComponent<TouchStick>();
        Image knob = SceneKit.Panel(ctx, "Knob", stickBase.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(70f, 70f), new Color(1f, 1f, 1f, 0.45f), SpriteShape.Circle);
        // The knob lies over the stick's base, so it is taken out of hit testing to let touches
        // there reach the base, which carries the TouchStick.
        knob.RaycastTarget = false;
        stick.Knob = knob.GetComponent<RectTransform>();

        Image jump = SceneKit.Panel(ctx, "Jump Button", canvas, new Vector2(1f, 0f), new Vector2(-40f, 40f), new Vector2(110f, 110f), new Color(1f, 1f, 1f, 0.25f), SpriteShape.Circle);
        // InputEcho watches this same button name, so a press on the touch button can show up in
        // the echo panel.
        jump.GameObject.AddComponent<TouchButton>().ButtonName = VirtualInput.Jump;
        SceneKit.Label(ctx, "Jump Text", jump.Transform, "Jump", 22f, TextAnchor.MiddleCenter, Color.White);

        Image echoPanel = SceneKit.Panel(ctx, "Input Echo", canvas, new Vector2(1f, 1f), new Vector2(-16f, -16f), new Vector2(300f, 40f), new Color(0.08f, 0.1f, 0.12f, 0.7f));
        TextLabel echoText = SceneKit.Label(ctx, "Input Echo Text", echoPanel.Transform, "Input: —", 20f, TextAnchor.MiddleLeft, Color.White);
        // The label must be handed over here; without one InputEcho still logs but has no text to
        // change.
        echoPanel.GameObject.AddComponent<InputEcho>().Label = echoText;
    }
}

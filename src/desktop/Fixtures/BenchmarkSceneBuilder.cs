/*
 * Fills a scene context with a fixed load for measuring: ground first, then camera, light, props,
 * figures and a title panel. The terrain must be configured before the camera, props and figures
 * are placed, because the local Height function reads its surface to set their heights. SceneKit
 * creates and positions the objects, FigureRig supplies the one rig the figures share, and
 * FixtureWalker moves them. Prop positions come from a single seeded Random, so the order of the
 * draws is part of the layout.
 */
using System.Numerics;
using Silverback.Platform;
using Silverback.Platform.Animation;
using Silverback.Platform.Physics;
using Silverback.Platform.Rendering;
using Silverback.Platform.Terrains;
using Silverback.Platform.UI;

namespace Silverback.Desktop.Fixtures;

/// <summary>
/// The measuring scene: a 256 x 256 terrain, 500 props (trees, rocks, crates) and 20 walking
/// figures under a shadow-casting sun, with a screen layer. Placement is seeded, so every run draws the same.
/// </summary>
public static class BenchmarkSceneBuilder
{
    /// <summary>
    /// The title text at the end of Build repeats these three numbers by hand, so a changed count
    /// needs a changed title.
    /// </summary>
    public const int TerrainSamples = 256;
    public const int PropCount = 500;
    public const int CharacterCount = 20;

    public static void Build(SceneBuildContext ctx)
    {
        var random = new Random(4242);
        // Minus half of the 200 unit width on X and Z, so the ground spans -100 to 100 around the
        // world origin. Props stay within 90 of it, which leaves a 10 unit margin at the edges.
        var origin = new Vector3(-100f, -4f, -100f);
        GameObject ground = SceneKit.Object(ctx, "Terrain", origin);
        Terrain terrain = ground.AddComponent<Terrain>();
        terrain.Configure(new Vector3(200f, 12f, 200f), TerrainSamples, seed: 5, noiseOctaves: 4, noiseFeatureSize: 60f);
        ground.AddComponent<TerrainCollider>();
        ground.AddComponent<TerrainRenderer>().Material = new Material(new Color(0.28f, 0.52f, 0.2f))
        {
            Name = "Grass",
            Texture = ProceduralTexture.Grass,
            TextureColor = new Color(0.2f, 0.4f, 0.12f),
            TextureScale = 0.2f,
        };

        float Height(float x, float z) => terrain.SurfacePoint(new Vector3(x, 0f, z)).Y;

        GameObject cam = SceneKit.Object(ctx, "Main Camera", new Vector3(0f, Height(0f, -30f) + 14f, -30f));
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.LookAt(new Vector3(0f, Height(0f, 10f), 10f));
        cam.AddComponent<Camera>().FieldOfView = 60f;
        // The orbit target is the same point LookAt aimed at, so the starting view and the orbit
        // centre agree; move both together.
        cam.AddComponent<CameraOrbit>().Target = new Vector3(0f, Height(0f, 10f), 10f);

        GameObject sun = SceneKit.Object(ctx, "Sun", Vector3.Zero);
        sun.Transform.Rotation = MathX.Euler(45f, 35f, 0f);
        sun.AddComponent<Light>().ShadowDistance = 45f;
        ctx.CreateObject("Environment").AddComponent<RenderEnvironment>();

        var bark = new Material(new Color(0.45f, 0.3f, 0.18f)) { Name = "Bark", Texture = ProceduralTexture.Bark, TextureColor = new Color(0.3f, 0.2f, 0.1f) };
        var leaves = new Material(new Color(0.16f, 0.42f, 0.14f)) { Name = "Leaves", Texture = ProceduralTexture.Noise, TextureColor = new Color(0.1f, 0.3f, 0.1f) };
        var rock = new Material(new Color(0.55f, 0.55f, 0.58f)) { Name = "Rock", Texture = ProceduralTexture.Rock, TextureColor = new Color(0.35f, 0.35f, 0.4f) };
        var crate = new Material(new Color(0.6f, 0.45f, 0.25f)) { Name = "Crate", Texture = ProceduralTexture.Stripes, TextureColor = new Color(0.45f, 0.32f, 0.18f) };
        // Meshes and materials are made once before the loop and shared by the props, so the loop
        // adds objects without building new geometry.
        Mesh trunk = Mesh.Cylinder(0.5f, 3f, 10);
        Mesh crown = Mesh.Cone(2.8f, 4.5f, 12);
        Mesh stone = Mesh.Sphere(1.4f, 10);
        Mesh box = Mesh.Box(new Vector3(1.2f, 1.2f, 1.2f));
        for (int i = 0; i < PropCount; i++)
        {
            float x = (float)(random.NextDouble() * 180.0 - 90.0);
            float z = (float)(random.NextDouble() * 180.0 - 90.0);
            float y = Height(x, z);
            // Two of the four remainders give a tree, so 500 props are 250 trees, 125 rocks and
            // 125 crates; with two shapes to a tree that makes 750 shapes.
            switch (i % 4)
            {
                case 0:
                case 1:
                    // A tree is one prop of two parts.
                    GameObject tree = SceneKit.Object(ctx, "Tree", new Vector3(x, y, z));
                    SceneKit.Shape(ctx, "Trunk", trunk, bark, new Vector3(0f, 1.5f, 0f), tree.Transform);
                    SceneKit.Shape(ctx, "Crown", crown, leaves, new Vector3(0f, 5f, 0f), tree.Transform);
                    break;
                case 2:
                    SceneKit.Shape(ctx, "Rock", stone, rock, new Vector3(x, y + 0.3f, z)).Transform.LocalScale = new Vector3(1f, 0.6f, 1.3f);
                    break;
                default:
                    // Crates take a third random draw for their turn, so a cycle of four props
                    // uses nine draws. Another draw anywhere in the loop would shift the props
                    // that follow.
                    SceneKit.Shape(ctx, "Crate", box, crate, new Vector3(x, y + 0.6f, z)).Transform.Rotation = MathX.Euler(0f, (float)(random.NextDouble() * 90.0), 0f);
                    break;
            }
        }

        // The figures are character rigs, drawn from their posed body parts like the game's characters.
        Rig rig = FigureRig.Create(new Rgba(56, 51, 48), new Rgba(102, 82, 71));
        for (int i = 0; i < CharacterCount; i++)
        {
            // Five columns by four rows, 9 units apart: figure 7 has column 2 and row 1, so it
            // stands at x = 0, z = 3.
            float x = -18f + (i % 5) * 9f;
            float z = -6f + (i / 5) * 9f;
            GameObject c = SceneKit.Object(ctx, "Figure", new Vector3(x, Height(x, z), z));
            c.AddComponent<CharacterBody>().Rig = rig;
            FixtureWalker walker = c.AddComponent<FixtureWalker>();
            walker.Radius = 2.5f;
            // The walker divides its phase by the radius, so neighbours differ by 0.7 / 2.5 = 0.28
            // radians on their circles and do not step in unison.
            walker.Phase = i * 0.7f;
        }

        GameObject canvasObject = ctx.CreateObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        Image panel = SceneKit.Panel(ctx, "Title", canvasObject.Transform, new Vector2(0f, 1f), new Vector2(16f, -16f), new Vector2(360f, 50f), new Color(0.08f, 0.1f, 0.12f, 0.8f));
        SceneKit.Label(ctx, "Title Text", panel.Transform, "Benchmark: 256² terrain, 500 props, 20 figures", 18f, TextAnchor.MiddleLeft, Color.White);
    }
}

/*
 * Loads the desktop fixture scenes into a world without a window and checks that they hold what
 * other tests and the benchmark rely on. Each test builds its world through NewWorld, loads a
 * scene, advances it by fixed steps of 1/60 second and then inspects objects, registries or the
 * log. The expected positions and counts come largely from the scene builders' own constants, so
 * scene and test change together.
 */
using System.Numerics;
using Silverback.Desktop.Fixtures;
using Silverback.Platform;
using Silverback.Platform.Animation;
using Silverback.Platform.Audio;
using Silverback.Platform.Rendering;
using Silverback.Platform.SceneData;
using Silverback.Platform.Terrains;
using Silverback.Platform.UI;

namespace Silverback.Desktop.Tests.Fixtures;

public class FixtureSceneTests
{
    /// <summary>
    /// Returns a world with content installed and the fixture scenes registered but none loaded;
    /// the caller must dispose it. The random data folder keeps saved data from passing between
    /// tests.
    /// </summary>
    internal static World NewWorld()
    {
        // Tests look at the scene after a fixed few steps, so reading it in the background would
        // make their results depend on timing.
        var world = new World(new WorldOptions
        {
            DataDirectory = Path.Combine(Path.GetTempPath(), "silverback-desktop-tests", Guid.NewGuid().ToString("N")),
            SynchronousSceneReading = true,
        });
        SceneContent.Install(world, ContentLocator.Find()!);
        FixtureScenes.Register(world.Scenes);
        return world;
    }

    [Theory]
    [InlineData(FixtureScenes.Fixture)]
    [InlineData(FixtureScenes.CodeFixture)]
    public void TheFixtureSceneHoldsWhatTheWindowTestsLookFor(string scene)
    {
        using World world = NewWorld();
        using LogCapture log = world.Log.Capture();
        world.Scenes.LoadScene(scene);
        // Five steps make about 0.08 seconds of play, by which time the particle system must have
        // emitted something.
        for (int i = 0; i < 5; i++)
        {
            world.Step(1f / 60f);
        }

        Assert.Empty(log.Messages(LogLevel.Error));
        RenderRegistry registry = world.GetSystem<RenderRegistry>();
        Camera camera = Assert.IsType<Camera>(registry.ActiveCamera);
        // Compared to three decimals, unlike the box and the sphere below, whose positions must
        // match exactly.
        Assert.Equal(FixtureSceneBuilder.CameraPosition.X, camera.Transform.Position.X, 3);
        Assert.Equal(FixtureSceneBuilder.CameraPosition.Y, camera.Transform.Position.Y, 3);
        Assert.NotNull(registry.MainLight);
        Assert.NotNull(registry.Environment);
        Assert.Equal(FixtureSceneBuilder.RedBoxPosition, world.Find("Red Box")!.Transform.Position);
        Assert.Equal(FixtureSceneBuilder.YellowSpherePosition, world.Find("Yellow Sphere")!.Transform.Position);
        // The ground is a terrain in one scene and a plain mesh in the other, so the two counts
        // are added to give one limit for both.
        Assert.True(registry.MeshRenderers.Count + registry.TerrainRenderers.Count >= 25);
        Assert.Equal(1, registry.LineRenderers.Count);
        Assert.True(registry.ParticleSystems[0].ParticleCount > 0);
        Assert.True(world.Find("Music")!.GetComponent<AudioSource>()!.IsPlaying);
        GameObject ground = world.Find("Ground")!;
        // The two scenes build the ground with different components, yet both must end up with a
        // height-field mesh.
        Mesh? groundMesh = scene == FixtureScenes.Fixture ? ground.GetComponent<TerrainRenderer>()!.CurrentMesh() : ground.GetComponent<MeshRenderer>()!.Mesh;
        Assert.Equal(MeshShape.HeightField, groundMesh!.Shape);

        // Red left of centre and yellow right of it, the health bar three quarters full.
        var screen = new Vector2(1280f, 720f);
        // 640 is half of the 1280-pixel width, so this is the centre line of the screen.
        Assert.True(camera.WorldToScreenPoint(FixtureSceneBuilder.RedBoxPosition, screen).X < 640f);
        Assert.True(camera.WorldToScreenPoint(FixtureSceneBuilder.YellowSpherePosition, screen).X > 640f);
        Assert.Equal(0.75f, world.Find("Health Fill")!.GetComponent<Image>()!.FillAmount);
        Assert.Contains("scène", world.Find("Title Text")!.GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void TheInputEchoReportsButtons()
    {
        using World world = NewWorld();
        using LogCapture log = world.Log.Capture();
        world.Scenes.LoadScene(FixtureScenes.Fixture);
        // This step runs the scene once before the button goes down; the next one lets the echo
        // see the press.
        world.Step(1f / 60f);
        world.Input.SetButton("Jump", true);
        world.Step(1f / 60f);
        Assert.True(log.Contains("Input: Jump down", LogLevel.Info));
        Assert.Equal("Input: Jump down", world.Find("Input Echo Text")!.GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void EveryTerrainGetsDrawnEvenWhenItsSceneGaveItNoRenderer()
    {
        using World world = NewWorld();
        // The scene adds a bare Terrain and no renderer, so the one found later must have come
        // from TerrainDrawing.
        world.Scenes.Register("Bare", ctx => ctx.CreateObject("Hills").AddComponent<Terrain>());
        // Attached before the scene is loaded, so the terrain arrives while the drawing support is
        // already in place.
        Silverback.Desktop.Host.TerrainDrawing.Attach(world);
        world.Scenes.LoadScene("Bare");
        world.Step(1f / 60f);
        TerrainRenderer renderer = world.Find("Hills")!.GetComponent<TerrainRenderer>()!;
        Assert.NotNull(renderer.Material);
        // A result of 0 shows that the terrain already has its renderer and a repeated call adds
        // no second one.
        Assert.Equal(0, Silverback.Desktop.Host.TerrainDrawing.EnsureRenderers(world));
    }

    [Fact]
    public void TheBenchmarkSceneHasTheMeasuredSize()
    {
        using World world = NewWorld();
        world.Scenes.LoadScene(FixtureScenes.Benchmark);
        world.Step(1f / 60f);
        RenderRegistry registry = world.GetSystem<RenderRegistry>();
        Mesh terrain = world.Find("Terrain")!.GetComponent<TerrainRenderer>()!.CurrentMesh()!;
        Assert.Equal(256, terrain.ResolveHeightField()!.SamplesX);
        Assert.Equal(1, registry.TerrainRenderers.Count);
        var figures = new List<FixtureWalker>();
        world.FindObjectsOfType(figures);
        Assert.Equal(BenchmarkSceneBuilder.CharacterCount, figures.Count);
        // Trees have two parts; rocks and crates one: 250 trees, 125 rocks, 125 crates.
        Assert.Equal(250 * 2 + 250, registry.MeshRenderers.Count);
        AnimationSystem animation = world.GetSystem<AnimationSystem>();
        // Each walking figure must have exactly one animated body, hence the same count as above.
        Assert.Equal(BenchmarkSceneBuilder.CharacterCount, animation.BodyCount);
        // The buffer is larger than needed, so the returned 10 is the body's real part count and
        // not the buffer's limit.
        var parts = new PosedBodyPart[16];
        Assert.Equal(10, animation.GetBody(0)!.CopyWorldBodyParts(parts));
        // M42 is the vertical translation of the matrix; part 0 is the torso and part 1 the skull.
        Assert.True(parts[1].Placement.M42 > parts[0].Placement.M42, "the skull sits above the torso");
    }
}

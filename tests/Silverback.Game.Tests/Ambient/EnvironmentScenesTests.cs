/*
 * Loads each environment scene from the content folder and checks its shape and its running
 * effects without a window. Load prepares a world, installs the content, loads the scene and runs
 * two frames, so both tests start from a scene that is already going. The first test maps the
 * ground with downward rays and then looks for walls with level ones, and the second runs four
 * more seconds and inspects water, sound and reported faults.
 */
using System.Numerics;
using Silverback.Platform.Physics;
using Silverback.Platform.SceneData;

namespace Silverback.Game.Tests.Ambient;

/// <summary>The five environment scenes from the content folder, loaded on their own and stepped headless.</summary>
public class EnvironmentScenesTests
{
    public static TheoryData<string> Scenes => new() { "Env_Forest", "Env_River", "Env_Highlands", "Env_Swamp", "Env_Dusk" };

    private static World Load(string scene)
    {
        // Done before the scene is loaded, because the scene data refers to component types that
        // live in the game's assembly.
        SceneDataTypes.IncludeAssembly(typeof(GameManager).Assembly);
        World world = GameWorld.Create();
        SceneContent.Install(world, ContentLocator.Find()!);
        world.Scenes.LoadScene(scene);
        world.Frames(2);
        return world;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_middle_is_open_gently_uneven_ground_and_walls_close_every_way_out(string scene)
    {
        using World world = Load(scene);
        const float step = 2.5f;
        const int n = 49; // -60 .. 60
        var heights = new float[n, n];
        int ground = Layers.GetMask("Ground");
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n; j++)
            {
                // The 49 points 2.5 apart run from -60 to 60. The ray below starts at height 40
                // and is 80 long, so it finds ground down to -40.
                float x = -60f + i * step, z = -60f + j * step;
                // The ground layer only: a level's own dressing (stumps, stones, a pond's bed) may stand on it.
                Assert.True(world.Physics.Raycast(new Vector3(x, 40f, z), -Vector3.UnitY, out RaycastHit hit, 80f, ground), $"no ground at ({x}, {z})");
                Assert.True(hit.Collider.GameObject.Name == "Terrain", $"{hit.Collider.GameObject.Name} is the ground in the middle at ({x}, {z})");
                heights[i, j] = hit.Point.Y;
            }
        }

        float low = float.MaxValue, high = float.MinValue, steepest = 0f;
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n; j++)
            {
                low = Math.Min(low, heights[i, j]);
                high = Math.Max(high, heights[i, j]);
                // Looking only back along each axis compares every pair of direct neighbours once
                // and stays inside the array at the edges.
                if (i > 0) steepest = Math.Max(steepest, MathF.Abs(heights[i, j] - heights[i - 1, j]));
                if (j > 0) steepest = Math.Max(steepest, MathF.Abs(heights[i, j] - heights[i, j - 1]));
            }
        }

        Assert.InRange(low, -0.01f, 0.05f); // down on the level's flat ground somewhere (the start, pools, the ford)
        Assert.InRange(high, 0.1f, 1f);     // rolling, not flat, and no hill inside the playing field
        // A rise of 0.3 over 2.5 is a slope of 0.12, or about 6.8 degrees.
        Assert.True(steepest < 0.3f, $"a rise of {steepest:0.00} over {step} units"); // under 7 degrees: no step to climb

        var hits = new List<RaycastHit>();
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.Tau / 16f;
            Vector3 out_ = new(MathF.Cos(a), 0f, MathF.Sin(a));
            // Collects all hits along the ray, not just the nearest, since trees or stones may
            // stand in front of the wall. The 16 directions are 22.5 degrees apart.
            world.Physics.RaycastAll(new Vector3(0f, 1.5f, 0f), out_, hits, 200f);
            Assert.Contains(hits, h => h.Collider.GameObject.Name.EndsWith(" Wall", StringComparison.Ordinal) && h.Distance < 140f);
        }
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Water_waves_weather_and_sound_run_once_the_scene_stands(string scene)
    {
        using World world = Load(scene);
        world.Frames(240);
        var waves = new List<WaterWaves>();
        world.FindObjectsOfType(waves);
        // Needed because Assert.All passes on an empty list, so a scene without water would go
        // unnoticed.
        Assert.NotEmpty(waves);
        Assert.All(waves, w => Assert.True(w.CurrentHeight > 0f, $"{w.GameObject.Name} lies flat"));

        var beds = new List<AmbienceLoop>();
        world.FindObjectsOfType(beds);
        Assert.NotEmpty(beds);
        Assert.All(beds, b => Assert.True(b.Source is { IsPlaying: true, Loop: true, Clip: not null } s && s.Volume > 0f, $"{b.GameObject.Name} is silent"));

        LevelMusic? music = world.FindObjectOfType<LevelMusic>();
        Assert.True(music?.Calm is { IsPlaying: true, Music: true, Clip: not null }, "no calm theme playing");
        Assert.NotNull(music!.Fight?.Clip);
        // Checked last so that faults raised during the frames above count as well.
        Assert.Equal(0, world.Faults.Reported);
    }
}

using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Silverback.Platform;
using Silverback.Platform.Animation;
using Silverback.Platform.Physics;
using Silverback.Platform.SceneData;
using Silverback.Platform.Terrains;
using Silverback.Platform.Wiring;

namespace Silverback.Bench;

/// <summary>
/// A whole frame of a fight: the shipped gorilla walking a wide circle over a 250 x 250 noise terrain with its
/// navigation mesh, and the shipped soldiers patrolling, noticing, chasing and striking it (navigation, the
/// machine, animation with its events, physics and the damage path; the gorilla's health is made
/// inexhaustible so the fight goes on). The clean-up prints the 99th percentile of single frames timed
/// separately, since the table's statistics are over iterations.
/// </summary>
[MemoryDiagnoser]
public class EnemyChaseBenchmarks
{
    private World _world = null!;
    private GameObject _gorilla = null!;
    private readonly List<EnemyController> _enemies = new();
    private int _frame;

    [Params(5, 20, 50)]
    public int Soldiers { get; set; } = 20;

    [GlobalSetup]
    public void Setup()
    {
        string content = FindContent();
        StateBehaviourTypes.Register(typeof(m_AnimatorSetBool));
        StateBehaviourTypes.Register(typeof(m_AnimatorExitBool));
        SceneDataTypes.IncludeAssembly(typeof(GameManager).Assembly);
        _world = new World(new WorldOptions
        {
            Seed = 3,
            InMemoryPreferences = true,
            DataDirectory = Path.Combine(Path.GetTempPath(), "silverback-bench", Guid.NewGuid().ToString("N")),
            SynchronousSceneReading = true,
        });
        _world.GetSystem<AnimationSystem>().Library = AnimationLibrary.LoadDirectory(Path.Combine(content, "characters"));
        SceneContent.Install(_world, content);

        _world.Scenes.Register("Fight", ctx =>
        {
            GameObject land = ctx.CreateObject("Terrain");
            land.Layer = 8;
            land.Transform.Position = new Vector3(-125f, 0f, -125f);
            land.AddComponent<Terrain>().Configure(new Vector3(250f, 4f, 250f), 251, seed: 5, noiseFeatureSize: 40f);
            land.AddComponent<TerrainCollider>();
            ctx.CreateObject("Navigation").AddComponent<NavMeshSurface>();
            ctx.CreateObject("GameManager").AddComponent<GameManager>();
        });
        _world.Scenes.LoadScene("Fight");
        Terrain terrain = _world.Find("Terrain")!.GetComponent<Terrain>()!;

        _gorilla = _world.Resources.Instantiate("Gorilla")!;
        _gorilla.Transform.Position = terrain.SurfacePoint(Vector3.Zero) + Vector3.UnitY * 0.2f;
        HealthScript health = _gorilla.GetComponent<HealthScript>() ?? _gorilla.AddComponent<HealthScript>();
        health.health = float.MaxValue / 4f;
        _world.FindObjectOfType<GameManager>()!.Player = _gorilla.GetComponent<Animator>();

        var random = new Random(11);
        for (int i = 0; i < Soldiers; i++)
        {
            GameObject soldier = _world.Resources.Instantiate("Soldier")!;
            float a = random.NextSingle() * MathF.Tau, r = 4f + random.NextSingle() * 14f;
            soldier.Transform.Position = terrain.SurfacePoint(new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r));
            EnemyController enemy = soldier.GetComponent<EnemyController>()!;
            enemy.chase_Distance = 1000f; // every soldier is after the gorilla all the time
            _enemies.Add(enemy);
        }

        // Long enough for every soldier to notice, reach and strike, and for pools and the JIT to settle.
        for (int i = 0; i < 1200; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        const int samples = 2000;
        var times = new double[samples];
        int chasing = 0, attacking = 0;
        for (int i = 0; i < samples; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Frame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            foreach (EnemyController e in _enemies)
            {
                if (e.enemy_State == EnemyState.CHASE) chasing++;
                else if (e.enemy_State == EnemyState.ATTACK) attacking++;
            }
        }
        double mean = times.Average();
        Array.Sort(times);
        Console.WriteLine($"// fight with {Soldiers} soldiers over {samples} single frames: mean {mean:F3} ms, median {times[samples / 2]:F3} ms, " +
                          $"p99 {times[(int)(samples * 0.99)]:F3} ms, max {times[^1]:F3} ms; " +
                          $"chasing {chasing / (double)samples:F1}, attacking {attacking / (double)samples:F1} soldiers on average");
        _world.Dispose();
    }

    /// <summary>One frame: the gorilla's stick swings slowly round, so it walks a circle of about 7 units.</summary>
    [Benchmark]
    public void Frame()
    {
        float t = _frame++ / 60f;
        _world.Input.SetAxis(VirtualInput.Vertical, MathF.Cos(t * 0.3f));
        _world.Input.SetAxis(VirtualInput.Horizontal, MathF.Sin(t * 0.3f));
        _world.Step(1f / 60f);
    }

    private static string FindContent()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "prefabs"))) return candidate;
        }

        throw new DirectoryNotFoundException("content");
    }
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Silverback.Platform;
using Silverback.Platform.Navigation;
using Silverback.Platform.Rendering;

namespace Silverback.Bench;

/// <summary>
/// The guidance line's follow routine on the 250 x 250 benchmark level: every frame it queries the route from the
/// player to the objective across most of the level and re-creates the line object from it. One benchmark is the
/// whole frame with the routine running, the other the ribbon geometry the host builds from the line's points.
/// </summary>
[MemoryDiagnoser]
public class GuidanceBenchmarks
{
    private World _world = null!;
    private PathManager _manager = null!;
    private readonly Vector3[] _left = new Vector3[256];
    private readonly Vector3[] _right = new Vector3[256];
    private readonly float[] _u = new float[256];
    private readonly float[] _t = new float[256];

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions
        {
            InMemoryPreferences = true,
            DataDirectory = Path.Combine(Path.GetTempPath(), "silverback-bench", Guid.NewGuid().ToString("N")),
        });
        NavMeshData mesh = _world.GetSystem<NavigationSystem>().Bake(NavigationBenchLevel.Build(), new NavBakeSettings());
        (Vector3 start, Vector3 end) = NavigationBenchLevel.PointPairs(mesh, 1, minDistance: 180f)[0];

        _world.CreateObject("GameManager").AddComponent<GameManager>();
        GameObject player = _world.CreateObject("Gorilla");
        player.Tag = "Player";
        player.Transform.Position = start;
        GameObject camp = _world.CreateObject("Camp");
        camp.Transform.Position = end;
        camp.AddComponent<PathTarget>();
        GameObject marker = _world.CreateObject("Marker");
        marker.SetActive(false);
        GameObject trail = _world.CreateObject("Trail");
        trail.Transform.SetParent(marker.Transform);
        trail.AddComponent<ParticleSystem>().PlayOnAwake = false;
        _manager = _world.CreateObject("PathManager").AddComponent<PathManager>();
        _manager.pathOffset = 0.2f;
        _manager.pathWidth = 0.6f;
        _manager.pathMaterial = new Material(Color.White, Material.UnlitShader) { Transparent = true, Texture = ProceduralTexture.Chevrons };
        _manager.textreMode = LineTextureMode.Tile;
        _manager.followObject = marker;
        _manager.hasFollowTrail = true;
        _manager.followSpeed = 0.001f; // the marker crawls: the routine never ends while measured
        _manager.GradientColor = new Gradient { Keys = [new GradientKey(Color.Yellow, 0f), new GradientKey(Color.Red, 1f)] };
        _world.Step(1f / 60f);
        _manager.FindPath();
        for (int i = 0; i < 120; i++) _world.Step(1f / 60f);
        Console.WriteLine($"// route of {_manager.corners.Count} corners over {Vector3.Distance(start, end):F0} units");
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame_with_the_guidance_follow_rebuild() => _world.Step(1f / 60f);

    [Benchmark]
    public float Ribbon_geometry_of_the_line()
    {
        LineRenderer line = _manager.pathLine!;
        return LineRibbon.Build(line.Positions, line.StartWidth, line.EndWidth, line.Alignment, line.Transform.Forward,
            line.TextureMode, _left, _right, _u, _t);
    }
}

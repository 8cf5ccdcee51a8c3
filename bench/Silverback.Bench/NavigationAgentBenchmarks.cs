/*
 * Bakes a flat square, places the agents evenly on a circle inside it and sends each to the point
 * diametrically opposite. Frame turns round the agents that have arrived, then calls the
 * navigation system directly instead of stepping the world. _agents, _starts and _goals share one
 * index. Setup runs 240 frames first, so the measured crowd is already moving.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Silverback.Platform;
using Silverback.Platform.Navigation;

namespace Silverback.Bench;

/// <summary>
/// One navigation update (plan, avoid, move) of agents that start on a circle and keep walking to the
/// opposite side, so they all meet in the middle and must avoid each other.
/// </summary>
[MemoryDiagnoser]
public class NavigationAgentBenchmarks
{
    [Params(50, 200)]
    public int AgentCount { get; set; } = 50;

    /// <summary>
    /// Grows with the count to keep neighbours about 2.26 units apart along the circle: 50 agents
    /// give a radius of 18, 200 give 72.
    /// </summary>
    private float Radius => AgentCount * 0.36f;
    /// <summary>
    /// Leaves 12 units between the circle and the edge of the square; with 50 agents the centre is
    /// at 30 and the square is 60 wide.
    /// </summary>
    private Vector3 Centre => new(Radius + 12f, 0f, Radius + 12f);

    private World _world = null!;
    private NavigationSystem _navigation = null!;
    private NavMeshAgent[] _agents = Array.Empty<NavMeshAgent>();
    private Vector3[] _goals = Array.Empty<Vector3>();
    private Vector3[] _starts = Array.Empty<Vector3>();
    private string _dataDir = "";

    [GlobalSetup]
    public void Setup()
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "silverback-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dataDir);
        _world = new World(new WorldOptions { DataDirectory = _dataDir, Seed = 1 });
        _agents = new NavMeshAgent[AgentCount];
        _goals = new Vector3[AgentCount];
        _starts = new Vector3[AgentCount];
        var input = new NavBakeInput();
        float size = 2f * Centre.X;
        // Four zero heights, one per corner, are enough for a flat field.
        input.AddHeightField(Vector3.Zero, new Vector2(size, size), 2, 2, new float[4]);
        _navigation = _world.GetSystem<NavigationSystem>();
        _navigation.Bake(input, new NavBakeSettings());
        for (int i = 0; i < AgentCount; i++)
        {
            float a = i * MathF.Tau / AgentCount;
            _starts[i] = Centre + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * Radius;
            _goals[i] = Centre - new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * Radius;
            var go = _world.CreateObject($"agent {i}");
            go.Transform.Position = _starts[i];
            _agents[i] = go.AddComponent<NavMeshAgent>();
            _agents[i].SetDestination(_goals[i]);
        }
        for (int f = 0; f < 240; f++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        for (int i = 0; i < AgentCount; i++)
        {
            var agent = _agents[i];
            // The distance is consulted only when no path is pending, so an agent just sent off is
            // not judged before its new path is ready.
            if (!agent.PathPending && agent.RemainingDistance < 0.5f)
            {
                // Turn round: swap start and goal so the crowd keeps crossing.
                (_starts[i], _goals[i]) = (_goals[i], _starts[i]);
                agent.SetDestination(_goals[i]);
            }
        }
        _navigation.Simulate(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        // Runs after the world is disposed, and a folder that is still in use does not fail the
        // run.
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Silverback.Platform;
using Silverback.Platform.Navigation;

namespace Silverback.Bench;

/// <summary>
/// One navigation update (plan, avoid, move) of 50 agents that start on a circle and keep walking to the
/// opposite side, so they all meet in the middle and must avoid each other.
/// </summary>
[MemoryDiagnoser]
public class NavigationAgentBenchmarks
{
    private const int AgentCount = 50;
    private const float Radius = 18f;
    private static readonly Vector3 Centre = new(60f, 0f, 60f);

    private World _world = null!;
    private NavigationSystem _navigation = null!;
    private readonly NavMeshAgent[] _agents = new NavMeshAgent[AgentCount];
    private readonly Vector3[] _goals = new Vector3[AgentCount];
    private readonly Vector3[] _starts = new Vector3[AgentCount];
    private string _dataDir = "";

    [GlobalSetup]
    public void Setup()
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "silverback-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dataDir);
        _world = new World(new WorldOptions { DataDirectory = _dataDir, Seed = 1 });
        var input = new NavBakeInput();
        input.AddHeightField(Vector3.Zero, new Vector2(120f, 120f), 2, 2, new float[4]);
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
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }
}

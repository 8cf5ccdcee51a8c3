/*
 * Gives each navigation test its own world, with an optional mesh and a log capture that runs
 * until disposal, so that tests can place agents, step frames and count warnings.
 */
using System.Numerics;
using Silverback.Platform.Navigation;

namespace Silverback.Platform.Tests.Navigation;

/// <summary>A world with a navigation mesh and helpers to place agents and step frames.</summary>
internal sealed class AgentTestKit : IDisposable
{
    public World World { get; }
    public NavigationSystem Navigation { get; }
    public LogCapture Log { get; }

    public AgentTestKit(NavMeshData? mesh)
    {
        World = TestWorld.Create();
        Log = World.Log.Capture();
        Navigation = World.GetSystem<NavigationSystem>();
        // Without a mesh the system is left as created, for tests of agents that have nowhere to
        // walk.
        if (mesh is not null) Navigation.SetNavMesh(mesh);
    }

    public NavMeshAgent Agent(string name, Vector3 position, float speed = 3.5f)
    {
        var go = World.CreateObject(name);
        // Placed before the component is added, so the agent never exists at the origin.
        go.Transform.Position = position;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.Speed = speed;
        return agent;
    }

    /// <summary>Steps frames until <paramref name="done"/> holds (checked after each frame) or the limit passes.</summary>
    public int StepUntil(Func<bool> done, int maxFrames, Action? eachFrame = null)
    {
        // A condition that already holds still costs one frame, so success is at least 1 and -1
        // means the limit passed.
        for (int i = 1; i <= maxFrames; i++)
        {
            World.Step(TestWorld.Frame);
            eachFrame?.Invoke();
            if (done()) return i;
        }
        return -1;
    }

    public int Warnings(string contains)
    {
        int n = 0;
        foreach (var m in Log.Messages(LogLevel.Warning))
            if (m.Contains(contains, StringComparison.Ordinal)) n++;
        return n;
    }

    public void Dispose()
    {
        // The capture belongs to the world's log, so it ends first.
        Log.Dispose();
        World.Dispose();
    }
}

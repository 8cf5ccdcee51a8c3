using System.Numerics;
using Silverback.Game.Tests.Player;
using Silverback.Platform.Navigation;
using Silverback.Platform.Physics;

namespace Silverback.Game.Tests.Opponents;

/// <summary>
/// A character that walks with <see cref="CharacterController"/> (rigid body, capsule, probe ring over a flat
/// physics floor at height 0) and the mover, its agent on the child "Agent"; a navigation mesh baked from a
/// 60 x 60 ground plus whatever the test adds; and a target object. Without <c>walking</c> the character is a
/// bare object (no locomotion), which is enough to watch the agent being kept on it.
/// </summary>
internal sealed class MoverLevel : IDisposable
{
    public readonly World World;
    public readonly LogCapture Log;
    public readonly GameObject Character;
    public readonly AIController Mover;
    public readonly NavMeshAgent Agent;
    public readonly CharacterController? Locomotion;
    public readonly Transform Target;

    public MoverLevel(Vector3 start, Vector3 targetAt, Action<NavBakeInput>? addGeometry = null, bool walking = true)
    {
        World = GameWorld.Create();
        Log = World.Log.Capture();
        var input = new NavBakeInput();
        input.AddHeightField(Vector3.Zero, new Vector2(60f, 60f), 2, 2, new float[4]);
        addGeometry?.Invoke(input);
        var navigation = World.GetSystem<NavigationSystem>();
        navigation.SetNavMesh(navigation.Bake(input, new NavBakeSettings()));

        GameObject floor = World.CreateObject("Floor");
        floor.Layer = LocomotionLevel.GroundLayer;
        floor.Transform.Position = new Vector3(30f, -0.5f, 30f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);

        Target = World.CreateObject("Target").Transform;
        Target.Position = targetAt;

        Character = World.CreateObject("Goat");
        Character.Transform.Position = start;
        if (walking)
        {
            Character.AddComponent<Rigidbody>();
            CapsuleCollider capsule = Character.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.4f;
            capsule.Height = 1.4f;
            capsule.Center = new Vector3(0f, 0.95f, 0f);
            Locomotion = Character.AddComponent<CharacterController>();
            Locomotion.GrounderSettings = LocomotionLevel.Ring(0.3f, 8);
            Locomotion.GroundMask = LayerMask.Of(LocomotionLevel.GroundLayer);
        }
        GameObject agentObject = World.CreateObject("Agent");
        agentObject.Transform.SetParent(Character.Transform, false);
        Agent = agentObject.AddComponent<NavMeshAgent>();
        Agent.Speed = 3f;
        Mover = Character.AddComponent<AIController>();
    }

    public Vector3 Position => Character.Transform.Position;

    public void Frames(int n) => World.Frames(n);

    public void Dispose()
    {
        Log.Dispose();
        World.Dispose();
    }
}

/// <summary>Records where the agent's object stands during the physics step, right after the mover's step.</summary>
internal sealed class AgentPlacementProbe : Component
{
    public NavMeshAgent? Agent;
    public readonly List<Vector3> Seen = new();

    protected override void FixedUpdate()
    {
        if (Agent is not null) Seen.Add(Agent.Transform.Position);
    }
}

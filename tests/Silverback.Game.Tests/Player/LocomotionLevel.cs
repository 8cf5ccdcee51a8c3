using System.Numerics;
using Silverback.Platform.Animation;
using Silverback.Platform.Cameras;
using Silverback.Platform.Physics;

namespace Silverback.Game.Tests.Player;

/// <summary>
/// A small level for locomotion: the dispatcher, a flat floor whose top is at y = 0 (layer Ground), the gorilla
/// (tag "Player", animator with the shipped gorilla controller, body on the child "Model", rigid body, capsule,
/// controller with an eight-probe ring, input component) and, optionally, a camera brain for camera-relative input.
/// Extra colliders are added with <see cref="AddBox"/>. With <c>driven</c> the input component is left out and a
/// <see cref="MoveDriver"/> calls <see cref="CharacterController.Move"/> every frame with a chosen request.
/// </summary>
internal sealed class LocomotionLevel : IDisposable
{
    public const int GroundLayer = 8;
    public const int PlayerLayer = 9;
    public const int WallLayer = 0;

    public readonly World World;
    public GameManager Game = null!;
    public GameObject Gorilla = null!;
    public CharacterController Character = null!;
    public ControllerInputManager? Input;
    public MoveDriver? Driver;
    public Animator Animator = null!;
    public Animator Model = null!;
    public Rigidbody Body = null!;
    public Grounder Grounder = null!;
    public CameraBrain? Brain;

    public LocomotionLevel(bool driven = false, bool withCamera = false, Vector3? start = null, Grounder? grounder = null,
        Action<CharacterController>? configure = null, Action<SceneBuildContext>? addScenery = null)
    {
        World = GameWorld.Create();
        AnimationLibrary library = CharacterContentTests.Library;
        World.GetSystem<AnimationSystem>().Library = library;
        World.Scenes.Register("Controller", ctx =>
        {
            Game = ctx.CreateObject("GameManager").AddComponent<GameManager>();

            GameObject floor = ctx.CreateObject("Floor");
            floor.Layer = GroundLayer;
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);

            addScenery?.Invoke(ctx);

            if (withCamera)
            {
                Brain = ctx.CreateObject("Main Camera").AddComponent<CameraBrain>();
                CameraManager manager = ctx.CreateObject("CameraManager").AddComponent<CameraManager>();
                manager.CameraBrain = Brain;
            }

            Gorilla = ctx.CreateObject("Gorilla");
            Gorilla.Tag = "Player";
            Gorilla.Layer = PlayerLayer;
            Gorilla.Transform.Position = start ?? Vector3.Zero;
            GameObject model = ctx.CreateObject("Model");
            model.Transform.SetParent(Gorilla.Transform, false);
            model.AddComponent<CharacterBody>().Rig = library.FindRig("gorilla");
            Model = model.AddComponent<Animator>();

            Animator = Gorilla.AddComponent<Animator>();
            Animator.Controller = library.FindController("gorilla");
            // Mass 1, as in the game's content: the extra airborne gravity is a continuous force, so it
            // accelerates by force / mass.
            Body = Gorilla.AddComponent<Rigidbody>();
            CapsuleCollider capsule = Gorilla.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.4f;
            capsule.Height = 1.4f;
            capsule.Center = new Vector3(0f, 0.95f, 0f);

            Grounder = grounder ?? Ring(0.3f, 8);
            Character = Gorilla.AddComponent<CharacterController>();
            Character.m_Character = Model;
            Character.GrounderSettings = Grounder;
            Character.GroundMask = LayerMask.Of(GroundLayer);
            Character.ForwardMask = LayerMask.Of(WallLayer);
            Character.ForwarCastHeight = 0.5f;
            Character.ForwarCastDistance = 0.8f;
            configure?.Invoke(Character);

            if (driven) Driver = Gorilla.AddComponent<MoveDriver>();
            else Input = Gorilla.AddComponent<ControllerInputManager>();
            Game.Player = Animator;
        });
        World.Scenes.LoadScene("Controller");
    }

    /// <summary>A ring of <paramref name="count"/> probe offsets of the given radius around the pivot.</summary>
    public static Grounder Ring(float radius, int count)
    {
        var offsets = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count;
            offsets[i] = new Vector3(MathF.Sin(a) * radius, 0f, MathF.Cos(a) * radius);
        }
        return new Grounder { GroundCheckOffset = offsets };
    }

    /// <summary>A static box collider centred at <paramref name="centre"/>.</summary>
    public static GameObject AddBox(SceneBuildContext ctx, string name, Vector3 centre, Vector3 size, int layer)
    {
        GameObject box = ctx.CreateObject(name);
        box.Layer = layer;
        box.Transform.Position = centre;
        box.AddComponent<BoxCollider>().Size = size;
        return box;
    }

    public Transform Transform => Gorilla.Transform;
    public Vector3 Position => Gorilla.Transform.Position;
    public Vector3 HorizontalVelocity => new(Body.Velocity.X, 0f, Body.Velocity.Z);

    /// <summary>Yaw of the gorilla's facing in degrees (0 = +Z, 90 = +X).</summary>
    public float Yaw
    {
        get
        {
            Vector3 f = Transform.Forward;
            return MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg;
        }
    }

    public string State => Animator.GetCurrentAnimatorStateInfo(0).Name;

    public void Frames(int n, float dt = GameWorld.Frame) => World.Frames(n, dt);

    /// <summary>Steps until <paramref name="condition"/> holds; fails after <paramref name="limit"/> frames.</summary>
    public int FramesUntil(Func<bool> condition, int limit = 600)
    {
        for (int i = 1; i <= limit; i++)
        {
            World.Step(GameWorld.Frame);
            if (condition()) return i;
        }
        throw new Xunit.Sdk.XunitException($"condition not met within {limit} frames");
    }

    /// <summary>Holds a button for two frames (pressed, then released), as a player's tap.</summary>
    public void Tap(string button)
    {
        World.Input.SetButton(button, true);
        World.Step(GameWorld.Frame);
        World.Input.SetButton(button, false);
        World.Step(GameWorld.Frame);
    }

    public void Dispose() => World.Dispose();
}

/// <summary>Calls <see cref="CharacterController.Move"/> once per frame with <see cref="Request"/>; <see cref="Jump"/> is sent once.</summary>
internal sealed class MoveDriver : Component
{
    public Vector3 Request = Vector3.Zero;
    public bool Jump;
    public CharacterController? Character;

    protected override void Start() => Character = GetComponent<CharacterController>();

    protected override void Update()
    {
        Character?.Move(Request, Jump);
        Jump = false;
    }
}

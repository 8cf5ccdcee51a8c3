using System.Numerics;
using Silverback.Platform.Animation;
using Silverback.Platform.Cameras;

namespace Silverback.Game.Tests.Missions;

/// <summary>
/// A level scene with what camera control needs: the dispatcher, the player (tag "Player", input component), the
/// HUD manager, the brain on "Main Camera", the orbit camera around the player, a shaker, the camera manager, and
/// one focus shot with its camera. Events are counted with the frame they fired in.
/// </summary>
internal sealed class CameraLevel : IDisposable
{
    public readonly World World;
    public GameManager Game = null!;
    public ControllerInputManager Controller = null!;
    public Transform Player = null!;
    public UIManager UI = null!;
    public CameraBrain Brain = null!;
    public FreeLookCamera Orbit = null!;
    public CameraImpulseSource Shaker = null!;
    public CameraManager Manager = null!;
    public VirtualCamera FocusCamera = null!;
    public CameraFocus Focus = null!;

    public readonly List<long> StartEvents = new();
    public readonly List<long> EndEvents = new();

    public CameraLevel(Action<CameraFocus>? configureFocus = null, bool managerInitFromGameManager = true)
    {
        World = GameWorld.Create();
        World.Scenes.Register("Controller", ctx =>
        {
            GameObject player = ctx.CreateObject("Gorilla");
            player.Tag = "Player";
            Controller = player.AddComponent<ControllerInputManager>();
            Player = player.Transform;

            Game = ctx.CreateObject("GameManager").AddComponent<GameManager>();
            Game.Player = player.AddComponent<Animator>();

            UI = ctx.CreateObject("Canvas").AddComponent<UIManager>();

            Brain = ctx.CreateObject("Main Camera").AddComponent<CameraBrain>();

            GameObject orbit = ctx.CreateObject("FreeLook");
            Orbit = orbit.AddComponent<FreeLookCamera>();
            Orbit.Follow = player.Transform;
            Orbit.LookAt = player.Transform;
            Orbit.Priority = 10;

            Shaker = ctx.CreateObject("Shaker").AddComponent<CameraImpulseSource>();

            Manager = ctx.CreateObject("CameraManager").AddComponent<CameraManager>();
            Manager.InitFromGameManager = managerInitFromGameManager;
            Manager.CameraBrain = Brain;
            Manager.MainCamera = Orbit;
            Manager.DefaultCameraShaker = Shaker;

            GameObject focusCam = ctx.CreateObject("Focus Camera");
            focusCam.Transform.Position = new Vector3(20f, 5f, 0f);
            FocusCamera = focusCam.AddComponent<VirtualCamera>();
            FocusCamera.Priority = 0;

            Focus = ctx.CreateObject("Focus").AddComponent<CameraFocus>();
            Focus.VirtualCameraFocus = FocusCamera;
            configureFocus?.Invoke(Focus);
        });
        World.Scenes.LoadScene("Controller");
        Focus.On_VirtualCameraFocus_Start.AddListener(() => StartEvents.Add(World.Time.FrameCount));
        Focus.On_VirtualCameraFocus_End.AddListener(() => EndEvents.Add(World.Time.FrameCount));
    }

    public long Frame => World.Time.FrameCount;

    public void Frames(int n) => World.Frames(n);

    /// <summary>Steps until <paramref name="condition"/> holds (at most <paramref name="limit"/> frames); the frame it first held.</summary>
    public long FrameWhen(Func<bool> condition, int limit = 1000)
    {
        for (int i = 0; i < limit; i++)
        {
            World.Step(GameWorld.Frame);
            if (condition()) return Frame;
        }
        throw new Xunit.Sdk.XunitException($"condition not met within {limit} frames");
    }

    public void Dispose() => World.Dispose();
}

/*
 * Prepares the animation data, then builds the scene inside a callback that fills the public
 * fields when LoadScene runs it, so they are all set once the constructor returns. Tests start the
 * cutscene through Cutscene.Play, advance time with Frames or FramesUntilEnd, and read the
 * components and Marks directly. Whoever creates a level must dispose it, as it owns both the
 * world and the log capture.
 */
using System.Numerics;
using Silverback.Platform.Animation;
using Silverback.Platform.Cameras;
using Silverback.Platform.Cutscenes;
using Silverback.Platform.UI;

namespace Silverback.Game.Tests.Cutscenes;

/// <summary>
/// A level scene with what cutscene control touches: the dispatcher; the player "Gorilla" (root animator running
/// the gorilla controller, input, locomotion, a <see cref="TimelineHandler"/>) with its body "Gorilla/Model"
/// (animator, look-at and grounding solvers); the HUD manager; the brain and camera manager; the skip button; the
/// timeline manager; and one cutscene "Cutscene" (director + controller) whose child "Events" carries
/// <see cref="TimelineEvents"/> and is switched on for the whole timeline by its "Events" activation track.
/// </summary>
internal sealed class CutsceneLevel : IDisposable
{
    public readonly World World;
    public readonly LogCapture Log;
    /// <summary>
    /// This field and those below are assigned by the scene callback during construction; null!
    /// only satisfies the compiler until then.
    /// </summary>
    public GameManager Game = null!;
    public GameObject Player = null!;
    public ControllerInputManager Controller = null!;
    public Animator PlayerAnimator = null!;
    public AnimatorController GorillaController = null!;
    public TimelineHandler Handler = null!;
    public Animator Body = null!;
    public LookAtIK LookAt = null!;
    public GrounderIK Grounding = null!;
    public UIManager UI = null!;
    public CameraBrain Brain = null!;
    public Button Skip = null!;
    public TimelineManager Manager = null!;
    public PlayableDirector Director = null!;
    public TimelineController Cutscene = null!;
    public TimelineEvents Events = null!;

    /// <summary>
    /// Start and end events in the order they fired, as "start@n" and "end@n" with the world's
    /// frame count. The number of entries shows whether an event fired more than once.
    /// </summary>
    public readonly List<string> Marks = new();

    /// <summary>A 12-second cutscene: its events object on for all of it, one "Player" track, one "Camera" track.</summary>
    public const string TwelveSeconds = """
        duration: 12
        tracks:
          - { kind: activation, name: Events, clips: [ { start: 0, duration: 12 } ] }
          - { kind: transform, name: Player, keys: [ { time: 0, position: [0, 0, 0] }, { time: 12, position: [12, 0, 0] } ] }
          - { kind: camera, name: Camera, clips: [ { camera: Shot, start: 0, duration: 12 } ] }
        """;

    /// <summary>
    /// The timeline is YAML text. Its activation track should be called "Events" and its camera
    /// clips should use "Shot", since those are the names bound below.
    /// </summary>
    public CutsceneLevel(string timeline = TwelveSeconds, bool skipAble = true)
    {
        World = GameWorld.Create();
        Log = World.Log.Capture();
        // Registered before the controllers are read, so that states using these behaviours can be
        // resolved.
        StateBehaviourTypes.Register(typeof(m_AnimatorSetBool));
        StateBehaviourTypes.Register(typeof(m_AnimatorExitBool));
        AnimationLibrary library = AnimationLibrary.LoadDirectory(Path.Combine(World.ContentRoot!, "characters"));
        World.GetSystem<AnimationSystem>().Library = library;
        GorillaController = library.FindController("gorilla")!;

        // Only registers the recipe; the callback runs at LoadScene below, so nothing in it exists
        // before that.
        World.Scenes.Register("Controller", ctx =>
        {
            Game = ctx.CreateObject("GameManager").AddComponent<GameManager>();

            Player = ctx.CreateObject("Gorilla");
            Player.Tag = "Player";
            PlayerAnimator = Player.AddComponent<Animator>();
            PlayerAnimator.Controller = GorillaController;
            Player.AddComponent<Silverback.Platform.Physics.Rigidbody>();
            var locomotion = Player.AddComponent<CharacterController>();
            locomotion.GrounderSettings = new Grounder { GroundCheckOffset = [Vector3.Zero] };
            Controller = Player.AddComponent<ControllerInputManager>();
            Handler = Player.AddComponent<TimelineHandler>();
            // The game's Player is the animator on the root object. The body's animator is a
            // different one and is passed on as m_Character, to locomotion and to the timeline
            // handler alike.
            Game.Player = PlayerAnimator;

            GameObject model = ctx.CreateObject("Model");
            model.Transform.SetParent(Player.Transform, false);
            model.AddComponent<CharacterBody>().Rig = library.FindRig("gorilla");
            Body = model.AddComponent<Animator>();
            LookAt = model.AddComponent<LookAtIK>();
            Grounding = model.AddComponent<GrounderIK>();
            locomotion.m_Character = Body;
            Handler.m_Character = Body;

            UI = ctx.CreateObject("Canvas").AddComponent<UIManager>();
            GameObject skip = ctx.CreateObject("Skip");
            skip.Transform.SetParent(UI.Transform, false);
            skip.AddComponent<RectTransform>();
            Skip = skip.AddComponent<Button>();

            Brain = ctx.CreateObject("Main Camera").AddComponent<CameraBrain>();
            Brain.UpdateMethod = CameraUpdateMethod.LateUpdate;
            var cameras = ctx.CreateObject("CameraManager").AddComponent<CameraManager>();
            cameras.CameraBrain = Brain;

            Manager = ctx.CreateObject("TimelineManager").AddComponent<TimelineManager>();
            Manager.SkipButton = Skip;

            GameObject cutscene = ctx.CreateObject("Cutscene");
            Director = cutscene.AddComponent<PlayableDirector>();
            Director.Timeline = TimelineFile.Parse(timeline, "cutscene.yaml");
            Cutscene = cutscene.AddComponent<TimelineController>();
            Cutscene.playableDirector = Director;
            GameObject events = ctx.CreateObject("Events");
            events.Transform.SetParent(cutscene.Transform, false);
            // Switched off before the component is added, so that the timeline's activation track
            // is what first turns it on.
            events.SetActive(false);
            Events = events.AddComponent<TimelineEvents>();
            Events.SkipAble = skipAble;
            // Bindings go by track name, or by the camera name used in a clip. "Player" and
            // "Camera" are left unbound here, so a test can tell whether the cutscene controller
            // filled them in.
            Director.SetBinding("Events", events);
            Director.SetBinding("Shot", ctx.CreateObject("Shot").AddComponent<VirtualCamera>());
            // The cutscene waits switched off, so Play has to bring it up from that state.
            cutscene.SetActive(false);
        });
        World.Scenes.LoadScene("Controller");
        // The listeners can be added only now, because Events is null until the scene has loaded;
        // no cutscene has started yet, so no event is missed.
        Events.OnTimelineStart.AddListener(() => Marks.Add($"start@{World.Time.FrameCount}"));
        Events.OnTimelineEnd.AddListener(() => Marks.Add($"end@{World.Time.FrameCount}"));
        // Lets the new components run their first updates before a test begins.
        Frames(2);
    }

    /// <summary>
    /// At the default step ten frames make one second, which the frame counts in the tests rely on.
    /// </summary>
    public void Frames(int n, float dt = 0.1f) => World.Frames(n, dt);

    /// <summary>Steps until the cutscene has ended (at most <paramref name="limit"/> frames of 0.1 s).</summary>
    public int FramesUntilEnd(int limit = 500)
    {
        // The count includes the step that ended the cutscene, so 1 means the very next step ended
        // it. It is also 1 when nothing was playing, since the check comes after the step.
        for (int i = 1; i <= limit; i++)
        {
            World.Step(0.1f);
            if (!Manager.IsTimelinePlaying) return i;
        }
        // Throws instead of returning the limit, so a cutscene that hangs fails the test at once;
        // 500 steps are 50 seconds of world time.
        throw new Xunit.Sdk.XunitException("the cutscene did not end");
    }

    /// <summary>
    /// Reads the button's own switch and ignores whether its parent canvas is active.
    /// </summary>
    public bool SkipShown => Skip.GameObject.ActiveSelf;

    public void Dispose()
    {
        // The capture was taken from the world's log, so it is released before the world.
        Log.Dispose();
        World.Dispose();
    }
}

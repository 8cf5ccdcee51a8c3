/*
 * Builds a small story scene in code and gives tests direct references to its parts. The
 * constructor creates a world, registers a build callback under the scene name "Controller" and
 * loads that scene; the callback wires the objects together and fills the public fields. A test
 * adds its own objects through the optional extra callback, then advances the world with Frames
 * and reads the fields. Dispose ends the log capture and the world together, so each instance is
 * good for one test.
 */
using System.Numerics;
using Silverback.Game.Tests.Player;
using Silverback.Platform.Animation;
using Silverback.Platform.Cameras;
using Silverback.Platform.Physics;
using Silverback.Platform.Rendering;
using Silverback.Platform.UI;

namespace Silverback.Game.Tests.Story;

/// <summary>
/// A level scene with what actions and conversations need: the dispatcher, the gorilla (tag "Player", its animator
/// running the shipped gorilla controller, full-body solver, rigid body, input, humanoid behaviour), a soldier-rigged
/// story character that speaks, the HUD manager, the camera brain with its manager and orbit camera, one close-up
/// camera, and the dialogue box with its name and sentence labels.
/// </summary>
internal sealed class StoryLevel : IDisposable
{
    public readonly World World;
    public readonly LogCapture Log;
    /// <summary>
    /// The scene callback assigns the fields from here down. They hold null until it has run,
    /// whatever their types say.
    /// </summary>
    public GameManager Game = null!;
    public Animator PlayerAnimator = null!;
    public HumanoidBehavior Gorilla = null!;
    public FullBodyBipedIK GorillaBody = null!;
    public Rigidbody GorillaRigidbody = null!;
    public ControllerInputManager Controller = null!;
    public Animator KeeperAnimator = null!;
    public HumanoidBehavior Keeper = null!;
    public ActionTrigger KeeperIdle = null!;
    public UIManager UI = null!;
    public CameraBrain Brain = null!;
    public Camera MainCamera = null!;
    public FreeLookCamera Orbit = null!;
    public VirtualCamera CloseUp = null!;
    public DialogueManager Box = null!;
    public TextLabel NameText = null!;
    public TextLabel SentenceText = null!;

    public StoryLevel(Action<SceneBuilder>? extra = null)
    {
        World = GameWorld.Create();
        // Capture starts before the scene is registered and loaded, so messages logged while it is
        // built are kept too.
        Log = World.Log.Capture();
        AnimationLibrary library = CharacterContentTests.Library;
        // The animation system gets the same library that supplies the rigs and controllers below,
        // and gets it before any animator exists.
        World.GetSystem<AnimationSystem>().Library = library;
        World.Scenes.Register("Controller", ctx =>
        {
            GameObject gorilla = ctx.CreateObject("Gorilla");
            gorilla.Tag = "Player";
            gorilla.AddComponent<CharacterBody>().Rig = library.FindRig("gorilla");
            PlayerAnimator = gorilla.AddComponent<Animator>();
            PlayerAnimator.Controller = library.FindController("gorilla");
            GorillaBody = gorilla.AddComponent<FullBodyBipedIK>();
            GorillaRigidbody = gorilla.AddComponent<Rigidbody>();
            // The callback creates no floor, so with gravity on the body would fall away from the
            // keeper during a test.
            GorillaRigidbody.UseGravity = false;
            Controller = gorilla.AddComponent<ControllerInputManager>();
            Gorilla = gorilla.AddComponent<HumanoidBehavior>();
            Gorilla.CharacterName = "Silverback";

            Game = ctx.CreateObject("GameManager").AddComponent<GameManager>();
            Game.Player = PlayerAnimator;

            UI = ctx.CreateObject("Canvas").AddComponent<UIManager>();

            GameObject camera = ctx.CreateObject("Main Camera");
            camera.Tag = "MainCamera";
            camera.Transform.Position = new Vector3(0f, 2f, -6f);
            MainCamera = camera.AddComponent<Camera>();
            Brain = camera.AddComponent<CameraBrain>();
            Orbit = ctx.CreateObject("FreeLook").AddComponent<FreeLookCamera>();
            Orbit.Follow = gorilla.Transform;
            Orbit.LookAt = gorilla.Transform;
            Orbit.Priority = 10;
            CameraManager cameras = ctx.CreateObject("CameraManager").AddComponent<CameraManager>();
            cameras.CameraBrain = Brain;
            // The manager's MainCamera is the orbit camera, whereas this fixture's MainCamera
            // field holds the Camera component that sits beside the brain.
            cameras.MainCamera = Orbit;

            GameObject keeper = ctx.CreateObject("Keeper");
            keeper.Transform.Position = new Vector3(0f, 0f, 4f);
            // A half turn about Y makes the keeper, four units along Z, face back towards the
            // origin.
            keeper.Transform.Rotation = MathX.Euler(0f, 180f, 0f);
            keeper.AddComponent<CharacterBody>().Rig = library.FindRig("soldier");
            KeeperAnimator = keeper.AddComponent<Animator>();
            KeeperAnimator.Controller = library.FindController("soldier");
            Keeper = keeper.AddComponent<HumanoidBehavior>();
            Keeper.CharacterName = "Ranger Élodie";
            KeeperIdle = ctx.CreateObject("Keeper Idle").AddComponent<ActionTrigger>();
            KeeperIdle.Behavior = Keeper;
            KeeperIdle.ActionToPerform = "Idle";
            // Trigger and keeper refer to each other: the trigger acts on the keeper, and the
            // keeper takes the trigger as its default action.
            Keeper.DefaultAction = KeeperIdle;

            GameObject closeUp = ctx.CreateObject("Close Up");
            closeUp.Transform.Position = new Vector3(1f, 1.7f, 2f);
            CloseUp = closeUp.AddComponent<VirtualCamera>();
            // Starts below the orbit camera's priority of 10, so the close-up ranks second until
            // something raises it.
            CloseUp.Priority = 0;
            CloseUp.LookAt = keeper.Transform;

            GameObject box = ctx.CreateObject("DialogueBox");
            Box = box.AddComponent<DialogueManager>();
            NameText = ctx.CreateObject("Name").AddComponent<TextLabel>();
            SentenceText = ctx.CreateObject("Sentence").AddComponent<TextLabel>();
            Box.nameText = NameText;
            Box.dialogueText = SentenceText;
            // Runs last, so the extra callback can already use every field of the level, for
            // example to attach a trigger to the keeper.
            extra?.Invoke(new SceneBuilder(ctx, this));
        });
        World.Scenes.LoadScene("Controller");
    }

    public long Frame => World.Time.FrameCount;

    public void Frames(int n) => World.Frames(n);

    /// <summary>A conversation held by the keeper with the given sentences and the close-up camera.</summary>
    public Dialogues Conversation(params string[] sentences) => new()
    {
        Human = Keeper,
        Focus = CloseUp,
        dialogue = sentences.Select(s => new Dialogue { sentences = s }).ToArray(),
    };

    /// <summary>
    /// During a blend on layer 0 this names the state being entered, so a test sees the new state
    /// from the blend's start and not only at its end.
    /// </summary>
    public string AnimatorState(Animator animator) =>
        animator.IsInTransition(0) ? animator.GetNextAnimatorStateInfo(0).Name : animator.GetCurrentAnimatorStateInfo(0).Name;

    public void Dispose()
    {
        // The capture was taken from the world's log, so it ends while that world still exists.
        Log.Dispose();
        World.Dispose();
    }

    /// <summary>Adds objects to the fixture while its scene is built.</summary>
    internal sealed class SceneBuilder(SceneBuildContext ctx, StoryLevel level)
    {
        /// <summary>
        /// Gives the extra callback the fixture's fields although the StoryLevel constructor has
        /// not returned yet.
        /// </summary>
        public StoryLevel Level => level;
        public GameObject Create(string name) => ctx.CreateObject(name);
    }
}

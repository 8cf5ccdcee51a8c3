using System.Numerics;
using BenchmarkDotNet.Attributes;
using Silverback.Platform;
using Silverback.Platform.Animation;
using Silverback.Platform.Cameras;
using Silverback.Platform.Physics;
using Silverback.Platform.Rendering;
using Silverback.Platform.UI;

namespace Silverback.Bench;

/// <summary>
/// One frame of a story scene: 30 characters whose heads fade toward the camera (the look-at handler's angle test and
/// weight step), one of them gliding to a spot, while the dialogue box types a long sentence one character per frame.
/// Animation is left out (the animation benchmark covers it): this measures the game's own per-frame work.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(FramesPerIteration)]
public class StoryBenchmarks
{
    private const int FramesPerIteration = 896;
    private const int SentenceLength = 1000;

    private World _world = null!;
    private DialogueManager _box = null!;
    private Dialogues _talk = null!;
    private ActionTrigger _glide = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions
        {
            InMemoryPreferences = true,
            DataDirectory = Path.Combine(Path.GetTempPath(), "silverback-bench", Guid.NewGuid().ToString("N")),
        });
        _world.Scenes.Register("Story", ctx =>
        {
            GameObject player = ctx.CreateObject("Gorilla");
            player.Tag = "Player";
            player.AddComponent<Rigidbody>().UseGravity = false;
            GameManager game = ctx.CreateObject("GameManager").AddComponent<GameManager>();
            game.Player = player.AddComponent<Animator>();
            player.AddComponent<ControllerInputManager>();
            ctx.CreateObject("Canvas").AddComponent<UIManager>();
            GameObject cam = ctx.CreateObject("Main Camera");
            cam.Transform.Position = new Vector3(0f, 2f, -8f);
            cam.AddComponent<Camera>();
            CameraManager cameras = ctx.CreateObject("Cameras").AddComponent<CameraManager>();
            cameras.CameraBrain = cam.AddComponent<CameraBrain>();
            for (int i = 0; i < 30; i++)
            {
                GameObject keeper = ctx.CreateObject($"Keeper {i}");
                keeper.Transform.Position = new Vector3(i % 6 * 2f, 0f, i / 6 * 2f);
                keeper.Transform.Rotation = MathX.Euler(0f, i * 37f, 0f);
                keeper.AddComponent<LookAtIK>().Target = cam.Transform;
                keeper.AddComponent<LookAtIKHandler>();
                keeper.AddComponent<HumanoidBehavior>();
            }
            _glide = ctx.CreateObject("Glide").AddComponent<ActionTrigger>();
            _glide.Behavior = ctx.CreateObject("Walker").AddComponent<HumanoidBehavior>();
            _glide.TeleportPosition = ctx.CreateObject("Spot").Transform;
            _glide.Lerp = true;
            _glide.PositionLerpTimer = float.MaxValue;
            GameObject close = ctx.CreateObject("Close Up");
            VirtualCamera closeUp = close.AddComponent<VirtualCamera>();
            _box = ctx.CreateObject("Box").AddComponent<DialogueManager>();
            _box.dialogueText = ctx.CreateObject("Sentence").AddComponent<TextLabel>();
            _box.nameText = ctx.CreateObject("Name").AddComponent<TextLabel>();
            _talk = new Dialogues
            {
                Focus = closeUp,
                dialogue = [new Dialogue { sentences = new string('a', SentenceLength) }],
            };
        });
        _world.Scenes.LoadScene("Story");
        _world.Step(1f / 60f);
        _glide.SetAction();
        for (int f = 0; f < 120; f++) _world.Step(1f / 60f);
    }

    /// <summary>Each iteration types a fresh sentence of box size, long enough to last all of its frames.</summary>
    [IterationSetup]
    public void Restart() => _box.StartDialogue(_talk);

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame() => _world.Step(1f / 60f);
}

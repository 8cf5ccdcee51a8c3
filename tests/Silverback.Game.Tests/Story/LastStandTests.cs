using System.Numerics;
using Silverback.Platform.UI;

namespace Silverback.Game.Tests.Story;

/// <summary>
/// The story's last level in "Controller" from the shipped content, played headless through the player's controls:
/// Amara's warning, the three waves at the forest edge, the pond and the fig tree, the ration, the captain's focus
/// shot and the ending cutscene, to the mission-complete screen.
/// </summary>
public class LastStandTests
{
    private const int Level = 4;
    private const string Root = "Level4";

    /// <summary>
    /// Every input change of the run as lines of the desktop host's input script; with SILVERBACK_RECORD_INPUT naming a
    /// file the run writes them there (tests/Silverback.Desktop.Tests/Story/Level4.input is made that way).
    /// </summary>
    private readonly List<string> _script = new();

    private sealed class Run : IDisposable
    {
        public readonly World World;
        public readonly LogCapture Log;

        public Run()
        {
            World = GameWorld.WithContent(out Log);
            AnalyticsTracker.ResetRecord();
            World.Prefs.SetInt(PrefKeys.Activity, Level);
            World.Prefs.SetInt(PrefKeys.UnlockLevel, Level);
            World.Scenes.LoadScene("Controller");
        }

        public GameObject Find(string path) => World.Find(path) ?? throw new InvalidOperationException("no " + path);

        public Transform Gorilla => World.FindWithTag("Player")!.Transform;

        public string Task => Find("HUD/Task Bar").GetComponentInChildren<TextLabel>()!.Text;

        public string Row(int quest) => Find($"HUD/Quests/Level {Level}/Quest {quest}/Text").GetComponent<TextLabel>()!.Text;

        public void Dispose()
        {
            Log.Dispose();
            World.Dispose();
        }
    }

    private static long Frame(Run run) => run.World.Time.FrameCount;

    private void Axis(Run run, string name, float value)
    {
        if (run.World.Input.GetAxisRaw(name) != value) _script.Add(FormattableString.Invariant($"{Frame(run)} axis {name} {value}"));
        run.World.Input.SetAxis(name, value);
    }

    private void Stick(Run run, Vector3 direction)
    {
        Axis(run, "Horizontal", MathF.Round(direction.X * 20f) / 20f);
        Axis(run, "Vertical", MathF.Round(direction.Z * 20f) / 20f);
    }

    private static void Step(Run run, int frames) => run.World.Frames(frames);

    private void Note(string comment) => _script.Add("# " + comment);

    private void Press(Run run, string button)
    {
        _script.Add($"{Frame(run)} press {button}");
        run.World.Input.SetButton(button, true);
        Step(run, 1);
        run.World.Input.SetButton(button, false);
    }

    private void Click(Run run, float x, float y)
    {
        _script.Add(FormattableString.Invariant($"{Frame(run)} click {x} {y}"));
        var ui = run.World.GetSystem<UiSystem>();
        ui.ProcessPointer(9, new Vector2(x, y), true);
        Step(run, 1);
        ui.ProcessPointer(9, new Vector2(x, y), false);
    }

    /// <summary>Frames until <paramref name="done"/> holds (or the limit passes); true when it held.</summary>
    private static bool Until(Run run, Func<bool> done, int limit)
    {
        for (int i = 0; i < limit; i++)
        {
            if (done()) return true;
            Step(run, 1);
        }
        return done();
    }

    /// <summary>
    /// Steers towards <paramref name="goal"/> with the stick (world-aligned while the camera looks north); stops there
    /// or when the level puts the gorilla somewhere else (a stand).
    /// </summary>
    private void WalkTo(Run run, Vector3 goal, int maxFrames = 1200)
    {
        Vector3 last = run.Gorilla.Position;
        for (int i = 0; i < maxFrames; i++)
        {
            Vector3 now = run.Gorilla.Position;
            if (Vector3.Distance(last, now) > 0.5f) break;
            last = now;
            Vector3 d = goal - now;
            d.Y = 0f;
            if (d.Length() < 0.6f) break;
            Stick(run, Vector3.Normalize(d));
            Step(run, 1);
        }
        Stick(run, Vector3.Zero);
    }

    /// <summary>
    /// Fights until every enemy under <paramref name="wave"/> is dead: walks up to the nearest live one and punches a
    /// combo blow every 30 frames while it stands within reach.
    /// </summary>
    private void Fight(Run run, string wave, int maxFrames)
    {
        var found = new List<HealthScript>();
        run.Find(wave).GetComponentsInChildren(found, includeInactive: true);
        HealthScript[] enemies = [.. found];
        Assert.NotEmpty(enemies);
        int sincePunch = 30;
        for (int i = 0; i < maxFrames && !enemies.All(e => e.is_Dead); i++)
        {
            Assert.False(UIManager.Instance!.MissionFailedPanel!.ActiveSelf, $"Kibo fell in {wave}");
            HealthScript nearest = enemies.Where(e => !e.is_Dead).MinBy(e => Vector3.Distance(e.Transform.Position, run.Gorilla.Position))!;
            Vector3 d = nearest.Transform.Position - run.Gorilla.Position;
            d.Y = 0f;
            if (d.Length() > 1.9f && d.Length() < 9f) Stick(run, Vector3.Normalize(d));
            else Stick(run, Vector3.Zero);
            if (d.Length() <= 2.4f && sincePunch >= 30)
            {
                Press(run, "Fire1");
                sincePunch = 1;
                continue;
            }
            sincePunch++;
            Step(run, 1);
        }
        Stick(run, Vector3.Zero);
        Assert.All(enemies, e => Assert.True(e.is_Dead, $"{e.Name} of {wave} still stands"));
    }

    [Fact]
    public void The_last_stand_is_won_wave_by_wave_from_the_warning_to_the_ending()
    {
        _script.Clear();
        using var run = new Run();
        string level = "Activities/" + Root;
        Step(run, 90);
        Assert.Equal("Env_Dusk", run.World.Scenes.ActiveScene.Name);
        Assert.Equal("Listen to Amara", run.Task);
        Assert.Equal(["0/3", "0/4", "0/3"], new[] { run.Row(1), run.Row(2), run.Row(3) });

        // Amara's four sentences, one Submit each once a line has typed out.
        Note("Amara's warning: four sentences, one Submit each once the line has typed out");
        DialogueManager box = DialogueManager.Instance!;
        for (int line = 0; line < 4; line++)
        {
            Step(run, 150);
            Press(run, "Submit");
        }
        Assert.True(Until(run, () => run.Task == "Follow the line to the forest edge", 240), run.Task);
        Step(run, 90);
        Assert.True(PathManager.Instance!.pathLine!.PositionCount >= 2, "the line leads to the forest edge");

        // The forest edge: three soldiers from the trucks. Kibo runs from here on (Run toggles it).
        Note("run mode on; follow the line north to the forest edge, where the first three soldiers come from the trucks");
        Press(run, "Run");
        WalkTo(run, new Vector3(0f, 0f, 6f));
        Assert.True(Until(run, () => run.Task == "Drive back the soldiers at the edge", 30), $"{run.Task} at {run.Gorilla.Position} frame {Frame(run)}");
        Note("first wave: walk up to the nearest soldier and punch a combo blow every half second");
        Fight(run, "Wave 1 Soldiers", 3600);
        Assert.Equal("3/3", run.Row(1));
        Assert.True(Until(run, () => run.Task == "Eat the ration a soldier dropped", 30), run.Task);

        // The ration: the action button eats it and sends Kibo on to the pond.
        Note("walk to the ration a soldier dropped and eat it with the action button");
        WalkTo(run, run.Find(level + "/Ration").Transform.Position);
        Button action = UIManager.Instance!.ActionButton!;
        Assert.True(Until(run, () => action.GameObject.ActiveSelf, 60), "the action button offers the ration");
        Assert.Equal("Eat", action.GetComponentInChildren<TextLabel>()!.Text);
        Press(run, "Action");
        Step(run, 170);
        Assert.Equal("Follow the line to the pond", run.Task);

        // The pond: drink, then hold it against soldiers and bears.
        Note("follow the line east to the pond, drink (the on-screen Drink button)");
        WalkTo(run, new Vector3(16.5f, 0f, -4f));
        Assert.True(Until(run, () => run.Task == "Drink at the pond to heal", 30), run.Task);
        Assert.True(UIManager.Instance.drinkButton!.GameObject.ActiveSelf);
        Step(run, 30);
        Click(run, 1055f, 505f);
        Step(run, 60);
        Assert.True(Until(run, () => run.Task == "Hold the pond: soldiers and bears!", 420), run.Task);
        Note("second wave: soldiers and bears come out of the hills to the pond");
        Fight(run, "Wave 2 Soldiers and Bears", 5400);
        Assert.Equal("4/4", run.Row(2));
        Assert.True(Until(run, () => run.Task == "Back to the fig tree: the captain comes", 30), run.Task);

        // The fig tree: the focus shot on the captain, then the last fight.
        Note("follow the line back to the fig tree; the camera shows the captain");
        WalkTo(run, new Vector3(0f, 0f, -10f));
        Assert.True(Until(run, () => run.Task == "Defeat the captain and his last men", 30), run.Task);
        ControllerInputManager input = run.Gorilla.GetComponent<ControllerInputManager>()!;
        Step(run, 5);
        Assert.False(input.CanControl); // the camera shows the captain
        Assert.True(Until(run, () => input.CanControl, 400), "control comes back after the focus shot");
        Note("last wave: two soldiers and the captain; then the ending cutscene plays out to the complete screen");
        Fight(run, "Wave 3 Captain", 5400);
        Assert.Equal("3/3", run.Row(3));

        // The ending cutscene plays out (unskipped) and the complete screen follows.
        Assert.True(Until(run, () => TimelineManager.Instance!.IsTimelinePlaying, 300), "the ending starts");
        Assert.True(Until(run, () => UIManager.Instance.MissionCompletePanel!.ActiveSelf, 60 * 16), "the complete screen follows the ending");
        Step(run, 60);
        Assert.Contains($"Level Passed = {Level}", AnalyticsTracker.ScreensSent);
        Assert.Equal(Level + 1, run.World.Prefs.GetInt(PrefKeys.UnlockLevel));
        Assert.DoesNotContain(run.Log.Entries, e => e.Level == LogLevel.Error);
        if (Environment.GetEnvironmentVariable("SILVERBACK_RECORD_INPUT") is { Length: > 0 } file)
        {
            string[] header =
            [
                "# The story's last level, \"Last stand\", played from the loading of \"Controller\" with \"Activity\" = 4 to the",
                "# mission-complete screen. Recorded from the steered game test (LastStandTests, SILVERBACK_RECORD_INPUT).",
                $"# frames: {Frame(run) + 300}",
            ];
            File.WriteAllLines(file, header.Concat(_script));
        }
    }

    [Fact]
    public void Pause_holds_the_warning_and_a_lost_stand_restarts_the_level_from_its_start()
    {
        using var run = new Run();
        Step(run, 200);
        DialogueManager box = DialogueManager.Instance!;
        GameObject pausePanel = run.Find("Pause").GetComponent<PauseKey>()!.PausePanel!;

        // Paused mid-conversation: the panel shows, game time stands, and the line typed so far stays as it is.
        Press(run, "Pause");
        Assert.True(pausePanel.ActiveSelf);
        Assert.Equal(0f, run.World.Time.TimeScale);
        string typed = box.dialogueText!.Text;
        Assert.NotEmpty(typed);
        Step(run, 120);
        Assert.Equal(typed, box.dialogueText.Text);
        Press(run, "Pause");
        Assert.False(pausePanel.ActiveSelf);
        Assert.Equal(1f, run.World.Time.TimeScale);

        // Read on, walk to the edge and let the soldiers strike without fighting back.
        for (int line = 0; line < 4; line++)
        {
            Step(run, 150);
            Press(run, "Submit");
        }
        Assert.True(Until(run, () => run.Task == "Follow the line to the forest edge", 240), run.Task);
        Press(run, "Run");
        WalkTo(run, new Vector3(0f, 0f, 6f));
        GameObject failed = UIManager.Instance!.MissionFailedPanel!;
        Assert.True(Until(run, () => failed.ActiveSelf, 60 * 90), "the soldiers beat a Kibo who does not fight");
        Assert.Contains($"Level Failed = {Level}", AnalyticsTracker.ScreensSent);

        // Restart: the level starts over at the fig tree with its counters at zero.
        UIManager.Instance.Restart();
        Assert.True(Until(run, () => run.World.Find("HUD/Task Bar") is not null && run.Task == "Listen to Amara", 600), "the level starts over");
        Assert.Equal(["0/3", "0/4", "0/3"], new[] { run.Row(1), run.Row(2), run.Row(3) });
        Assert.True(Vector3.Distance(run.Gorilla.Position, new Vector3(0f, 0.2f, -18f)) < 1f, $"Kibo starts at the fig tree, not at {run.Gorilla.Position}");
        Assert.Equal(2, AnalyticsTracker.ScreensSent.Count(t => t == $"Level{Level} Activity Start"));
        Assert.DoesNotContain(run.Log.Entries, e => e.Level == LogLevel.Error);
    }
}

/*
 * Steers the gorilla through the first level with a nested Run helper, which owns one world, its
 * log and the input script. Each input method notes the current frame number before it changes the
 * input, so the script stays in step with the play. The tests follow the task bar: most walks end
 * when its text changes, and each leg starts from where the one before it stopped. The full
 * playthrough writes its script only after its assertions have passed, while the restart test
 * writes none.
 */
using System.Numerics;
using Silverback.Platform.Cutscenes;
using Silverback.Platform.UI;

namespace Silverback.Game.Tests.Story.Levels;

/// <summary>
/// The story's first level ("Controller" with "Activity" 0, in the forest clearing), played headless from the shipped
/// content through the player's controls only: walk, run, jump the trunk, drink, punch the mounds, eat, and the
/// ending cutscene skipped. Every input change is recorded as a line of the desktop host's input script; with
/// SILVERBACK_RECORD_INPUT naming a file the run writes them there (that is how the story's Level0.input is made).
/// </summary>
public class ClearingLevelTests
{
    private const string Level = "Activities/Level0";

    private sealed class Run : IDisposable
    {
        public readonly World World;
        public readonly LogCapture Log;
        /// <summary>
        /// Holds comments and input lines in the order they happened; the header with the frame
        /// count is put in front at the very end of the playthrough.
        /// </summary>
        public readonly List<string> Script = new();

        public Run()
        {
            World = GameWorld.WithContent(out Log);
            // The activity has to be stored before the scene loads, so that the scene finds it
            // when it starts.
            World.Prefs.SetInt(PrefKeys.Activity, 0);
            World.Scenes.LoadScene("Controller");
        }

        public long Frame => World.Time.FrameCount;

        /// <summary>
        /// Looked up by tag on every read, so the restart test gets the gorilla that is in the
        /// scene now and not one kept from before.
        /// </summary>
        public Transform Gorilla => World.FindWithTag("Player")!.Transform;

        public string Task => World.Find("HUD/Task Bar")!.GetComponentInChildren<TextLabel>()!.Text;

        public string Row(int n) => World.Find($"HUD/Quests/Level 0/Quest {n}/Text")!.GetComponent<TextLabel>()!.Text;

        public GameObject Find(string path) => World.Find(path) ?? throw new InvalidOperationException("no " + path);

        public void Frames(int n) => World.Frames(n);

        public void Axis(string name, float value)
        {
            // A line is written only when the value differs from the current one, so a stick held
            // at 0.35 for 50 frames gives a single line. The comparison must come before SetAxis,
            // after which the two would be equal. Invariant formatting keeps the decimal point
            // whatever the machine's culture.
            if (World.Input.GetAxisRaw(name) != value) Script.Add(FormattableString.Invariant($"{Frame} axis {name} {value}"));
            World.Input.SetAxis(name, value);
        }

        public void Press(string button)
        {
            // Stamped before the frame is stepped, so the number is that of the frame in which the
            // button goes down. The call uses up one frame itself, which callers have to count in
            // their timing.
            Script.Add($"{Frame} press {button}");
            World.Input.SetButton(button, true);
            Frames(1);
            World.Input.SetButton(button, false);
        }

        /// <summary>A touch at a pixel of the 1280x720 screen (from the top left), released a frame later.</summary>
        public void Click(float x, float y)
        {
            Script.Add(FormattableString.Invariant($"{Frame} click {x} {y}"));
            var ui = World.GetSystem<Silverback.Platform.UI.UiSystem>();
            // The same pointer id goes into both calls, so the second one releases the touch that
            // the first one began.
            ui.ProcessPointer(9, new Vector2(x, y), true);
            Frames(1);
            ui.ProcessPointer(9, new Vector2(x, y), false);
        }

        public void Comment(string text) => Script.Add("# " + text);

        /// <summary>
        /// Steers with the stick (world-aligned: the orbit camera looks north) toward <paramref name="goal"/> until
        /// within <paramref name="near"/>, or until <paramref name="until"/> holds; optionally presses Jump once the
        /// gorilla crosses <paramref name="jumpAtZ"/>.
        /// </summary>
        public void WalkTo(Vector3 goal, float near = 0.6f, Func<bool>? until = null, float? jumpAtZ = null, int maxFrames = 1200)
        {
            // Limits the walk to one jump, since the gorilla stays beyond the line after crossing
            // it.
            bool jumped = false;
            for (int i = 0; i < maxFrames; i++)
            {
                // Tested ahead of the distance and of any step, so a walk whose condition already
                // holds costs no frame.
                if (until?.Invoke() == true) break;
                Vector3 d = goal - Gorilla.Position;
                // Height is dropped, so a goal given at Y 0 can be reached on raised ground. The
                // distance check that follows also keeps a zero vector away from Normalize.
                d.Y = 0f;
                if (d.Length() < near) break;
                d = Vector3.Normalize(d);
                // Rounding to steps of 0.05 keeps tiny changes of direction from adding a script
                // line each frame: 0.337 becomes 7 / 20 = 0.35, and stays there until the
                // direction has really shifted.
                Axis("Horizontal", MathF.Round(d.X * 20f) / 20f);
                Axis("Vertical", MathF.Round(d.Z * 20f) / 20f);
                if (jumpAtZ is { } z && !jumped && Gorilla.Position.Z > z)
                {
                    jumped = true;
                    Press("Jump");
                    // Press has already stepped this frame; falling through to Frames(1) would
                    // step a second one without steering.
                    continue;
                }
                Frames(1);
            }
            // The stick is centred however the loop ends. Running out of maxFrames raises nothing
            // here, so callers have to assert what the walk was meant to achieve.
            Axis("Horizontal", 0f);
            Axis("Vertical", 0f);
        }

        public void Dispose()
        {
            Log.Dispose();
            World.Dispose();
        }
    }

    /// <summary>
    /// The legs are in the order the level hands out its tasks, and each assertion on the task text
    /// confirms that the next leg may begin. Reordering the legs would break the walks, which wait
    /// for one particular text to change.
    /// </summary>
    [Fact]
    public void The_clearing_teaches_each_control_in_turn_and_ends_on_the_convoy_cutscene()
    {
        using var run = new Run();
        run.Comment("Level 0, the clearing: from the loading of \"Controller\" with \"Activity\" 0 to the mission-complete screen.");
        run.Frames(120);
        Assert.Equal("Level0", ActivityManager.Instance!.CurrentActivity!.Name);
        Assert.Equal("Walk to the edge of the clearing", run.Task);
        HealthScript health = run.Gorilla.GameObject.GetComponent<HealthScript>()!;
        Assert.Equal(55f, health.health); // he wakes up hurt
        Assert.Equal(["0/2", "0/3", "0/3"], new[] { run.Row(1), run.Row(2), run.Row(3) });
        Assert.True(run.Find(Level + "/Guide").ActiveSelf, "the line's marker runs ahead");

        run.Comment("Walk north to the edge of the clearing.");
        // The goal only gives the direction. The walk normally ends when the task changes on the
        // way; arriving without that change makes the assertion below fail.
        run.WalkTo(new Vector3(0f, 0f, -33f), until: () => run.Task != "Walk to the edge of the clearing");
        Assert.Equal("Hold Run and run to the fallen trunk", run.Task);

        run.Comment("Run on to the fallen trunk.");
        run.Press("Run");
        run.WalkTo(new Vector3(2f, 0f, -5f), until: () => run.Task != "Hold Run and run to the fallen trunk");
        Assert.Equal("Press Jump to leap over the trunk", run.Task);

        run.Comment("Jump over the trunk.");
        // The jump goes off in the first frame with the gorilla past Z -3.9, on the way from the
        // last leg's end near Z -5 to the goal beyond the trunk.
        run.WalkTo(new Vector3(2f, 0f, 3f), jumpAtZ: -3.9f, until: () => run.Task != "Press Jump to leap over the trunk");
        Assert.Equal("Follow the glowing line to the pond", run.Task);
        Assert.True(run.Gorilla.Position.Z > -1.5f, "over the trunk");

        run.Comment("Follow the line to the pond's shore and drink (the action button).");
        // This waits for one exact text instead of any change, so another task showing up in
        // between would not end the walk.
        run.WalkTo(new Vector3(-6.5f, 0f, 10f), until: () => run.Task == "Drink at the pond");
        run.Frames(10);
        Button action = UIManager.Instance!.ActionButton!;
        Assert.True(action.GameObject.ActiveSelf);
        Assert.Equal("Drink", action.GetComponentInChildren<TextLabel>()!.Text);
        run.Press("Action");
        run.Frames(30);
        // The drink adds 40 to the 55 he woke up with, and counts as the first of the two in row
        // 1; the meat is the second.
        Assert.Equal(95f, health.health);
        Assert.Equal("1/2", run.Row(1));
        Assert.Equal("Scout your three lookout rocks", run.Task);
        run.Frames(330);

        run.Comment("Follow the line to the three lookout rocks, one after the other.");
        // Entry i is the task shown once lookout i + 1 is reached; the last one already belongs to
        // the termite mounds.
        string[] after = ["All quiet here. On to the next lookout", "Quiet hills. One more lookout to go", "Punch the old termite mounds down"];
        for (int i = 0; i < 3; i++)
        {
            Vector3 lookout = run.Find($"{Level}/Steps/Lookout {i + 1}").Transform.Position;
            // Taken before the walk, as the condition below compares the live text with it.
            string task = run.Task;
            run.WalkTo(lookout, until: () => run.Task != task);
            Assert.Equal(after[i], run.Task);
            Assert.Equal($"{i + 1}/3", run.Row(2));
        }

        run.Comment("Punch the three termite mounds down, each from its north side.");
        string[] mounds = ["Mound 3", "Mound 2", "Mound 1"];
        foreach (string mound in mounds)
        {
            HealthScript m = run.Find($"{Level}/Termite Mounds/{mound}").GetComponent<HealthScript>()!;
            Vector3 at = m.Transform.Position;
            // The approach has two parts. The first stops about 2.4 north of the mound, the second
            // heads for its centre, which turns the gorilla to face it. The 90-frame cap ends the
            // second part if the mound itself blocks him before he is within 1.05, and the punches
            // start from there.
            run.WalkTo(at + new Vector3(0f, 0f, 2.4f), near: 0.4f);
            run.WalkTo(at, near: 1.05f, maxFrames: 90);
            // Each round takes 36 frames, one for the press and 35 for the blow to play out. The
            // loop ends as soon as the mound is dead, or after 30 rounds, when the assertion
            // reports where he stood and faced.
            for (int presses = 0; presses < 30 && !m.is_Dead; presses++)
            {
                run.Press("Fire1");
                run.Frames(35);
            }
            Assert.True(m.is_Dead, $"{mound} still stands at {m.health} with the gorilla at {run.Gorilla.Position} facing {run.Gorilla.Forward}");
        }
        Assert.Equal("3/3", run.Row(3));
        Assert.Equal("Eat the meat from the broken mound", run.Task);

        run.Comment("Eat the meat (the action button).");
        long before = run.Frame;
        // The button variable still refers to the one used for the drink, which is offered again
        // here with another label.
        run.WalkTo(run.Find(Level + "/Steps/Meat").Transform.Position, until: () => action.GameObject.ActiveSelf);
        run.Frames(5);
        Assert.True(action.GameObject.ActiveSelf, $"no action button with the gorilla at {run.Gorilla.Position} after {run.Frame - before} frames, control {run.Gorilla.GameObject.GetComponent<ControllerInputManager>()!.CanControl}, meat {run.Find(Level + "/Steps/Meat").ActiveSelf}");
        Assert.Equal("Eat", action.GetComponentInChildren<TextLabel>()!.Text);
        run.Press("Action");
        // Checked with no frames in between, so the meal has to count within the one frame that
        // Press steps.
        Assert.Equal("2/2", run.Row(1));
        run.Frames(60 * 3 + 40);

        run.Comment("The ending cutscene: watch the trucks roll in, pause and resume, then skip the rest.");
        Assert.True(TimelineManager.Instance!.IsTimelinePlaying, "the ending cutscene plays");
        Assert.True(run.Find("HUD/Skip Button").ActiveSelf);
        run.Frames(60 * 3);
        // The pause button works in the cutscene too: time stops behind the panel and the cutscene waits.
        PlayableDirector director = run.Find(Level + "/Ending Cutscene").GetComponent<PlayableDirector>()!;
        run.Comment("Pause with the on-screen button and resume a second later.");
        run.Click(1224, 52);
        // Read after Click has stepped its frame, so the pause is already in force. The exact
        // comparison 60 frames later allows the cutscene no progress at all.
        double paused = director.CurrentTime;
        run.Frames(60);
        Assert.True(run.Find("HUD/Pause Panel").ActiveSelf);
        Assert.Equal(paused, director.CurrentTime);
        run.Click(640, 290);
        run.Frames(60 * 3);
        // The 180 frames since the resume are three seconds of play, so asking for more than 2.5
        // leaves half a second of slack.
        Assert.True(director.CurrentTime > paused + 2.5, $"the cutscene goes on after the pause: {director.CurrentTime}");
        run.Press("Cancel");
        run.Frames(120);
        Assert.False(TimelineManager.Instance!.IsTimelinePlaying);
        Assert.True(UIManager.Instance.MissionCompletePanel!.ActiveSelf);
        Assert.DoesNotContain(run.Log.Entries, e => e.Level == LogLevel.Error);
        // The host's allocation figure covers the last half of the run: twice the frames to the win puts that half
        // after the one-off work of the tasks and the cutscene, on the quiet screen that follows.
        run.Script.Insert(0, FormattableString.Invariant($"# frames: {2 * run.Frame + 300}"));
        // With the variable unset or empty no file is touched. The header put in front just above
        // is twice the current frame plus 300, so a win at frame 5000 announces 10300 frames.
        if (Environment.GetEnvironmentVariable("SILVERBACK_RECORD_INPUT") is { Length: > 0 } file) File.WriteAllLines(file, run.Script);
    }

    /// <summary>
    /// The gorilla first finishes one task, so that the position, the task and the steps all differ
    /// from the start and the restart has something to undo.
    /// </summary>
    [Fact]
    public void Restarting_from_the_pause_panel_starts_the_clearing_over_from_the_nest()
    {
        using var run = new Run();
        run.Frames(120);
        run.WalkTo(new Vector3(0f, 0f, -33f), until: () => run.Task != "Walk to the edge of the clearing");
        Assert.Equal("Hold Run and run to the fallen trunk", run.Task);

        run.Press("Pause");
        Assert.True(run.Find("HUD/Pause Panel").ActiveSelf);
        Assert.Equal(0f, run.World.Time.TimeScale);
        // The handler is invoked directly, with no pointer involved, so this click leaves no line
        // in the script.
        run.Find("HUD/Pause Panel/Window/Restart").GetComponent<Button>()!.OnClick.Invoke();
        run.Frames(240);

        Assert.Equal(1f, run.World.Time.TimeScale);
        Assert.Equal("Walk to the edge of the clearing", run.Task);
        Assert.Equal(55f, run.Gorilla.GameObject.GetComponent<HealthScript>()!.health);
        Assert.True(Vector3.Distance(run.Gorilla.Position, new Vector3(0f, 0.2f, -45f)) < 0.6f, $"back at the nest: {run.Gorilla.Position}");
        // Walk being on and Run off is the state before the first task is done; the walk above had
        // moved the level on to the running task.
        Assert.True(run.Find(Level + "/Steps/Walk").ActiveSelf);
        Assert.False(run.Find(Level + "/Steps").Transform.Find("Run")!.GameObject.ActiveSelf);
        // Each row has its counter and one name beside it, not a second one from the first run.
        for (int row = 1; row <= 3; row++) Assert.Equal(2, run.Find($"HUD/Quests/Level 0/Quest {row}").Transform.ChildCount);
        Assert.DoesNotContain(run.Log.Entries, e => e.Level == LogLevel.Error);
    }
}

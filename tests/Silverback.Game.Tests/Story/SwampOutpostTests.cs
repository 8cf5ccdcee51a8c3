/*
 * Plays the swamp level headless, once to victory and once to a failed countdown followed by a
 * restart. The nested Run class owns the world and turns goals into input: FollowLine walks the
 * navigation route to the current objective and Fight goes at the nearest enemy, both through
 * Steer, Axis and Press, which also log each input change with its frame number. The tests
 * alternate such moves with checks of the task text, quest counts and analytics record. The steps
 * build on each other, so each one needs the state the previous one left. The winning run can save
 * its log as a replay script.
 */
using System.Numerics;
using Silverback.Platform.Navigation;
using Silverback.Platform.Rendering;
using Silverback.Platform.UI;

namespace Silverback.Game.Tests.Story;

/// <summary>
/// The swamp outpost (story level 3 of "Controller"), played from the shipped content through the player's controls
/// only: the stick steered along the guidance route to each objective, punches at the bears, Submit through the
/// dialogue and the action button at the mast. With SILVERBACK_RECORD_INPUT naming a file the run writes every
/// input change there as the desktop host's input script (that is how the story's Level3.input is made).
/// </summary>
public class SwampOutpostTests
{
    /// <summary>
    /// Object paths and expected texts below spell out the 3 themselves, so changing this constant
    /// alone does not move the tests to another level.
    /// </summary>
    private const int Level = 3;

    private sealed class Run : IDisposable
    {
        public readonly World World;
        public readonly LogCapture Log;
        /// <summary>
        /// Holds the replay lines in the order they happened: "frame axis name value", "frame press
        /// button", and comments starting with #.
        /// </summary>
        public readonly List<string> Script = new();
        /// <summary>
        /// The path and the target list are reused from frame to frame, because FollowLine asks for
        /// both before every step.
        /// </summary>
        private readonly NavMeshPath _path = new(64);
        private readonly List<PathTarget> _targets = new();
        private readonly int _screensBefore;

        public Run()
        {
            // As the desktop host runs it headless: its seed, scenes read at once.
            World = GameWorld.WithContent(out Log, seed: 12345);
            World.Prefs.SetInt(PrefKeys.Activity, Level);
            // The record is static and outlives a single run. It is cleared before the load so
            // that "Level3 Activity Start" becomes its first entry.
            AnalyticsTracker.ResetRecord();
            _screensBefore = 0;
            World.Scenes.LoadScene("Controller");
        }

        /// <summary>
        /// Throws with the path in the message, so a renamed object fails by name and not as a null
        /// reference further on.
        /// </summary>
        public GameObject Find(string path) => World.Find(path) ?? throw new InvalidOperationException("no " + path);

        /// <summary>
        /// Searches through the level's child transforms; the tests rely on this to reach objects
        /// that are still inactive, such as the trail cutscene's events.
        /// </summary>
        public GameObject LevelObject(string path) => Find("Activities/Level3").Transform.Find(path)?.GameObject
            ?? throw new InvalidOperationException("no Level3/" + path);

        /// <summary>
        /// Looked up on each read, as the task and quest texts are, so it stays right after a
        /// restart has rebuilt the scene.
        /// </summary>
        public Transform Gorilla => World.FindWithTag("Player")!.Transform;

        public string Task => Find("HUD/Task Bar").GetComponentInChildren<TextLabel>()!.Text;

        public string QuestCount(int row) => Find($"HUD/Quests/Level 3/Quest {row}/Text").GetComponent<TextLabel>()!.Text;

        /// <summary>
        /// Returns a copy, so a list taken earlier does not grow with later events.
        /// </summary>
        public List<string> Screens() => AnalyticsTracker.ScreensSent.Skip(_screensBefore).ToList();

        public void Frames(int n) => World.Frames(n);

        public void Axis(string name, float value)
        {
            // The comparison must come before SetAxis, or no change would ever be seen. A stick
            // held at 0.5 for 100 frames adds one line, and the invariant format keeps the decimal
            // point in any locale.
            if (World.Input.GetAxisRaw(name) != value) Script.Add(FormattableString.Invariant($"{World.Time.FrameCount} axis {name} {value}"));
            World.Input.SetAxis(name, value);
        }

        public void Press(string button)
        {
            // The frame number is taken before the step, so it names the frame count at which the
            // button goes down. The press itself uses up one frame.
            Script.Add($"{World.Time.FrameCount} press {button}");
            World.Input.SetButton(button, true);
            Frames(1);
            World.Input.SetButton(button, false);
        }

        public void Comment(string text) => Script.Add("# " + text);

        public void Stop()
        {
            Axis("Horizontal", 0f);
            Axis("Vertical", 0f);
        }

        /// <summary>Pushes the stick toward a world direction, turned into the view's frame (movement follows the camera).</summary>
        public void Steer(Vector3 direction, float strength = 1f)
        {
            direction.Y = 0f;
            // A goal straight above, below or at the gorilla leaves no flat direction, and
            // normalizing a zero vector would give NaN on the stick.
            if (direction.LengthSquared() < 1e-6f)
            {
                Stop();
                return;
            }
            direction = Vector3.Normalize(direction);
            Transform view = CameraManager.Instance!.CameraBrain!.Transform;
            Vector3 forward = view.Forward;
            // Dropping the camera's pitch before normalizing keeps the push at full strength even
            // when the view looks down.
            forward.Y = 0f;
            forward = Vector3.Normalize(forward);
            // This is forward turned a quarter about Y: (0, 0, 1) gives (1, 0, 0).
            Vector3 right = new(forward.Z, 0f, -forward.X);
            // With the camera looking along +X, right is (0, 0, -1). A goal along +Z then gives x
            // = -1 and z = 0, the stick fully left.
            float x = Vector3.Dot(direction, right) * strength;
            float z = Vector3.Dot(direction, forward) * strength;
            // Tenths keep tiny changes of angle from adding a script line on each frame: 0.707
            // becomes 0.7.
            Axis("Horizontal", MathF.Round(x * 10f) / 10f);
            Axis("Vertical", MathF.Round(z * 10f) / 10f);
        }

        /// <summary>The objective the guidance line leads to: the first active path target, as the line takes it.</summary>
        public PathTarget? Objective()
        {
            World.FindObjectsOfType(_targets);
            // Null when no target is found; FollowLine then fails its assertion.
            return _targets.Count > 0 ? _targets[0] : null;
        }

        /// <summary>Walks the walkable route to the current objective until <paramref name="done"/> holds.</summary>
        public void FollowLine(Func<bool> done, int maxFrames = 3000)
        {
            for (int i = 0; i < maxFrames; i++)
            {
                // Tested before the objective is looked up, so a condition that already holds
                // costs no frame and needs no target. It is called once per frame, which lets
                // callers sample state in it.
                if (done())
                {
                    Stop();
                    return;
                }
                PathTarget? target = Objective();
                Assert.NotNull(target);
                Vector3 here = Gorilla.Position;
                Vector3 next = target!.Transform.Position;
                // The route is worked out anew each frame, so a new objective is followed at once.
                // If no path is found, the gorilla heads straight for the target.
                if (World.GetSystem<NavigationSystem>().CalculatePath(here, target.Transform.Position, NavMesh.AllAreas, _path))
                {
                    ReadOnlySpan<Vector3> corners = _path.Corners;
                    for (int c = 0; c < corners.Length; c++)
                    {
                        Vector3 d = corners[c] - here;
                        d.Y = 0f;
                        // Skips corners the gorilla already stands on, such as the route's start.
                        // With corners 0, 0.5 and 3 units away it steers for the third; if all are
                        // closer than 0.8 it steers for the target itself.
                        if (d.Length() > 0.8f)
                        {
                            next = corners[c];
                            break;
                        }
                    }
                }
                Steer(next - here);
                Frames(1);
            }
            Stop();
            Assert.Fail($"did not get there: at {Gorilla.Position}, task \"{Task}\", objective {Objective()?.Name}");
        }

        /// <summary>Goes at the nearest living enemy and punches a combo blow every 36 frames until every one is down.</summary>
        public void Fight(HealthScript[] enemies, int maxFrames = 4000)
        {
            // Starts full so that the first frame within reach already punches.
            int sincePunch = 36;
            for (int i = 0; i < maxFrames; i++)
            {
                HealthScript? nearest = null;
                float best = float.MaxValue;
                foreach (HealthScript e in enemies)
                {
                    if (e.is_Dead) continue;
                    float d = Vector3.Distance(e.Transform.Position, Gorilla.Position);
                    if (d < best)
                    {
                        best = d;
                        nearest = e;
                    }
                }
                // No living enemy is left. An empty array also ends here at once, so callers must
                // make sure they pass the enemies they mean.
                if (nearest is null)
                {
                    Stop();
                    return;
                }
                Vector3 to = nearest.Transform.Position - Gorilla.Position;
                // Steers in a straight line without the navigation mesh, so the fight should begin
                // near the enemies. Inside 1.6 units a light push keeps the gorilla turned to its
                // enemy.
                Steer(to, best > 1.6f ? 1f : 0.4f);
                // The short circuit means the counter advances only within reach; time spent
                // walking does not count towards the next blow.
                if (best < 2.2f && ++sincePunch >= 36)
                {
                    sincePunch = 0;
                    Press("Fire1");
                    // Press has already stepped a frame, so the step below is skipped to keep one
                    // frame per pass.
                    continue;
                }
                Frames(1);
            }
            Assert.Fail("the enemies are still standing: " + string.Join(", ", enemies.Select(e => $"{e.Name} {e.health} at {e.Transform.Position}")) + $"; gorilla at {Gorilla.Position} facing {Gorilla.Forward}");
        }

        public void Dispose()
        {
            Log.Dispose();
            World.Dispose();
        }
    }

    [Fact]
    public void The_swamp_is_won_through_the_controls_from_the_pool_to_the_fallen_mast()
    {
        using var run = new Run();
        run.Comment("Level 3, the swamp outpost, recorded from the steered game test (SwampOutpostTests, with SILVERBACK_RECORD_INPUT).");
        run.Frames(120);
        Assert.Equal("Smash the soldiers' snares", run.Task);
        Assert.True(PathManager.Instance!.pathLine!.PositionCount >= 2, "the line is drawn from the start");
        Assert.Equal(("0/3", "0/2", "0/1"), (run.QuestCount(1), run.QuestCount(2), run.QuestCount(3)));
        Assert.Equal("Radio mast pulled down", run.Find("HUD/Quests/Level 3/Quest 3").Transform.GetChild(1).GetComponent<TextLabel>()!.Text);

        run.Comment("Walk to the snares and punch them to pieces.");
        HealthScript[] snares = [.. new[] { 1, 2, 3 }.Select(i => run.LevelObject($"Snare {i}").GetComponent<HealthScript>()!)];
        // Walks the line to the middle snare only; Fight then picks its own way among the three.
        run.FollowLine(() => Vector3.Distance(run.Gorilla.Position, snares[1].Transform.Position) < 2.5f);
        run.Fight(snares);
        // Gives the quest counter and the task text time to follow the last blow.
        run.Frames(10);
        Assert.Equal("3/3", run.QuestCount(1));
        Assert.Equal("Follow the line across the swamp", run.Task);

        // Over the peat ridge and through the wading pool: its bed is water, so the steps there splash.
        run.Comment("Run the line up the peat ridge, walk through the wading pool, run on to the reed bank.");
        GameObject events = run.LevelObject("Trail Cutscene/Events");
        ParticleSystem splash = run.Find("Gorilla").GetComponentInChildren<StepsManager>()!.WaterSplash!;
        Vector3 pool = run.LevelObject("Wading Pool").Transform.Position;
        // A positive margin shrinks the pool's rectangle and a negative one widens it. At 13.2
        // units from the centre along X, InPool(0) is false but InPool(-0.5) is true, so stepping
        // just over the edge does not end the wade.
        bool InPool(float margin) => MathF.Abs(run.Gorilla.Position.X - pool.X) < 13f - margin && MathF.Abs(run.Gorilla.Position.Z - pool.Z) < 12.5f - margin;
        run.Press("Run");
        run.FollowLine(() => InPool(0f));
        // Run is a toggle: on for the ridge, off here for wading, and on again after the pool.
        run.Press("Run");
        bool splashed = false;
        run.FollowLine(() =>
        {
            // Remembers a splash seen on any frame, since the particles may be gone by the time
            // the far bank is reached.
            splashed |= splash.ParticleCount > 0;
            return !InPool(-0.5f);
        });
        Assert.True(splashed, "wading through the pool splashes");
        run.Press("Run");
        run.FollowLine(() => events.ActiveSelf);

        // The cutscene: Pip goes ahead to the trail head over the navigation mesh while the player is held.
        run.Comment("The trail cutscene plays out (Pip walks ahead to the hidden trail).");
        Transform pip = run.LevelObject("Pip").Transform;
        Vector3 trailHead = run.LevelObject("Trail Head Spot").Transform.Position;
        // Measured as the cutscene begins, to show afterwards that Pip really moved.
        float pipBefore = Vector3.Distance(pip.Position, trailHead);
        Assert.False(run.Find("Gorilla").GetComponent<ControllerInputManager>()!.CanControl);
        run.Frames(60 * 9 + 30);
        Assert.False(events.ActiveSelf);
        // Pip must end within 4 units and also at least 5 units closer than before. From 7 units
        // away the limit is 2; from 9 or more it is 4.
        Assert.True(Vector3.Distance(pip.Position, trailHead) < Math.Min(4f, pipBefore - 5f), $"Pip reached the trail: {pip.Position}");
        Assert.Equal("Follow Pip to the hidden trail", run.Task);

        run.Comment("Follow the line to Pip at the trail head, then on to the bears' clearing.");
        run.FollowLine(() => run.Task.StartsWith("Bears!", StringComparison.Ordinal));
        GameObject clearing = run.LevelObject("Bear Clearing");
        run.FollowLine(() => !clearing.ActiveSelf);

        run.Comment("Fight the two bears: go at the nearest and punch a blow every 36 frames.");
        var enemies = new List<EnemyController>();
        run.World.FindObjectsOfType(enemies);
        var found = enemies.Select(e => e.GetComponent<HealthScript>()!).ToList();
        HealthScript[] bears = [.. found];
        // An exact count, because Fight would also succeed on a list that is empty or lacks a
        // bear.
        Assert.Equal(2, bears.Length);
        run.Fight(bears);
        run.Frames(10);
        Assert.Equal("2/2", run.QuestCount(2));
        Assert.Equal("Meet Amara at the edge of the outpost", run.Task);

        run.Comment("Follow the line to Amara and read her four sentences (Submit).");
        DialogueManager box = DialogueManager.Instance!;
        run.FollowLine(() => box.isDialoging);
        var spoken = new List<string>();
        // The 150 frames let a sentence type out before it is read. The cap of 40 passes turns a
        // stuck dialogue into a failed assertion instead of an endless loop.
        for (int i = 0; i < 40 && box.isDialoging; i++)
        {
            run.Frames(150);
            spoken.Add(box.dialogueText!.Text);
            run.Press("Submit");
        }
        Assert.False(box.isDialoging);
        // Counting distinct texts allows a sentence to be read on more than one pass.
        Assert.Equal(4, spoken.Distinct().Count());
        run.Frames(30);
        Assert.Equal("Pull down the radio mast before the patrol returns", run.Task);
        TextLabel timer = run.LevelObject("Countdown Screen/Timer").GetComponent<TextLabel>()!;
        Assert.True(timer.GameObject.ActiveSelf);

        run.Comment("Follow the line to the mast's foot and pull it down with the action button.");
        Button action = UIManager.Instance!.ActionButton!;
        run.FollowLine(() => action.GameObject.ActiveSelf);
        Assert.Equal("Pull down", action.GetComponentInChildren<TextLabel>()!.Text);
        run.Frames(5);
        run.Press("Action");
        Transform mast = run.LevelObject("Outpost/Mast").Transform;
        run.Frames(60 * 6);
        Assert.False(timer.GameObject.ActiveSelf);
        Assert.True(mast.LocalEulerAngles.X > 60f, $"the mast lies in the mud: {mast.LocalEulerAngles}");
        Assert.Equal("1/1", run.QuestCount(3));

        run.Comment("Wait for the mission-complete screen.");
        for (int i = 0; i < 60 * 8 && !UIManager.Instance.MissionCompletePanel!.ActiveSelf; i++) run.Frames(1);
        Assert.True(UIManager.Instance.MissionCompletePanel!.ActiveSelf);
        long win = run.World.Time.FrameCount;
        // Compares the whole list in order, so a missing, repeated or extra event fails as well.
        Assert.Equal(["Level3 Activity Start", "Level Passed = 3"], run.Screens());
        Assert.DoesNotContain(run.Log.Entries, e => e.Level == LogLevel.Error);
        // The host's figure of garbage per frame covers the run's last half: the run goes on as long again after the
        // win, so that half is quiet play and the level's one-time work (first blows, dialogue lines, deaths) lies before it.
        run.Script.Insert(1, $"# frames: {2 * win + 600}");
        // Goes in at index 2, behind the opening comment and the frame count. A win at frame 5000
        // gives a frame count of 10600.
        run.Script.Insert(2, $"# The mission completes at frame {win}; the run then goes on as long again on the mission-complete screen.");
        // Written after the last assertion, so a failing run leaves an existing script file
        // untouched.
        if (Environment.GetEnvironmentVariable("SILVERBACK_RECORD_INPUT") is { Length: > 0 } file) File.WriteAllLines(file, run.Script);
    }

    [Fact]
    public void When_the_patrols_countdown_runs_out_the_mission_fails_and_restart_plays_the_level_again()
    {
        using var run = new Run();
        run.Frames(120);
        // Straight to Amara's conversation, as when the gorilla reaches her: four sentences, one Submit each.
        run.LevelObject("Outpost Talk").GetComponent<DialogueTrigger>()!.TriggerDialogue();
        DialogueManager box = DialogueManager.Instance!;
        for (int i = 0; i < 40 && box.isDialoging; i++)
        {
            run.Frames(150);
            if (i == 1)
            {
                // The pause key works in the middle of a dialogue and holds the sentence being typed.
                string typed = box.dialogueText!.Text;
                run.Press("Pause");
                run.Frames(60);
                Assert.Equal(0f, run.World.Time.TimeScale);
                Assert.True(run.Find("HUD/Pause Panel").ActiveSelf);
                run.Press("Pause");
                Assert.Equal(1f, run.World.Time.TimeScale);
                Assert.Equal(typed, box.dialogueText!.Text);
            }
            run.Press("Submit");
        }
        Assert.False(box.isDialoging);
        run.Frames(5);
        TextLabel timer = run.LevelObject("Countdown Screen/Timer").GetComponent<TextLabel>()!;
        Assert.Equal("Pull down the radio mast before the patrol returns", run.Task);
        Assert.True(timer.GameObject.ActiveSelf);

        // Paused, the countdown stands still.
        run.Frames(60 * 10);
        // Taken after ten seconds of play at 60 frames a second; the five paused seconds that
        // follow must leave this text unchanged.
        string shown = timer.Text;
        run.Press("Pause");
        run.Frames(60 * 5);
        Assert.Equal(shown, timer.Text);
        run.Press("Pause");

        // Waits up to 5100 frames but stops as soon as the panel shows.
        for (int i = 0; i < 60 * 85 && !UIManager.Instance!.MissionFailedPanel!.ActiveSelf; i++) run.Frames(1);
        Assert.True(UIManager.Instance!.MissionFailedPanel!.ActiveSelf, $"no failed screen; the timer shows {timer.Text}");
        Assert.Equal("The patrol is back. The radio has called the trucks", run.Task);
        Assert.Equal(["Level3 Activity Start", "Level Failed = 3"], run.Screens());

        // Restart on the failed screen loads the level afresh: the swamp's first objective again.
        run.Find("HUD/Mission Failed/Window/Restart").GetComponent<Button>()!.OnClick.Invoke();
        run.Frames(240);
        // Restarting does not clear the record, so the second start event shows that the level was
        // really loaded again.
        Assert.Equal(["Level3 Activity Start", "Level Failed = 3", "Level3 Activity Start"], run.Screens());
        Assert.Equal("Smash the soldiers' snares", run.Task);
        Assert.Equal("0/3", run.QuestCount(1));
        Assert.DoesNotContain(run.Log.Entries, e => e.Level == LogLevel.Error);
    }
}

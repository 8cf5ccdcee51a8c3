/*
 * Plays the river level from start to finish, tries to cross beside the weir, pauses it, and loses
 * and restarts it. The constructor loads the scene for each test, and the private helpers act on
 * that one world while adding every stick and button change to the shared script. Until waits for
 * something the level does by itself, and WalkTo and Face steer relative to the camera. The
 * opening must be skipped and the greeting read before the gorilla can be moved, so the tests that
 * need control begin with the same sequence.
 */
using System.Numerics;
using Silverback.Platform.Physics;
using Silverback.Platform.UI;

namespace Silverback.Game.Tests.Story;

/// <summary>
/// The story's river crossing (level 1 of "Controller"), played headless from the shipped content the way a player
/// would: skip the opening, read Amara's request, follow the line over the ford to Pip, beat the patrol, eat the
/// dropped ration and bring Pip back. The run is steered from what the level shows and records every input change
/// as a line of the desktop host's input script; with SILVERBACK_RECORD_INPUT naming a file it writes them there
/// (that is how the desktop story script for this level is made).
/// </summary>
public class RiverCrossingTests : IDisposable
{
    private const string Root = "Activities/Level1";
    private readonly World _world;
    private readonly LogCapture _log;
    private readonly List<string> _script = new();

    public RiverCrossingTests()
    {
        // The desktop host's seed and scene reading, so the recorded script replays there frame for frame.
        _world = GameWorld.WithContent(out _log, seed: 12345);
        _world.Input.RegisterButton(DialogueNextInput.SubmitButton);
        // The record of sent screens is static and outlives a test. Clearing it before the scene
        // loads makes entry 0 and the later counts belong to this run alone.
        AnalyticsTracker.ResetRecord();
        _world.Prefs.SetInt(PrefKeys.Activity, 1);
        // Starts with only level 1 unlocked, so the 2 read after the win must come from the win.
        _world.Prefs.SetInt("UnlockLevel", 1);
        _world.Scenes.LoadScene("Controller");
    }

    public void Dispose()
    {
        _log.Dispose();
        _world.Dispose();
    }

    private GameObject Find(string path) => _world.Find(path) ?? throw new InvalidOperationException("no " + path);

    private int Frame => (int)_world.Time.FrameCount;

    private string Task => Find("HUD/Task Bar").GetComponentInChildren<TextLabel>()!.Text;

    private string Row(int n) => Find($"HUD/Quests/Level 1/Quest {n}/Text").GetComponent<TextLabel>()!.Text;

    /// <summary>
    /// Goes through GameManager on every read, so it does not hold on to a gorilla from before a
    /// restart.
    /// </summary>
    private Transform Gorilla => GameManager.Instance!.Player!.Transform;

    private void Axis(string name, float value)
    {
        // The comparison has to precede SetAxis, which makes both values equal; a steady stick
        // therefore adds no further lines.
        if (_world.Input.GetAxisRaw(name) != value) _script.Add(FormattableString.Invariant($"{Frame} axis {name} {value}"));
        _world.Input.SetAxis(name, value);
    }

    private void Press(string button)
    {
        // The line carries the number of the frame about to be stepped with the button down, and
        // the call takes one frame of game time.
        _script.Add($"{Frame} press {button}");
        _world.Input.SetButton(button, true);
        _world.Frames(1);
        _world.Input.SetButton(button, false);
    }

    private void Note(string text) => _script.Add("# " + text);

    /// <summary>Steps until <paramref name="done"/> holds; fails naming <paramref name="what"/> after <paramref name="limit"/> frames.</summary>
    private void Until(Func<bool> done, string what, int limit = 1200)
    {
        for (int i = 0; i < limit; i++)
        {
            // The condition is tested before each step, so one that already holds returns without
            // using a frame.
            if (done()) return;
            _world.Frames(1);
        }
        // Warnings and errors from the log go into the message, as a headless run has no other
        // view of what held the level up.
        Assert.Fail($"{what} did not happen within {limit} frames (task \"{Task}\", gorilla at {Gorilla.Position}); log: {string.Join(" | ", _log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message))}");
    }

    /// <summary>
    /// Pushes the stick towards <paramref name="goal"/> relative to the view (as the player's stick is) until the
    /// gorilla is within <paramref name="near"/>, or <paramref name="stop"/> holds.
    /// </summary>
    private void WalkTo(Vector3 goal, float near = 0.8f, Func<bool>? stop = null, int limit = 1500, bool mustArrive = true)
    {
        // The transform is fetched once, but its forward is read again in each step, because the
        // camera may turn while the gorilla walks.
        Transform view = Find("Main Camera").Transform;
        for (int i = 0; i < limit; i++)
        {
            if (stop is not null && stop()) break;
            Vector3 d = goal - Gorilla.Position;
            d.Y = 0f;
            if (d.Length() < near) break;
            Vector3 forward = view.Forward;
            forward.Y = 0f;
            forward = Vector3.Normalize(forward);
            // This is the flattened forward turned a quarter to the right. With the view along +Z,
            // right is +X, and a direction of (0.6, 0, 0.8) gives 0.6 on Horizontal and 0.8 on
            // Vertical.
            var right = new Vector3(forward.Z, 0f, -forward.X);
            d = Vector3.Normalize(d);
            Axis("Horizontal", MathF.Round(Vector3.Dot(d, right) * 20f) / 20f);
            Axis("Vertical", MathF.Round(Vector3.Dot(d, forward) * 20f) / 20f);
            _world.Frames(1);
            // Reaching the last permitted step fails a walk that must arrive. With mustArrive
            // false the loop just runs out, and the caller goes on from wherever the gorilla
            // stands.
            Assert.True(!mustArrive || i < limit - 1, $"the gorilla did not reach {goal} (stuck at {Gorilla.Position})");
        }
        Axis("Horizontal", 0f);
        Axis("Vertical", 0f);
    }

    /// <summary>Turns the gorilla towards <paramref name="point"/> with a light push of the stick.</summary>
    private void Face(Vector3 point)
    {
        Transform view = Find("Main Camera").Transform;
        for (int i = 0; i < 30; i++)
        {
            Vector3 d = point - Gorilla.Position;
            d.Y = 0f;
            Vector3 facing = Gorilla.Forward;
            facing.Y = 0f;
            // A dot product above 0.93 means he faces within about 22 degrees of the point. The
            // length test comes first, so that a point right under him is never normalized.
            if (d.Length() < 0.01f || Vector3.Dot(Vector3.Normalize(d), Vector3.Normalize(facing)) > 0.93f) break;
            Vector3 forward = view.Forward;
            forward.Y = 0f;
            forward = Vector3.Normalize(forward);
            var right = new Vector3(forward.Z, 0f, -forward.X);
            // A quarter push turns him while moving him little, and the loop lasts at most 30
            // frames; not having turned far enough by then is no failure.
            d = Vector3.Normalize(d) * 0.25f;
            Axis("Horizontal", MathF.Round(Vector3.Dot(d, right) * 20f) / 20f);
            Axis("Vertical", MathF.Round(Vector3.Dot(d, forward) * 20f) / 20f);
            _world.Frames(1);
        }
        Axis("Horizontal", 0f);
        Axis("Vertical", 0f);
    }

    private Vector3 At(string path) => Find(path).Transform.Position;

    /// <summary>
    /// The mission's steps are played in the order the level asks for them. Each Until or assertion
    /// proves a step done before the next begins, so a failure names the step that stalled.
    /// </summary>
    [Fact]
    public void Pip_is_found_over_the_ford_the_patrol_beaten_the_ration_eaten_and_Pip_brought_back()
    {
        _world.Frames(60);
        Assert.Equal("Level1 Activity Start", AnalyticsTracker.ScreensSent[0]);
        Assert.Equal(["0/1", "0/3", "0/1"], new[] { Row(1), Row(2), Row(3) });

        Note("the opening cutscene starts 1.5 s in; skip it (Cancel: Escape, the pad's B)");
        // Comparing with true lets a missing TimelineManager count as not playing yet, so the wait
        // goes on instead of throwing.
        Until(() => TimelineManager.Instance?.IsTimelinePlaying == true, "the opening");
        _world.Frames(30);
        Press("Cancel");
        Until(() => DialogueManager.Instance!.isDialoging, "Amara's greeting");
        Assert.Equal("Amara", DialogueManager.Instance!.nameText!.Text);

        Note("read Amara's four sentences (Submit: Space, Enter, the pad's A)");
        // Each sentence gets 70 frames before its Submit. With the frame inside Press, the four
        // take 284 frames.
        for (int i = 0; i < 4; i++)
        {
            _world.Frames(70);
            Press(DialogueNextInput.SubmitButton);
        }
        Until(() => !DialogueManager.Instance.isDialoging, "the end of the greeting", 120);
        Assert.Equal("Cross the ford and find Pip", Task);
        // Control is waited for separately from the end of the dialogue; stick input sent too
        // early would not move the gorilla.
        Until(() => GameManager.Instance!.PlayerController!.CanControl, "control after the greeting", 300);
        Assert.True(PathManager.Instance!.pathLine!.PositionCount >= 2, "the guidance line leads to Pip");

        Note("follow the line down to the ford, over it and up the north bank to Pip");
        StepsManager steps = Gorilla.GetComponent<StepsManager>()!;
        // The waypoints at Z 11, 24 and 35 share X 0, which takes him straight over the weir;
        // elsewhere the wall along the water stops him.
        WalkTo(new Vector3(0f, 0f, 11f));
        Assert.True(steps.Tracks!.ParticleCount > 0, "footprints on the bank");
        WalkTo(new Vector3(0f, 0f, 24f));
        Assert.True(steps.WaterSplash!.ParticleCount > 0, "splashes on the weir");
        Assert.InRange(Gorilla.Position.Y, 1.1f, 1.3f);
        WalkTo(new Vector3(0f, 0f, 35f));
        WalkTo(At(Root + "/Pip Hideout"), stop: () => Row(1) == "1/1");
        // Covers a walk that ended by distance, with the gorilla at the hideout and the row not
        // yet counted.
        Until(() => Row(1) == "1/1", "finding Pip", 300);
        Assert.Equal("Beat the soldier patrol", Task);

        Note("the patrol comes down the bank: face the nearest soldier and punch a combo blow every 0.6 s");
        HealthScript[] patrol = [.. new[] { 1, 2, 3 }.Select(i => Find($"River Patrol/Soldier {i}").GetComponent<HealthScript>()!)];
        for (int round = 0; round < 200 && !patrol.All(s => s.is_Dead); round++)
        {
            // The nearest living soldier is chosen anew each round, since they move and fall. The
            // loop condition guarantees that one is left, so MinBy has a result.
            HealthScript next = patrol.Where(s => !s.is_Dead).MinBy(s => Vector3.Distance(s.Transform.Position, Gorilla.Position))!;
            float distance = Vector3.Distance(next.Transform.Position, Gorilla.Position);
            // The goal is where the soldier stood when the walk began. He may have moved on, so
            // the walk is cut at 60 frames and need not arrive; the next round aims again. Closer
            // than 2.2 no walk is needed.
            if (distance > 2.2f) WalkTo(next.Transform.Position, near: 1.8f, limit: 60, mustArrive: false);
            Face(next.Transform.Position);
            Press("Fire1");
            _world.Frames(35);
        }
        Assert.True(patrol.All(s => s.is_Dead), $"patrol left: {string.Join(", ", patrol.Where(s => !s.is_Dead).Select(s => s.Name + " at " + s.Transform.Position + " health " + s.health))}; gorilla at {Gorilla.Position}");
        Assert.Equal("3/3", Row(2));
        _world.Frames(30);
        Assert.Equal("Eat the ration the soldier dropped", Task);
        Vector3 ration = At(Root + "/Ration");
        // Heights are left out, so only the distance along the ground counts. Index 0 is Soldier
        // 1, whichever of the three fell last.
        Assert.True(Vector3.Distance(new Vector3(ration.X, 0f, ration.Z), new Vector3(patrol[0].Transform.Position.X, 0f, patrol[0].Transform.Position.Z)) < 2f, $"the ration at {ration} lies by the first soldier at {patrol[0].Transform.Position}");

        Note("walk to the dropped ration and eat it (Action: E, the pad's Y)");
        Button action = UIManager.Instance!.ActionButton!;
        WalkTo(At(Root + "/Ration"), near: 0.5f, stop: () => action.GameObject.ActiveSelf);
        // Reaching the ration by distance can end the walk before the button shows, so it is
        // waited for before its label is read.
        Until(() => action.GameObject.ActiveSelf, "the Eat button", 120);
        Assert.Equal("Eat", action.GetComponentInChildren<TextLabel>(includeInactive: true)!.Text);
        Press("Action");
        Until(() => GameManager.Instance!.PlayerController!.CanControl, "control after eating", 300);
        Assert.Equal("Bring Pip back to Amara", Task);

        Note("follow the line back over the ford to Amara, Pip behind");
        // The same line as on the way out, backwards: both points lie on X 0, so the straight walk
        // between them crosses the weir.
        WalkTo(new Vector3(0f, 0f, 35f));
        WalkTo(new Vector3(0f, 0f, 11f));
        WalkTo(At(Root + "/Return Zone"), stop: () => Row(3) == "1/1");
        Until(() => DialogueManager.Instance.isDialoging, "Amara's thanks", 300);
        // Pip's position is read afresh here; within 8 units he has followed, and left at the
        // hideout he would be far behind.
        Assert.True(Vector3.Distance(At(Root + "/Pip"), Gorilla.Position) < 8f, "Pip came back with the gorilla");

        Note("read Amara's thanks; the mission completes 1.5 s after");
        for (int i = 0; i < 3; i++)
        {
            _world.Frames(70);
            Press(DialogueNextInput.SubmitButton);
        }
        Until(() => AnalyticsTracker.ScreensSent.Contains("Level Passed = 1"), "the mission-complete screen", 300);
        Assert.True(UIManager.Instance.MissionCompletePanel!.ActiveSelf);
        Assert.Equal(2, _world.Prefs.GetInt("UnlockLevel"));
        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Error);
        if (Environment.GetEnvironmentVariable("SILVERBACK_RECORD_INPUT") is { Length: > 0 } file)
        {
            // Put in front only now, when the length is known: the current frame plus 300, so a
            // run ending at frame 6000 announces 6300. An assertion failing earlier leaves no
            // file.
            _script.Insert(0, $"# frames: {Frame + 300}");
            File.WriteAllLines(file, _script);
        }
    }
    /// <summary>
    /// The three starting points lie on the south bank to both sides of the weir at X 0, one of
    /// them 35 units away.
    /// </summary>
    [Theory]
    [InlineData(-10f, 10f)]
    [InlineData(8f, 13f)]
    [InlineData(-35f, 8f)]
    public void The_river_is_crossed_over_the_weir_and_nowhere_else(float x, float z)
    {
        _world.Frames(60);
        Until(() => TimelineManager.Instance?.IsTimelinePlaying == true, "the opening");
        Press("Cancel");
        Until(() => DialogueManager.Instance!.isDialoging, "Amara's greeting");
        for (int i = 0; i < 4; i++)
        {
            _world.Frames(70);
            Press(DialogueNextInput.SubmitButton);
        }
        Until(() => GameManager.Instance!.PlayerController!.CanControl, "control after the greeting", 300);

        // Put on the south bank beside the weir and pushed straight north for five seconds: the wall along the
        // water's edge holds the gorilla on the bank.
        Gorilla.Position = new Vector3(x, 0.6f, z);
        // The position was written straight to the transform, so the physics world has to take it
        // over before the next step moves the gorilla from there.
        _world.Physics.SyncTransforms();
        Transform view = Find("Main Camera").Transform;
        Vector3 forward = Vector3.Normalize(new Vector3(view.Forward.X, 0f, view.Forward.Z));
        var right = new Vector3(forward.Z, 0f, -forward.X);
        // North is split into the view's right and forward parts; with the camera looking due
        // north that is 0 and 1. The values are set once and held for all 300 frames, with no
        // steering.
        Axis("Horizontal", Vector3.Dot(Vector3.UnitZ, right));
        Axis("Vertical", Vector3.Dot(Vector3.UnitZ, forward));
        _world.Frames(300);
        // Two checks are needed: Z catches him getting past the wall, Y catches him dropping into
        // the river bed short of that line.
        Assert.True(Gorilla.Position.Z < 16.5f, $"the gorilla walked into the river at {Gorilla.Position}");
        Assert.True(Gorilla.Position.Y > 0.1f, $"the gorilla is down in the river at {Gorilla.Position}");
    }

    /// <summary>
    /// The pause is tried over two things that run on their own, first the cutscene and then the
    /// dialogue; each has to be still there after the resume.
    /// </summary>
    [Fact]
    public void The_pause_panel_holds_the_opening_and_the_greeting_and_lets_them_go_on()
    {
        _world.Frames(60);
        Until(() => TimelineManager.Instance?.IsTimelinePlaying == true, "the opening");
        _world.Frames(60);
        var director = Find(Root + "/Intro Cutscene").GetComponent<Silverback.Platform.Cutscenes.PlayableDirector>()!;
        Button pause = Find("HUD/Pause Button").GetComponent<Button>()!;
        GameObject panel = Find("Pause").GetComponent<PauseKey>()!.PausePanel!;

        pause.OnClick.Invoke();
        // Read straight after the handler, with no frame between; 90 frames later the time must be
        // the same to three decimals.
        double held = director.CurrentTime;
        _world.Frames(90);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(held, director.CurrentTime, 3);
        Press(PauseKey.Button); // the pause key resumes
        Assert.False(panel.ActiveSelf, "front: " + _world.GetSystem<FocusNavigator>().ActiveScope?.GameObject.Name);
        _world.Frames(30);
        // The 30 frames since the resume are half a second, so 0.3 leaves some slack.
        Assert.True(director.CurrentTime > held + 0.3, "the opening went on after the pause");

        Press("Cancel");
        Until(() => DialogueManager.Instance!.isDialoging, "Amara's greeting");
        Press(PauseKey.Button);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(0f, _world.Time.TimeScale);
        Press(PauseKey.Button);
        Assert.False(panel.ActiveSelf);
        Assert.True(DialogueManager.Instance!.isDialoging);
        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Error);
    }
    /// <summary>
    /// Covers losing and starting over in one world, so that state left from the lost attempt would
    /// show in the rows, the panel or the health.
    /// </summary>
    [Fact]
    public void Falling_to_the_patrol_fails_the_mission_and_restart_plays_the_level_again_from_its_start()
    {
        _world.Frames(60);
        Until(() => TimelineManager.Instance?.IsTimelinePlaying == true, "the opening");
        Press("Cancel");
        Until(() => DialogueManager.Instance!.isDialoging, "Amara's greeting");
        for (int i = 0; i < 4; i++)
        {
            _world.Frames(70);
            Press(DialogueNextInput.SubmitButton);
        }
        Until(() => GameManager.Instance!.PlayerController!.CanControl, "control after the greeting", 300);

        // Applied directly, far above what he can have left, so the test need not wait for the
        // patrol to beat him.
        Gorilla.GetComponent<HealthScript>()!.ApplyDamage(10000f);
        Until(() => AnalyticsTracker.ScreensSent.Contains("Level Failed = 1"), "the mission-failed screen", 600);
        Assert.True(UIManager.Instance!.MissionFailedPanel!.ActiveSelf);
        Find("HUD/Mission Failed/Window/Restart").GetComponent<Button>()!.OnClick.Invoke();
        // The first start is still in the record, so the second is recognised by the count
        // reaching 2; merely looking for the name would succeed at once.
        Until(() => AnalyticsTracker.ScreensSent.Count(s => s == "Level1 Activity Start") == 2, "the level's second start", 600);
        _world.Frames(30);
        Assert.Equal(["0/1", "0/3", "0/1"], new[] { Row(1), Row(2), Row(3) });
        Until(() => TimelineManager.Instance?.IsTimelinePlaying == true, "the opening again");
        Assert.False(UIManager.Instance!.MissionFailedPanel!.ActiveSelf);
        Assert.True(GameManager.Instance!.Player!.GetComponent<HealthScript>()!.health > 0f);
        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Error);
    }
}

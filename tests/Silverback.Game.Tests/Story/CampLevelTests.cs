using System.Numerics;
using Silverback.Platform.UI;

namespace Silverback.Game.Tests.Story;

/// <summary>
/// The logging camp (the story's level 2 in "Controller", with its highland environment), played headless from the
/// shipped content through the player's controls only: in at the gate, the three cages opened with the action
/// button (each a focus shot), the guards and the bear beaten, two crates carried onto the road against the clock.
/// </summary>
public class CampLevelTests
{
    private const string Level = "Activities/Level2";

    /// <summary>
    /// Every input change of the run as lines of the desktop host's input script; with SILVERBACK_RECORD_INPUT naming a
    /// file the run writes them there (that is how tests/Silverback.Desktop.Tests/Story/Level2.input is made).
    /// </summary>
    private readonly List<string> _script = new();

    private sealed class Camp : IDisposable
    {
        public readonly World World;
        public readonly LogCapture Log;

        public Camp()
        {
            World = GameWorld.WithContent(out Log);
            AnalyticsTracker.ResetRecord();
            World.Prefs.SetInt(PrefKeys.Activity, 2);
            World.Prefs.SetInt(PrefKeys.UnlockLevel, 2);
            World.Scenes.LoadScene("Controller");
        }

        public GameObject Find(string path) => World.Find(path) ?? throw new InvalidOperationException("no " + path);

        public string Task => Find("HUD/Task Bar").GetComponentInChildren<TextLabel>()!.Text;

        public string Row(int quest) => Find($"HUD/Quests/Level 2/Quest {quest}/Text").GetComponent<TextLabel>()!.Text;

        public Vector3 Gorilla => Find("Gorilla").Transform.Position;

        public void Dispose() => World.Dispose();
    }

    private void Axis(Camp camp, string name, float value)
    {
        if (camp.World.Input.GetAxisRaw(name) != value) _script.Add(FormattableString.Invariant($"{camp.World.Time.FrameCount} axis {name} {value}"));
        camp.World.Input.SetAxis(name, value);
    }

    private void Press(Camp camp, string button)
    {
        _script.Add($"{camp.World.Time.FrameCount} press {button}");
        camp.World.Input.SetButton(button, true);
        camp.World.Frames(1);
        camp.World.Input.SetButton(button, false);
    }

    /// <summary>Steers with the stick (world-aligned while the orbit camera looks north) until the gorilla is at the point.</summary>
    private void WalkTo(Camp camp, float x, float z, float within = 0.5f, int maxFrames = 2400)
    {
        var goal = new Vector3(x, 0f, z);
        for (int i = 0; i < maxFrames; i++)
        {
            Vector3 d = goal - camp.Gorilla;
            d.Y = 0f;
            if (d.Length() < within) break;
            d = Vector3.Normalize(d);
            Axis(camp, "Horizontal", MathF.Round(d.X * 20f) / 20f);
            Axis(camp, "Vertical", MathF.Round(d.Z * 20f) / 20f);
            camp.World.Frames(1);
        }
        Axis(camp, "Horizontal", 0f);
        Axis(camp, "Vertical", 0f);
        camp.World.Frames(2);
    }

    /// <summary>Stands its ground and punches a combo blow every 0.6 s until every enemy is down.</summary>
    private void Fight(Camp camp, HealthScript[] enemies, int maxFrames = 60 * 90)
    {
        for (int i = 0; i < maxFrames && !enemies.All(e => e.is_Dead); i += 36)
        {
            Press(camp, "Fire1");
            camp.World.Frames(35);
        }
    }

    private static Button ActionButton() => UIManager.Instance!.ActionButton!;

    /// <summary>From the start through the gate, the three cages and the fight to the start of the clock.</summary>
    private TextLabel PlayToTheRoad(Camp camp)
    {
        camp.World.Frames(60);
        Assert.Equal("Sneak into the loggers' camp", camp.Task);
        Assert.Equal(["0/3", "0/4", "0/2"], new[] { camp.Row(1), camp.Row(2), camp.Row(3) });
        Assert.Equal("Animals freed", camp.Find("HUD/Quests/Level 2/Quest 1").Transform.GetChild(1).GetComponent<TextLabel>()!.Text);
        PathManager guide = camp.Find(Level).GetComponent<PathManager>()!;
        // The environment (terrain and the walkable mesh) comes in behind the loading panel; the line follows.
        var navigation = camp.World.GetSystem<Silverback.Platform.Navigation.NavigationSystem>();
        for (int i = 0; i < 600 && navigation.Mesh is null; i++) camp.World.Frames(1);
        camp.World.Frames(60 * 5);
        Assert.True(guide.pathLine!.PositionCount >= 2, $"the line leads to the gate ({guide.pathLine.PositionCount} points)");

        ControllerInputManager input = camp.Find("Gorilla").GetComponent<ControllerInputManager>()!;
        Press(camp, "Run");
        Assert.True(input.Running);
        WalkTo(camp, 0f, -26f);
        Assert.Equal("Free the caged animals (0/3)", camp.Task);

        (float x, float z)[][] routes = [[(0f, -20f), (-14f, -14.4f)], [(14f, -4.4f)], [(0f, -1f), (0f, 7.6f)]];
        for (int cage = 1; cage <= 3; cage++)
        {
            foreach ((float x, float z) in routes[cage - 1]) WalkTo(camp, x, z);
            Assert.True(ActionButton().GameObject.ActiveSelf, $"the action button shows at cage {cage}");
            Assert.Equal("Open", ActionButton().GetComponentInChildren<TextLabel>()!.Text);
            Press(camp, "Action");
            camp.World.Frames(30);
            Assert.False(input.CanControl); // the focus shot on the opening cage holds the controls
            Assert.True(camp.Find($"{Level}/Cage {cage}/Focus Cam").ActiveSelf);
            camp.World.Frames(60 * 4);
            Assert.True(input.CanControl);
            Assert.Equal($"{cage}/3", camp.Row(1));
            Assert.False(camp.Find($"{Level}/Cage {cage}").Transform.Find("Animal")!.GameObject.ActiveSelf); // the goat has bolted
        }
        Assert.Equal("The guards heard you! Stand and fight by the bear pen", camp.Task);
        WalkTo(camp, -8f, 7.6f);
        WalkTo(camp, -8f, 18f); // facing up the slope, where the guards come from
        Assert.Equal("Fight off the guards and the bear", camp.Task);

        // The wave lets its group go to the top of the scene, so the guards do not move with it.
        HealthScript[] enemies = [.. new[] { "Soldier 1", "Soldier 2", "Soldier 3", "Bear" }.Select(n => camp.Find($"Camp Guards/{n}").GetComponent<HealthScript>()!)];
        Fight(camp, enemies);
        Assert.All(enemies, e => Assert.True(e.is_Dead));
        Assert.Equal("4/4", camp.Row(2));
        // The guards are beatable by a player who just stands and punches: the gorilla comes out with a fifth of its health or more.
        Assert.True(camp.Find("Gorilla").GetComponent<HealthScript>()!.health >= 20f, $"health after the fight: {camp.Find("Gorilla").GetComponent<HealthScript>()!.health}");
        camp.World.Frames(10);
        Assert.Equal("The trucks are coming back! Block the road with crates", camp.Task);
        TextLabel timer = camp.Find($"{Level}/Countdown Screen").Transform.Find("Timer")!.GetComponent<TextLabel>()!;
        Assert.True(timer.GameObject.ActiveSelf);
        return timer;
    }

    [Fact]
    public void The_camp_is_won_by_freeing_the_animals_beating_the_guards_and_blocking_the_road_in_time()
    {
        using var camp = new Camp();
        TextLabel timer = PlayToTheRoad(camp);

        (float x, float z)[] crates = [(-20f, 30f), (20f, 34f)];
        (float x, float z)[] drops = [(-1.6f, 56f), (1.6f, 56f)];
        for (int i = 0; i < 2; i++)
        {
            WalkTo(camp, crates[i].x, crates[i].z - 0.6f, within: 0.4f);
            Assert.True(ActionButton().GameObject.ActiveSelf, $"the action button shows at crate {i + 1} (the gorilla is at {camp.Gorilla})");
            Assert.Equal("Lift", ActionButton().GetComponentInChildren<TextLabel>()!.Text);
            Press(camp, "Action");
            camp.World.Frames(20);
            WalkTo(camp, drops[i].x, drops[i].z, within: 0.4f);
            camp.World.Frames(30);
            Assert.Equal($"{i + 1}/2", camp.Row(3));
            Vector3 crate = camp.Find($"{Level}/Crate {i + 1}").Transform.Position;
            Assert.True(Vector3.Distance(crate, camp.Find($"{Level}/Road Block {i + 1}/Crate Place").Transform.Position) < 0.05f, $"crate {i + 1} sits on the road at {crate}");
        }
        camp.World.Frames(60 * 3);
        Assert.False(timer.GameObject.ActiveSelf); // the clock stops once the road is blocked
        Assert.True(UIManager.Instance!.MissionCompletePanel!.ActiveSelf);
        Assert.Contains("Level Passed = 2", AnalyticsTracker.ScreensSent);
        Assert.Equal(3, camp.World.Prefs.GetInt(PrefKeys.UnlockLevel));
        if (Environment.GetEnvironmentVariable("SILVERBACK_RECORD_INPUT") is { Length: > 0 } file)
            File.WriteAllLines(file, _script);

        // The stopped clock never runs out behind the complete screen.
        camp.World.Frames(60 * 125);
        Assert.DoesNotContain("Level Failed = 2", AnalyticsTracker.ScreensSent);
        Assert.False(UIManager.Instance.MissionFailedPanel!.ActiveSelf);
        Assert.DoesNotContain(camp.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void The_trucks_getting_through_fail_the_mission_and_restart_plays_the_camp_from_its_start()
    {
        using var camp = new Camp();
        TextLabel timer = PlayToTheRoad(camp);
        WalkTo(camp, -20f, 29.4f, within: 0.4f);
        Press(camp, "Action"); // one crate lifted, never set down
        camp.World.Frames(60 * 100);
        Assert.False(UIManager.Instance!.MissionFailedPanel!.ActiveSelf);
        camp.World.Frames(60 * 20);
        Assert.False(timer.GameObject.ActiveSelf);
        Assert.True(UIManager.Instance.MissionFailedPanel!.ActiveSelf);
        Assert.Equal("Level Failed = 2", AnalyticsTracker.ScreensSent[^1]);

        camp.Find("HUD/Mission Failed/Window/Restart").GetComponent<Button>()!.OnClick.Invoke();
        for (int i = 0; i < 900 && AnalyticsTracker.ScreensSent.Count(t => t == "Level2 Activity Start") < 2; i++) camp.World.Frames(1);
        camp.World.Frames(120);
        Assert.Equal(2, AnalyticsTracker.ScreensSent.Count(t => t == "Level2 Activity Start"));
        Assert.Equal("Sneak into the loggers' camp", camp.Task);
        Assert.Equal(["0/3", "0/4", "0/2"], new[] { camp.Row(1), camp.Row(2), camp.Row(3) });
        Assert.False(UIManager.Instance!.MissionFailedPanel!.ActiveSelf);
        Assert.True(camp.Find("Gorilla").GetComponent<ControllerInputManager>()!.CanControl);
        Assert.DoesNotContain(camp.Log.Entries, e => e.Level == LogLevel.Error);
    }
}

using System.Numerics;
using Silverback.Platform.Rendering;
using Silverback.Platform.UI;

namespace Silverback.Game.Tests.Missions;

/// <summary>The Arena's level 3, scripted only with scene components, played headless from the shipped content.</summary>
public class ArenaLevel3Tests
{
    private static readonly Vector3[] Route = [new(-7.8f, 0f, -8f), new(-7.8f, 0f, -3.5f), new(-14f, 0f, 6f)];

    /// <summary>
    /// Every input change of the run as lines of the desktop host's input script; with SILVERBACK_RECORD_INPUT naming a
    /// file the run writes them there (that is how Fixtures/ArenaLevel3Win.input is made).
    /// </summary>
    private static readonly List<string> Script = new();

    private static void Axis(ArenaLevel arena, string name, float value)
    {
        if (arena.World.Input.GetAxisRaw(name) != value) Script.Add(FormattableString.Invariant($"{arena.World.Time.FrameCount} axis {name} {value}"));
        arena.World.Input.SetAxis(name, value);
    }

    private static void Press(ArenaLevel arena, string button)
    {
        Script.Add($"{arena.World.Time.FrameCount} press {button}");
        arena.World.Input.SetButton(button, true);
        arena.Frames(1);
        arena.World.Input.SetButton(button, false);
    }

    private static string Task(ArenaLevel arena) => arena.Find("HUD/Task Bar").GetComponentInChildren<TextLabel>()!.Text;

    /// <summary>
    /// Steers the gorilla towards <paramref name="goal"/> with the stick (world-aligned while the camera looks north);
    /// stops there, or when the level puts the gorilla somewhere else.
    /// </summary>
    private static void WalkTo(ArenaLevel arena, Vector3 goal, int maxFrames = 900)
    {
        Transform gorilla = arena.Find("Gorilla").Transform;
        Vector3 last = gorilla.Position;
        for (int i = 0; i < maxFrames; i++)
        {
            if (Vector3.Distance(last, gorilla.Position) > 0.5f) break;
            last = gorilla.Position;
            Vector3 d = goal - gorilla.Position;
            d.Y = 0f;
            if (d.Length() < 0.6f) break;
            d = Vector3.Normalize(d);
            Axis(arena, "Horizontal", MathF.Round(d.X * 20f) / 20f);
            Axis(arena, "Vertical", MathF.Round(d.Z * 20f) / 20f);
            arena.Frames(1);
        }
        Axis(arena, "Horizontal", 0f);
        Axis(arena, "Vertical", 0f);
    }

    [Fact]
    public void Level_3_is_won_by_following_the_line_knocking_out_the_raiders_and_eating()
    {
        Script.Clear();
        using var arena = new ArenaLevel(3);
        arena.Frames(30);
        Assert.Equal("Find the camp", Task(arena));
        PathManager guide = PathManager.Instance!;
        LineRenderer line = guide.pathLine!;
        Assert.True(line.PositionCount >= 3, $"the line bends round the fence: {string.Join(" ", line.Positions.ToArray())}");
        Assert.True(arena.Find("Level3/Guide").ActiveSelf);
        Assert.Equal("0/3", arena.Find("HUD/Quests/Level 3/Quest 1/Text").GetComponent<TextLabel>()!.Text);
        Assert.True(arena.Find("HUD/Quest Panel/Levels/Level 3").ActiveSelf);

        WalkTo(arena, Route[0]);
        // Walking on with the marker running ahead (the line re-routed every frame) and steps landing: no garbage.
        Axis(arena, "Vertical", 1f);
        long walking = Silverback.Testing.AllocationMeter.Quietest(() => arena.Frames(40));
        Assert.True(guide.pathLine!.ColorGradient is not null, "the follow routine is still rebuilding the line");
        Assert.Equal(0, walking);
        WalkTo(arena, Route[1]);
        WalkTo(arena, Route[2]);
        arena.Frames(2);
        Assert.Equal("The raiders are coming!", Task(arena));
        Assert.False(arena.World.Find("Level3")!.Transform.Find("Guide")!.GameObject.ActiveSelf); // its work is done
        TextLabel timer = arena.Find("Level3/Countdown Screen").Transform.Find("Timer")!.GetComponent<TextLabel>()!;
        Assert.True(timer.GameObject.ActiveSelf);
        arena.Frames(60 * 3 + 5);
        Assert.False(timer.GameObject.ActiveSelf);
        Assert.Equal("Knock out the three raiders", Task(arena));

        HealthScript[] raiders = [.. new[] { 1, 2, 3 }.Select(i => arena.Health($"Level3/Camp Site/Raiders/Raider {i}"))];
        TextLabel count = arena.Find("HUD/Quests/Level 3/Quest 1/Text").GetComponent<TextLabel>()!;
        var counts = new List<string>();
        for (int presses = 0; presses < 40 && !raiders.All(r => r.is_Dead); presses++)
        {
            Press(arena, "Fire1");
            for (int f = 0; f < 35; f++)
            {
                arena.Frames(1);
                if (counts.Count == 0 || counts[^1] != count.Text) counts.Add(count.Text);
            }
        }
        // One blow can knock two raiders down at once, so "2/3" may be skipped; the row never goes back.
        Assert.Equal("0/3", counts[0]);
        Assert.Contains("1/3", counts);
        Assert.Equal("3/3", counts[^1]);
        Assert.Equal(counts.Order(StringComparer.Ordinal), counts);
        Assert.All(raiders, r => Assert.True(r.is_Dead));
        arena.Frames(5);
        Button action = UIManager.Instance!.ActionButton!;
        Assert.True(action.GameObject.ActiveSelf);
        Assert.Equal("Eat", action.GetComponentInChildren<TextLabel>()!.Text);

        Press(arena, "Action");
        ControllerInputManager input = arena.Find("Gorilla").GetComponent<ControllerInputManager>()!;
        Assert.False(input.CanControl);
        Assert.False(action.GameObject.ActiveSelf);
        arena.Frames(150);
        Assert.True(input.CanControl);
        arena.Frames(60 * 3);
        Assert.True(UIManager.Instance.MissionCompletePanel!.ActiveSelf);
        Assert.Equal("Level Passed = 3", arena.Screens()[^1]);
        Assert.DoesNotContain(arena.Log.Entries, e => e.Level == LogLevel.Error);
        if (Environment.GetEnvironmentVariable("SILVERBACK_RECORD_INPUT") is { Length: > 0 } file) File.WriteAllLines(file, Script);
    }
}

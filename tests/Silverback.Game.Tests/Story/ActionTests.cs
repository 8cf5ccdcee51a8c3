/*
 * Covers how an ActionTrigger starts, places and stops a character's action, and how that
 * character handles default actions and animation events. SetAction passes the action to the
 * character's behaviour; if a TeleportPosition is set, the trigger also joins the game's
 * m_TickUpdate list and moves the character until its time is up. The tests compare the length of
 * that list to see whether a trigger has joined or left it. Each test builds its own StoryLevel
 * and runs two frames before acting on it.
 */
using System.Numerics;

namespace Silverback.Game.Tests.Story;

public class ActionTests
{
    [Fact]
    public void A_player_action_acts_on_the_gorilla_keeps_the_reference_and_stops_back_to_None()
    {
        using var level = new StoryLevel();
        level.Frames(2);
        ActionTrigger wave = level.World.CreateObject("Wave").AddComponent<ActionTrigger>();
        wave.IsPlayer = true;
        wave.ActionToPerform = "PickUp";
        AnimationEventTriggers table = wave.GameObject.AddComponent<AnimationEventTriggers>();
        wave.AnimationEvents = table;
        int started = 0, stopped = 0;
        wave.OnActionStart.AddListener(() => started++);
        wave.OnActionStop.AddListener(() => stopped++);

        wave.SetAction();
        // Behavior was never assigned here; IsPlayer makes SetAction fill it in with the gorilla.
        Assert.Same(level.Gorilla, wave.Behavior);
        Assert.Same(wave, level.Gorilla.CurrentTrigger);
        Assert.Same(table, level.Gorilla.AnimationTriggers);
        Assert.Equal("PickUp", level.Gorilla.ActionPerforming);
        Assert.True(level.PlayerAnimator.GetBool("Action"));
        Assert.Equal(1, started);
        // The flag changes at once, but the animator needs frames to move into the state.
        level.Frames(10);
        Assert.Equal("PickUp", level.PlayerAnimator.GetCurrentAnimatorStateInfo(0).Name);

        wave.StopAction();
        Assert.False(level.PlayerAnimator.GetBool("Action"));
        Assert.Equal(1, stopped);
        Assert.Same(level.Gorilla, wave.Behavior);
        level.Frames(2);
        Assert.Equal("None", level.AnimatorState(level.PlayerAnimator));
    }

    [Fact]
    public void An_action_without_a_spot_leaves_the_character_where_it_is_and_is_never_ticked()
    {
        using var level = new StoryLevel();
        level.Frames(2);
        ActionTrigger talk = level.World.CreateObject("Talk").AddComponent<ActionTrigger>();
        talk.Behavior = level.Keeper;
        talk.ActionToPerform = "Talk";
        Vector3 before = level.Keeper.Transform.Position;
        // GetInvocationList returns a snapshot array, so its length stays a valid baseline while
        // the delegate changes.
        Delegate[] ticks = level.Game.m_TickUpdate!.GetInvocationList();

        talk.SetAction();
        Assert.False(talk.IsPlacing);
        Assert.Equal(ticks.Length, level.Game.m_TickUpdate!.GetInvocationList().Length);
        level.Frames(40);
        Assert.Equal(before, level.Keeper.Transform.Position);
        Assert.False(talk.PositionSet);
    }

    public static TheoryData<bool, int> Placements => new()
    {
        { false, 30 }, // snap: held on the spot for 0.5 s
        { true, 120 }, // glide: moved toward the spot for 2 s
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_spot_places_the_character_for_its_time_then_the_trigger_leaves_the_tick_list(bool lerp, int frames)
    {
        using var level = new StoryLevel();
        level.Frames(2);
        Transform spot = level.World.CreateObject("Bench").Transform;
        spot.SetPositionAndRotation(new Vector3(3f, 0f, 6f), MathX.Euler(0f, 90f, 0f));
        ActionTrigger sit = level.World.CreateObject("Sit").AddComponent<ActionTrigger>();
        sit.Behavior = level.Keeper;
        sit.ActionToPerform = "Sit";
        sit.TeleportPosition = spot;
        sit.Lerp = lerp;
        Transform keeper = level.Keeper.Transform;
        Vector3 start = keeper.Position;

        sit.SetAction();
        // A second subscription would move the character twice per frame, and the one-frame
        // distance checked below would no longer match.
        sit.SetAction(); // started twice while placing: still one tick per frame
        Assert.True(sit.IsPlacing);
        level.Frames(1);
        if (lerp)
        {
            // One frame of gliding covers frame time x 2 of the way.
            Vector3 expected = Vector3.Lerp(start, spot.Position, GameWorld.Frame * 2f);
            // At 60 frames a second the factor is 1/30, so the first frame covers about 3.3% of
            // the way.
            Assert.Equal(expected.X, keeper.Position.X, 3);
            Assert.Equal(expected.Z, keeper.Position.Z, 3);
        }
        else
        {
            Assert.Equal(spot.Position, keeper.Position);
            keeper.Position = new Vector3(-5f, 0f, 0f); // other motion is overridden while held
            level.Frames(1);
            Assert.Equal(spot.Position, keeper.Position);
        }

        // Stops one frame short of the limit: gliding has used 1 + 118 = 119 of 120 frames,
        // snapping 2 + 27 = 29 of 30. The two frames after the next check carry both past the end.
        level.Frames(frames - (lerp ? 2 : 3));
        Assert.True(sit.IsPlacing);
        level.Frames(2);
        Assert.True(sit.PositionSet);
        Assert.False(sit.IsPlacing);
        // A glide may end slightly short of the spot, whereas a held character must be on it apart
        // from rounding.
        Assert.True(Vector3.Distance(keeper.Position, spot.Position) < (lerp ? 0.2f : 1e-4f), $"at {keeper.Position}");

        // Once placed, the character is free again.
        keeper.Position = new Vector3(-5f, 0f, 0f);
        level.Frames(5);
        Assert.Equal(new Vector3(-5f, 0f, 0f), keeper.Position);
    }

    [Fact]
    public void A_trigger_switched_off_while_placing_still_finishes_the_placement_and_a_destroyed_one_stops()
    {
        using var level = new StoryLevel();
        level.Frames(2);
        Transform spot = level.World.CreateObject("Bench").Transform;
        spot.Position = new Vector3(3f, 0f, 6f);
        ActionTrigger sit = level.World.CreateObject("Sit").AddComponent<ActionTrigger>();
        sit.Behavior = level.Keeper;
        sit.ActionToPerform = "Sit";
        sit.TeleportPosition = spot;

        sit.SetAction();
        // Placement is driven by the game's tick list and not by the trigger's own updates, so it
        // goes on while the object is inactive.
        sit.GameObject.SetActive(false); // e.g. the volume that fired it switches itself off
        level.Frames(1);
        Assert.Equal(spot.Position, level.Keeper.Transform.Position);
        level.Frames(31);
        Assert.True(sit.PositionSet);
        Assert.False(sit.IsPlacing);

        // Taken once the first placement is over, so the baseline does not include this trigger's
        // own tick.
        Delegate[] ticks = level.Game.m_TickUpdate!.GetInvocationList();
        sit.GameObject.SetActive(true);
        // Starts a second placement although PositionSet is already true, so a finished trigger
        // can be used again.
        sit.SetAction();
        Assert.True(sit.IsPlacing);
        GameObject.Destroy(sit.GameObject);
        // Gives the destruction time to take effect; the trigger must then have removed its tick,
        // or the list would be one longer than the baseline.
        level.Frames(2);
        Assert.False(sit.IsPlacing);
        Assert.Equal(ticks.Length, level.Game.m_TickUpdate!.GetInvocationList().Length);
    }

    [Fact]
    public void A_character_starts_in_its_default_action_and_returns_to_it_on_request()
    {
        using var level = new StoryLevel();
        level.Frames(2);
        Assert.Same(level.KeeperIdle, level.Keeper.CurrentTrigger);
        Assert.Equal("Idle", level.Keeper.ActionPerforming);

        level.Keeper.SetAction("Talk", null);
        level.Frames(10);
        Assert.Equal("Talk", level.KeeperAnimator.GetCurrentAnimatorStateInfo(0).Name);
        // Restores the default trigger at once, while the animator returns to "Idle" over the
        // following frames.
        level.Keeper.SetDefaultState();
        Assert.Same(level.KeeperIdle, level.Keeper.CurrentTrigger);
        level.Frames(10);
        Assert.Equal("Idle", level.KeeperAnimator.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void Animation_events_of_an_action_reach_the_current_event_table_only()
    {
        using var level = new StoryLevel();
        level.Frames(2);
        var fired = new List<string>();
        // Builds a table whose single "Grab" event records the table's tag, so the list shows
        // which table was reached.
        AnimationEventTriggers Table(string tag)
        {
            AnimationEventTriggers t = level.World.CreateObject(tag).AddComponent<AnimationEventTriggers>();
            var hit = new AnimationEvents { EventCallBack = "Grab" };
            hit.OnEventCallBack!.AddListener(() => fired.Add(tag));
            t.AnimationCallBacks = [hit];
            return t;
        }

        level.Gorilla.ActionEvents("Grab"); // no table yet: nothing happens
        level.Gorilla.AnimationTriggers = Table("first");
        // Assigning replaces the earlier table and does not add to it, so "first" must not appear
        // in the list.
        level.Gorilla.AnimationTriggers = Table("second");
        level.Gorilla.ActionEvents("Grab");
        // Names are matched by case, so this call fires nothing and the list keeps one entry.
        level.Gorilla.ActionEvents("grab");
        Assert.Equal(new[] { "second" }, fired);
    }
}

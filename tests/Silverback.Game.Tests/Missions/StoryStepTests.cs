/*
 * Calls the reference manager's steps on a QuestLevel scene and reads their effect on the player,
 * the HUD and the error log. Time moves only through World.Frames, at 60 frames a second, so
 * delays are checked by stepping to just before and just after they end.
 */
using System.Numerics;

namespace Silverback.Game.Tests.Missions;

/// <summary>The reference manager's story steps on the player and the HUD.</summary>
public class StoryStepTests
{
    [Fact]
    public void Eating_locks_control_for_two_and_a_half_seconds_of_game_time_even_across_a_pause()
    {
        using var level = new QuestLevel(level: 1);
        // Runs 1.5 s, past the one-second step that frees the player's body, so that it does not
        // overlap the eating lock.
        level.World.Frames(90);
        level.References.EatMeat();
        Assert.Equal(0f, level.Controls.Alpha);
        Assert.False(level.Controller.CanControl);

        level.World.Frames(60); // 1 s
        level.World.Time.TimeScale = 0f;
        level.World.Frames(600); // paused for 10 s of real time
        Assert.False(level.Controller.CanControl);
        level.World.Time.TimeScale = 1f;
        level.World.Frames(80); // 1.33 s more: 2.33 s of game time
        Assert.False(level.Controller.CanControl);
        // The paused frames add nothing: 60 + 80 + 12 = 152 frames, or 2.53 s of game time, just
        // past the 2.5 s lock.
        level.World.Frames(12);
        Assert.True(level.Controller.CanControl);
        Assert.Equal(1f, level.Controls.Alpha);
    }

    [Fact]
    public void The_players_body_joins_the_simulation_a_second_after_the_start()
    {
        using var level = new QuestLevel(level: 1);
        Assert.True(level.Body.IsKinematic);
        // QuestLevel has already run one frame, so this reaches 56 frames (0.93 s) and the next
        // ten reach 66 (1.1 s).
        level.World.Frames(55);
        Assert.True(level.Body.IsKinematic);
        level.World.Frames(10);
        Assert.False(level.Body.IsKinematic);
    }

    [Fact]
    public void Props_by_index_and_by_name_show_and_hide_and_missing_ones_are_reported_by_object_and_what()
    {
        using var level = new QuestLevel(level: 1);
        using LogCapture log = level.World.Log.Capture();
        RefrenceManager refs = level.References;

        refs.Player_Props_Activation(1);
        // The name is a path below the player, so a grandchild can be reached.
        refs.Player_PropsByName_Activation("Hands/Meat");
        Assert.True(level.Props.props[1].ActiveSelf);
        Assert.True(level.Meat.ActiveSelf);
        refs.Player_Props_DeActivation(1);
        refs.Player_PropsByName_DeActivation("Hands/Meat");
        Assert.False(level.Props.props[1].ActiveSelf);
        Assert.False(level.Meat.ActiveSelf);
        Assert.Empty(log.Messages(LogLevel.Error));

        // The array holds two props, so 2 is one past the end and -1 is below the start. Each bad
        // call logs one error without throwing, and the errors keep call order, which is why they
        // can be matched by index.
        refs.Player_Props_Activation(2);
        refs.Player_Props_Activation(-1);
        refs.Player_PropsByName_Activation("Hands/Fish");
        string[] errors = log.Messages(LogLevel.Error).ToArray();
        Assert.Equal(3, errors.Length);
        Assert.All(errors, e => Assert.StartsWith("RefrenceManager on \"References\"", e));
        Assert.Contains("prop 2", errors[0]);
        Assert.Contains("\"Hands/Fish\"", errors[2]);
    }

    [Fact]
    public void Hud_steps_show_and_hide_the_attack_and_drink_buttons_show_the_task_and_place_the_player()
    {
        using var level = new QuestLevel(level: 1);
        RefrenceManager refs = level.References;
        refs.PunchActive(true);
        refs.DrinkBtnActivation(true);
        Assert.True(level.Punch.ActiveSelf && level.Drink.ActiveSelf);
        refs.PunchActive(false);
        refs.DrinkBtnActivation(false);
        Assert.False(level.Punch.ActiveSelf || level.Drink.ActiveSelf);

        Transform spot = level.World.CreateObject("Spot").Transform;
        spot.Position = new Vector3(4f, 0f, 2f);
        refs.SetPlayerPos(spot);
        // No frame runs after the move, so the simulation cannot shift the player before the
        // comparison.
        Assert.Equal(spot.Position, level.Game.Player!.Transform.Position);
    }
}

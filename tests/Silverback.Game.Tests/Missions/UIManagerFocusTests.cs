/*
 * Checks that UIManager.Focus records the focus state and gives the player's CanControl the
 * opposite value, and that it logs a warning when no controller is known.
 */
namespace Silverback.Game.Tests.Missions;

public class UIManagerFocusTests
{
    [Fact]
    public void Focus_marks_the_screen_and_sets_the_players_control_to_the_opposite_last_call_wins()
    {
        using var level = new CameraLevel();
        level.Frames(1);
        Assert.Same(level.UI, UIManager.Instance);
        Assert.False(level.UI.IsFocus);

        level.UI.Focus(true);
        Assert.True(level.UI.IsFocus);
        Assert.False(level.Controller.CanControl);
        // Focus is held as a flag and not as a count, so two calls with true need just one with
        // false.
        level.UI.Focus(true);
        level.UI.Focus(false); // two users, first release gives control back
        Assert.False(level.UI.IsFocus);
        Assert.True(level.Controller.CanControl);
    }

    [Fact]
    public void Focus_before_the_player_is_known_only_marks_the_screen()
    {
        using World world = GameWorld.Create();
        using LogCapture log = world.Log.Capture();
        var ui = world.CreateObject("Canvas").AddComponent<UIManager>();
        // This world holds a canvas and no player, so IsFocus is the state left to change.
        ui.Focus(true);
        Assert.True(ui.IsFocus);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("ControllerInputManager is not known"));
    }
}

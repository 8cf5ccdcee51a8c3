/*
 * Runs level 2 from its start and looks at the opening cutscene twice: once while it plays, and
 * once after it has ended. The first look covers the skip button, the player's input lock and the
 * camera shown; the second covers what the cutscene leaves behind, namely the soldier's new target
 * and place, and the controls and camera returned to the player.
 */
using Silverback.Game.Tests.Missions;
using Silverback.Platform.Cameras;
using Silverback.Platform.Cutscenes;

namespace Silverback.Game.Tests.Cutscenes;

public class ArenaCutsceneTests
{
    [Fact]
    public void Level_two_opens_with_its_cutscene_sends_the_soldier_to_the_lookout_and_hands_everything_back()
    {
        using var arena = new ArenaLevel(2);
        arena.Frames(1);
        Transform level = arena.Find("Level2").Transform;
        var director = level.Find("Intro Cutscene")!.GameObject.GetComponent<PlayableDirector>()!;
        var soldier = level.Find("Intro Cutscene/Lookout Soldier")!.GameObject.GetComponent<AIController>()!;
        GameObject skip = arena.Find("HUD").Transform.Find("Skip Button")!.GameObject;
        var brain = arena.Find("Main Camera").GetComponent<CameraBrain>()!;
        var input = arena.Find("Gorilla").GetComponent<ControllerInputManager>()!;
        var sweep = level.Find("Intro Cutscene/Cameras/Sweep Cam")!.GameObject.GetComponent<VirtualCamera>()!;

        // Stored at frame 181, because the asserts run 720 frames later, when these properties
        // have changed.
        arena.Frames(60 * 3);
        (bool playing, bool skipShown, bool locked, VirtualCameraBase? shown) =
            (director.State == PlayableState.Playing, skip.ActiveSelf, !input.CanControl, brain.ActiveVirtualCamera);
        arena.Frames(60 * 12);

        Assert.True(playing);
        Assert.True(skipShown);
        Assert.True(locked);
        Assert.Same(sweep, shown);
        Assert.Same(level.Find("Lookout"), soldier.target);
        // A target alone would not show that he walked, so his position is checked too.
        Assert.True(soldier.Transform.Position.X < -6f, $"the soldier stands at {soldier.Transform.Position}");
        Assert.Equal(PlayableState.Stopped, director.State);
        Assert.False(skip.ActiveSelf);
        Assert.True(input.CanControl);
        Assert.Equal(CameraUpdateMethod.FixedUpdate, brain.UpdateMethod);
        Assert.Equal("FreeLook", brain.ActiveVirtualCamera?.Name);
        // The condition matches any non-empty message, so a single logged error fails the test.
        Assert.DoesNotContain(arena.Log.Messages(LogLevel.Error), m => m.Length > 0);
    }
}

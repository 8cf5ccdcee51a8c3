using System.Numerics;

namespace Silverback.Game.Tests.Player;

/// <summary>Ground speeds, turning and the facing, with the gorilla on flat ground.</summary>
public class LocomotionSpeedTests
{
    [Fact]
    public void Half_stick_walks_at_one_unit_per_second_and_the_run_toggle_runs_at_five()
    {
        using var level = new LocomotionLevel();
        level.Frames(10);
        level.World.Input.SetAxis("Vertical", 1f);
        level.Frames(60);
        float z0 = level.Position.Z;
        level.Frames(120);
        Assert.Equal(1f, (level.Position.Z - z0) / 2f, 0.03f);
        Assert.Equal(1f, level.HorizontalVelocity.Length(), 1e-3f);
        Assert.False(level.Input!.Running);

        level.Tap("Run");
        Assert.True(level.Input.Running);
        level.Frames(60);
        z0 = level.Position.Z;
        level.Frames(120);
        Assert.Equal(5f, (level.Position.Z - z0) / 2f, 0.05f);
        Assert.Equal(5f, level.HorizontalVelocity.Length(), 1e-3f);
        Assert.Equal(0f, level.Position.Y, 0.01f);
        Assert.True(level.Character.IsGrounded);

        level.Tap("Run");
        Assert.False(level.Input.Running);
        level.Frames(30);
        Assert.Equal(1f, level.HorizontalVelocity.Length(), 1e-3f);
    }
}

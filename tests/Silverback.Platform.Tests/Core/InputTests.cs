/*
 * Drives the world's VirtualInput by setting buttons and axes, stepping frames and reading the
 * values back. Button edges and smoothed axes are read after a step, which turns what was set into
 * the state of that frame, while raw axis values are read straight after SetAxis.
 */
namespace Silverback.Platform.Tests.Core;

public class InputTests
{
    [Fact]
    public void Button_edges_and_a_tap_shorter_than_a_frame()
    {
        using World world = TestWorld.Create();
        VirtualInput input = world.Input;

        input.SetButton("Jump", true);
        world.Step(TestWorld.Frame);
        Assert.True(input.GetButtonDown("Jump"));
        Assert.True(input.GetButton("Jump"));
        world.Step(TestWorld.Frame);
        // The down edge lasts one frame, while the held state stays until release.
        Assert.False(input.GetButtonDown("Jump"));
        Assert.True(input.GetButton("Jump"));
        input.SetButton("Jump", false);
        world.Step(TestWorld.Frame);
        Assert.True(input.GetButtonUp("Jump"));
        Assert.False(input.GetButton("Jump"));

        // Pressed and released between two frames: down and held in one frame, up in the next.
        input.SetButton("Fire1", true);
        // Both calls come before the step, so sampling only the final state would lose the tap.
        input.SetButton("Fire1", false);
        world.Step(TestWorld.Frame);
        Assert.True(input.GetButtonDown("Fire1"));
        Assert.True(input.GetButton("Fire1"));
        world.Step(TestWorld.Frame);
        Assert.True(input.GetButtonUp("Fire1"));
        Assert.False(input.GetButton("Fire1"));
        world.Step(TestWorld.Frame);
        Assert.False(input.GetButtonUp("Fire1"));
    }

    [Fact]
    public void Axes_raw_and_smoothed()
    {
        using World world = TestWorld.Create();
        VirtualInput input = world.Input;
        input.SetAxis("Horizontal", 2f);
        Assert.Equal(1f, input.GetAxisRaw("Horizontal")); // clamped
        world.Step(0.1f);
        // 0.1 s at 3 units per second. Five more steps would reach 1.8, but the value stops at the
        // target of 1.
        Assert.Equal(0.3f, input.GetAxis("Horizontal"), 4);
        world.StepFrames(5, 0.1f);
        Assert.Equal(1f, input.GetAxis("Horizontal"));
        input.SetAxis("Horizontal", -1f);
        world.Step(0.1f);
        // From 1 the value restarts at zero and moves 0.3 the other way. Without the snap it would
        // read 0.7.
        Assert.Equal(-0.3f, input.GetAxis("Horizontal"), 4); // snaps through zero on reversal

        input.SetAxis("Mouse X", 7.5f);
        world.Step(0.1f);
        Assert.Equal(7.5f, input.GetAxis("Mouse X")); // deltas are not smoothed or clamped
        input.SetAxis("Vertical", float.NaN);
        Assert.Equal(0f, input.GetAxisRaw("Vertical"));
        Assert.Equal(0f, input.GetAxis("Unknown axis"));
    }
}

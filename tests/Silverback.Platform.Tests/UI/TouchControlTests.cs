/*
 * Checks that on-screen controls turn pointer movement into the virtual axes and buttons that game
 * code reads from the world's input. Each test places an image through UiFixture, adds a control
 * to it and steps the world once so the layout exists before the first press. Frame then feeds the
 * pointer and steps the world, after which the input values are read. Coordinates are pixels from
 * the top left with Y growing downward, while the vertical axes are positive upward.
 */
using System.Numerics;
using Silverback.Platform.UI;
using Silverback.Platform.UI.TouchControls;

namespace Silverback.Platform.Tests.UI;

public class TouchControlTests
{
    [Fact]
    public void TheStickSetsBothAxesWithinTheUnitCircleAndReturnsToZero()
    {
        using var ui = new UiFixture();
        // The rectangle spans x 0 to 200 and y 400 to 600, so its centre, where the first press
        // lands, is (100, 500).
        Image pad = ui.Image("Stick", 0f, 400f, 200f, 200f);
        TouchStick stick = pad.GameObject.AddComponent<TouchStick>();
        stick.Range = 50f;
        ui.World.Step(TestWorld.Frame);

        ui.Frame(100f, 500f, true);
        ui.Frame(125f, 500f, true);
        ui.Frame(125f, 500f, true);
        // 25 pixels right of the press over a Range of 50 gives 0.5.
        Assert.Equal(0.5f, ui.World.Input.GetAxisRaw(VirtualInput.Horizontal), 3);
        Assert.Equal(0f, ui.World.Input.GetAxisRaw(VirtualInput.Vertical), 3);

        // 200 pixels up would be 4 times the Range, so the axis is limited to 1.
        ui.Frame(100f, 300f, true);
        Assert.Equal(1f, ui.World.Input.GetAxisRaw(VirtualInput.Vertical), 3);

        // An offset of 100 right and 100 up is limited by its length, not per axis, so each
        // component ends near 0.707.
        ui.Frame(200f, 400f, true);
        Vector2 v = stick.Value;
        Assert.Equal(1f, v.Length(), 3);
        Assert.Equal(v.X, ui.World.Input.GetAxisRaw(VirtualInput.Horizontal), 3);

        ui.Frame(200f, 400f, false);
        Assert.Equal(0f, ui.World.Input.GetAxisRaw(VirtualInput.Horizontal));
        Assert.Equal(0f, ui.World.Input.GetAxisRaw(VirtualInput.Vertical));
    }

    [Fact]
    public void TheButtonHoldsItsVirtualButtonWhilePressed()
    {
        using var ui = new UiFixture();
        Image image = ui.Image("Jump", 600f, 400f, 100f, 100f);
        TouchButton jump = image.GameObject.AddComponent<TouchButton>();
        jump.ButtonName = VirtualInput.Jump;
        ui.World.Step(TestWorld.Frame);

        ui.Frame(650f, 450f, true);
        Assert.True(ui.World.Input.GetButtonDown(VirtualInput.Jump));
        // Down is true only in the frame of the press; holding keeps GetButton alone true.
        ui.Frame(650f, 450f, true);
        Assert.True(ui.World.Input.GetButton(VirtualInput.Jump));
        Assert.False(ui.World.Input.GetButtonDown(VirtualInput.Jump));
        ui.Frame(650f, 450f, false);
        ui.World.Step(TestWorld.Frame);
        Assert.False(ui.World.Input.GetButton(VirtualInput.Jump));

        // Switched off while held: the button is released, not stuck down.
        ui.Frame(650f, 450f, true);
        image.GameObject.SetActive(false);
        ui.World.Step(TestWorld.Frame);
        Assert.False(ui.World.Input.GetButton(VirtualInput.Jump));
    }

    [Fact]
    public void TheLookPadGivesOneFrameOfMotionPerFrame()
    {
        using var ui = new UiFixture();
        Image image = ui.Image("Look", 400f, 0f, 400f, 600f);
        TouchPad pad = image.GameObject.AddComponent<TouchPad>();
        pad.Sensitivity = 0.5f;
        ui.World.Step(TestWorld.Frame);

        // The press only sets the starting point. The next frame moves 20 right and 10 up, which
        // at a sensitivity of 0.5 reads as 10 and 5.
        ui.Frame(500f, 300f, true);
        ui.Frame(520f, 290f, true);
        Assert.Equal(10f, ui.World.Input.GetAxisRaw(VirtualInput.MouseX), 3);
        Assert.Equal(5f, ui.World.Input.GetAxisRaw(VirtualInput.MouseY), 3);

        // The next frame without motion reads no motion.
        ui.Frame(520f, 290f, true);
        ui.World.Step(TestWorld.Frame);
        Assert.Equal(0f, ui.World.Input.GetAxisRaw(VirtualInput.MouseX));
        Assert.Equal(0f, ui.World.Input.GetAxisRaw(VirtualInput.MouseY));
    }

    [Fact]
    public void APressOnAControlIsScreenInputNotGameInput()
    {
        using var ui = new UiFixture();
        ui.Image("Jump", 600f, 400f, 100f, 100f).GameObject.AddComponent<TouchButton>();
        ui.World.Step(TestWorld.Frame);
        ui.Frame(650f, 450f, true);
        Assert.True(ui.Ui.IsPressOnUi(UiSystem.MousePointer));
        // The release ends the first press, so the pointer goes down anew at (100, 100), over bare
        // canvas.
        ui.Frame(650f, 450f, false);
        ui.Frame(100f, 100f, true);
        Assert.False(ui.Ui.IsPressOnUi(UiSystem.MousePointer));
    }
}

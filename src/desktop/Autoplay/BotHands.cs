using System.Numerics;
using Silverback.Desktop.Input;

namespace Silverback.Desktop.Autoplay;

/// <summary>
/// The bot's hands on the controls, through the same virtual-input door the input scripts use: the stick axes, the
/// camera axis, taps of buttons (down for one frame, up the next, as a finger would) and clicks on the screen.
/// </summary>
public sealed class BotHands(IInputSink sink)
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string CameraAxis = "Mouse X";

    private const int MaxTaps = 8;
    private readonly string?[] _released = new string?[MaxTaps];
    private int _releaseCount;
    private Vector2? _clickUp;

    /// <summary>Lets go of last frame's taps and click: call once at the start of every frame.</summary>
    public void BeginFrame()
    {
        for (int i = 0; i < _releaseCount; i++)
        {
            sink.SetButton(_released[i]!, false);
            _released[i] = null;
        }

        _releaseCount = 0;
        if (_clickUp is { } up)
        {
            sink.SetPointer(up, false);
            _clickUp = null;
        }
    }

    /// <summary>Holds the stick at (horizontal, vertical), each -1..1.</summary>
    public void Stick(Vector2 value)
    {
        // Written every frame, not only on change: a scene change may reset the virtual input under the bot.
        value = new Vector2(Math.Clamp(value.X, -1f, 1f), Math.Clamp(value.Y, -1f, 1f));
        sink.SetAxis(Horizontal, value.X);
        sink.SetAxis(Vertical, value.Y);
    }

    public void Release() => Stick(Vector2.Zero);

    /// <summary>Turns the orbit camera at a rate of -1..1 (0 holds it).</summary>
    public void TurnCamera(float rate)
    {
        sink.SetAxis(CameraAxis, rate);
    }

    /// <summary>Taps a button: down this frame, up the next. A button already tapped this frame is not tapped twice.</summary>
    public void Tap(string button)
    {
        for (int i = 0; i < _releaseCount; i++)
        {
            if (ReferenceEquals(_released[i], button) || _released[i] == button)
            {
                return;
            }
        }

        if (_releaseCount < MaxTaps)
        {
            sink.SetButton(button, true);
            _released[_releaseCount++] = button;
        }
    }

    /// <summary>A click at a screen point: the pointer goes down this frame and up the next. One click per frame.</summary>
    public bool Click(Vector2 point)
    {
        if (_clickUp is not null)
        {
            return false;
        }

        sink.SetPointer(point, true);
        _clickUp = point;
        return true;
    }

    /// <summary>Lets go of everything (the stick, the camera and any button still held).</summary>
    public void LetGo()
    {
        Release();
        TurnCamera(0f);
        BeginFrame();
    }
}

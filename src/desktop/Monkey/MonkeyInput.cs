using System.Numerics;
using Silverback.Platform.UI;

namespace Silverback.Desktop.Monkey;

/// <summary>
/// Random but plausible input for soak runs, from a seed: the stick is held in one direction for a while and then
/// changed, the camera is looked around now and then, buttons are pressed (attack more often than the rest),
/// visible buttons and random spots of the screen are clicked, the menus are walked with the arrows, Escape comes
/// now and then, and in a window the window is resized. A press lasts one frame. With the same seed and the same game
/// the same input comes at the same frames. Nothing here allocates once it runs.
/// </summary>
public sealed class MonkeyInput
{
    /// <summary>Frames per second of game time the rates below are counted in (the hosts step 1/60 s per frame).</summary>
    public const float FramesPerSecond = 60f;

    // Buttons pressed by themselves, with how many presses a second each gets on average.
    private static readonly string[] PressNames = ["Fire1", "Jump", "Run", "Action", "Submit", "UiUp", "UiDown", "UiLeft", "UiRight"];
    private static readonly float[] PressRates = [1.2f, 0.25f, 0.15f, 0.4f, 0.5f, 0.15f, 0.15f, 0.15f, 0.15f];

    /// <summary>Escape is two virtual buttons at once, as on the keyboard: pause a level and back out of a panel.</summary>
    private static readonly string[] EscapeNames = ["Pause", "Cancel"];

    public const float ButtonClicksPerSecond = 0.5f;
    public const float ScreenClicksPerSecond = 0.25f;
    public const float EscapesPerSecond = 0.04f;
    public const float ResizesPerSecond = 0.025f;
    public const float LooksPerSecond = 0.2f;

    private readonly UiSystem _ui;
    private readonly IMonkeyHands _hands;
    private readonly bool[] _pressed = new bool[PressNames.Length];
    private MonkeyRandom _random;
    private bool _escapeDown;
    private bool _pointerDown;
    private Vector2 _pointer;
    private int _stickUntil;
    private int _lookUntil = -1;

    public MonkeyInput(long seed, UiSystem ui, IMonkeyHands hands)
    {
        Seed = seed;
        _random = new MonkeyRandom(seed);
        _ui = ui;
        _hands = hands;
    }

    public long Seed { get; }

    /// <summary>Presses, clicks, escapes and resizes so far (the stick and look changes are not counted).</summary>
    public int Actions { get; private set; }

    /// <summary>Of <see cref="Actions"/>, the clicks that went to a visible button.</summary>
    public int ButtonClicks { get; private set; }

    /// <summary>Applies this frame's input; call once per frame before the world steps.</summary>
    public void Apply(int frame)
    {
        ReleaseLastFramesPresses();
        MoveStick(frame);
        Look(frame);
        for (int i = 0; i < PressNames.Length; i++)
        {
            if (Happens(PressRates[i]))
            {
                _hands.SetButton(PressNames[i], true);
                _pressed[i] = true;
                Actions++;
            }
        }

        if (Happens(EscapesPerSecond))
        {
            foreach (string name in EscapeNames) _hands.SetButton(name, true);
            _escapeDown = true;
            Actions++;
        }

        if (Happens(ButtonClicksPerSecond) && PickVisibleButton(out Vector2 onButton))
        {
            Click(onButton);
            ButtonClicks++;
        }
        else if (Happens(ScreenClicksPerSecond))
        {
            Vector2 size = _ui.ScreenSize;
            Click(new Vector2(_random.Range(0f, size.X), _random.Range(0f, size.Y)));
        }

        if (_hands.CanResize && Happens(ResizesPerSecond))
        {
            _hands.Resize(RoundTo8(_random.Range(480f, 1280f)), RoundTo8(_random.Range(320f, 720f)));
            Actions++;
        }
    }

    private bool Happens(float perSecond) => _random.Chance(perSecond / FramesPerSecond);

    private void ReleaseLastFramesPresses()
    {
        for (int i = 0; i < _pressed.Length; i++)
        {
            if (_pressed[i])
            {
                _hands.SetButton(PressNames[i], false);
                _pressed[i] = false;
            }
        }

        if (_escapeDown)
        {
            foreach (string name in EscapeNames) _hands.SetButton(name, false);
            _escapeDown = false;
        }

        if (_pointerDown)
        {
            _hands.SetPointer(_pointer, false);
            _pointerDown = false;
        }
    }

    /// <summary>Holds the stick for a third of a second to three seconds, then picks again: often ahead, sometimes still.</summary>
    private void MoveStick(int frame)
    {
        if (frame < _stickUntil) return;
        _stickUntil = frame + (int)(_random.Range(0.3f, 3f) * FramesPerSecond);
        float h = 0f, v = 0f;
        float roll = _random.NextFloat();
        if (roll < 0.35f)
        {
            v = 1f;
            h = _random.Range(-0.4f, 0.4f);
        }
        else if (roll < 0.8f)
        {
            float angle = _random.Range(0f, MathF.Tau);
            h = MathF.Cos(angle);
            v = MathF.Sin(angle);
        }

        _hands.SetAxis("Horizontal", h);
        _hands.SetAxis("Vertical", v);
    }

    /// <summary>Turns the camera for a short while now and then, and lets it rest in between.</summary>
    private void Look(int frame)
    {
        if (frame == _lookUntil)
        {
            _hands.SetAxis("Mouse X", 0f);
            _hands.SetAxis("Mouse Y", 0f);
        }

        if (frame > _lookUntil && Happens(LooksPerSecond))
        {
            _lookUntil = frame + (int)(_random.Range(0.2f, 1.5f) * FramesPerSecond);
            _hands.SetAxis("Mouse X", _random.Range(-1f, 1f));
            _hands.SetAxis("Mouse Y", _random.Range(-0.3f, 0.3f));
        }
    }

    private void Click(Vector2 at)
    {
        _hands.SetPointer(at, true);
        _pointer = at;
        _pointerDown = true;
        Actions++;
    }

    /// <summary>The middle of the visible part of a random button that takes presses now, if the screen shows one.</summary>
    private bool PickVisibleButton(out Vector2 at)
    {
        ReadOnlySpan<UiDrawItem> items = _ui.DrawItems;
        int count = 0;
        foreach (UiDrawItem item in items)
        {
            if (IsPressableButton(item)) count++;
        }

        at = default;
        if (count == 0) return false;
        int chosen = _random.Below(count);
        foreach (UiDrawItem item in items)
        {
            if (IsPressableButton(item) && chosen-- == 0)
            {
                at = item.Rect.Intersect(item.Clip).Center;
                return true;
            }
        }

        return false;
    }

    private static bool IsPressableButton(in UiDrawItem item)
    {
        if (item.Alpha <= 0.01f || !item.BlocksRaycasts || !item.Graphic.RaycastTarget) return false;
        UiRect visible = item.Rect.Intersect(item.Clip);
        if (visible.Width < 2f || visible.Height < 2f) return false;
        return item.Graphic.GameObject.TryGetComponent(out Selectable selectable) && selectable.IsInteractable;
    }

    private static int RoundTo8(float value) => (int)(value / 8f) * 8;
}

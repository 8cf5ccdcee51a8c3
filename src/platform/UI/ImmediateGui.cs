using System.Numerics;
using Silverback.Platform.Rendering;

namespace Silverback.Platform.UI;

/// <summary>The kind of an immediate-mode drawing command.</summary>
public enum GuiCommandKind
{
    Box,
    Label,
    Button,
}

/// <summary>One thing an immediate-mode screen asked to draw this frame (window pixels, y down).</summary>
public readonly record struct GuiCommand(GuiCommandKind Kind, UiRect Rect, string Text, Color Color, bool Hot, bool Active);

/// <summary>
/// Immediate-mode drawing and buttons. A button is clicked when the mouse is pressed and released
/// inside its rectangle; the commands of the last frame are kept for the host to draw and for
/// hit-testing (a click on an immediate-mode button is not game input).
/// </summary>
public sealed class ImmediateGui
{
    private readonly UiSystem _system;
    private GuiCommand[] _commands = new GuiCommand[32];
    private int _count;
    private Vector2 _pointer = new(-1e9f);
    private bool _down;
    private bool _releasedThisFrame;
    private Vector2 _pressPosition = new(-1e9f);

    internal ImmediateGui(UiSystem system) => _system = system;

    public Color ContentColor { get; set; } = Color.White;

    public Color BackgroundColor { get; set; } = new(0.15f, 0.15f, 0.18f, 0.85f);

    public ReadOnlySpan<GuiCommand> Commands => _commands.AsSpan(0, _count);

    /// <summary>Window size in pixels.</summary>
    public Vector2 ScreenSize => _system.ScreenSize;

    public void Box(UiRect rect, string text = "") => Add(new GuiCommand(GuiCommandKind.Box, rect, text ?? string.Empty, BackgroundColor, false, false));

    public void Label(UiRect rect, string text) => Add(new GuiCommand(GuiCommandKind.Label, rect, text ?? string.Empty, ContentColor, false, false));

    /// <summary>Draws a button; true in the frame the mouse is released over it after pressing on it.</summary>
    public bool Button(UiRect rect, string text)
    {
        bool hot = rect.Contains(_pointer);
        bool active = _down && rect.Contains(_pressPosition);
        Add(new GuiCommand(GuiCommandKind.Button, rect, text ?? string.Empty, BackgroundColor, hot, active));
        return _releasedThisFrame && hot && rect.Contains(_pressPosition);
    }

    /// <summary>Whether a window position lies on any box or button drawn last frame.</summary>
    public bool Contains(Vector2 position)
    {
        for (int i = 0; i < _count; i++)
        {
            if (_commands[i].Kind != GuiCommandKind.Label && _commands[i].Rect.Contains(position))
            {
                return true;
            }
        }

        return false;
    }

    internal void Feed(int pointerId, Vector2 position, bool down)
    {
        if (pointerId != UiSystem.MousePointer)
        {
            return;
        }

        if (down && !_down)
        {
            _pressPosition = position;
        }
        else if (!down && _down)
        {
            _releasedThisFrame = true;
        }

        _down = down;
        _pointer = position;
    }

    internal void RunFrame(List<GuiBehaviour> behaviours)
    {
        _count = 0;
        for (int i = 0; i < behaviours.Count; i++)
        {
            GuiBehaviour b = behaviours[i];
            if (b.IsActiveAndEnabled)
            {
                try
                {
                    b.OnGui(this);
                }
                catch (Exception e)
                {
                    b.World.Faults.Report(b, "OnGui", e, $"{b.GetType().Name} on \"{b.GameObject.Name}\" failed in OnGui");
                }
            }
        }

        _releasedThisFrame = false;
    }

    private void Add(in GuiCommand command)
    {
        if (_count == _commands.Length)
        {
            Array.Resize(ref _commands, _commands.Length * 2);
        }

        _commands[_count++] = command;
    }
}

using System.Numerics;

namespace Silverback.Desktop.Monkey;

/// <summary>What the monkey can touch: the virtual input, a touch on the screen, and (in a window) the window's size.</summary>
public interface IMonkeyHands
{
    void SetAxis(string name, float value);

    void SetButton(string name, bool down);

    /// <summary>A touch at a screen pixel (from the top left) going down or up.</summary>
    void SetPointer(Vector2 position, bool down);

    /// <summary>Whether <see cref="Resize"/> does anything (a window); headless hosts have no window to resize.</summary>
    bool CanResize { get; }

    void Resize(int width, int height);
}

using Raylib_cs;

namespace Silverback.Desktop.Input;

/// <summary>
/// The keys pressed since the last frame, read once from raylib's queue. A key pressed and released
/// between two frames is missing from "is down" and "was pressed" but is in the queue, so taps and
/// shortcuts typed quickly are still seen.
/// </summary>
internal sealed class KeyQueue
{
    public const int KeyCount = 512;
    private readonly bool[] _pressed = new bool[KeyCount];
    private readonly int[] _list = new int[32];
    private int _count;

    /// <summary>Forgets the last frame's keys and takes this frame's from the queue.</summary>
    public void Read()
    {
        for (int i = 0; i < _count; i++)
        {
            _pressed[_list[i]] = false;
        }

        _count = 0;
        int key;
        while ((key = Raylib.GetKeyPressed()) != 0)
        {
            if (key > 0 && key < KeyCount && _count < _list.Length)
            {
                _pressed[key] = true;
                _list[_count++] = key;
            }
        }
    }

    /// <summary>Keys that went down since the last frame, in order.</summary>
    public int Count => _count;

    public KeyboardKey this[int index] => (KeyboardKey)_list[index];

    /// <summary>Whether the key went down since the last frame (even if it is already up again).</summary>
    public bool WasPressed(KeyboardKey key) => (int)key > 0 && (int)key < KeyCount && _pressed[(int)key];

    /// <summary>Down now, or pressed since the last frame.</summary>
    public bool IsHeldOrTapped(KeyboardKey key) => WasPressed(key) || Raylib.IsKeyDown(key);
}

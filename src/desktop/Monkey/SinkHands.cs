using System.Numerics;
using Silverback.Desktop.Input;

namespace Silverback.Desktop.Monkey;

/// <summary>The monkey's hands in a host: the same door to the virtual input and the screen as an input script, and a window to resize when there is one.</summary>
public sealed class SinkHands(IInputSink sink, Action<int, int>? resize) : IMonkeyHands
{
    public void SetAxis(string name, float value) => sink.SetAxis(name, value);

    public void SetButton(string name, bool down) => sink.SetButton(name, down);

    public void SetPointer(Vector2 position, bool down) => sink.SetPointer(position, down);

    public bool CanResize => resize is not null;

    public void Resize(int width, int height) => resize?.Invoke(width, height);
}

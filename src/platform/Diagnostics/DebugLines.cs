using System.Numerics;
using Silverback.Platform.Rendering;

namespace Silverback.Platform;

/// <summary>One debug line segment in world space.</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color);

/// <summary>
/// Line segments drawn for one frame over the 3D view (probe rays and the like). Code adds them while the frame
/// runs; the host draws the frame's lines after the frame and they are gone on the next one. The list is reused,
/// so steady drawing allocates nothing.
/// </summary>
public sealed class DebugLines : WorldSystem
{
    private readonly List<DebugLine> _lines = new(64);
    private long _frame = -1;

    public static readonly Color Hit = new(0.1f, 0.9f, 0.2f);
    public static readonly Color Miss = new(0.95f, 0.15f, 0.1f);

    /// <summary>The lines of the current frame (empty once a new frame has begun and nothing was added).</summary>
    public IReadOnlyList<DebugLine> Lines
    {
        get
        {
            Roll();
            return _lines;
        }
    }

    public void Line(Vector3 from, Vector3 to, Color color)
    {
        if (!MathX.IsFinite(from) || !MathX.IsFinite(to)) return;
        Roll();
        _lines.Add(new DebugLine(from, to, color));
    }

    public void Ray(Vector3 origin, Vector3 direction, float length, Color color) =>
        Line(origin, origin + direction * length, color);

    private void Roll()
    {
        long now = World.Time.FrameCount;
        if (now == _frame) return;
        _frame = now;
        _lines.Clear();
    }
}

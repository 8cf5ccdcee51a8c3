using System.Numerics;

namespace Silverback.Desktop.Autoplay;

/// <summary>
/// Where to walk with nothing to follow: towards the least visited ground. The level is seen as a coarse grid of
/// cells the gorilla has stood in; every few seconds (or when asked, after getting stuck) the bot picks, of eight
/// headings, the one whose ground a little ahead it has visited least.
/// </summary>
public sealed class Wanderer
{
    public const float CellSize = 4f;
    public const int Cells = 160;
    public const float LookAhead = 12f;
    public const int HoldFrames = 240;

    private readonly byte[] _visits = new byte[Cells * Cells];
    private Vector3 _heading = Vector3.UnitZ;
    private int _held = int.MaxValue;

    /// <summary>The heading chosen (a horizontal unit vector).</summary>
    public Vector3 Heading => _heading;

    public void Clear()
    {
        Array.Clear(_visits);
        _held = int.MaxValue;
    }

    /// <summary>Counts the gorilla's cell as visited once more (saturating).</summary>
    public void Visit(Vector3 at)
    {
        int i = Index(at);
        if (i >= 0 && _visits[i] < byte.MaxValue)
        {
            _visits[i]++;
        }
    }

    /// <summary>The heading to walk now from <paramref name="at"/>; <paramref name="rethink"/> picks a new one at once.</summary>
    public Vector3 HeadingFrom(Vector3 at, bool rethink)
    {
        if (!rethink && ++_held < HoldFrames)
        {
            return _heading;
        }

        _held = 0;
        int best = int.MaxValue;
        Vector3 chosen = _heading;
        for (int k = 0; k < 8; k++)
        {
            // Start from the current heading's turn so that ties keep walking on rather than turning back.
            float a = (k * MathF.PI / 4f) + MathF.Atan2(_heading.X, _heading.Z) + (rethink ? MathF.PI / 2f : 0f);
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            int score = 0;
            for (int step = 1; step <= 3; step++)
            {
                int i = Index(at + (dir * (LookAhead * step / 3f)));
                score += i < 0 ? 1000 : _visits[i];
            }

            if (score < best)
            {
                best = score;
                chosen = dir;
            }
        }

        _heading = chosen;
        return _heading;
    }

    private static int Index(Vector3 at)
    {
        int x = (int)MathF.Floor(at.X / CellSize) + (Cells / 2);
        int z = (int)MathF.Floor(at.Z / CellSize) + (Cells / 2);
        return x < 0 || z < 0 || x >= Cells || z >= Cells ? -1 : (z * Cells) + x;
    }
}

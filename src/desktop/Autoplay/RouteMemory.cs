using System.Numerics;
using Silverback.Platform.Rendering;

namespace Silverback.Desktop.Autoplay;

/// <summary>
/// The guidance line as the player remembers it: the line fades after a few seconds, so its points are kept from the
/// last frame it showed, and the bot walks them in order until it reaches the end. A line that shows again replaces
/// the memory (it is drawn afresh from where the gorilla stands).
/// </summary>
public sealed class RouteMemory
{
    public const int MaxPoints = 128;

    /// <summary>A point nearer than this (metres, on the ground) is passed.</summary>
    public const float PassRadius = 1.3f;

    /// <summary>The end nearer than this is reached and the route forgotten.</summary>
    public const float ArriveRadius = 1.2f;

    private readonly Vector3[] _points = new Vector3[MaxPoints];
    private int _count;
    private int _next;

    public bool HasRoute => _count > 0;

    public int Count => _count;

    /// <summary>The route's end (valid while <see cref="HasRoute"/>).</summary>
    public Vector3 End => _points[_count - 1];

    /// <summary>Takes the points of a line drawn this frame.</summary>
    public void See(LineRenderer line)
    {
        int n = Math.Min(MaxPoints, line.GetWorldPositions(_points));
        See(_points.AsSpan(0, n));
    }

    /// <summary>Takes route points (the first is where the line starts, by the gorilla).</summary>
    public void See(ReadOnlySpan<Vector3> points)
    {
        int n = Math.Min(MaxPoints, points.Length);
        if (!points.Overlaps(_points))
        {
            points[..n].CopyTo(_points);
        }

        _count = n;
        _next = n > 1 ? 1 : 0;
    }

    public void Forget()
    {
        _count = 0;
        _next = 0;
    }

    /// <summary>
    /// The point to walk to from <paramref name="at"/>: passes the points already reached (and any point the gorilla
    /// is nearer to a later one than to), forgets the route at its end. Null when there is no route (any more).
    /// </summary>
    public Vector3? Next(Vector3 at)
    {
        if (_count == 0)
        {
            return null;
        }

        if (Steering.Flat(at, End) < ArriveRadius)
        {
            Forget();
            return null;
        }

        while (_next < _count - 1 && Steering.Flat(at, _points[_next]) < PassRadius)
        {
            _next++;
        }

        // A corner cut: skip ahead when a later point is already nearer than the current one.
        for (int k = _next + 1; k < _count; k++)
        {
            if (Steering.Flat(at, _points[k]) < Steering.Flat(at, _points[_next]) * 0.5f)
            {
                _next = k;
            }
        }

        return _points[_next];
    }

    /// <summary>Ground distance left along the route from <paramref name="at"/>.</summary>
    public float DistanceLeft(Vector3 at)
    {
        if (_count == 0)
        {
            return 0f;
        }

        float d = Steering.Flat(at, _points[_next]);
        for (int k = _next + 1; k < _count; k++)
        {
            d += Steering.Flat(_points[k - 1], _points[k]);
        }

        return d;
    }
}

using System.Numerics;

namespace Silverback.Platform.Rendering;

/// <summary>How a line's texture runs along it.</summary>
public enum LineTextureMode
{
    /// <summary>One copy of the texture over the whole line.</summary>
    Stretch,

    /// <summary>The texture repeats once per world unit of length (scaled by the width).</summary>
    Tile,
}

/// <summary>Which way a line's ribbon faces.</summary>
public enum LineAlignment
{
    /// <summary>The ribbon turns towards the camera.</summary>
    View,

    /// <summary>The ribbon faces along its object's Z axis (rotate the object to lay it flat).</summary>
    TransformZ,
}

/// <summary>
/// Turns a polyline into a triangle-strip ribbon: two vertices per point, offset sideways by half the
/// width interpolated from start to end. Writes into caller-owned buffers so a frame allocates nothing.
/// </summary>
public static class LineRibbon
{
    /// <summary>
    /// Fills <paramref name="left"/>/<paramref name="right"/> (edge vertices), <paramref name="u"/> (texture
    /// coordinate along the line) and <paramref name="t"/> (0..1 fraction of length, for colour gradients)
    /// for each point. <paramref name="facing"/> is the ribbon normal for <see cref="LineAlignment.TransformZ"/>,
    /// or the camera position for <see cref="LineAlignment.View"/>. Returns the line's length.
    /// </summary>
    public static float Build(
        ReadOnlySpan<Vector3> points,
        float startWidth,
        float endWidth,
        LineAlignment alignment,
        Vector3 facing,
        LineTextureMode textureMode,
        Span<Vector3> left,
        Span<Vector3> right,
        Span<float> u,
        Span<float> t)
    {
        int n = points.Length;
        if (left.Length < n || right.Length < n || u.Length < n || t.Length < n)
        {
            throw new ArgumentException("ribbon buffers are shorter than the line");
        }

        float length = 0f;
        if (n > 0)
        {
            t[0] = 0f;
        }

        for (int i = 1; i < n; i++)
        {
            length += Vector3.Distance(points[i - 1], points[i]);
            t[i] = length;
        }

        float inverse = length > 0f ? 1f / length : 0f;
        float averageWidth = Math.Max((startWidth + endWidth) * 0.5f, 1e-4f);
        for (int i = 0; i < n; i++)
        {
            float distance = t[i];
            t[i] = n > 1 ? (length > 0f ? distance * inverse : (float)i / (n - 1)) : 0f;
            u[i] = textureMode == LineTextureMode.Stretch ? t[i] : distance / averageWidth;
            Vector3 tangent = Tangent(points, i);
            Vector3 normal = alignment == LineAlignment.View ? facing - points[i] : facing;
            Vector3 side = Vector3.Cross(tangent, normal);
            float sideLength = side.Length();
            side = sideLength > 1e-6f ? side / sideLength : Perpendicular(tangent);
            float halfWidth = 0.5f * (startWidth + (endWidth - startWidth) * t[i]);
            left[i] = points[i] - side * halfWidth;
            right[i] = points[i] + side * halfWidth;
        }

        return length;
    }

    /// <summary>Direction of the line at a point: the mean of its neighbouring segments.</summary>
    private static Vector3 Tangent(ReadOnlySpan<Vector3> points, int i)
    {
        int n = points.Length;
        if (n < 2)
        {
            return Vector3.UnitZ;
        }

        Vector3 previous = points[Math.Max(i - 1, 0)];
        Vector3 next = points[Math.Min(i + 1, n - 1)];
        Vector3 d = next - previous;
        float len = d.Length();
        return len > 1e-6f ? d / len : Vector3.UnitZ;
    }

    private static Vector3 Perpendicular(Vector3 v)
    {
        Vector3 axis = MathF.Abs(v.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        return Vector3.Normalize(Vector3.Cross(v, axis));
    }
}

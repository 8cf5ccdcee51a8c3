using System.Numerics;

namespace Silverback.Platform.Rendering;

/// <summary>Projection matrices for view spaces with +z forward, in the row-vector convention of System.Numerics.</summary>
public static class Projection
{
    /// <summary>A perspective projection mapping depth near..far to -1..1 (OpenGL clip space).</summary>
    public static Matrix4x4 Perspective(float fovY, float aspect, float near, float far)
    {
        float y = 1f / MathF.Tan(fovY * 0.5f);
        float x = y / Math.Max(aspect, 1e-4f);
        return new Matrix4x4(
            x, 0f, 0f, 0f,
            0f, y, 0f, 0f,
            0f, 0f, (far + near) / (far - near), 1f,
            0f, 0f, -2f * far * near / (far - near), 0f);
    }

    /// <summary>An orthographic projection of a box centred on the view axis, depth near..far to -1..1.</summary>
    public static Matrix4x4 Orthographic(float width, float height, float near, float far) => new(
        2f / width, 0f, 0f, 0f,
        0f, 2f / height, 0f, 0f,
        0f, 0f, 2f / (far - near), 0f,
        0f, 0f, -(far + near) / (far - near), 1f);
}

using System.Numerics;

namespace Silverback.Platform.Physics;

/// <summary>A half-line from <see cref="Origin"/> along the unit vector <see cref="Direction"/>.</summary>
public readonly struct Ray
{
    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    /// <summary>Builds a ray; the direction is normalised (a zero or non-finite direction stays zero and hits nothing).</summary>
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        float len = direction.Length();
        Direction = len > 1e-12f && float.IsFinite(len) ? direction / len : Vector3.Zero;
    }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    public bool IsValid => Direction != Vector3.Zero && MathX.IsFinite(Origin);

    public override string ToString() => $"Ray({Origin} -> {Direction})";
}

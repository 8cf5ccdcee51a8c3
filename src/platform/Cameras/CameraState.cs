using System.Numerics;

namespace Silverback.Platform.Cameras;

/// <summary>What a camera shows: where it is, where it looks and how wide its lens is (vertical degrees).</summary>
public struct CameraState
{
    public Vector3 Position;
    public Quaternion Rotation;
    public float FieldOfView;

    public CameraState(Vector3 position, Quaternion rotation, float fieldOfView)
    {
        Position = position;
        Rotation = rotation;
        FieldOfView = fieldOfView;
    }

    /// <summary>The state <paramref name="t"/> of the way from <paramref name="from"/> to <paramref name="to"/> (t may leave 0..1 for overshooting curves).</summary>
    public static CameraState Blend(in CameraState from, in CameraState to, float t)
    {
        if (t <= 0f) return from;
        if (t == 1f) return to;
        return new CameraState(
            Vector3.Lerp(from.Position, to.Position, t),
            Quaternion.Normalize(Quaternion.Slerp(from.Rotation, to.Rotation, t)),
            from.FieldOfView + (to.FieldOfView - from.FieldOfView) * t);
    }

    public readonly bool IsFinite =>
        MathX.IsFinite(Position) && MathX.IsFinite(Rotation) && float.IsFinite(FieldOfView) && Rotation.LengthSquared() > 1e-8f;

    public override readonly string ToString() => $"at {Position}, rotation {Rotation}, {FieldOfView} degrees";
}

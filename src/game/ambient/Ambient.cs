namespace Silverback;

/// <summary>Helpers shared by the decorative scene components.</summary>
internal static class Ambient
{
    /// <summary>Scene data may hold NaN or infinities; those fall back so a frame never draws garbage.</summary>
    public static float Finite(float value, float fallback) => float.IsFinite(value) ? value : fallback;

    public static System.Numerics.Vector3 Finite(System.Numerics.Vector3 v) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) ? v : System.Numerics.Vector3.Zero;
}

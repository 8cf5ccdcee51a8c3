using System.Numerics;

namespace Silverback.Platform.Navigation;

/// <summary>Result of a nearest-point query. When nothing was found, <see cref="Position"/> is infinite.</summary>
public struct NavMeshHit
{
    public Vector3 Position;
    public Vector3 Normal;
    public float Distance;
    public int Mask;
    public bool Hit;

    internal int Polygon;

    internal static NavMeshHit None => new()
    {
        Position = new Vector3(float.PositiveInfinity),
        Normal = Vector3.Zero,
        Distance = float.PositiveInfinity,
        Mask = 0,
        Hit = false,
        Polygon = -1,
    };
}

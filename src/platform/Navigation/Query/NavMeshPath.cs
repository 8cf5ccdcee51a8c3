using System.Numerics;

namespace Silverback.Platform.Navigation;

/// <summary>
/// The result of a path query: its status and the corner points from start to end. The corner
/// buffer is reused between queries, so keep one path object and query into it again.
/// </summary>
public sealed class NavMeshPath
{
    private Vector3[] _corners;

    public NavMeshPath(int capacity = 32)
    {
        _corners = new Vector3[Math.Max(2, capacity)];
        Status = NavMeshPathStatus.PathInvalid;
    }

    public NavMeshPathStatus Status { get; internal set; }
    public int CornerCount { get; private set; }
    public ReadOnlySpan<Vector3> Corners => new(_corners, 0, CornerCount);

    public Vector3 GetCorner(int index)
    {
        if ((uint)index >= (uint)CornerCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Path has {CornerCount} corners.");
        return _corners[index];
    }

    /// <summary>Copies the corners into <paramref name="target"/> (cleared first).</summary>
    public void GetCorners(List<Vector3> target)
    {
        target.Clear();
        for (int i = 0; i < CornerCount; i++) target.Add(_corners[i]);
    }

    /// <summary>Length of the path along its corners.</summary>
    public float Length
    {
        get
        {
            float total = 0f;
            for (int i = 1; i < CornerCount; i++) total += Vector3.Distance(_corners[i - 1], _corners[i]);
            return total;
        }
    }

    public void ClearCorners()
    {
        CornerCount = 0;
        Status = NavMeshPathStatus.PathInvalid;
    }

    internal void SetCorners(ReadOnlySpan<Vector3> corners)
    {
        if (corners.Length > _corners.Length)
            _corners = new Vector3[Math.Max(corners.Length, _corners.Length * 2)];
        corners.CopyTo(_corners);
        CornerCount = corners.Length;
    }
}

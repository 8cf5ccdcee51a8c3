using System.Numerics;

namespace Silverback.Platform.Navigation;

/// <summary>The agent's path: a corridor of polygons to the destination and the corners through it.</summary>
public sealed partial class NavMeshAgent
{
    // The corridor is stored end first: _polys[0] holds the destination, _polys[length - 1] the agent,
    // so walking on only shortens it. _links[i] leads from _polys[i + 1] into _polys[i].
    private int[] _polys = new int[32];
    private int[] _links = new int[32];
    private int _corridorLength;
    private Vector3 _target;

    private Vector3[] _corners = new Vector3[16];
    private int _cornerCount;
    private bool _cornersDirty;
    private float _remaining;

    /// <summary>Moves the end of a complete path when the new destination lies on its last polygon.</summary>
    private bool TryRetarget(Vector3 target)
    {
        if (_system?.Query is not { } query) return false;
        if (!query.FindNearest(target, _system.QueryExtents, areaMask, out int poly, out _, out Vector3 point)) return false;
        if (poly != _polys[0]) return false;
        if (point != _target)
        {
            _target = point;
            _cornersDirty = true;
        }
        return true;
    }

    /// <summary>Keeps the corridor valid after the agent entered <paramref name="poly"/>; false when it must be planned again.</summary>
    private bool FollowCorridor(int poly)
    {
        int last = _corridorLength - 1;
        if (_polys[last] == poly) return true;
        // Walked on into a polygon further along the corridor: drop what lies behind.
        for (int i = last - 1; i >= 0; i--)
        {
            if (_polys[i] != poly) continue;
            _corridorLength = i + 1;
            _cornersDirty = true;
            return true;
        }
        // Pushed sideways off the corridor: rejoin it from here at the neighbouring corridor polygon
        // nearest the destination, dropping the rest, so the path never trails back the way it came.
        var mesh = _system!.Mesh!;
        var p = mesh.Polygons[poly];
        int join = -1, joinLink = -1;
        for (int l = p.FirstLink; l < p.FirstLink + p.LinkCount; l++)
        {
            int nb = mesh.Links[l].Neighbour;
            int limit = join < 0 ? _corridorLength : join;
            for (int i = 0; i < limit; i++)
            {
                if (_polys[i] != nb) continue;
                join = i;
                joinLink = l;
                break;
            }
        }
        if (join < 0) return false;
        _corridorLength = join + 1;
        EnsureCorridorCapacity(_corridorLength + 1);
        _polys[_corridorLength] = poly;
        _links[_corridorLength - 1] = joinLink;
        _corridorLength++;
        _cornersDirty = true;
        return true;
    }

    private void EnsureCorridorCapacity(int n)
    {
        if (_polys.Length >= n) return;
        int size = Math.Max(n, _polys.Length * 2);
        Array.Resize(ref _polys, size);
        Array.Resize(ref _links, size);
    }

    /// <summary>Plans the requested path now (the system calls this within its per-update budget).</summary>
    internal void ComputePath(NavMeshQuery query, Vector3 extents)
    {
        _pathPending = false;
        _cornersDirty = true;
        if (!_onMesh || _span == NavMeshData.NoSpan)
        {
            _corridorLength = 0;
            _status = NavMeshPathStatus.PathInvalid;
            return;
        }
        int start = query.Mesh.SpanPoly[_span];
        int length = query.FindCorridor(start, _position, _destination, extents, areaMask, out Vector3 end, out bool partial);
        EnsureCorridorCapacity(length);
        var polys = query.CorridorPolygons(length);
        var links = query.CorridorLinks(length);
        for (int i = 0; i < length; i++) _polys[length - 1 - i] = polys[i];
        for (int i = 0; i < length - 1; i++) _links[length - 2 - i] = links[i];
        _corridorLength = length;
        _target = end;
        _status = partial ? NavMeshPathStatus.PathPartial : NavMeshPathStatus.PathComplete;
        if (partial)
            if (!HasWarned(Warned.Unreachable)) WarnOnce(Warned.Unreachable, $"NavMeshAgent \"{SafeName}\": destination {_destination} cannot be reached; heading for the nearest reachable point.");
    }

    private void RefreshCorners()
    {
        if (!_cornersDirty || _system?.Mesh is not { } mesh) return;
        _cornersDirty = false;
        if (_corridorLength == 0)
        {
            _cornerCount = 0;
            _remaining = 0f;
            return;
        }
        var links = new ReadOnlySpan<int>(_links, 0, _corridorLength - 1);
        _cornerCount = Funnel.StraightPath(mesh, _position, _target, links, ref _corners, reversed: true);
        float total = 0f;
        for (int i = 1; i < _cornerCount; i++) total += Vector3.Distance(_corners[i - 1], _corners[i]);
        _remaining = total;
    }
}

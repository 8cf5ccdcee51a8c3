using System.Numerics;

namespace Silverback.Platform.Navigation;

/// <summary>Polygon path search: A* over the mesh's polygons and portals.</summary>
public sealed partial class NavMeshQuery
{
    /// <summary>
    /// Weight on the A* estimate. Above 1 the search heads for the goal instead of fanning out through
    /// the many small polygons around obstacles: on a 250-unit level with 300 obstacles this halves query
    /// time and costs about 1% of path length (string pulling straightens the corridor it picks).
    /// </summary>
    private const float HeuristicWeight = 1.2f;

    /// <summary>Search state of one polygon, packed so a visit touches one cache line.</summary>
    private struct Node
    {
        public Vector3 Entry;
        public float G;
        public int Parent;
        public int ParentLink;
        public int Stamp;
        public bool Closed;
    }

    /// <summary>
    /// Polygon corridor from a start already on the mesh towards <paramref name="end"/>. When the end is
    /// off the mesh, on another island or behind excluded areas, the corridor leads to the reachable
    /// point nearest it and <paramref name="partial"/> is set. Returns the corridor length (at least 1).
    /// </summary>
    internal int FindCorridor(int startPoly, Vector3 startPoint, Vector3 end, Vector3 extents, int areaMask, out Vector3 endPoint, out bool partial)
    {
        var mesh = _mesh;
        partial = false;
        int component = mesh.Polygons[startPoly].Component;
        if (!FindNearest(end, extents, areaMask, out int endPoly, out _, out endPoint) || mesh.Polygons[endPoly].Component != component)
        {
            partial = true;
            if (SampleNearest(end, float.PositiveInfinity, areaMask, component, out var nearest))
            {
                endPoly = nearest.Polygon;
                endPoint = nearest.Position;
            }
            else
            {
                endPoly = startPoly;
                endPoint = startPoint;
            }
        }

        int reached = Search(startPoly, startPoint, endPoly, endPoint, areaMask);
        if (reached != endPoly)
        {
            partial = true;
            endPoint = mesh.ClosestPointOnPolygon(reached, end, out _);
        }

        int length = 0;
        for (int p = reached; p != -1; p = _nodes[p].Parent) length++;
        int i = length - 1;
        for (int p = reached; p != -1; p = _nodes[p].Parent, i--)
        {
            _corridorPolys[i] = p;
            if (i > 0) _corridorLinks[i - 1] = _nodes[p].ParentLink;
        }
        return length;
    }

    /// <summary>A* over polygons; returns the goal, or the visited polygon nearest to it when the goal is unreachable.</summary>
    private int Search(int startPoly, Vector3 startPoint, int goalPoly, Vector3 goal, int areaMask)
    {
        var mesh = _mesh;
        var nodes = _nodes;
        var links = mesh.Links;
        var polygons = mesh.Polygons;
        var areas = _areas;
        int stamp = NextStamp();
        _open.Clear();
        ref Node start = ref nodes[startPoly];
        start = new Node { Entry = startPoint, G = 0f, Parent = -1, ParentLink = -1, Stamp = stamp };
        float startH = Vector3.Distance(startPoint, goal);
        _open.TryPush(startH, startPoly);
        int bestPoly = startPoly;
        float bestH = startH;

        while (_open.Count > 0)
        {
            int poly = _open.Pop();
            ref Node node = ref nodes[poly];
            if (node.Closed) continue;
            node.Closed = true;
            if (poly == goalPoly) return goalPoly;

            var e = node.Entry;
            float h = Vector3.Distance(e, goal);
            if (h < bestH)
            {
                bestH = h;
                bestPoly = poly;
            }

            float g0 = node.G;
            int first = polygons[poly].FirstLink;
            int last = first + polygons[poly].LinkCount;
            for (int l = first; l < last; l++)
            {
                ref readonly NavLink link = ref links[l];
                int nb = link.Neighbour;
                ref Node next = ref nodes[nb];
                bool seen = next.Stamp == stamp;
                if (seen && next.Closed) continue;
                if ((areaMask & (1 << areas[nb])) == 0) continue;

                var point = PortalPoint(link, e, goal);
                float g = g0 + Vector3.Distance(e, point);
                float toGoal = Vector3.Distance(point, goal);
                if (nb == goalPoly)
                {
                    g += toGoal;
                    toGoal = 0f;
                }
                // Ignore improvements within rounding noise: they only cause a second visit.
                if (seen && g >= next.G - 1e-4f) continue;
                next.Entry = point;
                next.G = g;
                next.Parent = poly;
                next.ParentLink = l;
                next.Stamp = stamp;
                next.Closed = false;
                _open.TryPush(g + toGoal * HeuristicWeight, nb);
            }
        }
        return bestPoly;
    }

    private int NextStamp()
    {
        if (++_stamp == int.MaxValue)
        {
            for (int i = 0; i < _nodes.Length; i++) _nodes[i].Stamp = 0;
            _stamp = 1;
        }
        return _stamp;
    }

    /// <summary>Where the straight line from <paramref name="from"/> to the goal crosses the portal, clamped onto it.</summary>
    internal static Vector3 PortalPoint(in NavLink link, Vector3 from, Vector3 goal)
    {
        bool alongZ = link.Side == 0 || link.Side == 2;
        float edge = alongZ ? link.A.X : link.A.Z;
        float f0 = alongZ ? from.X : from.Z;
        float g0 = alongZ ? goal.X : goal.Z;
        float a = alongZ ? link.A.Z : link.A.X;
        float b = alongZ ? link.B.Z : link.B.X;
        float fAlong = alongZ ? from.Z : from.X;
        float gAlong = alongZ ? goal.Z : goal.X;
        float along = fAlong;
        float denom = g0 - f0;
        if (MathF.Abs(denom) > 1e-6f)
        {
            float t = (edge - f0) / denom;
            if (t >= 0f && t <= 1f) along = fAlong + (gAlong - fAlong) * t;
            else if (t > 1f) along = gAlong;
        }
        along = Math.Clamp(along, MathF.Min(a, b), MathF.Max(a, b));
        float span = b - a;
        float u = MathF.Abs(span) > 1e-6f ? (along - a) / span : 0f;
        float y = link.A.Y + (link.B.Y - link.A.Y) * u;
        return alongZ ? new Vector3(edge, y, along) : new Vector3(along, y, edge);
    }
}

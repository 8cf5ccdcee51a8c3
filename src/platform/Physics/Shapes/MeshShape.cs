/*
 * Answers ray, box and nearest-point queries against a fixed set of world-space triangles. Build
 * transforms the source triangles, packs the usable ones into parallel arrays and calls BuildNode,
 * which recursively sorts their indices into a binary tree of boxes. Raycast, CollectTriangles and
 * ClosestPoint then walk that tree from node 0, skipping subtrees whose box cannot matter. Before
 * a Build that keeps a triangle they report nothing. The queries share one scratch stack, so they
 * must run one at a time on an instance, and not during Build.
 */
using System.Numerics;

namespace Silverback.Platform.Physics;

/// <summary>
/// A static triangle mesh in world space with its own bounding-volume hierarchy over the triangles.
/// Rebuilt only when the collider's placement changes; the arrays are reused when the size stays the same.
/// </summary>
internal sealed class MeshShape
{
    private const int LeafSize = 4;
    /// <summary>Triangles whose area is below this (in square units) are degenerate and skipped.</summary>
    public const float MinTriangleArea = 1e-10f;

    private Vector3[] _a = [], _b = [], _c = [], _n = [];
    /// <summary>
    /// A permutation of the kept triangle indices. Building reorders this list and leaves the
    /// corner arrays alone, so each node covers one contiguous run and triangle indices stay valid.
    /// </summary>
    private int[] _order = [];
    private Node[] _nodes = [];
    private int _nodeCount;
    private int[] _stack = new int[64];

    private struct Node
    {
        public Aabb Box;
        public int Start;   // first entry in _order for leaves, left child for inner nodes
        public int Count;   // triangles in a leaf; 0 for inner nodes (right child is Start + 1... stored in Right)
        public int Right;
    }

    public int TriangleCount { get; private set; }
    public int DegenerateCount { get; private set; }
    public int FirstDegenerate { get; private set; } = -1;
    public Aabb Bounds { get; private set; }

    /// <summary>
    /// Valid for i below TriangleCount. Indices count kept triangles only: if source triangle 1 of
    /// 3 is dropped, source triangle 2 is found here at 1.
    /// </summary>
    public Vector3 A(int i) => _a[i];
    public Vector3 B(int i) => _b[i];
    public Vector3 C(int i) => _c[i];
    public Vector3 Normal(int i) => _n[i];

    /// <summary>Places the mesh with a local-to-world matrix, dropping degenerate triangles.</summary>
    public void Build(TriangleMesh mesh, in Matrix4x4 localToWorld)
    {
        int total = mesh.TriangleCount;
        // Compares with the source count, not the kept count, so dropped triangles leave unused
        // entries at the end of the arrays.
        if (_a.Length != total)
        {
            _a = new Vector3[total];
            _b = new Vector3[total];
            _c = new Vector3[total];
            _n = new Vector3[total];
            _order = new int[total];
            // Every split leaves both sides non-empty, so n triangles need at most 2n - 1 nodes
            // and BuildNode never has to grow the array.
            _nodes = new Node[Math.Max(1, 2 * total)];
        }
        int count = 0, degenerate = 0, first = -1;
        for (int t = 0; t < total; t++)
        {
            Vector3 a = Vector3.Transform(mesh.Vertices[mesh.Indices[3 * t]], localToWorld);
            Vector3 b = Vector3.Transform(mesh.Vertices[mesh.Indices[3 * t + 1]], localToWorld);
            Vector3 c = Vector3.Transform(mesh.Vertices[mesh.Indices[3 * t + 2]], localToWorld);
            Vector3 cross = Vector3.Cross(b - a, c - a);
            float area2 = cross.Length();
            // The cross product's length is twice the area. Writing the test as a negated "greater
            // than" also rejects NaN, for which every comparison is false; IsFinite rejects
            // infinity.
            if (!(area2 * 0.5f > MinTriangleArea) || !float.IsFinite(area2))
            {
                degenerate++;
                // Records the index in the source mesh, not in the packed arrays, so it can be
                // looked up in the input data.
                if (first < 0) first = t;
                continue;
            }
            _a[count] = a;
            _b[count] = b;
            _c[count] = c;
            // Derived from the transformed corners, so non-uniform scale needs no separate normal
            // matrix. The direction follows the a, b, c winding.
            _n[count] = cross / area2;
            count++;
        }
        TriangleCount = count;
        DegenerateCount = degenerate;
        FirstDegenerate = first;
        for (int i = 0; i < count; i++) _order[i] = i;
        _nodeCount = 0;
        if (count == 0)
        {
            // With no triangles the bounds shrink to a point at the mesh's position, and the zero
            // node count makes the queries return early.
            Bounds = new Aabb(localToWorld.Translation, localToWorld.Translation);
            return;
        }
        BuildNode(0, count);
        Bounds = _nodes[0].Box;
    }

    private Aabb TriangleBox(int t) =>
        new(Vector3.Min(_a[t], Vector3.Min(_b[t], _c[t])), Vector3.Max(_a[t], Vector3.Max(_b[t], _c[t])));

    private int BuildNode(int start, int count)
    {
        // The slot is taken before recursing, which puts the root at index 0, where the queries
        // start.
        int index = _nodeCount++;
        Aabb box = TriangleBox(_order[start]);
        // The split uses the spread of centroids rather than the box, because large triangles can
        // stretch the box without being separable.
        Aabb centroids = new(Centroid(_order[start]), Centroid(_order[start]));
        for (int i = start + 1; i < start + count; i++)
        {
            box = Aabb.Union(box, TriangleBox(_order[i]));
            Vector3 c = Centroid(_order[i]);
            centroids = new Aabb(Vector3.Min(centroids.Min, c), Vector3.Max(centroids.Max, c));
        }
        _nodes[index].Box = box;
        if (count <= LeafSize)
        {
            _nodes[index].Start = start;
            _nodes[index].Count = count;
            return index;
        }
        // Split at the middle of the widest centroid spread; fall back to halving the list.
        Vector3 spread = centroids.Size;
        int axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
        float mid = Vectors.Get(centroids.Center, axis);
        int lo = start, hi = start + count - 1;
        // Partitions in place. After a swap lo stays put, since the entry brought in from hi is
        // still untested. Centroids 0, 10, 2, 9, 4 have mid 5 and end as 0, 4, 2 | 9, 10, giving
        // leftCount 3.
        while (lo <= hi)
        {
            if (Vectors.Get(Centroid(_order[lo]), axis) < mid)
            {
                lo++;
            }
            else
            {
                (_order[lo], _order[hi]) = (_order[hi], _order[lo]);
                hi--;
            }
        }
        int leftCount = lo - start;
        // Coinciding centroids all fail the "less than mid" test and give leftCount 0. Halving
        // keeps both sides non-empty, so the recursion ends.
        if (leftCount == 0 || leftCount == count) leftCount = count / 2;
        _nodes[index].Count = 0;
        _nodes[index].Start = BuildNode(start, leftCount);
        _nodes[index].Right = BuildNode(start + leftCount, count - leftCount);
        return index;
    }

    private Vector3 Centroid(int t) => (_a[t] + _b[t] + _c[t]) * (1f / 3f);

    private void EnsureStack(int depth)
    {
        // Callers pass the size needed after two pushes. A pop has just freed a slot, so one
        // doubling is enough.
        if (depth >= _stack.Length) Array.Resize(ref _stack, _stack.Length * 2);
    }

    /// <summary>Nearest hit of a ray with either side of any triangle.</summary>
    public bool Raycast(Vector3 origin, Vector3 dir, float maxT, out float tHit, out Vector3 normal, out int triangle)
    {
        // tHit doubles as the search limit: it starts at maxT and shrinks with each hit, so later
        // boxes and triangles are tested only against the nearest hit so far. On a miss it still
        // holds maxT.
        tHit = maxT;
        normal = default;
        triangle = -1;
        if (_nodeCount == 0) return false;
        Vector3 invDir = Vectors.SafeInverse(dir);
        int sp = 0;
        _stack[sp++] = 0;
        while (sp > 0)
        {
            ref Node node = ref _nodes[_stack[--sp]];
            if (!node.Box.IntersectRay(origin, invDir, tHit, out _)) continue;
            if (node.Count > 0)
            {
                for (int i = node.Start; i < node.Start + node.Count; i++)
                {
                    int t = _order[i];
                    if (RayTriangle.Intersect(origin, dir, _a[t], _b[t], _c[t], tHit, doubleSided: true,
                            out float th, out Vector3 n))
                    {
                        tHit = th;
                        normal = n;
                        triangle = t;
                    }
                }
            }
            else
            {
                EnsureStack(sp + 2);
                // Pushed first so that the left child is visited first; the order does not depend
                // on the ray.
                _stack[sp++] = node.Right;
                _stack[sp++] = node.Start;
            }
        }
        return triangle >= 0;
    }

    /// <summary>Adds to <paramref name="output"/> every triangle whose bounds meet the box.</summary>
    public void CollectTriangles(in Aabb box, List<int> output)
    {
        if (_nodeCount == 0) return;
        int sp = 0;
        _stack[sp++] = 0;
        while (sp > 0)
        {
            ref Node node = ref _nodes[_stack[--sp]];
            if (!node.Box.Overlaps(box)) continue;
            if (node.Count > 0)
            {
                for (int i = node.Start; i < node.Start + node.Count; i++)
                {
                    int t = _order[i];
                    // Compares boxes only, so a listed triangle may still miss the query box. The
                    // output list is appended to, not cleared.
                    if (TriangleBox(t).Overlaps(box)) output.Add(t);
                }
            }
            else
            {
                EnsureStack(sp + 2);
                _stack[sp++] = node.Right;
                _stack[sp++] = node.Start;
            }
        }
    }

    /// <summary>Closest point on the mesh surface to p, searching only within <paramref name="maxDistance"/>.</summary>
    public bool ClosestPoint(Vector3 p, float maxDistance, out Vector3 closest)
    {
        closest = p;
        if (_nodeCount == 0) return false;
        // Works in squared distances to avoid square roots. An infinite maxDistance stays infinite
        // when squared and so removes the limit.
        float bestD = maxDistance * maxDistance;
        bool found = false;
        int sp = 0;
        _stack[sp++] = 0;
        while (sp > 0)
        {
            ref Node node = ref _nodes[_stack[--sp]];
            Vector3 q = Vector3.Clamp(p, node.Box.Min, node.Box.Max);
            // q is the nearest point of the node's box, so no triangle inside can be closer. With
            // bestD 4, a box 3 away gives 9 and is skipped.
            if (Vector3.DistanceSquared(p, q) > bestD) continue;
            if (node.Count > 0)
            {
                for (int i = node.Start; i < node.Start + node.Count; i++)
                {
                    int t = _order[i];
                    Vector3 c = ClosestPoints.OnTriangle(p, _a[t], _b[t], _c[t]);
                    float d = Vector3.DistanceSquared(p, c);
                    // Equality counts, so a point exactly maxDistance away is found, which lets a
                    // sphere that just touches the surface overlap.
                    if (d <= bestD)
                    {
                        bestD = d;
                        closest = c;
                        found = true;
                    }
                }
            }
            else
            {
                EnsureStack(sp + 2);
                _stack[sp++] = node.Right;
                _stack[sp++] = node.Start;
            }
        }
        return found;
    }
}

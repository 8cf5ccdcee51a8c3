using System.Numerics;

namespace Silverback.Platform.Physics;

/// <summary>Box and ray walks of the tree.</summary>
internal sealed partial class AabbTree
{
    private const int StackSize = 48;
    private const float SegmentWalkLength = 12f;

    /// <summary>Visits every item whose (fat) box meets <paramref name="box"/>.</summary>
    public void Query<T>(in Aabb box, ref T visitor) where T : struct, IOverlapVisitor
    {
        for (int i = 0; i < _loose.Count; i++)
        {
            ref Node l = ref _nodes[_loose[i]];
            if (l.Box.Overlaps(box) && !visitor.Visit(l.Item)) return;
        }
        if (_root == Null) return;
        // A local stack keeps nested queries (a visitor querying again) safe.
        Span<int> stack = stackalloc int[StackSize];
        int sp = 0;
        stack[sp++] = _root;
        while (sp > 0)
        {
            ref Node n = ref _nodes[stack[--sp]];
            if (!n.Box.Overlaps(box)) continue;
            if (n.IsLeaf)
            {
                if (!visitor.Visit(n.Item)) return;
                continue;
            }
            if (sp + 2 > stack.Length) stack = Grow(stack);
            stack[sp++] = n.Child1;
            stack[sp++] = n.Child2;
        }
    }

    /// <summary>Moves a walk's stack to the heap when a degenerate tree is deeper than the stack on the stack.</summary>
    private static Span<int> Grow(Span<int> stack)
    {
        var bigger = new int[stack.Length * 2];
        stack.CopyTo(bigger);
        return bigger;
    }

    /// <summary>
    /// Visits the items whose boxes the ray reaches, nearer subtrees first, clipping the ray at each distance
    /// the visitor returns (0 or less stops the walk).
    /// </summary>
    public void Raycast<T>(Vector3 origin, Vector3 dir, float maxDistance, ref T visitor) where T : struct, IRayVisitor
    {
        Vector3 invDir = Vectors.SafeInverse(dir);
        for (int i = 0; i < _loose.Count; i++)
        {
            ref Node l = ref _nodes[_loose[i]];
            if (!l.Box.IntersectRay(origin, invDir, maxDistance, out _)) continue;
            float next = visitor.Visit(l.Item, maxDistance);
            if (next <= 0f) return;
            maxDistance = next;
        }
        if (_root == Null) return;
        if (maxDistance <= SegmentWalkLength)
        {
            // A short segment (often a long ray already clipped by the terrain): walk by the box around it,
            // which is cheaper per node than slab tests.
            Vector3 end = origin + dir * maxDistance;
            var box = new Aabb(Vector3.Min(origin, end), Vector3.Max(origin, end));
            Span<int> segStack = stackalloc int[StackSize];
            int top = 0;
            segStack[top++] = _root;
            while (top > 0)
            {
                ref Node n = ref _nodes[segStack[--top]];
                if (!n.Box.Overlaps(box)) continue;
                if (n.IsLeaf)
                {
                    if (!n.Box.IntersectRay(origin, invDir, maxDistance, out _)) continue;
                    float next = visitor.Visit(n.Item, maxDistance);
                    if (next <= 0f) return;
                    maxDistance = next;
                    continue;
                }
                if (top + 2 > segStack.Length) segStack = Grow(segStack);
                segStack[top++] = n.Child1;
                segStack[top++] = n.Child2;
            }
            return;
        }
        if (!_nodes[_root].Box.IntersectRay(origin, invDir, maxDistance, out _)) return;
        Span<int> stack = stackalloc int[StackSize];
        int sp = 0;
        stack[sp++] = _root;
        while (sp > 0)
        {
            ref Node n = ref _nodes[stack[--sp]];
            if (n.IsLeaf)
            {
                float next = visitor.Visit(n.Item, maxDistance);
                if (next <= 0f) return;
                maxDistance = next;
                continue;
            }
            // Test both children here and push the farther one first, so the nearer is walked first.
            bool hit1 = _nodes[n.Child1].Box.IntersectRay(origin, invDir, maxDistance, out float t1);
            bool hit2 = _nodes[n.Child2].Box.IntersectRay(origin, invDir, maxDistance, out float t2);
            if (sp + 2 > stack.Length) stack = Grow(stack);
            if (hit1 && hit2)
            {
                if (t1 <= t2)
                {
                    stack[sp++] = n.Child2;
                    stack[sp++] = n.Child1;
                }
                else
                {
                    stack[sp++] = n.Child1;
                    stack[sp++] = n.Child2;
                }
            }
            else if (hit1)
            {
                stack[sp++] = n.Child1;
            }
            else if (hit2)
            {
                stack[sp++] = n.Child2;
            }
        }
    }
}

using System.Numerics;

namespace Silverback.Platform.Physics;

/// <summary>Visited by <see cref="AabbTree.Query{T}"/> for each leaf whose box meets the query box.</summary>
internal interface IOverlapVisitor
{
    /// <summary>Return false to stop the query.</summary>
    bool Visit(int item);
}

/// <summary>Visited by <see cref="AabbTree.Raycast{T}"/> for each leaf the ray reaches.</summary>
internal interface IRayVisitor
{
    /// <summary>Return the new maximum distance (the hit distance to clip the ray, or the current one to go on).</summary>
    float Visit(int item, float maxDistance);
}

/// <summary>
/// A dynamic bounding-volume tree of boxes (surface-area insertion, top-down rebuilds), so that
/// queries and pair finding touch only nearby colliders. Leaves store an item index and a box that may be
/// larger than the item ("fat"), so small moves need no tree update.
/// </summary>
internal sealed partial class AabbTree
{
    private const int Null = -1;

    private struct Node
    {
        public Aabb Box;
        public int Parent; // doubles as the next free node while on the free list
        public int Child1;
        public int Child2;
        public int Height; // 0 for leaves, -1 while free
        public int Item;
        public readonly bool IsLeaf => Child1 == Null;
    }

    private Node[] _nodes;
    private int _root = Null;
    private int _freeList;
    private int _count;

    public AabbTree(int capacity = 64)
    {
        _nodes = new Node[capacity];
        LinkFree(0);
    }

    public int Count => _count;
    public int Height => _root == Null ? 0 : _nodes[_root].Height;

    private void LinkFree(int from)
    {
        for (int i = from; i < _nodes.Length - 1; i++)
        {
            _nodes[i].Parent = i + 1;
            _nodes[i].Height = -1;
        }
        _nodes[^1].Parent = Null;
        _nodes[^1].Height = -1;
        _freeList = from;
    }

    private int Allocate()
    {
        if (_freeList == Null)
        {
            int old = _nodes.Length;
            Array.Resize(ref _nodes, old * 2);
            LinkFree(old);
        }
        int id = _freeList;
        _freeList = _nodes[id].Parent;
        _nodes[id].Parent = Null;
        _nodes[id].Child1 = Null;
        _nodes[id].Child2 = Null;
        _nodes[id].Height = 0;
        _nodes[id].Item = -1;
        return id;
    }

    private void Free(int id)
    {
        _nodes[id].Parent = _freeList;
        _nodes[id].Height = -1;
        _freeList = id;
    }

    public Aabb GetBox(int proxy) => _nodes[proxy].Box;

    /// <summary>
    /// Adds an item. A <paramref name="loose"/> item (a terrain spanning the whole level) stays outside the
    /// hierarchy and is tested by every query, so it does not inflate the boxes of everything near it.
    /// </summary>
    public int CreateProxy(in Aabb box, int item, bool loose = false)
    {
        int id = Allocate();
        _nodes[id].Box = box;
        _nodes[id].Item = item;
        if (loose)
        {
            _nodes[id].Height = LooseHeight;
            _loose.Add(id);
        }
        else
        {
            InsertLeaf(id);
            _count++;
        }
        return id;
    }

    public void DestroyProxy(int proxy)
    {
        if (_nodes[proxy].Height == LooseHeight)
        {
            _loose.Remove(proxy);
        }
        else
        {
            RemoveLeaf(proxy);
            _count--;
        }
        Free(proxy);
    }

    private const int LooseHeight = int.MaxValue;
    private readonly List<int> _loose = new(2);

    /// <summary>
    /// Keeps the proxy's fat box when it still holds <paramref name="tight"/>; otherwise reinserts it with a box
    /// grown by <paramref name="margin"/> and stretched along <paramref name="displacement"/>. True if it moved.
    /// </summary>
    public bool MoveProxy(int proxy, in Aabb tight, float margin, Vector3 displacement)
    {
        if (_nodes[proxy].Height == LooseHeight)
        {
            _nodes[proxy].Box = tight.Expanded(margin);
            return true;
        }
        if (_nodes[proxy].Box.Contains(tight))
        {
            // Shrink a box that has become far too large (a body that stopped after moving fast).
            Aabb big = tight.Expanded(4f * margin + displacement.Length() * 4f);
            if (big.Contains(_nodes[proxy].Box)) return false;
        }
        Aabb fat = tight.Expanded(margin);
        fat.Min += Vector3.Min(displacement, Vector3.Zero);
        fat.Max += Vector3.Max(displacement, Vector3.Zero);
        RemoveLeaf(proxy);
        _nodes[proxy].Box = fat;
        InsertLeaf(proxy);
        return true;
    }

    private void InsertLeaf(int leaf)
    {
        if (_root == Null)
        {
            _root = leaf;
            _nodes[leaf].Parent = Null;
            return;
        }
        // Descend towards the sibling that costs least by surface area.
        Aabb leafBox = _nodes[leaf].Box;
        int index = _root;
        while (!_nodes[index].IsLeaf)
        {
            int c1 = _nodes[index].Child1, c2 = _nodes[index].Child2;
            float area = _nodes[index].Box.HalfArea;
            float combined = Aabb.Union(_nodes[index].Box, leafBox).HalfArea;
            float cost = 2f * combined;
            float inherit = 2f * (combined - area);
            float cost1 = ChildCost(c1, leafBox) + inherit;
            float cost2 = ChildCost(c2, leafBox) + inherit;
            if (cost < cost1 && cost < cost2) break;
            index = cost1 < cost2 ? c1 : c2;
        }
        int sibling = index;
        int oldParent = _nodes[sibling].Parent;
        int newParent = Allocate();
        _nodes[newParent].Parent = oldParent;
        _nodes[newParent].Box = Aabb.Union(leafBox, _nodes[sibling].Box);
        _nodes[newParent].Height = _nodes[sibling].Height + 1;
        _nodes[newParent].Child1 = sibling;
        _nodes[newParent].Child2 = leaf;
        _nodes[sibling].Parent = newParent;
        _nodes[leaf].Parent = newParent;
        if (oldParent != Null)
        {
            if (_nodes[oldParent].Child1 == sibling) _nodes[oldParent].Child1 = newParent;
            else _nodes[oldParent].Child2 = newParent;
        }
        else
        {
            _root = newParent;
        }
        Refit(_nodes[leaf].Parent);
    }

    private float ChildCost(int child, in Aabb leafBox)
    {
        float union = Aabb.Union(leafBox, _nodes[child].Box).HalfArea;
        return _nodes[child].IsLeaf ? union : union - _nodes[child].Box.HalfArea;
    }

    private void RemoveLeaf(int leaf)
    {
        if (leaf == _root)
        {
            _root = Null;
            return;
        }
        int parent = _nodes[leaf].Parent;
        int grand = _nodes[parent].Parent;
        int sibling = _nodes[parent].Child1 == leaf ? _nodes[parent].Child2 : _nodes[parent].Child1;
        if (grand != Null)
        {
            if (_nodes[grand].Child1 == parent) _nodes[grand].Child1 = sibling;
            else _nodes[grand].Child2 = sibling;
            _nodes[sibling].Parent = grand;
            Free(parent);
            Refit(grand);
        }
        else
        {
            _root = sibling;
            _nodes[sibling].Parent = Null;
            Free(parent);
        }
    }

    private void Refit(int index)
    {
        while (index != Null)
        {
            int c1 = _nodes[index].Child1, c2 = _nodes[index].Child2;
            _nodes[index].Height = 1 + Math.Max(_nodes[c1].Height, _nodes[c2].Height);
            _nodes[index].Box = Aabb.Union(_nodes[c1].Box, _nodes[c2].Box);
            index = _nodes[index].Parent;
        }
    }

    /// <summary>Checks parent links, heights and boxes; for tests.</summary>
    internal void Validate()
    {
        if (_root == Null) return;
        if (_nodes[_root].Parent != Null) throw new InvalidOperationException("root has a parent");
        int leaves = ValidateNode(_root);
        if (leaves != _count) throw new InvalidOperationException($"tree holds {leaves} leaves, expected {_count}");
    }

    private int ValidateNode(int id)
    {
        ref Node n = ref _nodes[id];
        if (n.IsLeaf) return n.Height == 0 ? 1 : throw new InvalidOperationException("leaf height");
        if (_nodes[n.Child1].Parent != id || _nodes[n.Child2].Parent != id)
            throw new InvalidOperationException("bad parent link");
        if (n.Height != 1 + Math.Max(_nodes[n.Child1].Height, _nodes[n.Child2].Height))
            throw new InvalidOperationException("bad height");
        if (!n.Box.Contains(_nodes[n.Child1].Box) || !n.Box.Contains(_nodes[n.Child2].Box))
            throw new InvalidOperationException("box does not hold its children");
        return ValidateNode(n.Child1) + ValidateNode(n.Child2);
    }
}

/*
 * Stores the local placement as the source of truth and derives the world matrix and rotation from
 * it on demand. Setters write local values and call MarkDirty, which flags the whole subtree;
 * world getters call Refresh, which first brings the parent up to date and then rebuilds this
 * node's cache. World-space setters convert through the parent into local values. SetParent also
 * keeps the child lists, the scene's root list and the activation state in step, while
 * AddChildSilently and DetachFromParent change only the links between transforms.
 */
using System.Numerics;

namespace Silverback.Platform;

/// <summary>
/// Placement of an object: local position, rotation and scale under an optional parent, with the world
/// placement derived and cached. Every object has exactly one.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new(2);

    /// <summary>
    /// While this is false the two cached world values match the local values and the parent chain.
    /// It starts true so the first read computes them.
    /// </summary>
    private bool _dirty = true;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    /// <summary>
    /// Compare for inequality only: SetPositionAndRotation, for example, can raise it by two, and
    /// setting an unchanged value raises it as well.
    /// </summary>
    private int _version;

    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    /// <summary>Changes whenever this transform's world placement may have changed.</summary>
    public int Version => _version;

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (!MathX.IsFinite(value)) { RejectNonFinite(nameof(LocalPosition)); return; }
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // A squared length under 1e-12 means a length under 0.000001, too short to normalise
            // reliably. A default Quaternion, all zeros, is refused here and the old rotation
            // stays.
            if (!MathX.IsFinite(value) || value.LengthSquared() < 1e-12f) { RejectNonFinite(nameof(LocalRotation)); return; }
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (!MathX.IsFinite(value)) { RejectNonFinite(nameof(LocalScale)); return; }
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>
    /// Angles are derived from the quaternion on each read, so they may come back as a different
    /// but equivalent triple from the one that was set.
    /// </summary>
    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(_localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return _localToWorld.Translation;
        }
        set
        {
            if (!MathX.IsFinite(value)) { RejectNonFinite(nameof(Position)); return; }
            _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set
        {
            if (!MathX.IsFinite(value) || value.LengthSquared() < 1e-12f) { RejectNonFinite(nameof(Rotation)); return; }
            value = Quaternion.Normalize(value);
            // World rotation is parent * local, so local is the inverse of the parent's rotation
            // times the wanted one.
            _localRotation = _parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * value);
            MarkDirty();
        }
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    /// <summary>The world scale, ignoring shear from rotated non-uniform parents.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathX.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    /// <summary>
    /// A zero scale on an axis leaves the matrix without an inverse. Identity is used then, so
    /// InverseTransformPoint returns its input unchanged rather than NaN values.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out Matrix4x4 inv) ? inv : Matrix4x4.Identity;

    /// <summary>
    /// Each setter checks its own argument, so a refused rotation still leaves the new position in
    /// place.
    /// </summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        LocalPosition = position;
        LocalRotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    /// <summary>
    /// Applies rotation only, so the length is kept whatever the scale.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    /// <summary>
    /// Applies scale and rotation but no translation: with a world scale of 2 and no rotation,
    /// (1,0,0) becomes (2,0,0), where TransformDirection would leave it as it is.
    /// </summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Turns the transform so its forward axis points at <paramref name="worldPoint"/>.</summary>
    public void LookAt(Vector3 worldPoint) => Rotation = MathX.LookRotation(worldPoint - Position, Vector3.UnitY);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        Quaternion q = MathX.Euler(eulerDegrees);
        // In a quaternion product the right-hand factor acts first. Putting q on the left
        // therefore turns about the world axes, and putting it on the right turns about the
        // object's own axes.
        Rotation = worldSpace ? q * Rotation : Rotation * q;
    }

    /// <summary>Finds a descendant by name, or by a path of names separated by '/' ("Hips/Spine/Head").</summary>
    public Transform? Find(string path)
    {
        // Each path part is matched against direct children only, so a single name does not reach
        // grandchildren; FindDeep does. For "Hips/Spine" the first pass takes "Hips" and moves
        // start to 5, and the second finds no slash and returns "Spine". A trailing slash leaves
        // an empty last part, which matches only a child with an empty name.
        if (string.IsNullOrEmpty(path)) return null;
        Transform current = this;
        int start = 0;
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            ReadOnlySpan<char> part = path.AsSpan(start, end - start);
            Transform? next = null;
            foreach (Transform child in current._children)
            {
                if (!child.Destroyed && part.SequenceEqual(child.GameObject.Name))
                {
                    next = child;
                    break;
                }
            }
            if (next is null) return null;
            current = next;
            if (slash < 0) return current;
            start = slash + 1;
        }
        return current;
    }

    /// <summary>Finds a descendant at any depth by name (depth first).</summary>
    public Transform? FindDeep(string name)
    {
        foreach (Transform child in _children)
        {
            // Skipping a destroyed child also skips everything below it.
            if (child.Destroyed) continue;
            if (child.GameObject.Name == name) return child;
            Transform? found = child.FindDeep(name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// A transform counts as a child of itself, which lets SetParent refuse self-parenting with the
    /// same test.
    /// </summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (Transform? t = this; t is not null; t = t._parent)
            if (t == ancestor) return true;
        return false;
    }

    /// <summary>
    /// A root takes its index from its scene's root list, or 0 when it has no scene.
    /// </summary>
    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? (GameObject.SceneField?.RootIndexOf(GameObject) ?? 0);

    public void SetAsLastSibling()
    {
        // Roots are left where they are. Sibling order does not affect placement, so nothing is
        // marked dirty.
        if (_parent is null) return;
        _parent._children.Remove(this);
        _parent._children.Add(this);
    }

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: to the scene's root). With
    /// <paramref name="worldPositionStays"/> the world placement is kept; otherwise the local values are.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"cannot parent \"{Name}\" under its own descendant \"{parent.Name}\"");
        if (parent is not null && parent.World != World)
            throw new InvalidOperationException("cannot parent across worlds");

        // World values must be read before the links change, because Refresh and LossyScale both
        // go through _parent.
        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;

        // Also read before relinking: Scene is looked up through the current root.
        Scene? oldScene = GameObject.Scene;
        if (_parent is null) oldScene?.RemoveRoot(GameObject);
        else _parent._children.Remove(this);

        _parent = parent;
        if (parent is null)
        {
            // An object leaving its parent stays in the scene it was in. One without a scene joins
            // the active scene, unless it is an asset, which stays outside all scenes.
            Scene? target = oldScene ?? (GameObject.IsAsset ? null : World.Scenes.ActiveScene);
            target?.AddRoot(GameObject);
            GameObject.SceneField = target;
        }
        else
        {
            parent._children.Add(this);
            // Only roots carry SceneField; a child's scene is found through its root.
            GameObject.SceneField = null;
        }

        if (worldPositionStays)
        {
            _localPosition = parent is null ? worldPos : parent.InverseTransformPoint(worldPos);
            _localRotation = parent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            Vector3 ps = parent?.LossyScale ?? Vector3.One;
            // With a world scale of 4 and a new parent scale of 2, the local scale becomes 2.
            // LossyScale ignores shear, so under rotated, unevenly scaled parents the kept scale
            // is approximate.
            _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }
        // Needed even when the local values are kept, since a new parent changes the world
        // placement. Activation follows because it depends on the ancestors.
        MarkDirty();
        World.Lifecycle.RefreshActivation(GameObject);
    }

    /// <summary>
    /// The child must not have a parent yet, as it is not removed from another child list. Scene
    /// roots and activation are left to the caller.
    /// </summary>
    internal void AddChildSilently(Transform child)
    {
        child._parent = this;
        _children.Add(child);
        child.MarkDirty();
    }

    /// <summary>
    /// Removes the link only. The local values, the cached world placement and the scene's root
    /// list stay as they were.
    /// </summary>
    internal void DetachFromParent()
    {
        if (_parent is null) return;
        _parent._children.Remove(this);
        _parent = null;
    }

    /// <summary>
    /// A divisor near zero returns the dividend, so a flattened parent axis gives 3 for 3 / 0
    /// instead of infinity.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void MarkDirty()
    {
        _dirty = true;
        _version++;
        // Goes down even when this node is already dirty, because descendants must also get a new
        // Version for each change.
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        // Vectors are rows here, so factors apply from left to right: scale, rotation,
        // translation, then the parent's matrix. A child at local (1,0,0) under an unrotated
        // parent at (10,0,0) with scale 2 lands at (12,0,0).
        Matrix4x4 local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                          Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _dirty = false;
    }

    private void RejectNonFinite(string what) =>
        World.Log.Warning($"Transform of \"{Name}\": ignored a non-finite or degenerate {what}");

    /// <summary>
    /// This is the live list, not a copy, so reparenting a child while enumerating it makes the
    /// enumeration throw.
    /// </summary>
    internal IReadOnlyList<Transform> Children => _children;
}

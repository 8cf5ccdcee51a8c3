namespace Silverback.Platform;

/// <summary>An object in a scene: a name, a tag, a layer, an active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    private readonly World _world;
    private string _name;
    private int _layer;
    internal readonly List<Component> Components = new(4);
    internal bool ActiveSelfFlag = true;
    internal bool ActiveInHierarchyFlag;
    internal bool PendingDestroy;
    internal Scene? SceneField;
    /// <summary>Objects of stored resources (prefabs) live outside every scene and are never active.</summary>
    internal bool IsAsset;

    /// <summary>True for the root and parts of a stored resource (outside every scene, never active).</summary>
    public bool IsStoredResource => IsAsset;

    internal GameObject(World world, string name, bool asset)
    {
        _world = world;
        _name = name ?? string.Empty;
        IsAsset = asset;
        Transform = new Transform();
        Transform.Attach(this);
        Components.Add(Transform);
    }

    public override string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    public string Tag { get; set; } = Untagged;

    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0-31");
            _layer = value;
        }
    }

    public override World World => _world;

    public Transform Transform { get; }

    /// <summary>The scene this object belongs to (the scene of its root); null for stored resources.</summary>
    public Scene? Scene => Transform.Root.GameObject.SceneField;

    public bool ActiveSelf => ActiveSelfFlag;

    /// <summary>True when this object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy => ActiveInHierarchyFlag && !Destroyed;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Activates or deactivates the object. Components below it get their enable or disable calls at once.</summary>
    public void SetActive(bool value)
    {
        if (Destroyed || ActiveSelfFlag == value) return;
        ActiveSelfFlag = value;
        _world.Lifecycle.RefreshActivation(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} is not a component type that can be added", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component component)
    {
        if (Destroyed) throw new InvalidOperationException($"cannot add a component to destroyed object \"{Name}\"");
        component.Attach(this);
        Components.Add(component);
        _world.Lifecycle.ComponentAdded(component);
        return component;
    }

    /// <summary>Adds a component without any lifecycle call; the scene builder activates the whole scene afterwards.</summary>
    internal Component AddComponentSilently(Component component)
    {
        component.Attach(this);
        Components.Add(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        List<Component> list = Components;
        for (int i = 0; i < list.Count; i++)
            if (!list[i].Destroyed && list[i] is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (Component c in Components)
            if (!c.Destroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (Component c in Components)
            if (!c.Destroyed && c is T t) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        T? own = GetComponent<T>();
        if (own is not null) return own;
        Transform t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            T? found = t.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        AppendComponentsInChildren(results, includeInactive);
    }

    /// <summary>Adds this object's and its descendants' components of a type to the list, without clearing it.</summary>
    internal void AppendComponentsInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (Component c in Components)
            if (!c.Destroyed && c is T t) results.Add(t);
        Transform tr = Transform;
        for (int i = 0; i < tr.ChildCount; i++)
            tr.GetChild(i).GameObject.AppendComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            T? found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Calls the trigger-enter hook of every enabled component of this object.</summary>
    public void SendTriggerEnter(Physics.Collider other) => _world.Lifecycle.SendTrigger(this, other, enter: true);

    /// <summary>Calls the trigger-exit hook of every enabled component of this object.</summary>
    public void SendTriggerExit(Physics.Collider other) => _world.Lifecycle.SendTrigger(this, other, enter: false);

    /// <summary>Destroys an object or a component at the end of the frame (or after a delay of game time).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (!Live.Is(obj)) return;
        obj.World.Lifecycle.RequestDestroy(obj, delay);
    }

    /// <summary>Destroys an object or a component at once.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!Live.Is(obj)) return;
        obj.World.Lifecycle.DestroyNow(obj);
    }

    /// <summary>Keeps a root object (and its children) alive across full scene changes.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        if (!Live.Is(obj)) return;
        obj.World.Scenes.MoveToPersistent(obj.Transform.Root.GameObject);
    }

    /// <summary>Copies an object (a stored resource or a live object) into the active scene.</summary>
    public static GameObject Instantiate(GameObject original) => original.World.Instantiate(original, null, null, null);

    public static GameObject Instantiate(GameObject original, Transform? parent) =>
        original.World.Instantiate(original, parent, null, null);

    public static GameObject Instantiate(GameObject original, System.Numerics.Vector3 position,
        System.Numerics.Quaternion rotation, Transform? parent = null) =>
        original.World.Instantiate(original, parent, position, rotation);

    public override string ToString() => $"GameObject \"{Name}\"";
}

using System.Collections;

namespace Silverback.Platform;

/// <summary>
/// Base of every component. Lifecycle hooks are optional: only the ones a type overrides are ever called,
/// and the world keeps per-hook lists of exactly those components (see <see cref="ComponentHooks"/>).
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;
    private bool _enabled = true;

    // Lifecycle state kept by the world's lifecycle.
    internal bool Awoken;
    internal bool IsEnabledNow;
    internal bool Started;
    internal bool StartQueued;
    internal bool PendingDestroy;
    internal ComponentHooks Hooks;
    internal readonly int[] HookSlots = { -1, -1, -1, -1 };

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => GameObject.Transform;
    public override World World => GameObject.World;
    public FrameClock Time => World.Time;
    public VirtualInput Input => World.Input;
    public DebugLog Log => World.Log;

    public override string Name
    {
        get => GameObject.Name;
        set => GameObject.Name = value;
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <summary>The component's own switch; it runs only while this is on and its object is active in hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject is not null && !Destroyed) World.Lifecycle.RefreshEnabled(this);
        }
    }

    /// <summary>True when the component is on and its object is active in hierarchy.</summary>
    public bool IsActiveAndEnabled => IsEnabledNow && !Destroyed;

    internal void Attach(GameObject owner)
    {
        _gameObject = owner;
        Hooks = ComponentHookTable.Of(GetType());
    }

    internal void SetEnabledSilently(bool value) => _enabled = value;

    // ---- lifecycle hooks -------------------------------------------------------------------------------------

    /// <summary>Once, when the object is first active in hierarchy.</summary>
    protected internal virtual void Awake() { }

    /// <summary>Each time the component becomes enabled.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Once, before the first frame or physics update the component receives.</summary>
    protected internal virtual void Start() { }

    /// <summary>Once per frame while enabled.</summary>
    protected internal virtual void Update() { }

    /// <summary>Once per frame after animation, while enabled.</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>Once per physics step while enabled.</summary>
    protected internal virtual void FixedUpdate() { }

    /// <summary>Once per frame after animation has been evaluated, before IK (for velocity from animation).</summary>
    protected internal virtual void OnAfterAnimation() { }

    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }
    protected internal virtual void OnTriggerExit(Physics.Collider other) { }

    /// <summary>Each time the component stops being enabled, also before it is destroyed.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Once, when destroyed (only if it was ever created).</summary>
    protected internal virtual void OnDestroy() { }

    protected internal virtual void OnApplicationFocus(bool hasFocus) { }

    // ---- routines and delayed calls --------------------------------------------------------------------------

    /// <summary>
    /// Starts a routine owned by this component. It runs at once up to its first wait, then resumes in the
    /// frame's routine phase; it ends when this component's object is deactivated or the component destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => World.Routines.Stop(routine);

    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>Calls the named public or private parameterless method of this component after a delay of game time.</summary>
    public void Invoke(string methodName, float delay) => World.Routines.Invoke(this, methodName, delay, -1f);

    /// <summary>Calls the named method after a delay and then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate) =>
        World.Routines.Invoke(this, methodName, delay, repeatRate);

    public void CancelInvoke(string methodName) => World.Routines.CancelInvoke(this, methodName);

    public void CancelInvoke() => World.Routines.CancelInvoke(this, null);

    public bool IsInvoking(string methodName) => World.Routines.IsInvoking(this, methodName);

    // ---- lookups on the same object -------------------------------------------------------------------------

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public override string ToString() => _gameObject is null ? GetType().Name : $"{GetType().Name} on \"{Name}\"";
}

namespace Silverback.Platform;

/// <summary>
/// One running game: its scenes and objects, time, input, random source, log, preferences and subsystems.
/// The host (or a test) calls <see cref="Step"/> once per frame with the real frame time; everything else follows
/// the frame order below, on the calling thread.
/// </summary>
public sealed partial class World : IDisposable
{
    [ThreadStatic] private static World? _current;

    // Replaced, never changed in place: a system created during a phase (on first use) joins from the next phase.
    private WorldSystem[] _systems = Array.Empty<WorldSystem>();
    private readonly Dictionary<Type, WorldSystem> _systemsByType = new();
    private double _fixedAccumulator;
    private bool _disposed;

    /// <summary>At most this many physics steps run in one frame, whatever the time scale.</summary>
    public const int MaxFixedStepsPerFrame = 64;

    public World(WorldOptions? options = null)
    {
        Options = options ?? new WorldOptions();
        Time = new FrameClock();
        Log = new DebugLog(() => Time.FrameCount);
        Faults = new FaultReporter(Log);
        if (Options.LogToConsole) Log.AddSink(new ConsoleLogSink());
        Input = new VirtualInput();
        Random = new GameRandom(Options.Seed);
        DataDirectory = Options.DataDirectory is null ? UserDataFolder.Resolve() : Path.GetFullPath(Options.DataDirectory);
        ContentRoot = Options.ContentRoot ?? ContentLocator.Find();
        Prefs = new PreferenceStore(Options.InMemoryPreferences ? null : DataDirectory, Log);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Resources = new ResourceLibrary(this);
        _current = this;
    }

    /// <summary>The world being stepped on this thread, or the one most recently created or made current here.</summary>
    public static World? Current => _current is { _disposed: false } ? _current : null;

    public WorldOptions Options { get; }
    public FrameClock Time { get; }
    public VirtualInput Input { get; }
    public GameRandom Random { get; }
    public DebugLog Log { get; }

    /// <summary>Where failures of game code called by the platform are reported, once per source and hook.</summary>
    public FaultReporter Faults { get; }
    public SceneManager Scenes { get; }
    public ResourceLibrary Resources { get; }
    public PreferenceStore Prefs { get; }
    public string DataDirectory { get; }
    public string? ContentRoot { get; }

    internal Lifecycle Lifecycle { get; }
    internal RoutineScheduler Routines { get; }

    /// <summary>True while <see cref="Step"/> runs; scene changes requested then wait for the end of the frame.</summary>
    public bool InFrame { get; private set; }

    public bool HasFocus { get; private set; } = true;

    public void MakeCurrent() => _current = this;

    // ---- the frame ---------------------------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> real time (capped at 1/3 s).</summary>
    public void Step(float realDeltaSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (InFrame) throw new InvalidOperationException("Step called from inside a frame");
        _current = this;
        InFrame = true;
        try
        {
            // 1. input
            Time.BeginFrame(realDeltaSeconds);
            Input.Latch(Time.UnscaledDeltaTime);

            // 2. physics steps (components created this frame start before their first step)
            Lifecycle.RunStarts();
            RunPhysicsSteps();

            // 3. starts, then frame updates
            Lifecycle.RunStarts();
            Lifecycle.RunUpdates();

            // 4. routines
            Routines.RunFrame();

            // 5. animation, after-animation hooks, IK
            float dt = Time.FrameDeltaTime;
            foreach (WorldSystem s in _systems) s.Animate(dt);
            Lifecycle.RunAfterAnimation();
            foreach (WorldSystem s in _systems) s.AfterAnimation(dt);

            // 6. late updates, then cameras
            Lifecycle.RunLateUpdates();
            foreach (WorldSystem s in _systems) s.AfterLateUpdate(dt);

            // 8. end of frame (7, rendering, is the host's, after this returns)
            Routines.RunEndOfFrame();
            Lifecycle.FlushDestroys();
            Scenes.EndOfFrame();
            foreach (WorldSystem s in _systems) s.EndOfFrame();
            Prefs.Save();
        }
        finally
        {
            InFrame = false;
        }
    }

    private void RunPhysicsSteps()
    {
        float fixedDt = Time.FixedDeltaTime;
        _fixedAccumulator += Time.FrameDeltaTime;
        int steps = 0;
        while (_fixedAccumulator + 1e-7 >= fixedDt && steps < MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= fixedDt;
            steps++;
            Time.InFixedStep = true;
            Time.FixedStepCount++;
            Time.FixedTime += fixedDt;
            try
            {
                Lifecycle.RunFixedUpdates();
                foreach (WorldSystem s in _systems) s.FixedStep(fixedDt);
                Routines.RunFixedStep();
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }
        if (steps == MaxFixedStepsPerFrame) _fixedAccumulator = 0;
    }

    /// <summary>Tells every enabled component that the window gained or lost focus.</summary>
    public void SetApplicationFocus(bool focus)
    {
        if (HasFocus == focus) return;
        HasFocus = focus;
        if (!focus) Input.ResetAll();
        Lifecycle.SendApplicationFocus(focus);
    }

    // ---- systems -----------------------------------------------------------------------------------------------

    /// <summary>The world's instance of a subsystem, created on first use.</summary>
    public T GetSystem<T>() where T : WorldSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out WorldSystem? existing)) return (T)existing;
        var system = new T();
        _systemsByType.Add(typeof(T), system);
        var ordered = new List<WorldSystem>(_systems);
        int i = 0;
        while (i < ordered.Count && ordered[i].Order <= system.Order) i++;
        ordered.Insert(i, system);
        _systems = ordered.ToArray();
        system.Attach(this);
        return system;
    }

    public T? TryGetSystem<T>() where T : WorldSystem =>
        _systemsByType.TryGetValue(typeof(T), out WorldSystem? s) ? (T)s : null;

    // ---- objects -----------------------------------------------------------------------------------------------

    /// <summary>A new, active, empty root object in the active scene.</summary>
    public GameObject CreateObject(string name)
    {
        Scene scene = Scenes.ActiveScene;
        GameObject go = CreateObjectIn(name, scene);
        Lifecycle.RefreshActivation(go);
        return go;
    }

    internal GameObject CreateObjectIn(string name, Scene scene)
    {
        var go = new GameObject(this, name, asset: false);
        scene.AddRoot(go);
        return go;
    }

    /// <summary>An object outside every scene that is never active: the root of a stored resource.</summary>
    public GameObject CreateAsset(string name) => new(this, name, asset: true);

    internal GameObject CreateDetached(string name) => new(this, name, asset: false);

    internal GameObject Instantiate(GameObject original, Transform? parent, System.Numerics.Vector3? position,
        System.Numerics.Quaternion? rotation)
    {
        if (!Live.Is(original)) throw new ArgumentException("cannot copy a destroyed object", nameof(original));
        GameObject copy = ObjectCloner.Clone(this, original, original.Name + "(Clone)");
        if (parent is not null) parent.AddChildSilently(copy.Transform);
        else Scenes.ActiveScene.AddRoot(copy);
        if (position is { } p) copy.Transform.Position = p;
        if (rotation is { } r) copy.Transform.Rotation = r;
        Lifecycle.RefreshActivation(copy);
        return copy;
    }

    // ---- teardown ----------------------------------------------------------------------------------------------

    /// <summary>Destroys every object (with their disable and destroy calls), saves preferences and detaches systems.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _current = this;
        Scenes.UnloadEverything();
        foreach (WorldSystem s in _systems) s.OnWorldDisposed();
        Prefs.Save();
        _disposed = true;
        if (_current == this) _current = null;
    }
}

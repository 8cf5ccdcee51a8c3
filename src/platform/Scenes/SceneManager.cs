namespace Silverback.Platform;

/// <summary>
/// Loads scenes by name at once or in the background, fully or additively; keeps the active scene, the list of
/// loaded scenes, the objects that survive scene changes, and the build's scene list (index 0 starts the game).
/// A change requested during a frame takes effect at the end of that frame.
/// </summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly World _world;
    private readonly List<ISceneSource> _sources = new();
    private readonly CodeSceneSource _code = new();
    private readonly List<string> _buildList = new();
    private readonly List<Scene> _loaded = new();
    private readonly List<SceneLoadOperation> _operations = new();
    private readonly List<(IScenePlan Plan, string Name, LoadSceneMode Mode)> _pendingLoads = new();
    private readonly List<Scene> _pendingUnloads = new();
    private readonly Scene _persistent;
    private Scene? _active;
    private int _nextHandle = 1;

    internal SceneManager(World world)
    {
        _world = world;
        _sources.Add(_code);
        _persistent = new Scene(PersistentSceneName, -1, _nextHandle++) { IsLoaded = true };
        var untitled = new Scene("Untitled", -1, _nextHandle++) { IsLoaded = true };
        _loaded.Add(untitled);
        _active = untitled;
    }

    /// <summary>Raised after a scene has been built and activated.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>Raised after a scene's objects have been destroyed.</summary>
    public event Action<Scene>? SceneUnloaded;

    public Scene ActiveScene => _active ?? _persistent;

    public int SceneCount => _loaded.Count;

    public Scene GetSceneAt(int index) => _loaded[index];

    public Scene? GetSceneByName(string name)
    {
        foreach (Scene s in _loaded)
            if (s.Name == name) return s;
        return null;
    }

    /// <summary>The scene that holds objects kept across scene changes.</summary>
    public Scene PersistentScene => _persistent;

    // ---- sources and the build list ---------------------------------------------------------------------------

    public void AddSource(ISceneSource source) => _sources.Add(source);

    /// <summary>Registers a scene built by code.</summary>
    public void Register(string sceneName, Action<SceneBuildContext> build) => _code.Add(sceneName, build);

    public void SetBuildList(IEnumerable<string> sceneNames)
    {
        _buildList.Clear();
        _buildList.AddRange(sceneNames);
    }

    public int SceneCountInBuild => _buildList.Count;

    public int BuildIndexOf(string sceneName) => _buildList.IndexOf(sceneName);

    public string? SceneNameAt(int buildIndex) =>
        buildIndex >= 0 && buildIndex < _buildList.Count ? _buildList[buildIndex] : null;

    /// <summary>Whether a background load is under way (read, held or waiting to be built); later loads queue behind it.</summary>
    public bool IsLoading => _operations.Count > 0;

    public bool Exists(string sceneName) => FindSource(sceneName) is not null;

    // ---- loading ----------------------------------------------------------------------------------------------

    /// <summary>
    /// Loads a scene now (outside a frame) or at the end of the current frame. A scene with an error does not load:
    /// outside a frame the <see cref="SceneLoadException"/> reaches the caller; inside one it is logged.
    /// </summary>
    public void LoadScene(string sceneName, LoadSceneMode mode = LoadSceneMode.Single)
    {
        IScenePlan plan;
        try
        {
            plan = Prepare(sceneName, null);
        }
        catch (SceneLoadException e) when (_world.InFrame)
        {
            _world.Log.Error($"scene \"{sceneName}\" not loaded: {e.Message}");
            return;
        }
        if (_world.InFrame) _pendingLoads.Add((plan, sceneName, mode));
        else Apply(plan, sceneName, mode);
    }

    public void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) =>
        LoadScene(SceneNameAt(buildIndex) ?? throw new SceneLoadException($"no scene at build index {buildIndex}"), mode);

    /// <summary>Starts reading a scene in the background; it is built at the end of the first frame in which it is read and allowed to activate.</summary>
    public SceneLoadOperation LoadSceneAsync(string sceneName, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new SceneLoadOperation(sceneName, mode);
        var progress = new Progress(op);
        op.Reading = _world.Options.SynchronousSceneReading
            ? RunNow(() => Prepare(sceneName, progress))
            : Task.Run(() => Prepare(sceneName, progress));
        _operations.Add(op);
        return op;
    }

    public bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || !_loaded.Contains(scene)) return false;
        _active = scene;
        return true;
    }

    /// <summary>Unloads a loaded scene (at the end of the frame when called during one).</summary>
    public void UnloadScene(Scene scene)
    {
        if (!_loaded.Contains(scene)) return;
        if (_world.InFrame) _pendingUnloads.Add(scene);
        else Unload(scene);
    }

    internal void MoveToPersistent(GameObject root)
    {
        if (root.SceneField == _persistent || root.IsAsset) return;
        root.SceneField?.RemoveRoot(root);
        _persistent.AddRoot(root);
    }

    /// <summary>Every scene whose objects are live: the loaded ones, then the persistent one.</summary>
    internal void CollectLiveScenes(List<Scene> into)
    {
        into.Clear();
        into.AddRange(_loaded);
        into.Add(_persistent);
    }

    internal int LiveSceneCount => _loaded.Count + 1;
    internal Scene LiveSceneAt(int i) => i < _loaded.Count ? _loaded[i] : _persistent;

    /// <summary>End of frame: requested unloads and loads, then background loads that are ready and allowed.</summary>
    internal void EndOfFrame()
    {
        if (_pendingUnloads.Count > 0)
        {
            Scene[] unloads = _pendingUnloads.ToArray();
            _pendingUnloads.Clear();
            foreach (Scene s in unloads) Unload(s);
        }
        if (_pendingLoads.Count > 0)
        {
            var loads = _pendingLoads.ToArray();
            _pendingLoads.Clear();
            foreach (var (plan, name, mode) in loads) TryApply(plan, name, mode, out _);
        }
        while (_operations.Count > 0)
        {
            SceneLoadOperation op = _operations[0];
            if (!op.ReadyToActivate) break;
            if (op.Reading!.IsFaulted)
            {
                Exception e = op.Reading.Exception!.GetBaseException();
                op.Error = e.Message;
                // The operation carries the error to whoever asked for the scene, and that caller says what it means for the
                // game (the splash stays, a menu takes its loading panel away): one error line per failed load, not two.
                _world.Log.Debug($"scene \"{op.SceneName}\" not loaded: {e.Message}");
                _operations.RemoveAt(0);
                op.Complete();
                continue;
            }
            if (!op.AllowSceneActivation) break; // held: later loads wait behind it
            _operations.RemoveAt(0);
            op.Scene = TryApply(op.Reading.Result, op.SceneName, op.Mode, out string? error);
            op.Error = error;
            op.Complete();
        }
    }

    /// <summary>Destroys every scene, the persistent one included (the world is going away).</summary>
    internal void UnloadEverything()
    {
        foreach (Scene s in _loaded.ToArray()) Unload(s);
        DestroyRoots(_persistent);
    }

    private IScenePlan Prepare(string sceneName, IProgress<float>? progress)
    {
        ISceneSource source = FindSource(sceneName)
                              ?? throw new SceneLoadException($"no scene named \"{sceneName}\" (not in any scene source)");
        return source.Prepare(sceneName, progress);
    }

    private ISceneSource? FindSource(string sceneName)
    {
        for (int i = _sources.Count - 1; i >= 0; i--)
            if (_sources[i].Contains(sceneName)) return _sources[i];
        return null;
    }

    /// <summary>Builds a scene at the end of a frame: a failure is logged (by the build) and never leaves the frame.</summary>
    private Scene? TryApply(IScenePlan plan, string sceneName, LoadSceneMode mode, out string? error)
    {
        try
        {
            error = null;
            return Apply(plan, sceneName, mode);
        }
        catch (SceneLoadException e)
        {
            error = e.Message;
            return null;
        }
    }

    private Scene Apply(IScenePlan plan, string sceneName, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            foreach (Scene s in _loaded.ToArray()) Unload(s);
            _world.Input.ResetAll();
        }
        var scene = new Scene(sceneName, BuildIndexOf(sceneName), _nextHandle++);
        _world.Lifecycle.Suspend();
        try
        {
            plan.Build(new SceneBuildContext(_world, scene));
        }
        catch (Exception e)
        {
            _world.Lifecycle.Resume();
            foreach (GameObject go in scene.RootObjects.ToArray()) _world.Lifecycle.DestroyNow(go);
            _world.Log.Error($"scene \"{sceneName}\" failed to build: {e.Message}");
            throw new SceneLoadException($"scene \"{sceneName}\" failed to build: {e.Message}", e);
        }
        _world.Lifecycle.Resume();
        scene.IsLoaded = true;
        _loaded.Add(scene);
        if (mode == LoadSceneMode.Single || _active is null || !_active.IsLoaded) _active = scene;
        _world.Lifecycle.ActivateRoots(scene.RootObjects);
        SceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    private void Unload(Scene scene)
    {
        DestroyRoots(scene);
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        if (_active == scene) _active = _loaded.Count > 0 ? _loaded[0] : null;
        SceneUnloaded?.Invoke(scene);
    }

    private void DestroyRoots(Scene scene)
    {
        foreach (GameObject go in scene.RootObjects.ToArray()) _world.Lifecycle.DestroyNow(go);
    }

    private static Task<IScenePlan> RunNow(Func<IScenePlan> prepare)
    {
        try
        {
            return Task.FromResult(prepare());
        }
        catch (Exception e)
        {
            return Task.FromException<IScenePlan>(e);
        }
    }

    private sealed class Progress(SceneLoadOperation op) : IProgress<float>
    {
        public void Report(float value) => op.ReportReadProgress(value);
    }
}

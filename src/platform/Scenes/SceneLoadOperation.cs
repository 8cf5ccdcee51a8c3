namespace Silverback.Platform;

/// <summary>
/// A scene loading in the background. Progress runs from 0 to 0.9 while the scene is read; with activation held
/// back it stays at 0.9 until <see cref="AllowSceneActivation"/> is set, then the scene is built at the end of a
/// frame and the operation is done (progress 1).
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName, LoadSceneMode mode)
    {
        SceneName = sceneName;
        Mode = mode;
    }

    public string SceneName { get; }
    public LoadSceneMode Mode { get; }

    private float _readProgress;
    internal Task<IScenePlan>? Reading;

    /// <summary>0 to 0.9 while reading (and while activation is held), 1 when done.</summary>
    public float Progress => IsDone ? 1f : MathF.Min(0.9f, _readProgress * 0.9f);

    public bool AllowSceneActivation { get; set; } = true;

    public bool IsDone { get; internal set; }

    /// <summary>Set when the scene could not be loaded; the operation is then done and nothing was changed.</summary>
    public string? Error { get; internal set; }

    /// <summary>The scene once built.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Called on the main thread when the operation is done.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal void ReportReadProgress(float value) => _readProgress = Math.Clamp(value, 0f, 1f);

    internal void Complete()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }

    internal bool ReadyToActivate => Reading is { IsCompleted: true };
}

namespace Silverback.Platform.Cutscenes;

/// <summary>A track being played by one director: its resolved binding and whatever the track kind keeps between evaluations.</summary>
internal abstract class TrackRuntime
{
    private bool _failureLogged;

    protected TrackRuntime(PlayableDirector director, TrackAsset track)
    {
        Director = director;
        Track = track;
    }

    public PlayableDirector Director { get; }
    public TrackAsset Track { get; }

    /// <summary>Resolves the binding (and any keys the clips name) from the director's bindings.</summary>
    public abstract void Bind();

    /// <summary>The director started from the start.</summary>
    public virtual void Start() { }

    /// <param name="previous">the time evaluated last (before the start: below zero)</param>
    /// <param name="jumped">the time was set since the last evaluation rather than played to</param>
    public abstract void Evaluate(double time, double previous, bool jumped);

    /// <summary>After the frame's animation, before inverse kinematics: poses go on bodies here.</summary>
    public virtual void ApplyPose() { }

    public virtual void Pause() { }

    public virtual void Resume() { }

    public virtual void Stop() { }

    /// <summary>Logs the first failure of this track; later ones would only repeat it every frame.</summary>
    public void ReportFailure(Exception e)
    {
        if (_failureLogged) return;
        _failureLogged = true;
        Director.World.Faults.Report(Director, Track.ToString(), e, $"{Director}: {Track} failed and is skipped from now on");
    }

    public bool Failed => _failureLogged;

    protected EngineObject? Bound => Director.GetBinding(Track.Key);
}

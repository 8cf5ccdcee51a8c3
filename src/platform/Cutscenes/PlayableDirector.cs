namespace Silverback.Platform.Cutscenes;

/// <summary>
/// Plays a <see cref="TimelineAsset"/> on the scene: its tracks drive the objects bound to their keys
/// (<see cref="Bindings"/>, stored in the scene). <see cref="Play"/> starts from the start (or resumes after
/// <see cref="Pause"/>); the time advances with scaled frame time and is evaluated once per frame by the
/// <see cref="CutsceneSystem"/>; at the end the director stops or holds (<see cref="EndBehaviour"/>). Setting
/// <see cref="CurrentTime"/> jumps: the next evaluation is at exactly that time and skips the signals in between.
/// Deactivating the director's object stops it.
/// </summary>
public sealed class PlayableDirector : Component
{
    /// <summary>The cutscene (scene data: the path of a timeline file).</summary>
    public TimelineAsset? Timeline;

    /// <summary>Which scene object each track key (and each clip's reference key) stands for.</summary>
    public List<CutsceneBinding> Bindings = new();

    /// <summary>What passing each named signal does.</summary>
    public List<CutsceneSignalReaction> Signals = new();

    public DirectorEndBehaviour EndBehaviour = DirectorEndBehaviour.Stop;

    /// <summary>Play from the start each time the director becomes enabled.</summary>
    public bool PlayOnAwake;

    private TrackRuntime[] _tracks = Array.Empty<TrackRuntime>();
    private TimelineAsset? _builtFor;
    private double _time;
    private double _evaluated = -1;
    private bool _jumped;
    private bool _holdTime;
    private bool _registered;
    private bool _stopping;

    public PlayableState State { get; private set; } = PlayableState.Stopped;

    /// <summary>Seconds from the timeline's start. Setting it jumps there (never below 0).</summary>
    public double CurrentTime
    {
        get => _time;
        set
        {
            if (!double.IsFinite(value))
            {
                Log.Warning($"{this}: time {value} ignored");
                return;
            }
            _time = Math.Max(0, value);
            _jumped = true;
            _holdTime = true;
        }
    }

    /// <summary>The timeline's length in seconds (0 without one).</summary>
    public double Duration => Timeline?.Duration ?? 0;

    /// <summary>The timeline's output tracks with their names and keys (empty without one).</summary>
    public IReadOnlyList<TrackAsset> Outputs => Timeline?.Tracks ?? (IReadOnlyList<TrackAsset>)Array.Empty<TrackAsset>();

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop();

    /// <summary>Starts from the start when stopped, resumes when paused; does nothing while already playing.</summary>
    public void Play()
    {
        if (State == PlayableState.Paused)
        {
            Resume();
            return;
        }
        if (State == PlayableState.Playing) return;
        if (Timeline is null)
        {
            Log.Warning($"{this}: no timeline to play");
            return;
        }
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"{this}: cannot play while its object is inactive");
            return;
        }
        BuildTracks();
        _time = 0;
        _evaluated = -1;
        _jumped = false;
        _holdTime = true;
        State = PlayableState.Playing;
        Register();
        foreach (TrackRuntime t in _tracks) t.Start();
    }

    public void Pause()
    {
        if (State != PlayableState.Playing) return;
        State = PlayableState.Paused;
        foreach (TrackRuntime t in _tracks) t.Pause();
    }

    public void Resume()
    {
        if (State != PlayableState.Paused) return;
        State = PlayableState.Playing;
        foreach (TrackRuntime t in _tracks) t.Resume();
    }

    /// <summary>Every track lets go (activation post-playback states, the camera override, sounds) and the time goes back to 0.</summary>
    public void Stop()
    {
        if (State == PlayableState.Stopped || _stopping) return;
        _stopping = true;
        try
        {
            State = PlayableState.Stopped;
            _time = 0;
            _evaluated = -1;
            foreach (TrackRuntime t in _tracks)
            {
                try
                {
                    t.Stop();
                }
                catch (Exception e)
                {
                    t.ReportFailure(e);
                }
            }
            Unregister();
        }
        finally
        {
            _stopping = false;
        }
    }

    /// <summary>Evaluates every track at the current time now (a jump: no signals), in any state.</summary>
    public void Evaluate()
    {
        if (Timeline is null) return;
        if (_builtFor != Timeline)
        {
            BuildTracks();
            foreach (TrackRuntime t in _tracks) t.Start();
        }
        _jumped = true;
        EvaluateAt(Math.Min(_time, Duration));
    }

    /// <summary>The object stored for <paramref name="key"/>, or null.</summary>
    public EngineObject? GetBinding(string key)
    {
        List<CutsceneBinding> bindings = Bindings;
        for (int i = 0; i < bindings.Count; i++)
        {
            if (string.Equals(bindings[i].Key, key, StringComparison.Ordinal))
                return Live.OrNull(bindings[i].Target);
        }

        return null;
    }

    /// <summary>Stores <paramref name="target"/> for <paramref name="key"/> (replacing what was there); a playing cutscene uses it at once.</summary>
    public void SetBinding(string key, EngineObject? target)
    {
        ArgumentNullException.ThrowIfNull(key);
        CutsceneBinding? entry = null;
        foreach (CutsceneBinding b in Bindings)
            if (string.Equals(b.Key, key, StringComparison.Ordinal)) { entry = b; break; }
        if (entry is null) Bindings.Add(entry = new CutsceneBinding { Key = key });
        entry.Target = target;
        foreach (TrackRuntime t in _tracks) t.Bind();
    }

    /// <summary>The per-clip state of clip <paramref name="clip"/> of custom track <paramref name="track"/> (output index), as made at the last start; null otherwise.</summary>
    public CutsceneBehaviour? GetClipState(int track, int clip) =>
        (uint)track < (uint)_tracks.Length && _tracks[track] is CustomRuntime custom ? custom.GetState(clip) : null;

    // ---- driven by the cutscene system ----------------------------------------------------------------------

    internal void Advance(float dt)
    {
        if (State != PlayableState.Playing) return;
        if (!_holdTime) _time += dt;
        _holdTime = false;
        double end = Duration;
        bool ended = _time >= end;
        if (ended) _time = end;
        EvaluateAt(_time);
        if (ended && State == PlayableState.Playing)
        {
            if (EndBehaviour == DirectorEndBehaviour.Stop) Stop();
            else _holdTime = true;
        }
    }

    internal void ApplyPoses()
    {
        if (State == PlayableState.Stopped) return;
        foreach (TrackRuntime t in _tracks)
        {
            if (t.Failed) continue;
            try
            {
                t.ApplyPose();
            }
            catch (Exception e)
            {
                t.ReportFailure(e);
            }
        }
    }

    internal void FireSignal(string signal)
    {
        List<CutsceneSignalReaction> reactions = Signals;
        for (int i = 0; i < reactions.Count; i++)
        {
            if (string.Equals(reactions[i].Signal, signal, StringComparison.Ordinal))
                reactions[i].Reaction.Invoke();
        }
    }

    private void EvaluateAt(double time)
    {
        double previous = _evaluated;
        bool jumped = _jumped;
        _jumped = false;
        _evaluated = time;
        TrackRuntime[] tracks = _tracks;
        for (int i = 0; i < tracks.Length; i++)
        {
            TrackRuntime t = tracks[i];
            if (t.Failed) continue;
            try
            {
                t.Evaluate(time, previous, jumped);
            }
            catch (Exception e)
            {
                t.ReportFailure(e);
            }
            // A track may end the cutscene (an activation switching off the director's object, a signal's reaction).
            if (State == PlayableState.Stopped || !ReferenceEquals(tracks, _tracks)) return;
        }
    }

    private void BuildTracks()
    {
        TimelineAsset timeline = Timeline!;
        var tracks = new TrackRuntime[timeline.Tracks.Count];
        for (int i = 0; i < tracks.Length; i++)
        {
            TrackAsset track = timeline.Tracks[i];
            tracks[i] = track switch
            {
                ActivationTrack a => new ActivationRuntime(this, a),
                AnimationTrack a => new AnimationRuntime(this, a),
                TransformTrack a => new TransformRuntime(this, a),
                CameraTrack a => new CameraRuntime(this, a),
                SignalTrack a => new SignalRuntime(this, a),
                AudioTrack a => new AudioRuntime(this, a),
                CutsceneTrackAsset a => new CustomRuntime(this, a),
                _ => throw new InvalidOperationException($"no player for {track}"),
            };
            tracks[i].Bind();
        }
        _tracks = tracks;
        _builtFor = timeline;
    }

    private void Register()
    {
        if (_registered) return;
        _registered = true;
        World.GetSystem<CutsceneSystem>().Register(this);
    }

    private void Unregister()
    {
        if (!_registered) return;
        _registered = false;
        World.TryGetSystem<CutsceneSystem>()?.Unregister(this);
    }
}

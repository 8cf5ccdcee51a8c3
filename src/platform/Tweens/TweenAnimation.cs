using System.Numerics;
using Silverback.Platform.UI;

namespace Silverback.Platform.Tweens;

/// <summary>
/// One tween on its object: a fade, scale, move or rotation from <see cref="From"/> to <see cref="To"/> over
/// <see cref="Duration"/> seconds with an ease curve, after a start <see cref="Delay"/>, repeated <see cref="Loops"/>
/// times (-1 for ever). Tweens carry an <see cref="Id"/> by which <see cref="TweenSystem"/> restarts or reverses
/// every tween of that id. A tween set to play automatically starts from its beginning each time its object
/// becomes active. The world's <see cref="TweenSystem"/> advances playing tweens once per frame.
/// </summary>
public sealed class TweenAnimation : Component
{
    public string Id = string.Empty;
    public TweenKind Kind = TweenKind.Fade;

    /// <summary>Start value (a fade uses X).</summary>
    public Vector3 From;

    /// <summary>End value (a fade uses X).</summary>
    public Vector3 To = Vector3.One;

    public float Duration = 1f;

    /// <summary>Seconds waited before a start from the beginning; not waited when playing backwards.</summary>
    public float Delay;

    public Ease Ease = Ease.OutQuad;

    /// <summary>How many times the tween runs; -1 loops for ever (it then never completes).</summary>
    public int Loops = 1;

    public LoopType LoopType = LoopType.Restart;

    /// <summary>Start from the beginning whenever the object becomes active.</summary>
    public bool AutoPlay = true;

    /// <summary>Count real time, so the tween runs while the game is paused.</summary>
    public bool IgnoreTimeScale;

    /// <summary>Fired when the tween reaches its end playing forwards.</summary>
    public SceneEvent OnComplete = new();

    /// <summary>Fired when the tween reaches its beginning playing backwards.</summary>
    public SceneEvent OnRewind = new();

    private float _time;
    private float _delayLeft;
    private bool _playing;
    private bool _backwards;
    private CanvasGroup? _group;
    private Graphic? _graphic;
    private RectTransform? _rect;

    internal int SystemSlot = -1;

    public bool IsPlaying => _playing;
    public bool IsBackwards => _backwards;

    /// <summary>Position in seconds from the tween's beginning (loops included), 0 to <see cref="TotalDuration"/>.</summary>
    public float Elapsed => _time;

    /// <summary>Seconds of the whole tween, loops included; infinite for endless loops.</summary>
    public float TotalDuration => Loops < 0 ? float.PositiveInfinity : SafeDuration * Math.Max(Loops, 1);

    private float SafeDuration => float.IsFinite(Duration) && Duration > 0f ? Duration : 0f;

    protected internal override void Awake() => FindTargets();

    protected internal override void OnEnable()
    {
        World.GetSystem<TweenSystem>().Add(this);
        if (AutoPlay) Restart();
    }

    protected internal override void OnDisable()
    {
        _playing = false;
        World.GetSystem<TweenSystem>().Remove(this);
    }

    /// <summary>Back to the beginning (start value applied) and playing forwards after <see cref="Delay"/>.</summary>
    public void Restart()
    {
        FindTargets();
        _time = 0f;
        _backwards = false;
        _delayLeft = float.IsFinite(Delay) && Delay > 0f ? Delay : 0f;
        _playing = true;
        Apply();
    }

    /// <summary>Plays forwards from where the tween stands (no delay unless it stands at its beginning).</summary>
    public void PlayForward()
    {
        if (_time <= 0f)
        {
            Restart();
            return;
        }
        _backwards = false;
        _delayLeft = 0f;
        _playing = _time < TotalDuration;
    }

    /// <summary>
    /// Plays backwards from where the tween stands towards its beginning, without a delay. A tween standing at its
    /// beginning (never played) runs backwards from its end, so a reveal can be reversed without playing it first.
    /// </summary>
    public void PlayBackwards()
    {
        FindTargets();
        if (_time <= 0f)
        {
            if (!float.IsFinite(TotalDuration)) return; // an endless tween has no end to come back from
            _time = TotalDuration;
        }
        _backwards = true;
        _delayLeft = 0f;
        _playing = true;
        Apply();
    }

    public void Pause() => _playing = false;

    /// <summary>Stops at the beginning with the start value applied.</summary>
    public void Rewind()
    {
        FindTargets();
        _playing = false;
        _backwards = false;
        _time = 0f;
        Apply();
    }

    /// <summary>Jumps to the end (end value applied) and fires <see cref="OnComplete"/>; endless tweens only stop.</summary>
    public void Complete()
    {
        _playing = false;
        if (!float.IsFinite(TotalDuration)) return;
        FindTargets();
        _time = TotalDuration;
        _backwards = false;
        Apply();
        OnComplete.Invoke();
    }

    /// <summary>Advances a playing tween by the frame's game or real time.</summary>
    internal void Step(float scaledDt, float unscaledDt)
    {
        if (!_playing) return;
        float dt = IgnoreTimeScale ? unscaledDt : scaledDt;
        if (!(dt > 0f)) return;

        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            dt = -_delayLeft;
            _delayLeft = 0f;
        }

        float total = TotalDuration;
        if (_backwards)
        {
            _time -= dt;
            if (_time <= 0f)
            {
                _time = 0f;
                _playing = false;
                Apply();
                OnRewind.Invoke();
                return;
            }
        }
        else
        {
            _time += dt;
            if (_time >= total)
            {
                _time = total;
                _playing = false;
                Apply();
                OnComplete.Invoke();
                return;
            }
            if (float.IsInfinity(total) && SafeDuration > 0f && _time > SafeDuration * 1_000_000f)
            {
                _time %= SafeDuration * (LoopType == LoopType.Yoyo ? 2f : 1f); // keep float precision on endless loops
            }
        }
        Apply();
    }

    /// <summary>The eased progress 0..1 of the value at the tween's current position.</summary>
    public float Progress()
    {
        float d = SafeDuration;
        if (d <= 0f) return _time > 0f ? 1f : 0f;
        float total = TotalDuration;
        int loop;
        float local;
        if (_time >= total)
        {
            loop = Math.Max(Loops, 1) - 1;
            local = d;
        }
        else
        {
            loop = (int)(_time / d);
            local = _time - loop * d;
        }
        float t = local / d;
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) t = 1f - t;
        return EaseCurves.Evaluate(Ease, t);
    }

    private void FindTargets()
    {
        _group = GetComponent<CanvasGroup>();
        _graphic = GetComponent<Graphic>();
        _rect = GetComponent<RectTransform>();
    }

    private void Apply()
    {
        float p = Progress();
        Vector3 v = From + (To - From) * p;
        switch (Kind)
        {
            case TweenKind.Fade:
                if (Live.Is(_group)) _group.Alpha = v.X;
                else if (Live.Is(_graphic)) _graphic.Color = _graphic.Color.WithAlpha(v.X);
                break;
            case TweenKind.Scale:
                Transform.LocalScale = v;
                break;
            case TweenKind.Move:
                if (Live.Is(_rect)) _rect.AnchoredPosition = new Vector2(v.X, v.Y);
                else Transform.LocalPosition = v;
                break;
            case TweenKind.Rotate:
                Transform.LocalRotation = MathX.Euler(v.X, v.Y, v.Z);
                break;
        }
    }
}

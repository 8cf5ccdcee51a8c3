namespace Silverback.Platform;

/// <summary>
/// The world's time: scaled and unscaled frame time, the global time scale and the fixed physics step.
/// Inside a physics step <see cref="DeltaTime"/> reads the fixed step, as game code expects.
/// </summary>
public sealed class FrameClock
{
    /// <summary>Frames longer than this (a stall, a breakpoint) count as this long.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;

    /// <summary>Scaled seconds of the current frame (the fixed step inside a physics step).</summary>
    public float DeltaTime => InFixedStep ? _fixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of the current frame, also inside a physics step.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame (capped).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the world started (scaled; the fixed-step clock inside a physics step).</summary>
    public float Time => InFixedStep ? (float)FixedTime : (float)GameTime;

    /// <summary>Real seconds since the world started.</summary>
    public float UnscaledTime => (float)RealTime;

    internal double GameTime { get; private set; }
    internal double RealTime { get; private set; }
    internal double FixedTime { get; set; }

    /// <summary>The number of frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>The number of physics steps run so far.</summary>
    public long FixedStepCount { get; internal set; }

    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value >= 0.0001f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "the fixed step must be a positive number of seconds");
            _fixedDeltaTime = value;
        }
    }

    /// <summary>Global time scale: 1 is normal speed, 0 freezes game time (no physics steps, game-time waits stall).</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "the time scale must be a finite number of at least 0");
            _timeScale = value;
        }
    }

    /// <summary>Frames per second the host aims for; -1 means the platform's default.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Screen sleep setting: -1 keeps the screen awake, -2 follows the system, otherwise seconds.</summary>
    public int SleepTimeout { get; set; } = -2;

    public const int NeverSleep = -1;
    public const int SystemSetting = -2;

    internal void BeginFrame(float realDeltaSeconds)
    {
        if (!float.IsFinite(realDeltaSeconds) || realDeltaSeconds < 0f) realDeltaSeconds = 0f;
        UnscaledDeltaTime = MathF.Min(realDeltaSeconds, MaximumDeltaTime);
        FrameDeltaTime = UnscaledDeltaTime * _timeScale;
        GameTime += FrameDeltaTime;
        RealTime += UnscaledDeltaTime;
        FrameCount++;
    }
}

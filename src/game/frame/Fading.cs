using System.Collections;
using Silverback.Platform;
using Silverback.Platform.UI;

namespace Silverback;

/// <summary>
/// The scene's full-screen cover. A fade shows the cover at its start opacity, waits, then moves the opacity
/// towards the end value at a fixed rate in game time; while it runs the cover blocks the pointer. A new fade
/// cancels the one that is running, whose end event then never fires.
/// </summary>
public sealed class Fading : Component
{
    private static Fading? _Instance;

    /// <summary>Start through the dispatcher's start-up call list rather than before the first frame by itself.</summary>
    public bool InitFromGameManager = true;

    /// <summary>The full-screen cover.</summary>
    public CanvasGroup? Fader;

    /// <summary>Fade the cover out when the scene starts.</summary>
    public bool FadeOutOnLoad;

    /// <summary>Fired when a fade has reached its end.</summary>
    public SceneEvent OnFadeEnd = new();

    private Routine? _fade;

    /// <summary>The scene's fader: the registered one while alive, else the one the loaded scenes hold.</summary>
    public static Fading? Instance => SceneSingleton.Resolve(ref _Instance);

    protected override void Awake()
    {
        SceneSingleton.Register(ref _Instance, this);
        if (InitFromGameManager) UpdateRegistration.AddInit(Init, this);
    }

    protected override void Start()
    {
        if (!InitFromGameManager) Init();
    }

    /// <summary>Start-up work: the fade-out on load where it is asked for.</summary>
    public void Init()
    {
        if (FadeOutOnLoad) DoFading(FadingMode.FadeOut, 1f, 1f);
    }

    /// <summary>The default fade-out (opaque for a second, then clear over a second); a target of scene events.</summary>
    public void DoFadingDo() => DoFading(FadingMode.FadeOut, 1f, 1f);

    /// <summary>Cancels a running fade and starts a new one: <paramref name="wait"/> seconds at the start opacity, then <paramref name="Speed"/> opacity per second.</summary>
    public void DoFading(FadingMode Mode, float Speed, float wait)
    {
        StopRoutine(_fade);
        _fade = null;
        if (!Live.Is(Fader))
        {
            Log.Error($"Fading on \"{Name}\": no Fader is set; the fade is skipped");
            return;
        }

        Fader!.BlocksRaycasts = true;
        Fader.Alpha = Mode == FadingMode.FadeOut ? 1f : 0f;
        Fader.GameObject.SetActive(true);
        _fade = StartRoutine(Fade(Mode, Speed, wait));
    }

    private IEnumerator Fade(FadingMode mode, float speed, float wait)
    {
        yield return new WaitForSeconds(wait);
        float target = (float)(int)mode;
        while (true)
        {
            if (!Live.Is(Fader)) yield break;
            if (Approximately(Fader!.Alpha, target))
            {
                Fader.Alpha = target;
                Fader.BlocksRaycasts = false;
                _fade = null;
                OnFadeEnd.Invoke();
                yield break;
            }

            Fader.Alpha = MoveTowards(Fader.Alpha, target, speed * Time.DeltaTime);
            yield return null;
        }
    }

    /// <summary>Equal within a relative tolerance of one millionth (and a few float epsilons near zero).</summary>
    internal static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    internal static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta) return target;
        return current + MathF.Sign(target - current) * maxDelta;
    }
}

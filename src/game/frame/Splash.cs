using System.Collections;
using System.Globalization;
using Silverback.Platform;
using Silverback.Platform.UI;

namespace Silverback;

/// <summary>
/// The first scene's splash: it keeps the screen awake, creates the run's background music, shows its time as
/// a progress bar and a percent (which assumes eight seconds), and meanwhile loads the next scene in the
/// background with its activation held, so the switch at the end of the splash time is immediate. With
/// <see cref="UseFade"/> it ends with the fade image instead and loads the main menu directly.
/// </summary>
public sealed class Splash : Component
{
    /// <summary>Seconds before the background load starts.</summary>
    public const float LoadStartDelay = 2f;

    /// <summary>Seconds the fade image plays before the main menu is loaded.</summary>
    public const float FadeSeconds = 0.75f;

    /// <summary>The percent text counts 100 at eight seconds whatever <see cref="Delay"/> is.</summary>
    public const float PercentPerSecond = 100f * 0.125f;

    /// <summary>The scene loaded in the background (scene data sets it).</summary>
    public string sceneName = "SceneToLoad";

    /// <summary>How long the splash shows, seconds.</summary>
    public float Delay;

    public bool UseFade;
    public bool UseSlider;
    public bool UseText;

    public Slider? Loading_Slider;
    public TextLabel? loading_text;

    /// <summary>The fade image, with its tween animation.</summary>
    public GameObject? Fadeimg;

    /// <summary>The background music object, created once for the whole run.</summary>
    public GameObject? BGM;

    private float loading_value;
    private bool Load = true;
    private SceneLoadOperation? asyncOperation;

    // The count may end before the background load has started (a short Delay): the held scene is then let
    // through as soon as its load begins.
    private bool _activationAllowed;

    /// <summary>Seconds counted so far.</summary>
    public float LoadingValue => loading_value;

    /// <summary>Still counting.</summary>
    public bool IsCounting => Load;

    protected override void Start()
    {
        Time.SleepTimeout = FrameClock.NeverSleep;
        if (BGM is not null)
        {
            GameObject music = GameObject.Instantiate(BGM);
            GameObject.DontDestroyOnLoad(music);
        }

        if (UseSlider && Live.Is(Loading_Slider))
        {
            Loading_Slider!.MaxValue = Delay;
            Loading_Slider.Value = 0f;
        }

        if (UseText && Live.Is(loading_text)) loading_text!.Text = string.Empty;
        StartRoutine(LoadInBackground());
    }

    private IEnumerator LoadInBackground()
    {
        yield return new WaitForSeconds(LoadStartDelay);
        asyncOperation = World.Scenes.LoadSceneAsync(sceneName);
        asyncOperation.AllowSceneActivation = _activationAllowed;
        while (!asyncOperation.IsDone) yield return null;
        if (asyncOperation.Error is { } error) Log.Error($"Splash: \"{sceneName}\" could not be loaded: {error}");
    }

    protected override void FixedUpdate()
    {
        if (!Load) return;
        if (loading_value < Delay)
        {
            loading_value += Time.DeltaTime;
            if (UseSlider && Live.Is(Loading_Slider)) Loading_Slider!.Value = loading_value;
            if (UseText && Live.Is(loading_text)) loading_text!.Text = Percent(loading_value);
            return;
        }

        Load = false;
        if (UseFade)
        {
            StartRoutine(FadeEnding());
            return;
        }

        _activationAllowed = true;
        if (asyncOperation is not null) asyncOperation.AllowSceneActivation = true;
    }

    /// <summary>The percent text for <paramref name="seconds"/> shown: whole percent, truncated, of eight seconds.</summary>
    public static string Percent(float seconds) =>
        ((int)(seconds * 100f * 0.125f)).ToString(CultureInfo.InvariantCulture) + "%";

    private IEnumerator FadeEnding()
    {
        if (Live.Is(Fadeimg))
        {
            Fadeimg!.SetActive(true);
            TweenCalls.Restart(Fadeimg);
        }

        yield return new WaitForSeconds(FadeSeconds);
        World.Scenes.LoadScene(SceneNames.MainMenu);
    }
}

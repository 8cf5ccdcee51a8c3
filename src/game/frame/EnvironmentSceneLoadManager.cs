using System.Collections;
using System.Globalization;
using Silverback.Platform;
using Silverback.Platform.UI;

namespace Silverback;

/// <summary>
/// Adds the stored environment scene (terrain dressing, sky, fog, light) on top of the level scene behind the
/// HUD's loading panel, shows the load's progress as a rounded percent, and makes the added scene the active one
/// when it is in, so its lighting settings apply.
/// </summary>
public sealed class EnvironmentSceneLoadManager : Component
{
    private static EnvironmentSceneLoadManager? _Instance;

    /// <summary>Start through the dispatcher's start-up call list rather than before the first frame by itself.</summary>
    public bool InitFromGameManager = true;

    /// <summary>The environment scenes; the stored "EnironmentIndex" picks one.</summary>
    public string[] sceneName = [];

    private UIManager? m_UIManager;
    private SceneLoadOperation? operation;
    private GameObject? Loading;
    private Slider? LoadingSlider;
    private TextLabel? LoadingText;

    /// <summary>The scene's environment loader: the registered one while alive, else the one the loaded scenes hold.</summary>
    public static EnvironmentSceneLoadManager? Instance => SceneSingleton.Resolve(ref _Instance);

    /// <summary>The running (or finished) load, if one was started.</summary>
    public SceneLoadOperation? Operation => operation;

    protected override void Awake()
    {
        SceneSingleton.Register(ref _Instance, this);
        if (InitFromGameManager) UpdateRegistration.AddInit(Init, this);
    }

    protected override void Start()
    {
        if (!InitFromGameManager) Init();
    }

    /// <summary>Start-up work: take the HUD's loading panel and add the stored environment scene.</summary>
    public void Init()
    {
        m_UIManager = UIManager.Instance;
        if (m_UIManager is not null)
        {
            Loading = m_UIManager.Loading_Panel;
            LoadingSlider = m_UIManager.Loading_Slider;
            LoadingText = m_UIManager.loading_text;
        }
        else
        {
            Log.Warning("EnvironmentSceneLoadManager: no UIManager in the scene; the environment loads without a loading panel");
        }

        int index = World.Prefs.GetInt(PrefKeys.EnironmentIndex);
        if (sceneName is null || index < 0 || index >= sceneName.Length)
        {
            // A stored index the level does not have would load nothing sensible: the level plays bare instead.
            Log.Error($"EnvironmentSceneLoadManager: \"{PrefKeys.EnironmentIndex}\" is {index} but the level has {sceneName?.Length ?? 0} environment scenes; none is loaded");
            return;
        }

        LoadScene(sceneName[index]);
    }

    /// <summary>Adds the scene named <paramref name="str"/> behind the loading panel.</summary>
    public void LoadScene(string str)
    {
        Time.TimeScale = 1f;
        if (Live.Is(Loading)) Loading!.SetActive(true);
        operation = World.Scenes.LoadSceneAsync(str, LoadSceneMode.Additive);
        StartRoutine(Follow(operation));
    }

    /// <summary>The percent text for a load's progress: rounded to the nearest whole percent of 0.9.</summary>
    public static string Percent(float progress) =>
        (Fraction(progress) * 100f).ToString("F0", CultureInfo.InvariantCulture) + "%";

    internal static float Fraction(float progress) => Math.Clamp(progress / 0.9f, 0f, 1f);

    private IEnumerator Follow(SceneLoadOperation op)
    {
        while (!op.IsDone)
        {
            float f = Fraction(op.Progress);
            if (Live.Is(LoadingSlider)) LoadingSlider!.Value = f;
            if (Live.Is(LoadingText)) LoadingText!.Text = Percent(op.Progress);
            yield return null;
        }

        if (op.Scene is { } scene) World.Scenes.SetActiveScene(scene);
        else Log.Error($"EnvironmentSceneLoadManager: \"{op.SceneName}\" could not be added: {op.Error}");
        if (Live.Is(Loading)) Loading!.SetActive(false);
    }
}

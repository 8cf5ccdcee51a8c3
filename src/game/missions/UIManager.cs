using System.Collections;
using Silverback.Platform;
using Silverback.Platform.Animation;
using Silverback.Platform.Tweens;
using Silverback.Platform.UI;

namespace Silverback;

/// <summary>
/// The level scene's HUD manager: fades the on-screen controls out while the game holds the player's control
/// (focus mode), shows the mission-complete and mission-failed screens, carries the buttons' handlers (pause,
/// restart, next, skip, exit), runs the loading screen that covers every scene change from a level, shows the task
/// bar and the stored level's quest rows, and runs the drink button with its refill.
/// </summary>
public sealed class UIManager : Component, IUpdateOptimizer
{
    public const float DrinkHeal = 40f;
    public const float DrinkRefillStep = 0.05f;
    public const float DrinkRefillWait = 0.25f;
    public const float LoadReadyProgress = 0.9f;
    public const float ActivationWait = 0.75f;
    public const int LastLevelIndex = 4;

    /// <summary>One wait shared by every refill step, so a refill makes no garbage.</summary>
    private static readonly WaitForSeconds RefillWait = new(DrinkRefillWait);

    private static UIManager? _Instance;

    public bool InitFromGameManager = true;
    public Button? ActionButton;
    public GameObject? punchBtn;
    public CanvasGroup? ControlsGroup;
    public TextLabel? MissionRewardTxt;
    public GameObject? MissionCompletePanel;
    public GameObject? MissionFailedPanel;
    public bool UseFade;
    public bool UseSlider;
    public bool UseText;
    public float Delay = 2f;
    public GameObject? Loading_Panel;
    public Slider? Loading_Slider;
    public TextLabel? loading_text;
    public GameObject? Fadeimg;
    public GameObject? Task_Bar;
    public Transform? quests;
    public Transform? questPanel;
    public Transform? drinkButton;

    /// <summary>The level scene that restart, next and skip load.</summary>
    public string LevelSceneName = "Controller";

    /// <summary>The scene that exit loads.</summary>
    public string MenuSceneName = "Main_Menu";

    /// <summary>True while the game has taken the player's control away.</summary>
    private bool isFocus;

    private Routine? _loading;
    private Routine? _refill;

    /// <summary>"0%" to "100%", built once so the loading screen's text costs nothing per frame.</summary>
    private static readonly string[] Percents = Enumerable.Range(0, 101).Select(i => i + "%").ToArray();

    /// <summary>The scene's HUD manager: the registered one while alive, else the one the loaded scenes hold.</summary>
    public static UIManager? Instance => SceneSingleton.Resolve(ref _Instance);

    public bool IsFocus => isFocus;

    /// <summary>True while the loading screen routine runs.</summary>
    public bool IsLoading => _loading is { IsDone: false };

    protected override void Awake()
    {
        SceneSingleton.Register(ref _Instance, this);
        if (InitFromGameManager) UpdateRegistration.AddInit(Init, this);
    }

    protected override void OnEnable() => AddUpdate();

    protected override void OnDisable() => RemoveUpdate();

    protected override void Start()
    {
        if (!InitFromGameManager) Init();
        ShowQuestRow(World.Prefs.GetInt(PrefKeys.Activity));
    }

    public void AddUpdate() => UpdateRegistration.Add(this);

    public void RemoveUpdate() => UpdateRegistration.Remove(this);

    /// <summary>Start-up: the controls group starts transparent (and fades in), the action button hidden.</summary>
    public void Init()
    {
        if (Live.Is(ControlsGroup)) ControlsGroup.Alpha = 0f;
        if (Live.Is(ActionButton)) ActionButton.GameObject.SetActive(false);
    }

    /// <summary>The controls fade: at most one unit of opacity per second of game time towards hidden (focus) or shown.</summary>
    public void TickUpdate()
    {
        if (!Live.Is(ControlsGroup)) return;
        float target = isFocus ? 0f : 1f;
        float step = Time.DeltaTime;
        float alpha = ControlsGroup.Alpha;
        if (alpha == target || !(step > 0f)) return;
        ControlsGroup.Alpha = alpha < target ? MathF.Min(target, alpha + step) : MathF.Max(target, alpha - step);
    }

    /// <summary>
    /// Focus mode on (true) or off: marks the screen as focused and sets the player's control to the opposite.
    /// Calls are not counted; the last one wins.
    /// </summary>
    public void Focus(bool focus)
    {
        isFocus = focus;
        ControllerInputManager? controller = GameManager.Instance?.PlayerController;
        if (!Live.Is(controller))
        {
            Log.Warning("UIManager: the player's ControllerInputManager is not known; focus set, controls unchanged");
            return;
        }
        controller.CanControl = !focus;
    }

    // ---- mission screens -------------------------------------------------------------------------------------

    /// <summary>The mission-complete screen with "X" and the reward, controls locked, an interstitial, "Level Passed = n".</summary>
    public void MissionComplete(int Coins)
    {
        if (Live.Is(MissionCompletePanel)) MissionCompletePanel.SetActive(true);
        if (Live.Is(MissionRewardTxt)) MissionRewardTxt.Text = "X" + Coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Focus(true);
        ShowInterstitial();
        LogScreen("Level Passed = " + StoredLevelText());
    }

    /// <summary>The mission-failed screen, controls locked, an interstitial, "Level Failed = n".</summary>
    public void MissionFailed()
    {
        if (Live.Is(MissionFailedPanel)) MissionFailedPanel.SetActive(true);
        Focus(true);
        ShowInterstitial();
        LogScreen("Level Failed = " + StoredLevelText());
    }

    // ---- button handlers -------------------------------------------------------------------------------------

    public void Pause() => World.Time.TimeScale = 0f;

    public void Set_TimeScale(float t)
    {
        if (!float.IsFinite(t) || t < 0f)
        {
            Log.Warning($"UIManager: time scale {t} ignored");
            return;
        }
        World.Time.TimeScale = t;
    }

    /// <summary>The same level again.</summary>
    public void Restart()
    {
        World.Time.TimeScale = 1f;
        LoadScene(LevelSceneName);
    }

    /// <summary>Advances the stored level (after the last one: a random one of the first three) and reloads the level scene.</summary>
    public void Next()
    {
        World.Time.TimeScale = 1f;
        int a = World.Prefs.GetInt(PrefKeys.Activity);
        World.Prefs.SetInt(PrefKeys.Activity, a > LastLevelIndex - 1 ? World.Random.Range(0, 3) : a + 1);
        LoadScene(LevelSceneName);
    }

    /// <summary>The unlock rule, then <see cref="Next"/>, then a rewarded video (the skip does not depend on it).</summary>
    public void SkipLevel()
    {
        UnlockRule.Apply(World.Prefs);
        Next();
        try
        {
            AddsCalling.Show_Rewarded_Ads();
        }
        catch (Exception)
        {
            Log.Info("No Ads");
        }
    }

    /// <summary>Back to the menu scene.</summary>
    public void Exit()
    {
        World.Time.TimeScale = 1f;
        LoadScene(MenuSceneName);
    }

    /// <summary>
    /// Runs the loading screen to the scene named <paramref name="str"/>. A scene the build does not have is
    /// reported as an error and the game goes on here, with the loading panel hidden.
    /// </summary>
    public void LoadScene(string str)
    {
        if (string.IsNullOrEmpty(str) || !World.Scenes.Exists(str))
        {
            Log.Error($"UIManager: scene \"{str}\" is not in the build; staying in this scene");
            if (Live.Is(Loading_Panel)) Loading_Panel.SetActive(false);
            return;
        }
        if (IsLoading)
        {
            // A second button press while the loading screen runs: the first load goes on (a second background
            // load would queue behind the first one's held activation and never finish).
            Log.Info($"UIManager: already loading; \"{str}\" ignored");
            return;
        }
        _loading = StartRoutine(LoadingScreen(str));
    }

    // ---- drink -----------------------------------------------------------------------------------------------

    /// <summary>Drinks: the eating animation, 40 health (at most 100), then the button refills over 5 s while the player is held.</summary>
    public void DrinkWater()
    {
        GameManager? gm = GameManager.Instance;
        Animator? player = gm is null ? null : Live.OrNull(gm.Player);
        if (!Live.Is(player))
        {
            Log.Warning("UIManager: no live player to drink");
            return;
        }
        player.SetTrigger("eating");

        HealthScript? health = player.GetComponent<HealthScript>();
        if (Live.Is(health))
        {
            health.health += DrinkHeal;
            if (health.health > HealthScript.FullHealth) health.health = HealthScript.FullHealth;
            PlayerStats? stats = player.GetComponent<PlayerStats>();
            if (Live.Is(stats)) stats.Display_HealthStats(health.health);
        }

        Image? fill = DrinkFill();
        Button? button = Live.Is(drinkButton) ? drinkButton.GetComponent<Button>() : null;
        if (Live.Is(fill)) fill.FillAmount = 0f;
        if (Live.Is(button)) button.Interactable = false;
        if (_refill is { IsDone: false }) StopRoutine(_refill);
        _refill = StartRoutine(Refill(fill, button));
    }

    private IEnumerator Refill(Image? fill, Button? button)
    {
        float amount = Live.Is(fill) ? fill.FillAmount : 0f;
        while (true)
        {
            // Twenty steps of 0.05 should make 1; a float sum can end a hair short, so "full" allows for that.
            if (amount >= 1f - 1e-4f)
            {
                if (Live.Is(fill)) fill.FillAmount = 1f;
                if (Live.Is(button)) button.Interactable = true;
                SetPlayerControl(true);
                yield break;
            }
            SetPlayerControl(false);
            yield return RefillWait;
            amount = MathF.Min(1f, amount + DrinkRefillStep);
            if (Live.Is(fill)) fill.FillAmount = amount;
        }
    }

    private void SetPlayerControl(bool value)
    {
        ControllerInputManager? controller = GameManager.Instance?.PlayerController;
        if (Live.Is(controller)) controller.CanControl = value;
    }

    /// <summary>The drink button's fillable image: on the button itself, else the first filled image below it.</summary>
    private Image? DrinkFill()
    {
        if (!Live.Is(drinkButton)) return null;
        Image? own = drinkButton.GetComponent<Image>();
        if (Live.Is(own) && own.FillMethod != FillMethod.None) return own;
        var images = new List<Image>();
        drinkButton.GameObject.GetComponentsInChildren(images, includeInactive: true);
        foreach (Image i in images)
        {
            if (i.FillMethod != FillMethod.None) return i;
        }
        return own;
    }

    // ---- task bar and quest rows -----------------------------------------------------------------------------

    /// <summary>Shows <paramref name="task"/> on the task bar and restarts its "Task" animations.</summary>
    public void Show_Task(string task)
    {
        if (!Live.Is(Task_Bar))
        {
            Log.Warning("UIManager: no task bar to show \"" + task + "\"");
            return;
        }
        Image? image = Task_Bar.GetComponent<Image>();
        if (Live.Is(image)) image.Enabled = true;
        Task_Bar.SetActive(true);
        if (Task_Bar.Transform.ChildCount > 0) Task_Bar.Transform.GetChild(0).GameObject.SetActive(true);
        TextLabel? text = Task_Bar.GetComponentInChildren<TextLabel>(includeInactive: true);
        if (Live.Is(text)) text.Text = task ?? string.Empty;
        World.GetSystem<TweenSystem>().Restart("Task");
    }

    private void ShowQuestRow(int level)
    {
        if (!Live.Is(quests)) return;
        if (level < 0 || level >= quests.ChildCount)
        {
            Log.Error($"UIManager: quests has no row for level {level} (it has {quests.ChildCount})");
            return;
        }
        quests.GetChild(level).GameObject.SetActive(true);
    }

    // ---- loading screen --------------------------------------------------------------------------------------

    /// <summary>What the loading screen shows for a background load at progress <paramref name="p"/> (0 to 0.9).</summary>
    public void ShowLoadingProgress(float p)
    {
        float f = Math.Clamp(p / LoadReadyProgress, 0f, 1f);
        if (!float.IsFinite(f)) f = 0f;
        if (UseSlider && Live.Is(Loading_Slider)) Loading_Slider.Value = f;
        if (UseText && Live.Is(loading_text)) loading_text.Text = Percents[Math.Clamp((int)(f * 100f), 0, 100)];
    }

    private IEnumerator LoadingScreen(string sceneName)
    {
        World.Time.TimeScale = 1f;
        if (Live.Is(Loading_Panel)) Loading_Panel.SetActive(true);
        ShowLoadingProgress(0f); // an empty bar and "0%" until the load reports, not what the panel last showed
        yield return new WaitForSeconds(Delay);

        SceneLoadOperation op = World.Scenes.LoadSceneAsync(sceneName, LoadSceneMode.Single);
        op.AllowSceneActivation = false;
        try
        {
            while (!op.IsDone)
            {
                float p = op.Progress;
                if (p < LoadReadyProgress)
                {
                    ShowLoadingProgress(p);
                    yield return null;
                    continue;
                }

                if (UseFade && Live.Is(Fadeimg))
                {
                    Fadeimg.SetActive(true);
                    TweenAnimation? fade = Fadeimg.GetComponent<TweenAnimation>();
                    if (Live.Is(fade))
                    {
                        fade.Delay = 0f;
                        fade.PlayBackwards();
                    }
                }
                if (UseText && Live.Is(loading_text)) loading_text.Text = Percents[100];
                if (UseSlider && Live.Is(Loading_Slider)) Loading_Slider.Value = Loading_Slider.MaxValue;
                yield return new WaitForSeconds(ActivationWait);
                op.AllowSceneActivation = true;
                while (!op.IsDone)
                {
                    ShowLoadingProgress(op.Progress);
                    yield return null;
                }
            }
        }
        finally
        {
            // Stopped before it let the scene in (the HUD switched off): a held load would block every later load, so it comes in now.
            if (!op.IsDone) op.AllowSceneActivation = true;
        }

        if (op.Error is not null)
        {
            Log.Error($"UIManager: scene \"{sceneName}\" could not be loaded ({op.Error}); staying in this scene");
            if (Live.Is(Loading_Panel)) Loading_Panel.SetActive(false);
        }
    }

    // ---- ads and analytics -----------------------------------------------------------------------------------

    private void ShowInterstitial()
    {
        try
        {
            AddsCalling.Show_Ads();
        }
        catch (Exception)
        {
            Log.Info("No Ads");
        }
    }

    private void LogScreen(string title)
    {
        try
        {
            GoogleAnalytics.instance!.LogScreen(title);
        }
        catch (Exception)
        {
            Log.Info("No Analaytics");
        }
    }

    private string StoredLevelText() =>
        World.Prefs.GetInt(PrefKeys.Activity).ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/*
 * Builds a complete mission scene in code and exposes its parts as fields, so that tests can act
 * on the HUD and read the results. The constructor creates the world, lets the caller prepare it,
 * registers the scenes "Next" and "Controller", and normally loads the second. The fields are
 * filled by the "Controller" callback, so they stay null until that scene is loaded. Tests then
 * advance time through Frames or Seconds and dispose of the level, which disposes of its world.
 * The analytics record is shared by the whole process and is emptied each time a level is
 * constructed.
 */
using Silverback.Game.Tests.Player;
using Silverback.Platform.Animation;
using Silverback.Platform.Tweens;
using Silverback.Platform.UI;

namespace Silverback.Game.Tests.Missions;

/// <summary>
/// A level scene "Controller" built in code with what the mission flow needs: the analytics tracker, the
/// dispatcher, the player (tag "Player", combat animator, input, health, stats, audio), the hit flash, the HUD
/// manager with every panel it drives, and an activity manager with one activity per given level index. A second
/// scene "Next" stands in for the scene the loading screen goes to.
/// </summary>
internal sealed class MissionLevel : IDisposable
{
    public readonly World World;
    public GameManager Game = null!;
    public GameObject Player = null!;
    public Animator PlayerAnim = null!;
    public ControllerInputManager Controller = null!;
    public HealthScript PlayerHealth = null!;
    public PlayerStats Stats = null!;
    public Image HealthBar = null!;
    public RadialBlur Blur = null!;
    public UIManager UI = null!;
    public CanvasGroup Controls = null!;
    public GameObject CompletePanel = null!;
    public GameObject FailedPanel = null!;
    public TextLabel Reward = null!;
    public GameObject LoadingPanel = null!;
    public Slider LoadingSlider = null!;
    public TextLabel LoadingText = null!;
    public GameObject TaskBar = null!;
    public TextLabel TaskText = null!;
    public Transform Quests = null!;
    public Button DrinkButton = null!;
    public Image DrinkFill = null!;
    public ActivityManager Activities = null!;
    /// <summary>
    /// Filled in the order of the given level indices, so Levels[0] belongs to the first index
    /// passed in, whatever its value. Each run of the "Controller" callback appends and does not
    /// clear.
    /// </summary>
    public readonly List<Activity> Levels = new();
    /// <summary>
    /// Raised by the "Next" callback itself, so it counts scenes actually built. A scene that is
    /// read but still held behind the loading screen leaves it at 0.
    /// </summary>
    public int NextSceneLoads;

    /// <summary>
    /// With load set to false the scenes are only registered; the caller must load "Controller"
    /// before using the scene fields. A null index list means levels 0 and 1, while an empty one
    /// gives a manager without activities.
    /// </summary>
    public MissionLevel(int[]? levelIndices = null, Action<World>? beforeLoad = null, bool load = true)
    {
        World = GameWorld.Create();
        // Runs before the scene exists, so stored preferences written here are already in place
        // when the components start up and read them.
        beforeLoad?.Invoke(World);
        levelIndices ??= new[] { 0, 1 };
        World.Scenes.Register("Next", ctx =>
        {
            NextSceneLoads++;
            ctx.CreateObject("Next level");
        });
        World.Scenes.Register("Controller", ctx =>
        {
            ctx.CreateObject("Analytics").AddComponent<GoogleAnalytics>();
            Game = ctx.CreateObject("GameManager").AddComponent<GameManager>();

            Player = ctx.CreateObject("Gorilla");
            Player.Tag = "Player";
            PlayerAnim = CombatFixture.AddAnimator(World, Player);
            Game.Player = PlayerAnim;
            Controller = Player.AddComponent<ControllerInputManager>();
            Stats = Player.AddComponent<PlayerStats>();
            Player.AddComponent<PlayerAudio>();
            PlayerHealth = Player.AddComponent<HealthScript>();
            PlayerHealth.is_Player = true;

            Blur = ctx.CreateObject("Main Camera").AddComponent<RadialBlur>();
            Blur.blurAMount = 0f;

            GameObject canvas = ctx.CreateObject("HUD");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            UI = canvas.AddComponent<UIManager>();
            // Both names lead to "Next", so NextSceneLoads counts an arrival whichever one the HUD
            // follows. The count alone cannot tell the level route from the menu route.
            UI.LevelSceneName = "Next";
            UI.MenuSceneName = "Next";
            UI.UseSlider = true;
            UI.UseText = true;

            GameObject controls = Child(canvas, "Controls");
            Controls = controls.AddComponent<CanvasGroup>();
            UI.ControlsGroup = Controls;
            GameObject action = Child(controls, "Action");
            UI.ActionButton = action.AddComponent<Button>();
            GameObject drink = Child(controls, "Drink");
            DrinkButton = drink.AddComponent<Button>();
            DrinkFill = drink.AddComponent<Image>();
            DrinkFill.FillMethod = FillMethod.Radial360;
            UI.drinkButton = drink.Transform;

            GameObject bar = Child(canvas, "Health");
            HealthBar = bar.AddComponent<Image>();
            HealthBar.FillMethod = FillMethod.Horizontal;
            Stats.health_Stats = HealthBar;

            // The panels start inactive, so a test that finds one active knows the HUD call showed
            // it.
            CompletePanel = Child(canvas, "Complete", active: false);
            Reward = Child(CompletePanel, "Reward").AddComponent<TextLabel>();
            UI.MissionCompletePanel = CompletePanel;
            UI.MissionRewardTxt = Reward;
            FailedPanel = Child(canvas, "Failed", active: false);
            UI.MissionFailedPanel = FailedPanel;

            TaskBar = Child(canvas, "Task Bar", active: false);
            // The bar, its image and the inner object all start switched off, so Show_Task has to
            // turn on more than the bar. Inner must stay the first child, because a test reaches
            // it as child 0.
            TaskBar.AddComponent<Image>().Enabled = false;
            GameObject taskInner = Child(TaskBar, "Inner", active: false);
            TaskText = Child(taskInner, "Text").AddComponent<TextLabel>();
            // The animation scales from 0.5 to 1 and does not start by itself, so a playing tween
            // at scale 0.5 shows that Show_Task started it from the beginning.
            TweenAnimation slide = TaskBar.AddComponent<TweenAnimation>();
            slide.Id = "Task";
            slide.Kind = TweenKind.Scale;
            slide.From = new System.Numerics.Vector3(0.5f);
            slide.To = System.Numerics.Vector3.One;
            slide.AutoPlay = false;
            UI.Task_Bar = TaskBar;

            GameObject quests = Child(canvas, "Quests");
            // The row's position among the children is the level number: with level 1 stored, only
            // child 1 is expected to be active. Adding or reordering children would break that
            // match.
            for (int i = 0; i < 5; i++) Child(quests, "Level " + i, active: false);
            Quests = quests.Transform;
            UI.quests = Quests;

            LoadingPanel = Child(canvas, "Loading", active: false);
            LoadingSlider = Child(LoadingPanel, "Slider").AddComponent<Slider>();
            LoadingText = Child(LoadingPanel, "Percent").AddComponent<TextLabel>();
            UI.Loading_Panel = LoadingPanel;
            UI.Loading_Slider = LoadingSlider;
            UI.loading_text = LoadingText;

            var records = new List<ActivityData>();
            // LevelIndex carries the given number while the array position is only the order of
            // creation, so a test can pass indices with gaps or out of order.
            foreach (int index in levelIndices)
            {
                Activity a = ctx.CreateObject("Level" + index).AddComponent<Activity>();
                Levels.Add(a);
                records.Add(new ActivityData { LevelIndex = index, m_Activity = a });
            }
            Activities = ctx.CreateObject("ActivityManager").AddComponent<ActivityManager>();
            Activities.Activity = records.ToArray();
        });
        if (load) World.Scenes.LoadScene("Controller");
    }

    /// <summary>
    /// Creates the object in the parent's own world and attaches it without preserving its world
    /// placement, so its local values stay as created. The active flag is set last; callers may
    /// still add components to an inactive child.
    /// </summary>
    private static GameObject Child(GameObject parent, string name, bool active = true)
    {
        GameObject go = parent.World.CreateObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.AddComponent<RectTransform>();
        go.SetActive(active);
        return go;
    }

    /// <summary>The analytics screen titles sent so far, oldest first.</summary>
    public List<string> Screens() => AnalyticsTracker.ScreensSent.Skip(_screensBefore).ToList();

    /// <summary>The process-wide record of screens starts empty for each level (it keeps a bounded number).</summary>
    private readonly int _screensBefore = StartScreenRecord();

    /// <summary>
    /// Called from a field initializer, which C# runs before the constructor body, so the record is
    /// emptied before the world is created or a scene can report a screen. The returned 0 makes
    /// Screens skip nothing.
    /// </summary>
    private static int StartScreenRecord()
    {
        AnalyticsTracker.ResetRecord();
        return 0;
    }

    public void Frames(int count, float dt = GameWorld.Frame) => World.Frames(count, dt);

    /// <summary>
    /// Rounds up to whole frames, so at least the requested time passes, apart from a thousandth of
    /// a frame. That small deduction stops float error from adding a frame: at 60 frames a second
    /// 0.5 s is 30 frames, even if the division gives 30.000001.
    /// </summary>
    public void Seconds(float seconds) => World.Frames((int)Math.Ceiling(seconds / GameWorld.Frame - 1e-3));

    public void Dispose() => World.Dispose();
}

using Silverback.Platform;

namespace Silverback;

/// <summary>
/// Decides which level's mission runs in the level scene: the first record whose <see cref="ActivityData.LevelIndex"/>
/// equals the stored "Activity". It also holds the unlock rule that opens the next level and the way to
/// complete the current mission at once.
/// </summary>
public sealed class ActivityManager : Component
{
    private static ActivityManager? _Instance;

    public bool InitFromGameManager = true;
    public ActivityData[] Activity = Array.Empty<ActivityData>();

    private Activity? currentActivity;

    /// <summary>The registered instance (no scene search).</summary>
    public static ActivityManager? Instance => Live.OrNull(_Instance);

    /// <summary>The mission activated for this run, if any.</summary>
    public Activity? CurrentActivity => Live.OrNull(currentActivity);

    protected override void Awake()
    {
        SceneSingleton.Register(ref _Instance, this);
        if (InitFromGameManager) UpdateRegistration.AddInit(Init, this);
    }

    protected override void Start()
    {
        if (!InitFromGameManager) Init();
    }

    public void Init() => NextActivity();

    /// <summary>Switches every mission off, then on the first one of the stored level.</summary>
    public void NextActivity()
    {
        foreach (ActivityData record in Activity)
        {
            if (record is not null && Live.Is(record.m_Activity)) record.m_Activity.GameObject.SetActive(false);
        }

        int level = World.Prefs.GetInt(PrefKeys.Activity);
        currentActivity = null;
        foreach (ActivityData record in Activity)
        {
            if (record is null || record.LevelIndex != level) continue;
            if (!Live.Is(record.m_Activity))
            {
                Log.Error($"{this}: the record for level {level} names no activity");
                return;
            }
            currentActivity = record.m_Activity;
            currentActivity.GameObject.SetActive(true);
            return;
        }
        Log.Warning($"{this}: no activity for level {level}; no mission runs");
    }

    /// <summary>Completes the current mission at once and reports the skip.</summary>
    public void CurrentActivityComplete()
    {
        if (!Live.Is(currentActivity)) return;
        currentActivity.ActivityComplete();
        GameManager? gm = GameManager.Instance;
        if (Live.Is(gm)) gm.GoogleAnalytic(currentActivity.Name + " Skip");
    }

    /// <summary>Opens the next level when the level just played is the highest unlocked one.</summary>
    public void NexActivityUnlock() => UnlockRule.Apply(World.Prefs);
}

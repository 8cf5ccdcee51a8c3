using System.Collections;
using Silverback.Platform;

namespace Silverback;

/// <summary>
/// One level's mission, on the object whose children hold the level's scripted content. The object switches
/// itself off when created; the activity manager activates the one mission of the stored level. On activation the
/// mission puts the player at <see cref="PlayerInitPosition"/>, reports its start, waits
/// <see cref="OnInitDelayTimer"/> seconds of game time and fires <see cref="OnInit"/>. The level's components
/// finally complete or fail it, which brings up the mission screens.
/// </summary>
public sealed class Activity : Component
{
    public const int DefaultCash = 100;

    public Transform? PlayerInitPosition;
    public int Cash = DefaultCash;
    public float OnInitDelayTimer;
    public SceneEvent OnInit = new();
    public SceneEvent OnComplete = new();
    public SceneEvent OnFailed = new();

    private UIManager? UI;
    private bool _created;

    protected override void Awake()
    {
        _created = false;
        GameObject.SetActive(false);
        _created = true;
    }

    protected override void OnEnable()
    {
        if (!_created || !GameObject.ActiveInHierarchy) return; // the creation pass, which switched the object off
        UI = UIManager.Instance;
        GameManager? gm = GameManager.Instance;
        if (Live.Is(gm))
        {
            if (Live.Is(PlayerInitPosition)) gm.SetPlayerPosition(PlayerInitPosition);
            gm.GoogleAnalytic(Name + " Activity Start");
        }
        else
        {
            Log.Warning($"{this}: no GameManager in the scene; the player is not placed and the start is not reported");
        }
        StartRoutine(InitAfterDelay());
    }

    /// <summary>Starts the start wait again; <see cref="OnInit"/> fires once it is over.</summary>
    public void OnActivityInit() => StartRoutine(InitAfterDelay());

    /// <summary>Completes the mission after <paramref name="delay"/> seconds of game time (0: on the next frame).</summary>
    public void ActivityComplete(float delay) => StartRoutine(CompleteAfter(delay));

    /// <summary>Completes the mission now: the complete screen with the reward, then <see cref="OnComplete"/>.</summary>
    public void ActivityComplete()
    {
        if (HudReady()) UI!.MissionComplete(Cash);
        OnComplete.Invoke();
    }

    /// <summary>Fails the mission now: the failed screen, then <see cref="OnFailed"/>.</summary>
    public void ActivityFailed()
    {
        if (HudReady()) UI!.MissionFailed();
        OnFailed.Invoke();
    }

    private IEnumerator InitAfterDelay()
    {
        yield return new WaitForSeconds(OnInitDelayTimer);
        OnInit.Invoke();
    }

    private IEnumerator CompleteAfter(float delay)
    {
        yield return new WaitForSeconds(delay);
        ActivityComplete();
    }

    private bool HudReady()
    {
        if (!Live.Is(UI)) UI = UIManager.Instance;
        if (Live.Is(UI)) return true;
        Log.Warning($"{this}: no UIManager in the scene; no mission screen");
        return false;
    }
}

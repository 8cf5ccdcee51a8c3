using Silverback.Platform;
using Silverback.Platform.Animation;

namespace Silverback;

/// <summary>
/// The scene's dispatcher. It holds the player's handles, runs the managers' start-up call list once before the
/// scene's first frame, and calls every registered per-frame (and per-physics-step) operation in registration
/// order. The lists are delegates: adding appends (repeats allowed), removing drops the last equal entry, and a
/// pass runs the list as it stood when the pass began, because every change replaces the list.
/// </summary>
public sealed class GameManager : Component
{
    /// <summary>Start-up call list type: operations without arguments or result.</summary>
    public delegate void m_InitAll();

    /// <summary>Per-frame list type.</summary>
    public delegate void TickUpdate();

    /// <summary>Per-physics-step list type.</summary>
    public delegate void FixedTickUpdate();

    public const int TargetFrameRate = 60;

    private static GameManager? _Instance;

    public m_InitAll? m_InitAllBehavior;
    public TickUpdate? m_TickUpdate;
    public FixedTickUpdate? m_FixedTickUpdate;

    /// <summary>The player's animator; its object carries the player's input, health and stats components.</summary>
    public Animator? Player;

    private ControllerInputManager? Controller;

    /// <summary>The scene's dispatcher: the registered one while alive, else the one the loaded scenes hold.</summary>
    public static GameManager? Instance => SceneSingleton.Resolve(ref _Instance);

    /// <summary>The player's input component found by the start-up pass.</summary>
    public ControllerInputManager? PlayerController => Controller;

    protected override void Awake() => SceneSingleton.Register(ref _Instance, this);

    protected override void Start() => InitAllBehavior();

    protected override void Update() => m_TickUpdate?.Invoke();

    protected override void FixedUpdate() => m_FixedTickUpdate?.Invoke();

    /// <summary>The start-up pass: frame rate 60, find the player's input, run every registered Init once.</summary>
    public void InitAllBehavior()
    {
        World.Time.TargetFrameRate = TargetFrameRate;
        Controller = Live.Is(Player) ? Player.GetComponent<ControllerInputManager>() : null;
        m_InitAllBehavior?.Invoke();
    }

    /// <summary>Switches the player's control on or off.</summary>
    public void SetControlls(bool value)
    {
        if (!Live.Is(Controller))
        {
            Log.Error("GameManager: the player has no ControllerInputManager; controls unchanged");
            return;
        }
        Controller.CanControl = value;
    }

    /// <summary>Puts the player at <paramref name="t"/>'s position and rotation in one step.</summary>
    public void SetPlayerPosition(Transform t)
    {
        if (!Live.Is(Player) || !Live.Is(t)) return;
        ASMethods.Align(Player.Transform, t);
    }

    /// <summary>Sets the global time scale (1 normal, 0 frozen).</summary>
    public void TimeScale(float time)
    {
        if (!float.IsFinite(time) || time < 0f)
        {
            Log.Warning($"GameManager: time scale {time} ignored");
            return;
        }
        World.Time.TimeScale = time;
    }

    /// <summary>Sends an analytics screen hit, then writes the text to the debug log; an analytics failure is swallowed.</summary>
    public void GoogleAnalytic(string str)
    {
        try
        {
            GoogleAnalytics.instance!.LogScreen(str);
        }
        catch (Exception)
        {
            // Analytics must never disturb play; the log line below is all that remains.
        }
        Log.Info(str);
    }

    /// <summary>Asks for an interstitial ad; if the ad facade fails, only "No Ads" is logged.</summary>
    public void Ads()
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
}

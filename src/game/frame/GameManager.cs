using System.Runtime.CompilerServices;
using Silverback.Platform;
using Silverback.Platform.Animation;

namespace Silverback;

/// <summary>
/// The scene's dispatcher. It holds the player's handles, runs the managers' start-up call list once before the
/// scene's first frame, and calls every registered per-frame (and per-physics-step) operation in registration
/// order. The lists are written as delegates are (<c>list += c.TickUpdate</c>, <c>list -= c.TickUpdate</c>,
/// <c>list?.Invoke()</c>): adding appends (repeats allowed), removing drops the last equal entry and leaves the
/// field null once the list is empty, and a pass runs the list as it stood when the pass began. A throwing entry
/// is reported once and the later entries run.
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

    public InitAllList? m_InitAllBehavior;
    public TickUpdateList? m_TickUpdate;
    public FixedTickUpdateList? m_FixedTickUpdate;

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

    // The three lists below repeat their pass on purpose: each loop calls its own delegate type directly. A shared
    // generic pass (a struct caller over the base class) measured 1.35 times a plain loop, against 1.0 for these.

    /// <summary>The start-up call list.</summary>
    public sealed class InitAllList : CallbackList<m_InitAll>
    {
        public static InitAllList? operator +(InitAllList? list, m_InitAll? entry) => entry is null ? list : With(list, entry);

        public static InitAllList? operator -(InitAllList? list, m_InitAll? entry) => list is null || entry is null ? list : Without(list, entry);

        public static implicit operator m_InitAll?(InitAllList? list) => list?.ToDelegate();

        public static implicit operator InitAllList?(m_InitAll? entry) => entry is null ? null : With<InitAllList>(null, entry);

        /// <summary>Calls every entry in order on the list as it stood when the pass began.</summary>
        public void Invoke()
        {
            m_InitAll[] items = BeginPass(out int start, out int n);
            int at = start;
            // The protected region is entered again only after a failure, and the loop itself lives in a
            // method without one, so the steady pass costs what a plain loop over the array costs.
            while (start < n)
            {
                try
                {
                    Run(items, start, n, ref at);
                    start = n;
                }
                catch (Exception e)
                {
                    Failed(items[at], "Init", e);
                    start = at + 1;
                }
            }
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        private static void Run(m_InitAll[] items, int start, int count, ref int at)
        {
            ReadOnlySpan<m_InitAll> pass = new(items, 0, count);
            for (int i = start; i < pass.Length; i++)
            {
                at = i;
                pass[i]();
            }
        }
    }

    /// <summary>The per-frame list.</summary>
    public sealed class TickUpdateList : CallbackList<TickUpdate>
    {
        public static TickUpdateList? operator +(TickUpdateList? list, TickUpdate? entry) => entry is null ? list : With(list, entry);

        public static TickUpdateList? operator -(TickUpdateList? list, TickUpdate? entry) => list is null || entry is null ? list : Without(list, entry);

        public static implicit operator TickUpdate?(TickUpdateList? list) => list?.ToDelegate();

        public static implicit operator TickUpdateList?(TickUpdate? entry) => entry is null ? null : With<TickUpdateList>(null, entry);

        /// <summary>Calls every entry in order on the list as it stood when the pass began.</summary>
        public void Invoke()
        {
            TickUpdate[] items = BeginPass(out int start, out int n);
            int at = start;
            // The protected region is entered again only after a failure, and the loop itself lives in a
            // method without one, so the steady pass costs what a plain loop over the array costs.
            while (start < n)
            {
                try
                {
                    Run(items, start, n, ref at);
                    start = n;
                }
                catch (Exception e)
                {
                    Failed(items[at], "TickUpdate", e);
                    start = at + 1;
                }
            }
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        private static void Run(TickUpdate[] items, int start, int count, ref int at)
        {
            ReadOnlySpan<TickUpdate> pass = new(items, 0, count);
            for (int i = start; i < pass.Length; i++)
            {
                at = i;
                pass[i]();
            }
        }
    }

    /// <summary>The per-physics-step list.</summary>
    public sealed class FixedTickUpdateList : CallbackList<FixedTickUpdate>
    {
        public static FixedTickUpdateList? operator +(FixedTickUpdateList? list, FixedTickUpdate? entry) => entry is null ? list : With(list, entry);

        public static FixedTickUpdateList? operator -(FixedTickUpdateList? list, FixedTickUpdate? entry) => list is null || entry is null ? list : Without(list, entry);

        public static implicit operator FixedTickUpdate?(FixedTickUpdateList? list) => list?.ToDelegate();

        public static implicit operator FixedTickUpdateList?(FixedTickUpdate? entry) => entry is null ? null : With<FixedTickUpdateList>(null, entry);

        /// <summary>Calls every entry in order on the list as it stood when the pass began.</summary>
        public void Invoke()
        {
            FixedTickUpdate[] items = BeginPass(out int start, out int n);
            int at = start;
            // The protected region is entered again only after a failure, and the loop itself lives in a
            // method without one, so the steady pass costs what a plain loop over the array costs.
            while (start < n)
            {
                try
                {
                    Run(items, start, n, ref at);
                    start = n;
                }
                catch (Exception e)
                {
                    Failed(items[at], "FixedTickUpdate", e);
                    start = at + 1;
                }
            }
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        private static void Run(FixedTickUpdate[] items, int start, int count, ref int at)
        {
            ReadOnlySpan<FixedTickUpdate> pass = new(items, 0, count);
            for (int i = start; i < pass.Length; i++)
            {
                at = i;
                pass[i]();
            }
        }
    }
}

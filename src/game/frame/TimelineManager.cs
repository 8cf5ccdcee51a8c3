using Silverback.Platform;
using Silverback.Platform.Animation;
using Silverback.Platform.Cameras;
using Silverback.Platform.Cutscenes;
using Silverback.Platform.UI;

namespace Silverback;

/// <summary>
/// The level's cutscene control: plays the cutscene a <see cref="TimelineController"/> hands over, offers the HUD's
/// skip button (and the "Cancel" button: Escape, the gamepad's B) while a skippable one runs, and switches the game
/// into and out of cutscene mode: player control and HUD controls, the player's head look-at, its body, and the
/// camera brain's update timing.
/// </summary>
public sealed class TimelineManager : Component
{
    /// <summary>The virtual button that skips a skippable cutscene like the skip button does.</summary>
    public const string CancelButton = "Cancel";

    /// <summary>A skip leaves this many seconds of the cutscene to play, so whatever it does at its end still happens.</summary>
    public const double SkipLeadOut = 0.1;

    private static TimelineManager? _Instance;

    public bool InitFromGameManager = true;

    /// <summary>The HUD's skip-cutscene button.</summary>
    public Button? SkipButton;

    private TimelineHandler? Player;
    private LookAtIK? LIK;
    private Action? _skip;

    /// <summary>The director of the cutscene started last.</summary>
    public PlayableDirector? playableDirector { get; set; }

    /// <summary>True between a cutscene's start and its end.</summary>
    public bool IsTimelinePlaying { get; set; }

    /// <summary>The registered instance (no scene search).</summary>
    public static TimelineManager? Instance => Live.Is(_Instance) ? _Instance : null;

    protected override void Awake()
    {
        if (!Live.Is(_Instance)) _Instance = this;
        if (InitFromGameManager) UpdateRegistration.AddInit(Init, this);
    }

    protected override void Start()
    {
        if (!InitFromGameManager) Init();
    }

    protected override void Update()
    {
        if (Live.Is(SkipButton) && SkipButton.GameObject.ActiveInHierarchy && Input.GetButtonDown(CancelButton)) SkipCutscene();
    }

    public void Init()
    {
        Animator? player = GameManager.Instance?.Player;
        Player = Live.Is(player) ? player.GetComponent<TimelineHandler>() : null;
        if (!Live.Is(Player)) Log.Warning("TimelineManager: the player has no TimelineHandler; cutscenes leave its body alone");
        LIK = Live.Is(Player) ? Player.FindInCharacter<LookAtIK>() : null;
        SkipButtonHandler(false);
    }

    /// <summary>Plays <paramref name="m_Director"/>'s cutscene: its object on, played from the start, the skip button pointed at it.</summary>
    public void PlayFromTimelines(PlayableDirector m_Director)
    {
        if (!Live.Is(m_Director))
        {
            Log.Warning("TimelineManager: no director to play");
            return;
        }
        playableDirector = m_Director;
        m_Director.GameObject.SetActive(true);
        m_Director.Play();
        if (Live.Is(SkipButton))
        {
            SkipButton.OnClick.RemoveAllListeners();
            SkipButton.OnClick.AddListener(_skip ??= SkipCutscene);
        }
    }

    /// <summary>Jumps the cutscene started last to a tenth of a second before its end.</summary>
    public void SkipCutscene()
    {
        PlayableDirector? director = playableDirector;
        if (!Live.Is(director))
        {
            Log.Warning("TimelineManager: no cutscene has been started; nothing to skip");
            return;
        }
        director.CurrentTime = director.Duration - SkipLeadOut;
    }

    /// <summary>Shows or hides the skip button.</summary>
    public void SkipButtonHandler(bool skiable)
    {
        if (Live.Is(SkipButton)) SkipButton.GameObject.SetActive(skiable);
    }

    /// <summary>Enters (true) or leaves (false) cutscene mode.</summary>
    public void isTimeLine(bool status)
    {
        IsTimelinePlaying = status;
        if (Live.Is(playableDirector)) playableDirector.GameObject.SetActive(status);

        // The body may be detached from the player's object while a cutscene runs: the solver is looked up on both.
        LIK = Live.Is(Player) ? Player.FindInCharacter<LookAtIK>() : null;
        if (Live.Is(LIK)) LIK.Enabled = !status;

        if (Live.Is(Player)) Player.IsTimeLine(status);

        UIManager? ui = UIManager.Instance;
        if (Live.Is(ui)) ui.Focus(status);
        else if (status) Log.Warning("TimelineManager: no UIManager; player control unchanged"); // leaving: the scene may be going away

        CameraBrain? brain = CameraManager.Instance?.CameraBrain;
        if (Live.Is(brain)) brain.UpdateMethod = status ? CameraUpdateMethod.SmartUpdate : CameraUpdateMethod.FixedUpdate;
    }
}

using System.Collections;
using Silverback.Platform;
using Silverback.Platform.Cameras;
using Silverback.Platform.Tweens;
using Silverback.Platform.UI;

namespace Silverback;

/// <summary>
/// The scene's dialogue box. A conversation opens the box, blends the view to its close-up camera (priority 20)
/// and locks the player's controls; each sentence is typed one character per frame and may start an action and
/// fire events; a press shows the next sentence, and after the last one the box closes, the view blends back and
/// the conversation's end event fires. The lines shown are kept so the last conversation can be read again.
/// </summary>
public sealed class DialogueManager : Component
{
    /// <summary>Priority of a conversation's close-up camera while it is open (above focus shots at 11).</summary>
    public const int FocusPriority = 20;

    public const string OpenTweenId = "IsOpen";
    public const string CloseTweenId = "IsClose";
    public const string NoFocusMessage = "There is No Focus For Dialogue";

    private static DialogueManager? _Instance;

    /// <summary>Initialise through the dispatcher's start-up call rather than before the first frame by itself.</summary>
    public bool InitFromGameManager = true;

    /// <summary>Shows the speaker's name.</summary>
    public TextLabel? nameText;

    /// <summary>Shows the sentence being typed.</summary>
    public TextLabel? dialogueText;

    /// <summary>The box: its tween animations (on it and below it) carry the ids "IsOpen" and "IsClose".</summary>
    public GameObject? DialogueBox;

    /// <summary>Sentences still to show.</summary>
    public Queue<Dialogue> AllDialogues = new();

    /// <summary>Whether a conversation is on screen.</summary>
    public bool isDialoging;

    /// <summary>The current conversation's close-up camera.</summary>
    public VirtualCameraBase? Focus;

    public UIManager? UI;
    public float filedOfView;
    public bool defaultState;
    public HumanoidBehavior? m_Character;
    public Dialogues? currentDialogue;
    public CameraBlendDefinition BlendModeStart = new(CameraBlendStyle.EaseInOut, 2f);
    public CameraBlendDefinition BlendModeEnd = new(CameraBlendStyle.EaseInOut, 2f);

    private readonly SentenceTyper _typer = new();
    private readonly List<string> _history = new();
    private string _historySpeaker = string.Empty;
    private long _sentenceFrame = -1;

    /// <summary>The scene's dialogue box: the registered one while alive, else the one the loaded scenes hold.</summary>
    public static DialogueManager? Instance => SceneSingleton.Resolve(ref _Instance);

    /// <summary>The sentences shown so far of the current (or last) conversation, in order.</summary>
    public IReadOnlyList<string> History => _history;

    /// <summary>The speaker of the current (or last) conversation.</summary>
    public string HistorySpeaker => _historySpeaker;

    /// <summary>The frame in which the shown sentence was started (a press in that frame has been answered already).</summary>
    public long SentenceFrame => _sentenceFrame;

    protected override void Awake()
    {
        SceneSingleton.Register(ref _Instance, this);
        if (InitFromGameManager) UpdateRegistration.AddInit(Init, this);
    }

    protected override void Start()
    {
        if (!InitFromGameManager) Init();
    }

    /// <summary>An empty sentence queue, the HUD remembered, the box closed.</summary>
    public void Init()
    {
        AllDialogues = new Queue<Dialogue>();
        UI = UIManager.Instance;
        PlayBox(CloseTweenId);
    }

    /// <summary>Opens the box and plays <paramref name="d"/> from its first sentence.</summary>
    public void StartDialogue(Dialogues d)
    {
        if (d is null || !Live.Is(d.Focus))
        {
            Log.Error(NoFocusMessage);
            return;
        }

        // A conversation started over an open one takes over the box; the old close-up must not stay on at 20.
        if (isDialoging && Live.Is(Focus) && !ReferenceEquals(Focus, d.Focus))
        {
            Focus.GameObject.SetActive(false);
            Focus.Priority = 0;
        }

        BlendModeStart = d.BlendModeStart;
        BlendModeEnd = d.BlendModeEnd;
        m_Character = d.Human;
        currentDialogue = d;
        Focus = d.Focus;
        filedOfView = d.FiledOfview;
        defaultState = d.AtEndDefaultState;

        Dialoging(true);
        string speaker = Live.Is(m_Character) ? m_Character.CharacterName : string.Empty;
        if (Live.Is(nameText)) nameText.Text = speaker;

        AllDialogues ??= new Queue<Dialogue>();
        AllDialogues.Clear();
        _history.Clear();
        _historySpeaker = speaker;
        if (d.dialogue is not null)
        {
            foreach (Dialogue sentence in d.dialogue)
            {
                if (sentence is not null) AllDialogues.Enqueue(sentence);
            }
        }

        SetDefaultBlend(BlendModeStart);
        DisplayNextSentence();
    }

    /// <summary>Shows the next sentence from its first character, or ends the conversation when none is left.</summary>
    public void DisplayNextSentence()
    {
        if (!isDialoging)
        {
            return; // a stray press after the box closed: nothing to show or end
        }

        _sentenceFrame = Time.FrameCount;
        if (AllDialogues.Count == 0)
        {
            if (defaultState && Live.Is(m_Character)) m_Character.SetDefaultState();
            EndDialogue();
            return;
        }

        StopAllRoutines();
        Dialogue next = AllDialogues.Dequeue();
        string text = next.sentences ?? string.Empty;
        _history.Add(text);
        StartRoutine(TypeSentence(text));
        if (Live.Is(next.Actions)) next.Actions.SetAction();
        next.TriggerEvents?.Invoke();
    }

    /// <summary>Closes the conversation: the return blend, the box and camera off, controls back, the end event.</summary>
    public void EndDialogue()
    {
        StopAllRoutines();
        SetDefaultBlend(BlendModeEnd);
        Dialoging(false);
        currentDialogue?.DialogueEndEvent?.Invoke();
    }

    /// <summary>Switches the conversation presentation on or off.</summary>
    internal void Dialoging(bool on)
    {
        isDialoging = on;
        if (Live.Is(Focus))
        {
            Focus.FieldOfView = filedOfView;
            Focus.GameObject.SetActive(on);
            Focus.Priority = on ? FocusPriority : 0;
        }

        SetBoxTouchable(on);
        UIManager? ui = Live.Is(UI) ? UI : UI = UIManager.Instance;
        if (Live.Is(ui)) ui.Focus(on);
        else Log.Warning($"{this}: no UIManager in the scene; the player's controls are not locked");
        PlayBox(on ? OpenTweenId : CloseTweenId);
    }

    /// <summary>Types a sentence one character (UTF-16 unit) per frame; the label never shows text beyond the typed part.</summary>
    private IEnumerator TypeSentence(string sentence)
    {
        if (Live.Is(dialogueText)) dialogueText.Text = string.Empty;
        _typer.Begin(sentence);
        while (_typer.Next(out string shown))
        {
            if (Live.Is(dialogueText)) dialogueText.Text = shown;
            yield return null;
        }
    }

    private void SetDefaultBlend(CameraBlendDefinition blend)
    {
        CameraBrain? brain = CameraManager.Instance?.CameraBrain;
        if (Live.Is(brain)) brain.DefaultBlend = blend;
        else Log.Warning($"{this}: no camera brain (CameraManager.CameraBrain); default blend unchanged");
    }

    /// <summary>
    /// A closed box, faded out, neither catches taps nor works as a control; an open one owns the keyboard and
    /// gamepad focus (its focus scope), so arrow keys cannot move the focus to a control behind it.
    /// </summary>
    private void SetBoxTouchable(bool on)
    {
        if (!Live.Is(DialogueBox)) return;
        CanvasGroup? group = DialogueBox.GetComponent<CanvasGroup>();
        if (group is not null)
        {
            group.BlocksRaycasts = on;
            group.Interactable = on;
        }
        FocusScope? scope = DialogueBox.GetComponent<FocusScope>();
        if (scope is not null) scope.Enabled = on;
    }

    /// <summary>Restarts the box's tweens (on it and below it) that carry <paramref name="id"/>.</summary>
    private void PlayBox(string id)
    {
        if (Live.Is(DialogueBox)) World.GetSystem<TweenSystem>().Restart(DialogueBox, id);
    }
}

using System.Text;
using Silverback.Platform;
using Silverback.Platform.UI;

namespace Silverback;

/// <summary>
/// Lets the player read the last conversation again: its control appears once a conversation has shown a line, and
/// a press opens a panel with the speaker and every sentence shown so far (whole, even those clicked past while
/// typing); another press, or a click on the panel, closes it.
/// </summary>
public sealed class DialogueLog : Component
{
    /// <summary>The box; the scene's one when left empty.</summary>
    public DialogueManager? Manager;

    /// <summary>The panel holding the lines.</summary>
    public GameObject? Panel;

    /// <summary>The label the lines are written into.</summary>
    public TextLabel? LinesText;

    /// <summary>The control that opens the log (hidden until there is something to read).</summary>
    public GameObject? OpenControl;

    private readonly StringBuilder _text = new();
    private bool _controlShown = true;

    public bool IsOpen => Live.Is(Panel) && Panel.ActiveSelf;

    protected override void Start()
    {
        if (Live.Is(Panel)) Panel.SetActive(false);
        SyncControl();
    }

    protected override void LateUpdate() => SyncControl();

    /// <summary>Opens the log when closed, closes it when open.</summary>
    public void Toggle()
    {
        if (IsOpen) Hide();
        else Show();
    }

    /// <summary>Writes the last conversation into the panel and opens it.</summary>
    public void Show()
    {
        DialogueManager? manager = FindManager();
        if (!Live.Is(Panel) || !Live.Is(manager)) return;
        _text.Clear();
        if (manager.HistorySpeaker.Length > 0) _text.Append(manager.HistorySpeaker).Append('\n');
        IReadOnlyList<string> lines = manager.History;
        for (int i = 0; i < lines.Count; i++)
        {
            if (i > 0) _text.Append('\n');
            _text.Append(lines[i]);
        }
        if (Live.Is(LinesText)) LinesText.Text = _text.ToString();
        Panel.SetActive(true);
    }

    public void Hide()
    {
        if (Live.Is(Panel)) Panel.SetActive(false);
    }

    /// <summary>
    /// The control shows once there is something to read, while the box is open or the player is in control; a
    /// mission screen, camera focus or cutscene (the HUD's focus mode without a conversation) hides it and its panel.
    /// </summary>
    private void SyncControl()
    {
        DialogueManager? manager = FindManager();
        bool hasLines = Live.Is(manager) && manager.History.Count > 0;
        UIManager? hud = UIManager.Instance;
        bool allowed = Live.Is(manager) && (manager.isDialoging || !Live.Is(hud) || !hud.IsFocus);
        if (!allowed && IsOpen) Hide();
        if (!Live.Is(OpenControl)) return;
        bool show = hasLines && allowed;
        if (show == _controlShown && OpenControl.ActiveSelf == show) return;
        _controlShown = show;
        OpenControl.SetActive(show);
    }

    private DialogueManager? FindManager() => Live.Is(Manager) ? Manager : Manager = DialogueManager.Instance;
}

using Silverback.Platform;
using Silverback.Platform.UI;

namespace Silverback;

/// <summary>
/// The box's keyboard and gamepad control: a press of the "Submit" button (Space, Enter, the gamepad's A) shows
/// the next sentence while a conversation is open. It reads after the frame's updates, so the press that closes the
/// box is not also taken as a jump by the player's input, and a sentence started in this frame (by the press that
/// opened the conversation, or by a click on the box) is not skipped by the same frame's key press. While the log is
/// open the press closes the log instead. The box's button calls <see cref="Next"/> as well, so a click, a tap and
/// the screen navigation's Submit on the focused box all pass the same once-per-frame gate.
/// </summary>
public sealed class DialogueNextInput : Component
{
    /// <summary>The virtual button that advances the conversation.</summary>
    public const string SubmitButton = "Submit";

    /// <summary>The box; the scene's one when left empty.</summary>
    public DialogueManager? Manager;

    /// <summary>The box's log, which takes the press while it is open.</summary>
    public DialogueLog? LogPanel;

    protected override void LateUpdate()
    {
        if (!Input.GetButtonDown(SubmitButton)) return;
        // With a control focused (the box's own button while it owns the focus, or a panel over it) the screen
        // navigation answers Submit by pressing that control: one press, one answer.
        if (Live.Is(World.GetSystem<FocusNavigator>().Focused)) return;
        Next();
    }

    /// <summary>
    /// A press on the box (its button's click list, a tap, or Submit): the next sentence, unless a sentence already
    /// began in this frame; while the log is open the press closes the log.
    /// </summary>
    public void Next()
    {
        DialogueManager? manager = Live.Is(Manager) ? Manager : Manager = DialogueManager.Instance;
        if (!Live.Is(manager) || !manager.isDialoging) return;
        if (Live.Is(LogPanel) && LogPanel.IsOpen)
        {
            LogPanel.Hide();
            return;
        }
        if (manager.SentenceFrame == Time.FrameCount) return;
        manager.DisplayNextSentence();
    }
}

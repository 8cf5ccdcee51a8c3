using Silverback.Platform;

namespace Silverback;

/// <summary>Holds one conversation in the level; scene events call <see cref="TriggerDialogue"/> to play it.</summary>
public sealed class DialogueTrigger : Component
{
    /// <summary>The speaker is the player's gorilla (used when <see cref="Dialogues.Human"/> is empty).</summary>
    public bool isPlayer;

    public Dialogues dialogues = new();

    /// <summary>Fills the player as speaker where asked, and switches the close-up camera off until its conversation.</summary>
    protected override void Start()
    {
        dialogues ??= new Dialogues();
        if (isPlayer && !Live.Is(dialogues.Human))
        {
            Component? player = GameManager.Instance?.Player;
            dialogues.Human = Live.Is(player)
                ? player.GetComponent<HumanoidBehavior>() ?? player.GetComponentInParent<HumanoidBehavior>()
                : null;
            if (!Live.Is(dialogues.Human)) Log.Warning($"{this}: the player has no HumanoidBehavior to speak");
        }

        if (Live.Is(dialogues.Focus)) dialogues.Focus.GameObject.SetActive(false);
    }

    /// <summary>Plays this conversation in the scene's dialogue box.</summary>
    public void TriggerDialogue()
    {
        DialogueManager? manager = DialogueManager.Instance;
        if (manager is null)
        {
            Log.Error($"{this}: no DialogueManager in the scene; the conversation is not shown");
            return;
        }
        manager.StartDialogue(dialogues);
    }
}

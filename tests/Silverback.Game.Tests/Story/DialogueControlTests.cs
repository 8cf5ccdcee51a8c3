namespace Silverback.Game.Tests.Story;

/// <summary>The box's keyboard and gamepad control and its log of the last conversation.</summary>
public class DialogueControlTests
{
    private static (StoryLevel level, DialogueNextInput next, DialogueLog log) Box()
    {
        DialogueNextInput next = null!;
        DialogueLog log = null!;
        var level = new StoryLevel(b =>
        {
            GameObject box = b.Level.Box.GameObject;
            next = box.AddComponent<DialogueNextInput>();
            log = box.AddComponent<DialogueLog>();
            log.Panel = b.Create("Log Panel");
            log.LinesText = log.Panel.AddComponent<Platform.UI.TextLabel>();
            log.OpenControl = b.Create("Log Button");
            next.LogPanel = log;
        });
        level.World.Input.RegisterButton(DialogueNextInput.SubmitButton);
        level.Frames(2);
        return (level, next, log);
    }

    private static void Press(StoryLevel level)
    {
        level.World.Input.SetButton(DialogueNextInput.SubmitButton, true);
        level.Frames(1);
        level.World.Input.SetButton(DialogueNextInput.SubmitButton, false);
        level.Frames(1);
    }

    [Fact]
    public void Submit_advances_one_sentence_per_press_and_never_in_the_frame_a_sentence_began()
    {
        var (level, _, _) = Box();
        using (level)
        {
            int ended = 0;
            Dialogues talk = level.Conversation("One.", "Two.");
            talk.DialogueEndEvent.AddListener(() => ended++);

            // The press that opens the conversation does not also skip its first line.
            level.World.CreateObject("Talk Key").AddComponent<OpenOnSubmit>().Talk = talk;
            Press(level);
            Assert.True(level.Box.isDialoging);
            Assert.Equal(new[] { "One." }, level.Box.History);

            level.Frames(20); // no press, no progress
            Assert.Equal("One.", level.SentenceText.Text);
            Press(level);
            Assert.StartsWith("Tw", level.SentenceText.Text);
            Press(level);
            Assert.False(level.Box.isDialoging);
            Assert.Equal(1, ended);
            Press(level);
            Assert.Equal(1, ended);
        }
    }

    /// <summary>Opens a conversation on a Submit press, as a "talk" control bound to the same key would.</summary>
    private sealed class OpenOnSubmit : Component
    {
        public Dialogues? Talk;

        protected override void Update()
        {
            if (Input.GetButtonDown(DialogueNextInput.SubmitButton) && !DialogueManager.Instance!.isDialoging)
                DialogueManager.Instance.StartDialogue(Talk!);
        }
    }

    [Fact]
    public void The_log_shows_the_last_conversation_and_takes_the_press_while_open()
    {
        var (level, _, log) = Box();
        using (level)
        {
            Assert.False(log.OpenControl!.ActiveSelf); // nothing to read yet
            level.Box.StartDialogue(level.Conversation("Première phrase, assez longue pour être passée.", "Deuxième."));
            level.Frames(2);
            level.Box.DisplayNextSentence(); // clicked past the first while it typed
            level.Frames(1);
            Assert.True(log.OpenControl.ActiveSelf);

            log.Toggle();
            Assert.True(log.IsOpen);
            Assert.Equal("Ranger Élodie\nPremière phrase, assez longue pour être passée.\nDeuxième.", log.LinesText!.Text);
            Press(level); // closes the log, not the conversation
            Assert.False(log.IsOpen);
            Assert.True(level.Box.isDialoging);

            level.Box.DisplayNextSentence();
            Assert.False(level.Box.isDialoging);
            level.Frames(1);
            Assert.True(log.OpenControl.ActiveSelf); // still there to read after the close
            log.Toggle();
            Assert.Contains("Deuxième.", log.LinesText.Text);

            // A mission screen (the HUD's focus mode without a conversation) hides the control and the panel.
            level.UI.Focus(true);
            level.Frames(1);
            Assert.False(log.OpenControl.ActiveSelf);
            Assert.False(log.IsOpen);
            level.UI.Focus(false);
            level.Frames(1);
            Assert.True(log.OpenControl.ActiveSelf);
        }
    }
}

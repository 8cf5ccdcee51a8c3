/*
 * Checks how the dialogue box runs a conversation, from opening it to the press that closes it.
 * Each test builds its own StoryLevel and steps at least one frame before it opens anything,
 * through StartDialogue or a DialogueTrigger; DisplayNextSentence then plays the part of a press.
 * Text, speaker name, camera priority, player lock and end event change inside those calls and are
 * asserted at once, while typing, the camera brain's choice and the fades need level.Frames first.
 * Extra cameras, triggers and panels enter the scene through the StoryLevel constructor's
 * callback.
 */
using Silverback.Platform.Cameras;
using Silverback.Testing;

namespace Silverback.Game.Tests.Story;

public class DialogueTests
{
    [Fact]
    public void Sentences_type_one_character_per_frame_and_a_press_shows_the_next_from_its_first_character()
    {
        using var level = new StoryLevel();
        level.Frames(2);
        var seen = new List<string>();
        Dialogues talk = level.Conversation("Bonjour, gorille !", "Où vas-tu ?");

        level.Box.StartDialogue(talk);
        // The first character appears inside StartDialogue itself, so n frames give n + 1
        // characters: the four frames below run from "Bo" to "Bonjo".
        Assert.Equal("B", level.SentenceText.Text);
        Assert.Equal("Ranger Élodie", level.NameText.Text);
        for (int i = 0; i < 4; i++)
        {
            level.Frames(1);
            seen.Add(level.SentenceText.Text);
        }
        Assert.Equal(new[] { "Bo", "Bon", "Bonj", "Bonjo" }, seen);

        // This press comes with 5 of 18 characters typed. The rest of that sentence never reaches
        // the label, and the new one starts within the call.
        level.Box.DisplayNextSentence();
        Assert.Equal("O", level.SentenceText.Text);
        // The second sentence has 11 characters, so 10 frames finish it and 30 go well past.
        // Checking the start on every frame catches typing left over from the first sentence that
        // would overwrite the label.
        for (int i = 0; i < 30; i++)
        {
            level.Frames(1);
            Assert.StartsWith("O", level.SentenceText.Text);
            Assert.Equal("Ranger Élodie", level.NameText.Text);
        }
        Assert.Equal("Où vas-tu ?", level.SentenceText.Text);
        // The log keeps both lines whole, the one clicked past as well.
        Assert.Equal(new[] { "Bonjour, gorille !", "Où vas-tu ?" }, level.Box.History);
    }

    [Fact]
    public void An_open_conversation_takes_the_view_at_priority_20_and_locks_the_player()
    {
        using var level = new StoryLevel();
        level.Frames(2);
        Dialogues talk = level.Conversation("Hello.");
        talk.FiledOfview = 30f;
        talk.BlendModeStart = new CameraBlendDefinition(CameraBlendStyle.Linear, 1f);
        talk.BlendModeEnd = new CameraBlendDefinition(CameraBlendStyle.EaseOut, 0.5f);
        // Switched off beforehand, so that the ActiveSelf check after the start proves the
        // conversation turned the camera on.
        level.CloseUp.GameObject.SetActive(false);

        level.Box.StartDialogue(talk);
        Assert.True(level.Box.isDialoging);
        Assert.True(level.CloseUp.GameObject.ActiveSelf);
        Assert.Equal(20, level.CloseUp.Priority);
        Assert.Equal(30f, level.CloseUp.FieldOfView);
        Assert.False(level.Controller.CanControl);
        Assert.True(level.UI.IsFocus);
        // The brain's choice of camera and its blend are read only after a frame has run; the
        // priority of 20 is what lifts the close-up over the orbit camera.
        level.Frames(1);
        Assert.Same(level.CloseUp, level.Brain.ActiveVirtualCamera);
        Assert.Equal(CameraBlendStyle.Linear, level.Brain.ActiveBlend!.Value.Definition.Style);

        // The conversation has one sentence, so this press finds nothing left to show and ends it.
        // The start and end blends have different styles, so the check below can tell which of the
        // two the brain used.
        level.Box.DisplayNextSentence();
        Assert.False(level.Box.isDialoging);
        Assert.False(level.CloseUp.GameObject.ActiveSelf);
        Assert.Equal(0, level.CloseUp.Priority);
        Assert.True(level.Controller.CanControl);
        Assert.False(level.UI.IsFocus);
        level.Frames(1);
        Assert.Same(level.Orbit, level.Brain.ActiveVirtualCamera);
        Assert.Equal(CameraBlendStyle.EaseOut, level.Brain.ActiveBlend!.Value.Definition.Style);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_last_press_closes_the_box_fires_the_end_event_once_and_returns_the_speaker_when_asked(bool atEndDefault)
    {
        using var level = new StoryLevel();
        level.Frames(2);
        ActionTrigger wave = level.World.CreateObject("Wave").AddComponent<ActionTrigger>();
        wave.Behavior = level.Keeper;
        wave.ActionToPerform = "Talk";
        Dialogues talk = level.Conversation("One.", "Two.");
        talk.AtEndDefaultState = atEndDefault;
        // Index 1 is the second sentence, so the keeper takes this trigger on the first press, not
        // when the conversation opens.
        talk.dialogue[1].Actions = wave;
        int ended = 0;
        talk.DialogueEndEvent.AddListener(() => ended++);

        level.Box.StartDialogue(talk);
        level.Frames(1);
        level.Box.DisplayNextSentence();
        Assert.Same(wave, level.Keeper.CurrentTrigger);
        level.Frames(3);
        level.Box.DisplayNextSentence();
        Assert.Equal(1, ended);
        Assert.False(level.Box.isDialoging);
        // With true the close puts the keeper back on his idle trigger; with false nothing
        // replaces the last action, and he stays on wave.
        Assert.Same(atEndDefault ? level.KeeperIdle : wave, level.Keeper.CurrentTrigger);

        level.Box.DisplayNextSentence(); // a stray press after the close
        level.Frames(5);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void A_conversation_started_over_an_open_one_takes_the_box_and_leaves_no_old_close_up_on()
    {
        VirtualCamera other = null!;
        using var level = new StoryLevel(b =>
        {
            other = b.Create("Other Close Up").AddComponent<VirtualCamera>();
            // Starts at 0 so that the 20 read later can only come from the conversation that uses
            // this camera.
            other.Priority = 0;
        });
        level.Frames(2);
        level.Box.StartDialogue(level.Conversation("First."));
        Dialogues second = level.Conversation("Second.");
        second.Focus = other;
        second.Human = level.Gorilla;

        // No press comes between the two starts, so this call has to release the first close-up
        // itself. Left on at priority 20, it would compete with the second camera and could hold
        // the view after the close.
        level.Box.StartDialogue(second);
        Assert.False(level.CloseUp.GameObject.ActiveSelf);
        Assert.Equal(0, level.CloseUp.Priority);
        Assert.Equal(20, other.Priority);
        Assert.Equal("Silverback", level.NameText.Text);
        level.Box.DisplayNextSentence();
        Assert.False(other.GameObject.ActiveSelf);
        level.Frames(1);
        Assert.Same(level.Orbit, level.Brain.ActiveVirtualCamera);
    }

    [Fact]
    public void A_conversation_without_a_close_up_is_refused_and_changes_nothing()
    {
        using var level = new StoryLevel();
        level.Frames(2);
        Dialogues talk = level.Conversation("Hello.");
        talk.Focus = null;
        int ended = 0;
        talk.DialogueEndEvent.AddListener(() => ended++);
        // A known text in the label shows whether a refused start still got as far as writing the
        // speaker's name.
        level.NameText.Text = "before";

        level.Box.StartDialogue(talk);
        Assert.True(level.Log.Contains("There is No Focus For Dialogue", LogLevel.Error));
        Assert.False(level.Box.isDialoging);
        Assert.Equal("before", level.NameText.Text);
        Assert.True(level.Controller.CanControl);
        Assert.Null(level.Box.currentDialogue);
        // A conversation that never opened has no end, so the event must stay silent in later
        // frames too.
        level.Frames(3);
        Assert.Equal(0, ended);
    }

    [Fact]
    public void A_conversation_without_sentences_opens_and_closes_within_the_call()
    {
        using var level = new StoryLevel();
        level.Frames(2);
        Dialogues talk = level.Conversation();
        int ended = 0;
        talk.DialogueEndEvent.AddListener(() => ended++);

        // With nothing to show, the start runs straight on to the end: the listener has run and
        // control is back before StartDialogue returns. The speaker's name is still written on the
        // way and stays in the label.
        level.Box.StartDialogue(talk);
        Assert.Equal(1, ended);
        Assert.False(level.Box.isDialoging);
        Assert.True(level.Controller.CanControl);
        Assert.False(level.CloseUp.GameObject.ActiveSelf);
        Assert.Equal("Ranger Élodie", level.NameText.Text);
    }

    [Fact]
    public void Each_sentence_fires_its_own_action_and_events_when_it_is_shown()
    {
        using var level = new StoryLevel();
        level.Frames(2);
        var order = new List<string>();
        ActionTrigger talkAction = level.World.CreateObject("Talk").AddComponent<ActionTrigger>();
        talkAction.Behavior = level.Keeper;
        talkAction.ActionToPerform = "Talk";
        // The labels count sentences from one, while the array counts from zero: "action 2"
        // belongs to dialogue[1].
        talkAction.OnActionStart.AddListener(() => order.Add("action 2"));
        Dialogues talk = level.Conversation("One.", "Two.", "Three.");
        talk.dialogue[1].Actions = talkAction;
        talk.dialogue[2].TriggerEvents = new SceneEvent();
        talk.dialogue[2].TriggerEvents!.AddListener(() => order.Add("events 3"));

        level.Box.StartDialogue(talk);
        // The first sentence carries neither an action nor events, so opening the conversation
        // must not fire those of a later one.
        Assert.Empty(order);
        level.Box.DisplayNextSentence();
        Assert.Equal(new[] { "action 2" }, order);
        level.Box.DisplayNextSentence();
        Assert.Equal(new[] { "action 2", "events 3" }, order);
    }

    [Fact]
    public void A_trigger_for_the_player_speaks_as_the_gorilla_and_its_close_up_is_off_until_it_plays()
    {
        DialogueTrigger trigger = null!;
        using var level = new StoryLevel(b =>
        {
            trigger = b.Create("Greeting").AddComponent<DialogueTrigger>();
            trigger.isPlayer = true;
            trigger.dialogues = new Dialogues { Focus = b.Level.CloseUp, dialogue = [new Dialogue { sentences = "Grr." }] };
        });
        // The callback leaves Human unset. One frame lets the trigger start up, which fills it
        // with the gorilla because isPlayer is true and switches the close-up off.
        level.Frames(1);
        Assert.Same(level.Gorilla, trigger.dialogues.Human);
        Assert.False(level.CloseUp.GameObject.ActiveSelf);

        trigger.TriggerDialogue();
        Assert.Equal("Silverback", level.NameText.Text);
        Assert.True(level.CloseUp.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_box_starts_closed_fades_in_while_open_and_out_after_and_only_catches_taps_while_open()
    {
        Platform.UI.CanvasGroup group = null!;
        using var level = new StoryLevel(b =>
        {
            GameObject panel = b.Create("Panel");
            group = panel.AddComponent<Platform.UI.CanvasGroup>();
            // Halfway between the two ends of the fades, so the 0 read after start-up shows that a
            // close really played.
            group.Alpha = 0.5f;
            // Only X differs between From and To, and it carries the panel's alpha. With AutoPlay
            // off neither tween runs by itself; the box has to play the one it needs.
            foreach (var (id, from, to) in new[] { ("IsOpen", 0f, 1f), ("IsClose", 1f, 0f) })
            {
                var tween = panel.AddComponent<Platform.Tweens.TweenAnimation>();
                tween.Id = id;
                tween.From = new System.Numerics.Vector3(from, 0f, 0f);
                tween.To = new System.Numerics.Vector3(to, 0f, 0f);
                tween.Duration = 0.2f;
                tween.AutoPlay = false;
            }
            b.Level.Box.DialogueBox = panel;
        });
        level.Frames(30);
        Assert.Equal(0f, group.Alpha); // closed by the start-up

        level.Box.StartDialogue(level.Conversation("Hi."));
        level.Frames(30);
        Assert.Equal(1f, group.Alpha);
        Assert.True(group.BlocksRaycasts && group.Interactable);

        level.Box.DisplayNextSentence();
        level.Frames(30);
        Assert.Equal(0f, group.Alpha);
        // Both flags must be off: an invisible panel that kept either one would fail here.
        Assert.False(group.BlocksRaycasts || group.Interactable);
    }

    [Fact]
    public void Typing_a_sentence_allocates_nothing_per_frame()
    {
        using var level = new StoryLevel();
        level.Frames(2);
        level.Box.StartDialogue(level.Conversation(new string('a', 400)));
        // Warms up the typing first, so that one-time allocations fall outside the measured
        // frames; 41 characters are shown by now.
        level.Frames(40);
        long bytes = AllocationMeter.Quietest(() => level.Frames(60));
        Assert.Equal(0, bytes);
        // Each measured pass of 60 frames types 60 characters: one pass ends at 101, five at 341,
        // and a sixth would finish the 400. A finished sentence would make the zero above
        // meaningless.
        Assert.InRange(level.SentenceText.Text.Length, 100, 399); // still typing during the window
    }
}

/*
 * Checks components that act after a set time, by counting frames of a sixtieth of a second: 60
 * frames make one second. Most tests start a delay, step to just before or just after the moment
 * it should end, and look at a counter raised by the event. The countdown has two paths, with and
 * without a label, and they differ in when a delay of zero fires. Checks are made a few frames
 * either side of the due time, since added frame times need not land exactly on it.
 */
using Silverback.Platform.UI;

namespace Silverback.Game.Tests.Missions.Events;

/// <summary>The delay components, the countdown and self-destruction, stepped at 60 frames per second.</summary>
public class TimedEventTests
{
    [Fact]
    public void A_three_second_countdown_shows_each_number_for_the_expected_time_then_hides_and_fires_once()
    {
        using World world = GameWorld.Create();
        var delay = world.CreateObject("Countdown").AddComponent<DelayTriggerEvent>();
        delay.TimerText = world.CreateObject("Timer").AddComponent<TextLabel>();
        delay.TimerText.GameObject.SetActive(false);
        int fired = 0;
        delay.Events.AddListener(() => fired++);
        world.Frames(1);

        delay.TriggerEvent(3f);
        var shown = new Dictionary<string, int>();
        // Minus one means not fired yet. The loop stops at the first firing, or after 240 frames,
        // four seconds, so a countdown that never ends fails the test instead of hanging it.
        int firedAtFrame = -1;
        for (int frame = 1; frame <= 240 && firedAtFrame < 0; frame++)
        {
            // The label is read before each step, so the first sample is what TriggerEvent showed
            // within its own call.
            if (delay.TimerText.GameObject.ActiveSelf)
                shown[delay.TimerText.Text] = shown.GetValueOrDefault(delay.TimerText.Text) + 1;
            world.Step(GameWorld.Frame);
            if (fired > 0) firedAtFrame = frame;
        }

        Assert.Equal(["3", "2", "1", "0"], shown.Keys);
        float[] seconds = shown.Values.Select(f => f * GameWorld.Frame).ToArray();
        // The label shows the remaining time rounded to the nearest whole number: "3" from 3 down
        // to 2.5, "2" down to 1.5, "1" down to 0.5, and "0" for the last half second.
        float[] expected = [0.5f, 1f, 1f, 0.5f];
        for (int i = 0; i < 4; i++) Assert.InRange(seconds[i], expected[i] - 0.05f, expected[i] + 0.05f);
        Assert.InRange(firedAtFrame * GameWorld.Frame, 2.95f, 3.05f);
        Assert.False(delay.TimerText.GameObject.ActiveSelf);
        // Another half second shows that the event does not fire again.
        world.Frames(30);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void A_zero_delay_fires_within_the_call_with_a_label_and_on_the_next_frame_without()
    {
        using World world = GameWorld.Create();
        var labelled = world.CreateObject("Labelled").AddComponent<DelayTriggerEvent>();
        labelled.TimerText = world.CreateObject("Timer").AddComponent<TextLabel>();
        var plain = world.CreateObject("Plain").AddComponent<DelayTriggerEvent>();
        int labelledFired = 0, plainFired = 0;
        labelled.Events.AddListener(() => labelledFired++);
        plain.Events.AddListener(() => plainFired++);
        world.Frames(1);

        labelled.TriggerEvent(0f);
        plain.TriggerEvent(0f);
        // No frame has been stepped yet, so a count of 1 means that the labelled path finished
        // inside the call, while the path without a label still has to wait for the next frame.
        Assert.Equal(1, labelledFired);
        Assert.False(labelled.TimerText.GameObject.ActiveSelf); // never shown
        Assert.Equal(0, plainFired);
        world.Frames(1);
        Assert.Equal(1, plainFired);
    }

    [Fact]
    public void A_negative_time_with_a_label_shows_zero_for_one_frame_then_fires()
    {
        using World world = GameWorld.Create();
        var delay = world.CreateObject("Countdown").AddComponent<DelayTriggerEvent>();
        delay.TimerText = world.CreateObject("Timer").AddComponent<TextLabel>();
        delay.TimerText.GameObject.SetActive(false);
        int fired = 0;
        delay.Events.AddListener(() => fired++);
        world.Frames(1);

        // Below zero the labelled path differs from a delay of exactly zero: it does not fire in
        // the call, but shows "0", not "-2", until the next frame.
        delay.TriggerEvent(-2f);
        Assert.Equal(0, fired);
        Assert.True(delay.TimerText.GameObject.ActiveSelf);
        Assert.Equal("0", delay.TimerText.Text);
        world.Frames(1);
        Assert.Equal(1, fired);
        Assert.False(delay.TimerText.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_countdown_holds_while_the_game_is_paused()
    {
        using World world = GameWorld.Create();
        var delay = world.CreateObject("Countdown").AddComponent<DelayTriggerEvent>();
        delay.TimerText = world.CreateObject("Timer").AddComponent<TextLabel>();
        int fired = 0;
        delay.Events.AddListener(() => fired++);
        delay.TriggerEvent(1f);
        world.Frames(30);
        world.Time.TimeScale = 0f;
        // 300 paused frames are five seconds of steps, far more than the half second left, so only
        // a countdown that uses scaled time stays put.
        world.Frames(300);
        Assert.Equal(0, fired);
        Assert.Equal("1", delay.TimerText.Text);
        world.Time.TimeScale = 1f;
        // 30 frames ran before the pause, so 35 more pass the 60 that one second needs.
        world.Frames(35);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Enable_delay_fires_after_each_enabling_and_switching_off_while_waiting_cancels_it()
    {
        using World world = GameWorld.Create();
        GameObject go = world.CreateObject("Delayed");
        // The object is off while the delay is set, so the first enabling already sees the one
        // second.
        go.SetActive(false);
        var delay = go.AddComponent<EventTriggersDelay>();
        delay.EnableDelay = 1f;
        int fired = 0;
        delay.OnEnableEvent.AddListener(() => fired++);

        go.SetActive(true);
        world.Frames(30);
        go.SetActive(false); // half-way: cancelled
        world.Frames(60);
        Assert.Equal(0, fired);

        go.SetActive(true);
        // 58 frames are just short of the full second. A wait that had kept the 30 frames from
        // before the switch-off would have fired by now, so each enabling must start from the
        // beginning.
        world.Frames(58);
        Assert.Equal(0, fired);
        world.Frames(4);
        Assert.Equal(1, fired);

        delay.EnableDelay = 0f; // no delay: the next frame, not within the enabling
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(1, fired);
        world.Frames(1);
        Assert.Equal(2, fired);
    }

    /// <summary>
    /// The cases stand on both sides of the due time: 4 seconds are 240 frames, so the object is
    /// still there after 230 and gone after 250, and 1 second is over well before 70. Zero means
    /// never, which is checked over ten seconds.
    /// </summary>
    [Theory]
    [InlineData(0f, 600, false)]
    [InlineData(4f, 230, false)]
    [InlineData(4f, 250, true)]
    [InlineData(1f, 70, true)]
    public void Self_destruct_removes_its_object_after_the_set_time_and_never_with_zero(float seconds, int frames, bool gone)
    {
        using World world = GameWorld.Create();
        GameObject go = world.CreateObject("Shell");
        go.AddComponent<SelfDestruct>().selfdestruct_in = seconds;
        world.Frames(frames);
        // The variable still holds a reference after the object is destroyed, so the test asks
        // Live.Is instead of comparing with null.
        Assert.Equal(gone, !Live.Is(go));
    }

    [Fact]
    public void Disable_em_switches_its_object_off_before_the_first_frame()
    {
        using World world = GameWorld.Create();
        GameObject go = world.CreateObject("Hidden");
        go.AddComponent<disable_em>();
        world.Frames(1);
        // The object is switched off, not destroyed, so the reference kept here can still be asked
        // for its state.
        Assert.False(go.ActiveSelf);
    }
}

/*
 * Checks the four-blow combo by pressing Fire1 at set intervals and collecting the animator
 * triggers that result. The nested Combo owns the world and wires up the component; PressThenWait
 * measures its wait from the press, so consecutive calls give the spacing between presses
 * directly. Two limits shape the tests: presses less than half a second apart are ignored, and a
 * combo idle for longer than resetTime ends.
 */
using Silverback.Platform.Animation;

namespace Silverback.Game.Tests.Player;

public class AttackInputsTests
{
    /// <summary>
    /// Must be disposed, since it owns its world. The first frame is run in the constructor, after
    /// the fields are set, so that the component starts with the hands and reset time in place.
    /// </summary>
    private sealed class Combo : IDisposable
    {
        public readonly World World = GameWorld.Create();
        public readonly AttackInputs Inputs;
        public readonly Animator Anim;
        public readonly GameObject RightHand;
        public readonly GameObject LeftHand;

        /// <summary>Every frame's fired triggers, as "frame:trigger".</summary>
        public readonly List<string> Fired = new();

        public Combo(float resetTime)
        {
            GameObject go = World.CreateObject("Gorilla");
            Anim = CombatFixture.AddAnimator(World, go);
            Inputs = go.AddComponent<AttackInputs>();
            Inputs.anim = Anim;
            Inputs.resetTime = resetTime;
            RightHand = World.CreateObject("RH");
            LeftHand = World.CreateObject("LH");
            RightHand.SetActive(false);
            LeftHand.SetActive(false);
            Inputs.attack_Point_RH = RightHand;
            Inputs.attack_Point_LH = LeftHand;
            World.Input.RegisterButton(VirtualInput.Fire1);
            Step(1);
        }

        public long Frame => World.Time.FrameCount;

        public void Step(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                World.Step(GameWorld.Frame);
                // Triggers are taken out after each frame, so Fired keeps them in the order they
                // fired and holds none twice.
                foreach (string t in Anim.TakeTriggers()) Fired.Add(t);
            }
        }

        /// <summary>Presses Fire1 for one frame, then waits until <paramref name="seconds"/> have passed since the press.</summary>
        public void PressThenWait(float seconds)
        {
            World.Input.SetButton(VirtualInput.Fire1, true);
            Step(1);
            World.Input.SetButton(VirtualInput.Fire1, false);
            // The press frame counts towards the wait, hence the minus one: 0.3 s is 18 frames,
            // one pressed and 17 released.
            Step((int)Math.Round(seconds / GameWorld.Frame) - 1);
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void Presses_closer_than_half_a_second_accept_only_the_first()
    {
        using var combo = new Combo(resetTime: 1f);
        combo.PressThenWait(0.3f);
        // This press comes 0.3 s after the first, inside the half second, so it adds no trigger
        // and leaves comboNum at 1.
        combo.PressThenWait(0.1f);
        Assert.Equal(new[] { "Attack1" }, combo.Fired);
        Assert.Equal(1, combo.Inputs.comboNum);
        Assert.True(combo.Anim.GetBool("IsAttacking"));
    }

    [Fact]
    public void Five_presses_apart_run_the_four_blows_then_start_again_with_the_reset_fired_alongside_the_fourth()
    {
        using var combo = new Combo(resetTime: 1f);
        // 0.6 s is long enough for each press to be accepted and short enough to stay within the
        // reset time of 1 s.
        for (int i = 0; i < 4; i++) combo.PressThenWait(0.6f);
        Assert.Equal(new[] { "Attack1", "Attack2", "Attack3", "Attack4", "Reset" }, combo.Fired);
        Assert.Equal(0, combo.Inputs.comboNum);
        Assert.False(combo.Anim.GetBool("IsAttacking"));

        // Emptied so that the fifth press is judged alone: it must begin again at Attack1.
        combo.Fired.Clear();
        combo.PressThenWait(0.1f);
        Assert.Equal(new[] { "Attack1" }, combo.Fired);
    }

    [Fact]
    public void A_combo_left_alone_past_its_reset_time_ends_and_the_next_press_starts_over()
    {
        using var combo = new Combo(resetTime: 1f);
        combo.PressThenWait(0.6f);
        combo.PressThenWait(0.9f);
        // 0.9 s after the second blow the combo is still open, so no Reset has fired yet.
        Assert.Equal(new[] { "Attack1", "Attack2" }, combo.Fired);
        combo.Step(12); // 1.1 s after blow 2
        // The idle time is counted from the last blow, not the first: the first was already 1.5 s
        // old at the check above.
        Assert.Equal("Reset", combo.Fired[^1]);
        Assert.Equal(0, combo.Inputs.comboNum);
        Assert.False(combo.Anim.GetBool("IsAttacking"));

        combo.Fired.Clear();
        combo.PressThenWait(0.1f);
        Assert.Equal(new[] { "Attack1" }, combo.Fired);
    }

    [Fact]
    public void A_reset_time_below_the_input_spacing_is_raised_with_a_warning()
    {
        using World world = GameWorld.Create();
        using LogCapture log = world.Log.Capture();
        // resetTime is left unset at 0, below the half second between accepted presses, and is
        // raised to 0.5 during the first frame.
        AttackInputs inputs = world.CreateObject("Gorilla").AddComponent<AttackInputs>();
        world.Step(GameWorld.Frame);
        Assert.Equal(0.5f, inputs.resetTime);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("resetTime 0"));
    }

    [Theory]
    [InlineData("RH", true, false)]
    [InlineData("LH", false, true)]
    [InlineData("Head", false, false)]
    public void Attack_point_events_switch_the_named_hand(string name, bool right, bool left)
    {
        using var combo = new Combo(resetTime: 1f);
        // The call takes effect without a frame. A name other than RH or LH, such as Head, changes
        // neither hand.
        combo.Inputs.TurnOnAttackPoint(name);
        Assert.Equal(right, combo.RightHand.ActiveSelf);
        Assert.Equal(left, combo.LeftHand.ActiveSelf);
        combo.Inputs.TurnOffAttackPoint(name);
        Assert.False(combo.RightHand.ActiveSelf);
        Assert.False(combo.LeftHand.ActiveSelf);
    }
}

/*
 * Checks how frame time turns into physics steps, scaled time, routine waits and delayed invokes.
 * Tests drive a world by hand with Step and StepFrames, so elapsed time is the number of frames
 * times the frame length and no real waiting takes place. For routines, MakeWaiter puts a Waiter
 * in a new world and gives it a body; Begin starts that body, and the order of its Notes shows
 * when each part ran. Expected counts sit clear of exact wait boundaries where float rounding
 * could tip the result.
 */
using System.Collections;

namespace Silverback.Platform.Tests.Core;

public class TimeAndRoutineTests
{
    private sealed class Stepper : Component
    {
        public int FixedSteps;
        protected internal override void FixedUpdate() => FixedSteps++;
    }

    /// <summary>
    /// The expected counts follow from a fixed step of 0.02 s. Four frames of 0.05 s make 0.2 s,
    /// hence 10 steps, and the 1 s frame is cut to 0.333 s, which holds 16 whole steps with the
    /// remainder left over.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1f, 10, 10)]     // one step a frame
    [InlineData(0.05f, 1f, 4, 10)]      // 2.5 steps a frame, carried by the accumulator
    [InlineData(0.01f, 1f, 10, 5)]      // every other frame
    [InlineData(0.02f, 0f, 10, 0)]      // frozen: no physics at time scale 0
    [InlineData(1.0f, 1f, 1, 16)]       // a long frame is capped at 1/3 s
    public void Physics_steps_follow_the_scaled_frame_time(float dt, float scale, int frames, int expectedSteps)
    {
        using World world = TestWorld.Create();
        var s = world.CreateObject("s").AddComponent<Stepper>();
        world.Time.TimeScale = scale;
        world.StepFrames(frames, dt);
        Assert.Equal(expectedSteps, s.FixedSteps);
    }

    [Fact]
    public void Scaled_and_unscaled_time()
    {
        using World world = TestWorld.Create();
        world.Time.TimeScale = 0.5f;
        world.StepFrames(10, 0.1f);
        // Ten frames of 0.1 s at half scale give 0.5 s of game time and 1 s unscaled, with each
        // scaled delta 0.05 s.
        Assert.Equal(0.5f, world.Time.Time, 3);
        Assert.Equal(1.0f, world.Time.UnscaledTime, 3);
        Assert.Equal(0.05f, world.Time.DeltaTime, 5);
        // Zero is a valid scale, used elsewhere to freeze the game; a negative one is refused on
        // assignment.
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Time.TimeScale = -1f);
    }

    /// <summary>
    /// Body is a factory rather than an enumerator, because an iterator cannot be rewound: each
    /// Begin needs a fresh one. Running holds just the latest routine, so a second Begin loses the
    /// handle to the first.
    /// </summary>
    private sealed class Waiter : Component
    {
        public readonly List<string> Notes = new();
        public Func<IEnumerator>? Body;
        public Routine? Running;
        public void Begin() => Running = StartRoutine(Body!());
    }

    /// <summary>
    /// The caller takes over the world and must dispose it. The body is called on each Begin, not
    /// here, so it sees the waiter fully set up.
    /// </summary>
    private static (World, Waiter) MakeWaiter(Func<Waiter, IEnumerator> body)
    {
        World world = TestWorld.Create();
        var w = world.CreateObject("w").AddComponent<Waiter>();
        w.Body = () => body(w);
        return (world, w);
    }

    [Fact]
    public void Routine_runs_to_its_first_wait_at_once_and_zero_wait_lasts_until_next_frame()
    {
        var (world, w) = MakeWaiter(self => Body(self));
        using var _ = world;
        static IEnumerator Body(Waiter self)
        {
            self.Notes.Add("a");
            yield return new WaitForSeconds(0f);
            self.Notes.Add("b");
            yield return null;
            self.Notes.Add("c");
        }
        w.Begin();
        // No frame has been stepped yet, so "a" was written inside Begin itself.
        Assert.Equal(new[] { "a" }, w.Notes);
        world.Step(TestWorld.Frame);
        Assert.Equal(new[] { "a", "b" }, w.Notes);
        world.Step(TestWorld.Frame);
        Assert.Equal(new[] { "a", "b", "c" }, w.Notes);
        Assert.True(w.Running!.IsDone);
    }

    [Fact]
    public void Game_time_waits_stall_at_time_scale_zero_and_real_time_waits_do_not()
    {
        var (world, w) = MakeWaiter(self => Body(self));
        using var _ = world;
        static IEnumerator Body(Waiter self)
        {
            yield return new WaitForSecondsRealtime(0.5f);
            self.Notes.Add("real");
            yield return new WaitForSeconds(0.5f);
            self.Notes.Add("game");
        }
        world.Time.TimeScale = 0f;
        w.Begin();
        // The real-time wait ends at about 0.5 s despite the frozen clock. The routine then enters
        // the game-time wait, which gains nothing from the remaining frames.
        world.StepFrames(40, 0.02f); // 0.8 s real
        Assert.Equal(new[] { "real" }, w.Notes);
        world.Time.TimeScale = 1f;
        // 24 frames make 0.48 s, just short of the 0.5 s wait; the two frames after that reach
        // 0.52 s and pass it.
        world.StepFrames(24, 0.02f);
        Assert.Equal(new[] { "real" }, w.Notes);
        world.StepFrames(2, 0.02f);
        Assert.Equal(new[] { "real", "game" }, w.Notes);
    }

    [Fact]
    public void Deactivating_the_owner_ends_its_routines_but_disabling_the_component_does_not()
    {
        var (world, w) = MakeWaiter(self => Body(self));
        using var _ = world;
        static IEnumerator Body(Waiter self)
        {
            while (true)
            {
                self.Notes.Add("tick");
                yield return null;
            }
        }
        w.Begin();
        w.Enabled = false;
        world.StepFrames(2);
        // One tick comes from Begin and two from the frames, all with the component disabled.
        Assert.Equal(3, w.Notes.Count);
        w.GameObject.SetActive(false);
        world.StepFrames(2);
        Assert.Equal(3, w.Notes.Count);
        Assert.True(w.Running!.IsDone);
    }

    [Fact]
    public void WaitUntil_nested_routines_and_stop()
    {
        bool flag = false;
        var (world, w) = MakeWaiter(self => Outer(self));
        using var _ = world;
        IEnumerator Inner(Waiter self)
        {
            yield return new WaitUntil(() => flag);
            self.Notes.Add("inner");
        }
        IEnumerator Outer(Waiter self)
        {
            // Yielding an enumerator runs it as a nested routine, and this one resumes only when
            // that has finished.
            yield return Inner(self);
            self.Notes.Add("outer");
        }
        w.Begin();
        world.StepFrames(3);
        Assert.Empty(w.Notes);
        flag = true;
        world.Step(TestWorld.Frame);
        // Both notes appear after a single step: the outer routine goes on in the same frame in
        // which the inner one ends.
        Assert.Equal(new[] { "inner", "outer" }, w.Notes);

        w.Notes.Clear();
        flag = false;
        w.Begin();
        w.StopRoutine(w.Running);
        // The condition turns true only after the stop. An inner routine left running would write
        // its note in the next frames, so this shows that stopping the outer one ends the nested
        // one too.
        flag = true;
        world.StepFrames(2);
        Assert.Empty(w.Notes);
    }

    private sealed class Invoked : Component
    {
        public int Calls;
        /// <summary>
        /// Called by name only, which shows that Invoke reaches private methods.
        /// </summary>
        private void Fire() => Calls++;
    }

    [Fact]
    public void Invoke_by_name_after_a_delay_and_cancel()
    {
        using World world = TestWorld.Create();
        using LogCapture log = world.Log.Capture();
        var c = world.CreateObject("i").AddComponent<Invoked>();
        c.Invoke("Fire", 0.1f);
        Assert.True(c.IsInvoking("Fire"));
        // 0.08 s is short of the 0.1 s delay; two more frames bring it to 0.12 s and the call
        // fires once.
        world.StepFrames(4, 0.02f);
        Assert.Equal(0, c.Calls);
        world.StepFrames(2, 0.02f);
        Assert.Equal(1, c.Calls);

        c.InvokeRepeating("Fire", 0f, 0.1f);
        // 0.22 s covers calls due at 0, 0.1 and 0.2 s, so three are added to the earlier one,
        // making 4.
        world.StepFrames(11, 0.02f);
        Assert.Equal(4, c.Calls);
        c.CancelInvoke("Fire");
        world.StepFrames(20, 0.02f);
        Assert.Equal(4, c.Calls);

        c.Invoke("Missing", 0f);
        // No frame is stepped in between, so the unknown name is reported by Invoke itself and not
        // when the delay runs out.
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("Missing"));
    }

    [Fact]
    public void A_routine_stopped_before_its_end_runs_its_finally_blocks_and_one_that_ends_runs_them_once()
    {
        var (world, w) = MakeWaiter(self => Holding(self));
        using var _ = world;
        static IEnumerator Holding(Waiter self)
        {
            try
            {
                self.Notes.Add("hold");
                while (true) yield return null;
            }
            finally
            {
                self.Notes.Add("released");
            }
        }

        // Stopped by hand, by switching the object off, and nested inside another routine.
        w.Begin();
        world.StepFrames(2);
        // A suspended iterator runs its finally block only when its enumerator is disposed, so
        // "released" shows that stopping disposes it, and does so before StopRoutine returns.
        w.StopRoutine(w.Running);
        Assert.Equal(new[] { "hold", "released" }, w.Notes);

        w.Notes.Clear();
        w.Begin();
        w.GameObject.SetActive(false);
        Assert.Equal(new[] { "hold", "released" }, w.Notes);

        w.Notes.Clear();
        w.GameObject.SetActive(true);
        w.Body = () => Outer(w);
        static IEnumerator Outer(Waiter self)
        {
            yield return Holding(self);
        }
        w.Begin();
        // The finally block belongs to the nested enumerator, so stopping the outer routine has to
        // dispose the inner one as well.
        w.StopRoutine(w.Running);
        Assert.Equal(new[] { "hold", "released" }, w.Notes);

        w.Notes.Clear();
        w.Body = () => Finite(w);
        static IEnumerator Finite(Waiter self)
        {
            try
            {
                yield return null;
            }
            finally
            {
                self.Notes.Add("done");
            }
        }
        w.Begin();
        world.StepFrames(3);
        // The routine has already ended and run its finally block; stopping it now must not add a
        // second "done".
        w.StopRoutine(w.Running);
        Assert.Equal(new[] { "done" }, w.Notes);
    }
}

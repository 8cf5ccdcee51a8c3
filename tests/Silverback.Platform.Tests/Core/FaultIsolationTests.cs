/*
 * Makes component hooks, scene event entries and animator state behaviours throw on purpose, then
 * compares the calls that still took place with the error lines captured. One test skips the world
 * and feeds a FaultReporter directly, to show what it counts as a repeat. A capture is opened
 * before the first throw in each test, so the single report cannot be missed.
 */
using Silverback.Platform.Animation;

namespace Silverback.Platform.Tests.Core;

/// <summary>Game code that throws, called by the platform: reported once per source and hook, and the frame goes on.</summary>
public class FaultIsolationTests
{
    private sealed class Thrower : Component
    {
        public int Updates;
        public int Listened;

        protected internal override void Update()
        {
            // Counted before the throw, so the number shows calls made, not calls that succeeded.
            Updates++;
            throw new InvalidOperationException("update is broken");
        }

        public void Broken() => throw new InvalidOperationException("scene call is broken");

        public void Fine() => Listened++;
    }

    [Fact]
    public void A_hook_that_throws_every_frame_is_reported_once_with_its_stack()
    {
        using World world = TestWorld.Create();
        using LogCapture log = world.Log.Capture();
        Thrower t = world.CreateObject("Broken").AddComponent<Thrower>();

        for (int i = 0; i < 5; i++) world.Step(TestWorld.Frame);

        Assert.Equal(5, t.Updates);
        string line = Assert.Single(log.Messages(LogLevel.Error));
        Assert.Contains("Update of", line);
        Assert.Contains("update is broken", line);
        Assert.Contains(nameof(Thrower), line);
        Assert.Contains("   at ", line); // the stack
        // Five throws: the first is written in full, the other four are only counted.
        Assert.Equal(4, world.Faults.Repeated);
    }

    [Fact]
    public void A_throwing_scene_event_entry_does_not_stop_the_later_entries()
    {
        using World world = TestWorld.Create();
        using LogCapture log = world.Log.Capture();
        Thrower t = world.CreateObject("Target").AddComponent<Thrower>();
        var e = new SceneEvent();
        // Each broken entry stands directly before a good one, among the persistent calls and
        // again among the listeners, so a good entry is reached only if the event carries on after
        // a throw.
        e.AddPersistentCall(PersistentCall.Create(t, typeof(Thrower).GetMethod(nameof(Thrower.Broken))!, null));
        e.AddPersistentCall(PersistentCall.Create(t, typeof(Thrower).GetMethod(nameof(Thrower.Fine))!, null));
        e.AddListener(() => throw new InvalidOperationException("listener is broken"));
        e.AddListener(t.Fine);

        e.Invoke();
        e.Invoke();

        // Two good entries times two invokes. The errors below stay at two, one for each broken
        // entry, because the second invoke only repeats them.
        Assert.Equal(4, t.Listened);
        Assert.Equal(2, log.Messages(LogLevel.Error).Count(m => m.Contains("is broken")));
    }

    [Fact]
    public void The_reporter_tells_sources_and_hooks_apart()
    {
        var log = new DebugLog();
        using LogCapture capture = log.Capture();
        var faults = new FaultReporter(log);
        // Two objects of the same type, so sources must be told apart by instance and not by type.
        object a = new(), b = new();
        var boom = new InvalidOperationException("boom");

        bool[] written =
        [
            faults.Report(a, "Update", boom), faults.Report(a, "Update", boom), faults.Report(a, "LateUpdate", boom),
            faults.Report(b, "Update", boom), faults.Report(null, "Update", boom), faults.Report(null, "Update", boom),
        ];

        // The exception is the same throughout, so only source and hook decide. A repeated pair
        // gives false, and null counts as a source of its own, which leaves four first reports.
        Assert.Equal([true, false, true, true, true, false], written);
        Assert.Equal(4, capture.Messages(LogLevel.Error).Count());
    }

    [Fact]
    public void State_behaviours_that_throw_stay_inside_the_frame_and_the_state_machine_goes_on()
    {
        (World world, Animator animator, _, Silverback.Platform.Tests.Animation.Journal journal) =
            Silverback.Platform.Tests.Animation.AnimationFixture.Character();
        using (world)
        {
            using LogCapture log = world.Log.Capture();
            // Set before the first frame is stepped, so that Idle.Enter is among the hooks that
            // fail.
            journal.BehavioursThrow = true;
            world.StepFrames(3);
            animator.SetTrigger("Attack");
            world.StepFrames(20);

            Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Attack"));
            Assert.Contains("Idle.Exit", journal.Lines);
            // One line for each behaviour and hook that failed, however many frames it failed in.
            string[] failed = [.. log.Messages(LogLevel.Error).Select(m => System.Text.RegularExpressions.Regex.Match(m, @"(\w+\.\w+) is broken").Groups[1].Value)];
            // Attack is entered and updated before Idle exits, since both states are alive during
            // the transition.
            Assert.Equal(["Idle.Enter", "Idle.Update", "Attack.Enter", "Attack.Update", "Idle.Exit"], failed);
            // Several updates against one error line show that the behaviour was still called
            // after its first failure.
            Assert.True(journal.Lines.Count(l => l == "Idle.Update") > 1);
        }
    }
}

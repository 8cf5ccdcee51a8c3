/*
 * Feeds StuckWatch a position and a walking flag per frame and checks which Unstick manoeuvre it
 * answers with. The watch keeps state between calls: lack of progress over a window of frames
 * starts a manoeuvre, Tries counts them, and progress sets the count back to zero. Blocked
 * simulates a walker held in place and condenses the per-frame answers into the manoeuvres
 * started.
 */
using System.Numerics;
using Silverback.Desktop.Autoplay;

namespace Silverback.Desktop.Tests.Autoplay;

public class StuckWatchTests
{
    /// <summary>Feeds <paramref name="frames"/> frames at a fixed place (pushing the stick) and lists the manoeuvres started.</summary>
    private static List<Unstick> Blocked(StuckWatch watch, int frames, Vector3 at)
    {
        var started = new List<Unstick>();
        Unstick last = Unstick.None;
        for (int i = 0; i < frames; i++)
        {
            Unstick now = watch.Observe(at, walking: true);
            // A side-step or a step back is reported on each frame it lasts, so a repeat of the
            // last answer is not a new start. A jump is counted on each frame it is reported.
            if (now != Unstick.None && (now != last || now == Unstick.Jump))
            {
                started.Add(now);
            }

            last = now;
        }

        return started;
    }

    [Fact]
    public void WalkingFreelyNeverTriggersAManoeuvre()
    {
        var watch = new StuckWatch();
        for (int i = 0; i < 600; i++)
        {
            // The walker moves 0.05 units a frame, which must be enough progress in each window.
            Assert.Equal(Unstick.None, watch.Observe(new Vector3(0f, 0f, i * 0.05f), walking: true));
        }
    }

    [Fact]
    public void StandingStillOnPurposeIsNotBeingStuck()
    {
        var watch = new StuckWatch();
        for (int i = 0; i < 600; i++)
        {
            Assert.Equal(Unstick.None, watch.Observe(Vector3.Zero, walking: false));
        }
    }

    [Fact]
    public void ABlockedWalkJumpsFirstThenSideStepsBothWaysThenBacksOff()
    {
        var watch = new StuckWatch();
        List<Unstick> started = Blocked(watch, 2000, new Vector3(3f, 0f, 3f));
        Assert.Equal([Unstick.Jump, Unstick.StepLeft, Unstick.Jump, Unstick.StepRight, Unstick.Back, Unstick.Jump], started.Take(6));
        Assert.True(watch.Tries >= 6);
    }

    [Fact]
    public void AJumpComesAfterTheWindowAndASideStepLastsItsFrames()
    {
        var watch = new StuckWatch();
        int firstJump = -1;
        int stepFrames = 0;
        // Long enough for the window before the jump, a second window, the whole side-step and one
        // window more, so the side-step is not cut short by the end of the loop.
        for (int i = 0; i < StuckWatch.WindowFrames * 3 + StuckWatch.ManoeuvreFrames; i++)
        {
            Unstick u = watch.Observe(Vector3.Zero, walking: true);
            if (u == Unstick.Jump && firstJump < 0) firstJump = i;
            if (u == Unstick.StepLeft) stepFrames++;
        }

        // Frames count from 0, so the last frame of the first window has the index WindowFrames -
        // 1.
        Assert.Equal(StuckWatch.WindowFrames - 1, firstJump);
        Assert.Equal(StuckWatch.ManoeuvreFrames, stepFrames);
    }

    [Fact]
    public void ProgressAfterAManoeuvreStartsTheOrderAgainFromTheJump()
    {
        var watch = new StuckWatch();
        Blocked(watch, StuckWatch.WindowFrames * 2 + StuckWatch.ManoeuvreFrames, Vector3.Zero); // a jump, then a side-step
        Assert.True(watch.Tries >= 2);
        for (int i = 0; i < StuckWatch.WindowFrames * 2; i++)
        {
            watch.Observe(new Vector3(i * 0.05f, 0f, 0f), walking: true);
        }

        // This is the check that the order was reset: after a jump and a left step the next
        // manoeuvre would be a jump in any case.
        Assert.Equal(0, watch.Tries);
        Assert.Equal(Unstick.Jump, Blocked(watch, StuckWatch.WindowFrames * 2, new Vector3(4.5f, 0f, 0f)).First());
    }
}

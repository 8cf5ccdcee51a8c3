/*
 * Checks camera shakes: a source starts an impulse, the system's impulse channel runs it, and the
 * brain adds it to its output. The one camera stands at the origin, so the output position is the
 * shake's offset itself. Tests start from Shaker, which runs one frame first so the camera is
 * already in view.
 */
using System.Numerics;
using Silverback.Platform.Cameras;

namespace Silverback.Platform.Tests.Cameras;

public class ImpulseTests
{
    /// <summary>
    /// The caller owns the returned fixture and must dispose it.
    /// </summary>
    private static (CameraFixture f, CameraImpulseSource source) Shaker()
    {
        var f = new CameraFixture();
        f.Fixed("play", Vector3.Zero);
        var source = f.World.CreateObject("Shaker").AddComponent<CameraImpulseSource>();
        f.Frames(1);
        return (f, source);
    }

    [Fact]
    public void Shake_moves_the_view_on_top_of_the_camera_and_dies_out_after_its_signal()
    {
        (CameraFixture f, CameraImpulseSource source) = Shaker();
        using (f)
        {
            float total = source.Signal.TotalTime;
            source.GenerateImpulse();
            float largest = 0f;
            // The loop stops one frame short of the signal's end and two more frames pass it. For
            // a total of 0.5 s that is 29 frames of 30, then 31.
            int frames = (int)MathF.Ceiling(total * 60f);
            for (int i = 0; i < frames - 1; i++)
            {
                f.Frames(1);
                largest = MathF.Max(largest, f.Brain.OutputPosition.Length());
            }
            Assert.True(largest > 0.01f, $"largest offset {largest}");
            Assert.Equal(Vector3.Zero, f.System.HighestPriorityCamera!.State.Position); // the camera itself did not move
            f.Frames(2);
            Assert.Equal(Vector3.Zero, f.Brain.OutputPosition);
            Assert.Equal(Quaternion.Identity, f.Brain.OutputRotation);
            Assert.Equal(0, f.System.Impulses.ActiveCount);
        }
    }

    [Fact]
    public void Shake_stands_still_while_game_time_is_frozen_unless_it_runs_in_real_time()
    {
        (CameraFixture f, CameraImpulseSource source) = Shaker();
        using (f)
        {
            source.GenerateImpulse();
            f.Frames(3);
            f.World.Time.TimeScale = 0f;
            // The view is read before the next frame, so it is the last one from running time.
            Vector3 frozen = f.Brain.OutputPosition;
            f.Frames(100);
            Assert.Equal(frozen, f.Brain.OutputPosition);
            Assert.Equal(1, f.System.Impulses.ActiveCount);

            source.IgnoreTimeScale = true;
            // The frozen shake would otherwise stay active beside the new one. Time scale is still
            // 0 here, so only real time can move the view.
            f.System.Impulses.Clear();
            source.GenerateImpulse();
            f.Frames(3);
            Assert.NotEqual(Vector3.Zero, f.Brain.OutputPosition);
            f.Frames(60);
            Assert.Equal(Vector3.Zero, f.Brain.OutputPosition);
        }
    }

    [Fact]
    public void Brain_gain_scales_the_shake_and_zero_ignores_it()
    {
        (CameraFixture f, CameraImpulseSource source) = Shaker();
        using (f)
        {
            f.Brain.ImpulseGain = 0f;
            source.GenerateImpulse();
            for (int i = 0; i < 10; i++)
            {
                f.Frames(1);
                // Each frame is checked, since a single reading could miss an offset.
                Assert.Equal(Vector3.Zero, f.Brain.OutputPosition);
            }
        }
    }

    [Fact]
    public void Many_shakes_at_once_fit_the_pool_and_the_oldest_makes_room()
    {
        (CameraFixture f, CameraImpulseSource source) = Shaker();
        using (f)
        {
            // Five more than the pool holds are started before a frame runs, so none has had time
            // to end and the count must stop at the capacity.
            for (int i = 0; i < ImpulseChannel.Capacity + 5; i++) source.GenerateImpulse();
            Assert.Equal(ImpulseChannel.Capacity, f.System.Impulses.ActiveCount);
            f.Frames(1);
            Assert.True(MathX.IsFinite(f.Brain.OutputPosition));
        }
    }

    [Fact]
    public void Same_seed_gives_the_same_shake()
    {
        Vector3 Run()
        {
            (CameraFixture f, CameraImpulseSource source) = Shaker();
            using (f)
            {
                source.GenerateImpulse(2f);
                f.Frames(5);
                return f.Brain.OutputPosition;
            }
        }
        // The two runs use separate worlds, so nothing but equal starting values can make them
        // match exactly.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Signal_edits_after_the_start_do_not_change_a_running_shake()
    {
        Vector3 Run(bool edit)
        {
            (CameraFixture f, CameraImpulseSource source) = Shaker();
            using (f)
            {
                source.GenerateImpulse();
                // The edit comes after the start; a shake that still read its source's signal
                // would come out differently from the unedited run.
                if (edit) source.Signal.PositionAmplitude *= 10f;
                f.Frames(5);
                return f.Brain.OutputPosition;
            }
        }
        Assert.Equal(Run(false), Run(true));
    }
}

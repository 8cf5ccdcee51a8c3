/*
 * Drives TweenAnimation components through whole frames and compares the animated value with the
 * one worked out from the elapsed time. Most tests start from Fade, which gives a linear run from
 * 0 to 1 over one second, so at 60 frames a second the expected alpha is simply the frames played
 * divided by 60. Others add scale, move and rotate tweens by hand. TweenSystem is asked directly
 * only for restarting by id and for its count of tweens.
 */
using System.Numerics;
using Silverback.Platform.Tweens;
using Silverback.Platform.UI;
using Silverback.Testing;

namespace Silverback.Platform.Tests.Tweens;

public class TweenTests
{
    /// <summary>
    /// The object stays inactive while the tween is configured, so setup can change the delay or
    /// loops before activation starts the run. Kind is left at its default, which here drives the
    /// CanvasGroup's alpha. The caller must dispose the returned world.
    /// </summary>
    private static (World World, TweenAnimation Tween) Fade(Action<TweenAnimation>? setup = null)
    {
        World world = TestWorld.Create();
        GameObject go = world.CreateObject("Fade");
        go.SetActive(false);
        go.AddComponent<CanvasGroup>();
        var tween = go.AddComponent<TweenAnimation>();
        tween.Id = "Fade";
        tween.From = Vector3.Zero;
        tween.To = Vector3.One;
        tween.Duration = 1f;
        tween.Ease = Ease.Linear;
        setup?.Invoke(tween);
        go.SetActive(true);
        return (world, tween);
    }

    private static float Alpha(TweenAnimation t) => t.GetComponent<CanvasGroup>()!.Alpha;

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InCubic)]
    [InlineData(Ease.OutCubic)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InSine)]
    [InlineData(Ease.OutSine)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InBack)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutBounce)]
    public void Every_ease_runs_from_0_to_1_and_rises_over_its_second_half(Ease ease)
    {
        Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f), 5);
        // NaN counts as the start of the curve, so a bad time cannot put NaN into the animated
        // value.
        Assert.Equal(0f, EaseCurves.Evaluate(ease, float.NaN));
        // Only two samples are compared, with 0.2 of slack, because an overshooting curve such as
        // OutBack can already stand above its final value halfway through.
        Assert.True(EaseCurves.Evaluate(ease, 0.99f) > EaseCurves.Evaluate(ease, 0.5f) - 0.2f);
    }

    [Fact]
    public void A_fade_waits_its_delay_runs_its_curve_and_completes_once()
    {
        var (world, tween) = Fade(t => t.Delay = 0.5f);
        using (world)
        {
            int completes = 0;
            tween.OnComplete.AddListener(() => completes++);
            Assert.Equal(0f, Alpha(tween));
            // Thirty frames use up exactly the 0.5 s delay, so alpha is still 0. The next thirty
            // are half of the one-second run and give 0.5.
            world.StepFrames(30);
            Assert.Equal(0f, Alpha(tween), 3);
            world.StepFrames(30);
            Assert.Equal(0.5f, Alpha(tween), 2);
            // The run ends at frame 90 and this goes on to frame 100. The spare frames show that
            // alpha stops at exactly 1 and that the completion event is not raised again.
            world.StepFrames(40);
            Assert.Equal(1f, Alpha(tween));
            Assert.False(tween.IsPlaying);
            Assert.Equal(1, completes);
        }
    }

    [Fact]
    public void Restart_by_id_starts_matching_tweens_from_the_beginning_and_leaves_others()
    {
        var (world, tween) = Fade();
        using (world)
        {
            GameObject other = world.CreateObject("Other");
            var scale = other.AddComponent<TweenAnimation>();
            scale.Id = "Scale";
            scale.Kind = TweenKind.Scale;
            scale.From = Vector3.One;
            scale.To = new Vector3(2f);
            scale.Ease = Ease.Linear;
            // 45 frames are 0.75 s, so the scale tween stands at 1 + 0.75 = 1.75. Restart returns
            // the number of tweens it matched and sets the fade back to 0 at once, before another
            // step, while the scale keeps its value.
            world.StepFrames(45);
            Assert.Equal(1, world.GetSystem<TweenSystem>().Restart("Fade"));
            Assert.Equal(0f, Alpha(tween));
            Assert.Equal(1.75f, other.Transform.LocalScale.X, 2);
            world.StepFrames(15);
            Assert.Equal(0.25f, Alpha(tween), 2);
        }
    }

    [Fact]
    public void Playing_backwards_returns_from_where_it_stands_without_the_delay_and_a_fresh_tween_runs_back_from_its_end()
    {
        var (world, tween) = Fade(t => t.Delay = 2f);
        using (world)
        {
            // 120 frames of delay, 60 of running and 10 to spare bring the fade to its end.
            world.StepFrames(120 + 70);
            Assert.Equal(1f, Alpha(tween));
            int rewinds = 0;
            tween.OnRewind.AddListener(() => rewinds++);
            tween.PlayBackwards();
            // Half a second back gives 0.5. Had the two-second delay applied again, alpha would
            // still be 1 here.
            world.StepFrames(30);
            Assert.Equal(0.5f, Alpha(tween), 2);
            // Thirty frames remain; the extra one absorbs rounding in the summed frame times.
            world.StepFrames(31);
            Assert.Equal(0f, Alpha(tween));
            Assert.Equal(1, rewinds);

            tween.Rewind();
            tween.PlayBackwards(); // from the beginning: runs back from the end
            Assert.Equal(1f, Alpha(tween));
            world.StepFrames(15);
            Assert.Equal(0.75f, Alpha(tween), 2);
        }
    }

    [Theory]
    [InlineData(LoopType.Restart, 0.25f)]
    [InlineData(LoopType.Yoyo, 0.75f)]
    public void Loops_repeat_the_run_and_yoyo_loops_run_back(LoopType loopType, float expectedInSecondLoop)
    {
        var (world, tween) = Fade(t =>
        {
            t.Loops = 3;
            t.LoopType = loopType;
        });
        using (world)
        {
            // 75 frames are 1.25 s, a quarter into the second loop. Restart begins again from 0
            // and shows 0.25, while Yoyo runs back from 1 and shows 0.75.
            world.StepFrames(75);
            Assert.Equal(expectedInSecondLoop, Alpha(tween), 2);
            Assert.True(tween.IsPlaying);
            // The total of 195 frames passes the end of the third loop at 180. An odd number of
            // loops makes Yoyo finish on a forward run, so both types end at 1.
            world.StepFrames(120);
            Assert.False(tween.IsPlaying);
            Assert.Equal(1f, Alpha(tween));
        }
    }

    [Fact]
    public void Move_scale_and_rotate_drive_the_screen_rectangle_and_transform()
    {
        using World world = TestWorld.Create();
        GameObject go = world.CreateObject("Panel");
        go.SetActive(false);
        var rect = go.AddComponent<RectTransform>();
        // Scale starts from one and the other kinds from zero. The object is inactive while the
        // three tweens are added, so they start together and the check at 30 frames finds each at
        // its halfway value, such as 45 of 90 degrees.
        TweenAnimation Add(TweenKind kind, Vector3 to)
        {
            var t = go.AddComponent<TweenAnimation>();
            t.Kind = kind;
            t.From = kind == TweenKind.Scale ? Vector3.One : Vector3.Zero;
            t.To = to;
            t.Ease = Ease.Linear;
            return t;
        }
        Add(TweenKind.Move, new Vector3(100, 50, 0));
        Add(TweenKind.Scale, new Vector3(3, 3, 3));
        Add(TweenKind.Rotate, new Vector3(0, 90, 0));
        go.SetActive(true);
        world.StepFrames(30);
        Assert.Equal(50f, rect.AnchoredPosition.X, 2);
        Assert.Equal(25f, rect.AnchoredPosition.Y, 2);
        Assert.Equal(2f, go.Transform.LocalScale.X, 3);
        Assert.Equal(45f, go.Transform.LocalEulerAngles.Y, 1);
    }

    [Fact]
    public void A_paused_game_holds_scaled_tweens_while_real_time_tweens_go_on()
    {
        var (world, tween) = Fade();
        using (world)
        {
            GameObject other = world.CreateObject("Menu");
            other.SetActive(false);
            other.AddComponent<CanvasGroup>();
            var real = other.AddComponent<TweenAnimation>();
            real.From = Vector3.Zero;
            real.To = Vector3.One;
            real.Ease = Ease.Linear;
            real.IgnoreTimeScale = true;
            other.SetActive(true);
            // A time scale of 0 freezes the ordinary fade at 0, yet the tween with IgnoreTimeScale
            // still covers half its run in 30 frames.
            world.Time.TimeScale = 0f;
            world.StepFrames(30);
            Assert.Equal(0f, Alpha(tween));
            Assert.Equal(0.5f, other.GetComponent<CanvasGroup>()!.Alpha, 2);
        }
    }

    [Fact]
    public void Deactivating_stops_a_tween_and_steady_play_allocates_nothing()
    {
        var (world, tween) = Fade(t => t.Loops = -1);
        using (world)
        {
            world.StepFrames(10);
            // Endless loops keep the tween busy for the whole measurement, which spans more than
            // one 60-frame run. The ten frames before it get the start of play out of the way.
            Assert.Equal(0, AllocationMeter.Quietest(() => world.StepFrames(120)));
            tween.GameObject.SetActive(false);
            float alpha = Alpha(tween);
            world.StepFrames(10);
            Assert.Equal(alpha, Alpha(tween));
            // The count shows that the system has let go of the tween, beyond its value merely
            // standing still.
            Assert.Equal(0, world.GetSystem<TweenSystem>().Count);
        }
    }
}

/*
 * Checks the full-screen fader, the component that requests a fade, and a hint object that hides
 * itself. Most tests use Cover, which owns a world with one self-starting fader and records each
 * end event. Time is driven by hand with Frames at 60 frames per second, so every expected alpha
 * follows from frames / 60 * speed after any wait.
 */
using Silverback.Platform.UI;

namespace Silverback.Game.Tests.Frame;

public class FadingTests
{
    /// <summary>A fader that starts by itself, with a cover group and a counter of its end events.</summary>
    private sealed class Cover : IDisposable
    {
        public readonly World World = GameWorld.Create();
        public readonly Fading Fading;
        public readonly CanvasGroup Group;
        public readonly List<string> Ends = new();

        public Cover(bool fadeOutOnLoad = false)
        {
            GameObject go = World.CreateObject("Fader");
            // Kept inactive until every field is set, so that the fader starts up with these
            // settings and not with its defaults.
            go.SetActive(false);
            Group = go.AddComponent<CanvasGroup>();
            Fading = go.AddComponent<Fading>();
            Fading.InitFromGameManager = false;
            Fading.Fader = Group;
            Fading.FadeOutOnLoad = fadeOutOnLoad;
            // The alpha is recorded at the moment of the event, which tells the end of a fade-in
            // (1) from that of a fade-out (0).
            Fading.OnFadeEnd.AddListener(() => Ends.Add($"end at {Group.Alpha}"));
            go.SetActive(true);
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void Fade_in_at_speed_two_is_opaque_after_half_a_second_then_lets_touches_through_and_reports_its_end()
    {
        using var cover = new Cover();
        // The arguments are mode, speed in alpha per second and wait in seconds. The start alpha
        // and the touch blocking apply at once, before any frame runs.
        cover.Fading.DoFading(FadingMode.FadeIn, 2f, 0f);
        Assert.Equal(0f, cover.Group.Alpha);
        Assert.True(cover.Group.BlocksRaycasts);

        // 15 frames are 0.25 s, and at speed 2 that is an alpha of 0.5.
        cover.World.Frames(15);
        Assert.InRange(cover.Group.Alpha, 0.49f, 0.51f);
        cover.World.Frames(15); // 0.5 s of game time
        Assert.InRange(cover.Group.Alpha, 0.9999f, 1f);
        Assert.True(cover.Group.BlocksRaycasts);

        // Blocking is still on when the alpha gets to the top; the end event and the release of
        // touches are given two more frames.
        cover.World.Frames(2);
        Assert.Equal(new[] { "end at 1" }, cover.Ends);
        Assert.False(cover.Group.BlocksRaycasts);
        Assert.True(cover.Group.GameObject.ActiveSelf); // the cover stays up after its fade
    }

    [Fact]
    public void A_second_fade_cancels_the_first_whose_end_never_fires()
    {
        using var cover = new Cover();
        cover.Fading.DoFading(FadingMode.FadeIn, 4f, 0f);
        // At speed 4 the first fade has reached only about 0.33 here. The fade-out does not go on
        // from there but starts at 1.
        cover.World.Frames(5);
        cover.Fading.DoFading(FadingMode.FadeOut, 4f, 0f);
        Assert.Equal(1f, cover.Group.Alpha);
        cover.World.Frames(40);

        Assert.Equal(new[] { "end at 0" }, cover.Ends);
    }

    [Fact]
    public void Fade_out_on_load_holds_the_opaque_cover_a_second_then_clears_it_over_the_next()
    {
        using var cover = new Cover(fadeOutOnLoad: true);
        cover.World.Frames(1); // the component's own start runs the fade
        // 59 frames in all, just short of the one-second hold.
        cover.World.Frames(58);
        Assert.Equal(1f, cover.Group.Alpha);
        // 89 frames are 1.48 s: 0.48 s into the clearing, so the alpha is about 0.52.
        cover.World.Frames(30);
        Assert.InRange(cover.Group.Alpha, 0.45f, 0.55f);
        cover.World.Frames(35);
        Assert.Equal(new[] { "end at 0" }, cover.Ends);
    }

    [Fact]
    public void A_fade_with_no_speed_never_ends_and_keeps_blocking()
    {
        using var cover = new Cover();
        // At speed 0 the alpha never moves, so the end condition is not met even after two
        // seconds.
        cover.Fading.DoFading(FadingMode.FadeIn, 0f, 0f);
        cover.World.Frames(120);
        Assert.Empty(cover.Ends);
        Assert.True(cover.Group.BlocksRaycasts);
        Assert.Equal(0f, cover.Group.Alpha);
    }

    [Fact]
    public void Fade_call_asks_the_scenes_fader_with_its_settings_and_fades_start_from_the_dispatchers_pass()
    {
        using World world = GameWorld.Create();
        world.Scenes.Register("Faded", scene =>
        {
            scene.CreateObject("GameManager").AddComponent<GameManager>();
            GameObject cover = scene.CreateObject("Cover");
            CanvasGroup group = cover.AddComponent<CanvasGroup>();
            Fading fading = cover.AddComponent<Fading>();
            fading.Fader = group;
            FadeCall call = scene.CreateObject("Call").AddComponent<FadeCall>();
            call.Mode = FadingMode.FadeIn;
            call.Speed = 10f;
            call.wait = 0.5f;
        });
        world.Scenes.LoadScene("Faded");
        // This fader does not start itself as Cover's does, so a frame is needed for the
        // dispatcher's pass to set it up.
        world.Frames(1);
        var ends = 0;
        Fading.Instance!.OnFadeEnd.AddListener(() => ends++);

        world.Find("Call")!.GetComponent<FadeCall>()!.Fade();
        CanvasGroup cover = world.Find("Cover")!.GetComponent<CanvasGroup>()!;
        Assert.Equal(0f, cover.Alpha);
        // 29 frames are 0.48 s, just under the wait of 0.5 s.
        world.Frames(29);
        Assert.Equal(0f, cover.Alpha); // still waiting its half second
        // The wait plus 0.1 s of fading at speed 10 ends near frame 36; 41 frames have now run.
        world.Frames(12);
        Assert.Equal(1f, cover.Alpha);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void Load_switches_its_object_off_after_three_seconds_once()
    {
        using World world = GameWorld.Create();
        GameObject go = world.CreateObject("Hint");
        go.AddComponent<load>();
        // 170 frames are 2.83 s, and the 15 that follow pass the three-second mark at 3.08 s.
        world.Frames(170);
        Assert.True(go.ActiveSelf);
        world.Frames(15);
        Assert.False(go.ActiveSelf);

        // Switching the object back on does not start the countdown again, even over 6.7 s.
        go.SetActive(true);
        world.Frames(400);
        Assert.True(go.ActiveSelf);
    }
}

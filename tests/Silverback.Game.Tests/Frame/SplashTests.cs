/*
 * Checks two splash screens: one with a progress display, which loads the menu in the background
 * or after a fade, and a plain one that only waits. Start builds the splash scene and hands the
 * world to the caller, who must dispose of it. The menu scene holds nothing but a marker object,
 * so finding the marker means that the menu is in. Frames count at 60 per second against the
 * splash delay.
 */
using Silverback.Platform.UI;

namespace Silverback.Game.Tests.Frame;

public class SplashTests
{
    /// <summary>A splash scene whose background load targets a marked menu scene.</summary>
    private static (World World, Splash Splash, TextLabel Text, Slider Slider) Start(float delay, bool useFade = false)
    {
        World world = GameWorld.Create();
        world.Scenes.Register("Main_Menu", scene => scene.CreateObject("Menu Marker"));
        world.Scenes.Register("Splash", scene =>
        {
            GameObject go = scene.CreateObject("Splash");
            Splash splash = go.AddComponent<Splash>();
            splash.sceneName = "Main_Menu";
            splash.Delay = delay;
            splash.UseSlider = splash.UseText = true;
            splash.UseFade = useFade;
            splash.Loading_Slider = scene.CreateObject("Bar").AddComponent<Slider>();
            splash.loading_text = scene.CreateObject("Percent").AddComponent<TextLabel>();
            splash.Fadeimg = scene.CreateObject("Fade");
            // Hidden at first, so that seeing it active proves the fade ending was reached.
            splash.Fadeimg.SetActive(false);
            // An asset and not a scene object: the splash makes its own copy, which is found later
            // as Music(Clone).
            GameObject music = world.CreateAsset("Music");
            music.AddComponent<Silverback.Platform.Audio.AudioSource>();
            splash.BGM = music;
        });
        world.Scenes.LoadScene("Splash");
        Splash s = world.Find("Splash")!.GetComponent<Splash>()!;
        return (world, s, s.loading_text!, s.Loading_Slider!);
    }

    /// <summary>
    /// The percent is shown time / 8 s whatever the delay, so a splash of 4 s stops at 50%.
    /// </summary>
    [Theory]
    [InlineData(8f, "100%")]
    [InlineData(4f, "50%")] // the percent assumes eight seconds
    public void The_percent_counts_the_shown_time_of_eight_seconds_and_stops_at_the_delay(float delay, string last)
    {
        var (world, splash, text, slider) = Start(delay);
        using (world)
        {
            world.Frames(1);
            // After the first frame the slider already has its range, but no percent has been
            // written yet.
            Assert.Equal("", text.Text);
            Assert.Equal(delay, slider.MaxValue);
            world.Frames(59);
            // One of eight seconds is 12.5%, shown as 12%.
            Assert.Equal("12%", text.Text); // one second of physics steps
            // Runs a full delay more on top of the 60 frames, so counting is certainly over.
            world.Frames((int)(delay * 60) + 10);

            Assert.False(splash.IsCounting);
            Assert.Equal(last, text.Text);
        }
    }

    [Fact]
    public void The_menu_is_loaded_in_the_background_and_let_in_when_the_splash_time_is_over()
    {
        var (world, _, _, _) = Start(3f);
        using (world)
        {
            world.Frames(1);
            Assert.Equal(FrameClock.NeverSleep, world.Time.SleepTimeout);
            world.Frames(169); // 2.8 s: loaded in the background, held back
            Assert.Null(world.Find("Menu Marker"));
            // 190 frames are 3.17 s, just past the delay of 3 s.
            world.Frames(20);
            Assert.NotNull(world.Find("Menu Marker"));
            Assert.Equal("Main_Menu", world.Scenes.ActiveScene.Name);
            Assert.NotNull(world.Find("Music(Clone)")); // the run's music outlives the splash
        }
    }

    [Fact]
    public void A_splash_shorter_than_the_load_start_still_lets_the_menu_in()
    {
        // With no delay the splash time is over before the background load has begun, so the
        // permission to enter must not be lost.
        var (world, _, _, _) = Start(0f);
        using (world)
        {
            world.Frames(150);
            Assert.NotNull(world.Find("Menu Marker"));
        }
    }

    [Fact]
    public void The_fade_ending_shows_the_fade_image_then_loads_the_menu_directly()
    {
        var (world, splash, _, _) = Start(1f, useFade: true);
        using (world)
        {
            // 66 frames are 1.1 s: the delay has passed and the image is up, but the menu must not
            // be in yet.
            world.Frames(66);
            Assert.True(splash.Fadeimg!.ActiveSelf);
            Assert.Null(world.Find("Menu Marker"));
            world.Frames(50);
            Assert.NotNull(world.Find("Menu Marker"));
        }
    }

    [Fact]
    public void The_plain_splash_waits_eight_seconds()
    {
        using World world = GameWorld.Create();
        world.Scenes.Register("Main_Menu", scene => scene.CreateObject("Menu Marker"));
        // No field is set, so the scene name and the wait are the component's own.
        world.CreateObject("Splash").AddComponent<Splash2>();
        // 470 frames are 7.83 s; the 20 that follow bring it to 8.17 s.
        world.Frames(470);
        Assert.Null(world.Find("Menu Marker"));
        world.Frames(20);
        Assert.NotNull(world.Find("Menu Marker"));
    }
}

/*
 * Exercises the main menu's manager in a small scene built in code, without the shipped content.
 * Menu registers and loads that scene, runs one frame so the start actions have taken effect, and
 * returns the world, which the test disposes. Manager looks the component up by name, and a test
 * has to ask again after reloading the scene. A later run of the game is played by a second world
 * over the first one's data folder.
 */
using Silverback.Platform.Audio;
using Silverback.Platform.Rendering;
using Silverback.Platform.UI;

namespace Silverback.Game.Tests.Progression;

public class MainMenuTests
{
    /// <summary>
    /// The two colours fill Selected_color in the order chosen, not chosen, so a label's colour
    /// tells a test which sound choice is marked.
    /// </summary>
    private static readonly Color Active = new(1f, 0.8f, 0.2f);
    private static readonly Color Other = new(0.5f, 0.5f, 0.5f);

    /// <summary>A menu scene whose start actions check the tutorial and colour the sound buttons, with an analytics tracker.</summary>
    private static World Menu(string? dataDir = null)
    {
        World world = GameWorld.Create(dataDir);
        world.Scenes.Register("Controller", scene => scene.CreateObject("Level Marker"));
        world.Scenes.Register("Main_Menu", scene =>
        {
            scene.CreateObject("Tracker").AddComponent<GoogleAnalytics>();
            GameObject go = scene.CreateObject("Menu");
            // The object stays inactive until its fields and listeners are filled in, so the
            // manager cannot start on a half-built menu. Switching it on has to remain the last
            // step.
            go.SetActive(false);
            MainMenu_Manager menu = go.AddComponent<MainMenu_Manager>();
            menu.sceneName = "Controller";
            menu.language_Tutorial = scene.CreateObject("Tutorial");
            menu.language_Tutorial.SetActive(false);
            menu.Inhouse = scene.CreateObject("Promotion");
            // Index 0 is the off label and index 1 the on label, and the sound test relies on that
            // order.
            menu.Sound_btns = [scene.CreateObject("Off").AddComponent<TextLabel>(), scene.CreateObject("On").AddComponent<TextLabel>()];
            menu.Selected_color = [Active, Other];
            menu.Loading_Panel = scene.CreateObject("Loading");
            menu.Loading_Panel.SetActive(false);
            menu.start_Event.AddListener(menu.Check_Language);
            menu.start_Event.AddListener(menu.Sound_Checker);
            go.SetActive(true);
        });
        world.Scenes.LoadScene("Main_Menu");
        world.Frames(1);
        return world;
    }

    private static MainMenu_Manager Manager(World world) => world.Find("Menu")!.GetComponent<MainMenu_Manager>()!;

    [Fact]
    public void The_tutorial_shows_until_applied_also_in_a_later_run_and_the_menu_reports_itself()
    {
        string dir = GameWorld.NewDataDir();
        // The first world is disposed before the second opens the same folder, so the applied
        // tutorial can reach the second run only through what was stored there.
        using (World first = Menu(dir))
        {
            MainMenu_Manager menu = Manager(first);
            Assert.True(menu.language_Tutorial!.ActiveSelf);
            Assert.False(menu.Inhouse!.ActiveSelf);
            Assert.Contains("Main Menu", GoogleAnalytics.instance!.SentScreens);
            menu.Applied();
            Assert.Equal(1, first.Prefs.GetInt("Language"));
        }

        using World second = Menu(dir);
        Assert.False(Manager(second).language_Tutorial!.ActiveSelf);
        Assert.True(Manager(second).Inhouse!.ActiveSelf);
    }

    [Fact]
    public void Sound_switch_pauses_all_audio_and_marks_the_active_choice_which_a_reentered_menu_keeps()
    {
        using World world = Menu();
        MainMenu_Manager menu = Manager(world);
        Assert.Equal(Active, menu.Sound_btns[1].Color); // a run starts with sound on

        menu.Sound_OFF();
        Assert.True(world.GetSystem<AudioSystem>().Paused);
        Assert.Equal(Active, menu.Sound_btns[0].Color);
        Assert.Equal(Other, menu.Sound_btns[1].Color);

        // Loading the scene again runs its builder again, so the manager and labels are new
        // objects; the marked label must come from the audio state that outlived them.
        world.Scenes.LoadScene("Main_Menu");
        world.Frames(1);
        menu = Manager(world);
        Assert.True(world.GetSystem<AudioSystem>().Paused);
        Assert.Equal(Active, menu.Sound_btns[0].Color);

        menu.Sound_On();
        Assert.False(world.GetSystem<AudioSystem>().Paused);
        Assert.Equal(Active, menu.Sound_btns[1].Color);
        Assert.Equal(Other, menu.Sound_btns[0].Color);
    }

    [Fact]
    public void Play_shows_the_loading_panel_waits_its_delay_then_loads_the_scene()
    {
        using World world = Menu();
        MainMenu_Manager menu = Manager(world);
        menu.Play();
        Assert.True(menu.Loading_Panel!.ActiveSelf);
        // At 60 frames a second, 115 frames are about 1.9 s, just short of the delay; the 60 below
        // bring the total to about 2.9 s.
        world.Frames(115);
        Assert.Null(world.Find("Level Marker"));
        world.Frames(60);
        Assert.NotNull(world.Find("Level Marker"));
    }

    [Fact]
    public void Privacy_opens_the_builds_address_rate_opens_the_store_page_and_quit_asks_the_host()
    {
        using World world = Menu();
        // The address is static and shared with other tests, so it is put back in the finally
        // block even when an assertion fails.
        string before = AddIds.PrivacyPolicyURL;
        AddIds.PrivacyPolicyURL = "https://example.org/privacy";
        try
        {
            MainMenu_Manager menu = Manager(world);
            menu.Privacy_policy();
            menu.RateUs();
            menu.Quit();

            // Links are listed in the order they were opened, so the privacy call must stay ahead
            // of the rate call.
            IReadOnlyList<string> opened = world.GetSystem<LinkOpener>().Opened;
            Assert.Equal("https://example.org/privacy", opened[0]);
            Assert.EndsWith(AddIds.Package, opened[1]); // rate: the game's store page
            Assert.True(world.GetSystem<AppServices>().QuitRequested);
        }
        finally
        {
            AddIds.PrivacyPolicyURL = before;
        }
    }
}

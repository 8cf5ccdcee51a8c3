using System.Collections;
using Silverback.Platform;
using Silverback.Platform.Audio;
using Silverback.Platform.Rendering;
using Silverback.Platform.UI;

namespace Silverback;

/// <summary>
/// The main menu: reports itself to analytics, shows the one-time language tutorial, starts play behind the
/// loading panel, opens the rate, more-games and privacy links, switches all sound on and off, and quits.
/// </summary>
public sealed class MainMenu_Manager : Component
{
    /// <summary>The scene Play loads (the screen sets it).</summary>
    public string sceneName = "SceneToLoad";

    public AudioSource? ButtonSound;

    /// <summary>The in-house promotion panel, if the screen has one.</summary>
    public GameObject? Inhouse;

    public GameObject? language_Tutorial;

    /// <summary>[0] the sound-off button's label, [1] the sound-on button's.</summary>
    public TextLabel[] Sound_btns = [];

    /// <summary>[0] marks the active sound choice, [1] the other one.</summary>
    public Color[] Selected_color = [];

    public bool UseFade;
    public bool UseSlider;
    public bool UseText;
    public float Delay = 2f;
    public GameObject? Loading_Panel;
    public Slider? Loading_Slider;
    public TextLabel? loading_text;
    public GameObject? Fadeimg;

    /// <summary>Actions run when the menu starts.</summary>
    public SceneEvent start_Event = new();

    protected override void Start()
    {
        start_Event.Invoke();
        Analytics("Main Menu");
    }

    public void Play()
    {
        MenuCalls.Play(ButtonSound);
        StartRoutine(LoadNewScene(sceneName));
    }

    /// <summary>The store page of the game, through the ad facade.</summary>
    public void RateUs()
    {
        MenuCalls.Play(ButtonSound);
        MenuCalls.Guarded(this, AddsCalling.Show_Rating);
    }

    /// <summary>The maker's other games (or the store page, by the build's configuration), through the ad facade.</summary>
    public void MoreGames()
    {
        MenuCalls.Play(ButtonSound);
        MenuCalls.Guarded(this, AddsCalling.More_Games);
    }

    /// <summary>The privacy policy (a setting of the build) in the system's browser.</summary>
    public void Privacy_policy()
    {
        MenuCalls.Play(ButtonSound);
        World.GetSystem<LinkOpener>().Open(AddIds.PrivacyPolicyURL);
    }

    /// <summary>Closes the game (a desktop game needs a way out besides the window's close button).</summary>
    public void Quit()
    {
        MenuCalls.Play(ButtonSound);
        World.GetSystem<AppServices>().Quit();
    }

    /// <summary>Shows the tutorial (and hides the promotion panel) until it has been applied once.</summary>
    public void Check_Language()
    {
        if (World.Prefs.GetInt(PrefKeys.Language) != 0) return;
        if (Live.Is(language_Tutorial)) language_Tutorial!.SetActive(true);
        Show_Inhouse_Ads(false);
    }

    public void Applied()
    {
        World.Prefs.SetInt(PrefKeys.Language, 1);
        Check_Language();
    }

    public void Show_Inhouse_Ads(bool isActive)
    {
        if (Live.Is(Inhouse)) Inhouse!.SetActive(isActive);
    }

    public void Sound_On()
    {
        World.GetSystem<AudioSystem>().Paused = false;
        Colour(activeIndex: 1);
    }

    public void Sound_OFF()
    {
        World.GetSystem<AudioSystem>().Paused = true;
        Colour(activeIndex: 0);
    }

    /// <summary>Colours the two sound buttons from the current pause state; the sound is not changed.</summary>
    public void Sound_Checker() => Colour(activeIndex: World.GetSystem<AudioSystem>().Paused ? 0 : 1);

    public void Analytics(string screen) => MenuCalls.Analytics(this, screen);

    public IEnumerator LoadNewScene(string sceneName) =>
        LoadingRoutine.LoadNewScene(World, sceneName, new LoadingPanel(UseFade, UseSlider, UseText, Delay, Loading_Panel, Loading_Slider, loading_text, Fadeimg));

    private void Colour(int activeIndex)
    {
        if (Sound_btns.Length < 2 || Selected_color.Length < 2) return;
        if (Live.Is(Sound_btns[activeIndex])) Sound_btns[activeIndex].Color = Selected_color[0];
        if (Live.Is(Sound_btns[1 - activeIndex])) Sound_btns[1 - activeIndex].Color = Selected_color[1];
    }
}

/*
 * Loads the real main menu content, presses one sound choice through the manager, and compares the
 * brightness of that button's label with the button's own normal and highlighted colours. It needs
 * the installed content and the object names used in the shipped scene.
 */
using Silverback.Platform.Rendering;
using Silverback.Platform.SceneData;
using Silverback.Platform.UI;

namespace Silverback.Game.Tests.Progression;

/// <summary>The sound switch of the shipped main menu stays readable on the button the player just pressed.</summary>
public class MenuSceneSoundButtonTests
{
    /// <summary>
    /// Weighs the channels with the Rec. 709 factors, which add up to 1, so white gives 1 and black
    /// 0.
    /// </summary>
    private static float Luminance(Color c) => (0.2126f * c.R) + (0.7152f * c.G) + (0.0722f * c.B);

    [Theory]
    [InlineData("Sound Off", false)]
    [InlineData("Sound On", true)]
    public void The_active_choice_reads_against_the_buttons_normal_and_focused_colours(string button, bool soundOn)
    {
        SceneDataTypes.IncludeAssembly(typeof(GameManager).Assembly);
        using World world = GameWorld.Create();
        SceneContent.Install(world, ContentLocator.Find()!);
        // The stored 1 marks the tutorial as applied, so the menu opens without it.
        world.Prefs.SetInt("Language", 1);
        world.Scenes.LoadScene("Main_Menu");
        world.Frames(5);
        MainMenu_Manager menu = world.Find("Menu Manager")!.GetComponent<MainMenu_Manager>()!;

        if (soundOn) menu.Sound_On(); else menu.Sound_OFF();

        GameObject pressed = world.Find($"Canvas/Main Panel/Sound/{button}")!;
        Color label = pressed.Transform.Find($"{button} Text")!.GameObject.GetComponent<TextLabel>()!.Color;
        Button control = pressed.GetComponent<Button>()!;
        Assert.True(MathF.Abs(Luminance(label) - Luminance(control.HighlightedColor)) > 0.25f, $"label {label} on focus {control.HighlightedColor}");
        Assert.True(MathF.Abs(Luminance(label) - Luminance(control.NormalColor)) > 0.25f, $"label {label} on {control.NormalColor}");
    }
}

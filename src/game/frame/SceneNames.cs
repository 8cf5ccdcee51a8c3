namespace Silverback;

/// <summary>The scenes the game moves between by name.</summary>
public static class SceneNames
{
    public const string Splash = "Splash";
    public const string MainMenu = "Main_Menu";
    public const string Controller = "Controller";
}

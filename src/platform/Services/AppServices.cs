namespace Silverback.Platform;

/// <summary>What the game asks of the application around it besides its kits: to quit, and which kind of device the player uses.</summary>
public sealed class AppServices : WorldSystem
{
    /// <summary>Set once the game asked to close; the host ends its loop.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>The pointer (mouse or touch) is what the player uses now, rather than the keyboard or a gamepad; the host keeps it.</summary>
    public bool PointerInUse { get; set; } = true;

    public void Quit()
    {
        QuitRequested = true;
        World.Log.Info("quit requested");
    }
}

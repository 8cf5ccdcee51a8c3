using Silverback.Platform;
using Silverback.Platform.UI;

namespace Silverback;

/// <summary>
/// The level scene's HUD manager. Its screens (controls group fade, mission screens, loading screen, task bar,
/// quest rows, drink button) come with the HUD work; what is here is its scene registration and the focus mode
/// through which dialogues, camera focus shots, cutscenes and the mission screens take the player's control away.
/// </summary>
public sealed class UIManager : Component
{
    private static UIManager? _Instance;

    // ---- loading screen parts (read by the environment scene loader) ----
    /// <summary>The loading screen.</summary>
    public GameObject? Loading_Panel;

    /// <summary>The loading progress bar (0 to 1).</summary>
    public Slider? Loading_Slider;

    /// <summary>The loading percent text.</summary>
    public TextLabel? loading_text;
    // ---- end of loading screen parts ----

    /// <summary>True while the game has taken the player's control away.</summary>
    private bool isFocus;

    /// <summary>The scene's HUD manager: the registered one while alive, else the one the loaded scenes hold.</summary>
    public static UIManager? Instance => SceneSingleton.Resolve(ref _Instance);

    public bool IsFocus => isFocus;

    protected override void Awake() => SceneSingleton.Register(ref _Instance, this);

    /// <summary>
    /// Focus mode on (true) or off: marks the screen as focused and sets the player's control to the opposite.
    /// Calls are not counted; the last one wins.
    /// </summary>
    public void Focus(bool focus)
    {
        isFocus = focus;
        ControllerInputManager? controller = GameManager.Instance?.PlayerController;
        if (!Live.Is(controller))
        {
            Log.Warning("UIManager: the player's ControllerInputManager is not known; focus set, controls unchanged");
            return;
        }
        controller!.CanControl = !focus;
    }
}

using Silverback.Platform;
using Silverback.Platform.UI;

namespace Silverback;

/// <summary>
/// Shows the on-screen touch controls while the mouse or a touch screen drives the game and fades them away while
/// the keyboard or a gamepad does; the "Touch controls" setting can keep them on or off. Fades in real time, so it
/// works in a paused game too.
/// </summary>
public sealed class TouchControlsVisibility : Component
{
    /// <summary>Seconds of a full fade.</summary>
    public const float FadeSeconds = 0.3f;

    public CanvasGroup? Group;

    protected override void Awake() => Group ??= GetComponent<CanvasGroup>();

    protected override void Update()
    {
        if (!Live.Is(Group)) return;
        float target = TargetAlpha(World.GetSystem<SettingsService>().Current.TouchControls, World.GetSystem<AppServices>().PointerInUse);
        float step = Time.UnscaledDeltaTime / FadeSeconds;
        float a = Group!.Alpha;
        Group.Alpha = a < target ? MathF.Min(target, a + step) : MathF.Max(target, a - step);
        Group.BlocksRaycasts = Group.Alpha > 0.5f;
    }

    public static float TargetAlpha(TouchControlsMode mode, bool pointerInUse) => mode switch
    {
        TouchControlsMode.AlwaysOn => 1f,
        TouchControlsMode.AlwaysOff => 0f,
        _ => pointerInUse ? 1f : 0f,
    };
}

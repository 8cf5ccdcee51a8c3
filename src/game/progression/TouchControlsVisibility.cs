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

    /// <summary>The group faded; this object's own when not set.</summary>
    public CanvasGroup? Group;

    /// <summary>Touch controls faded each by a group of its own (added when missing), for controls that come with a shared prefab.</summary>
    public GameObject[] Targets = [];

    private readonly List<CanvasGroup> _groups = new(8);

    protected override void Awake()
    {
        Group ??= GetComponent<CanvasGroup>();
        if (Live.Is(Group)) _groups.Add(Group!);
        foreach (GameObject target in Targets)
        {
            if (Live.Is(target)) _groups.Add(target.GetComponent<CanvasGroup>() ?? target.AddComponent<CanvasGroup>());
        }
    }

    protected override void Update()
    {
        float target = TargetAlpha(World.GetSystem<SettingsService>().Current.TouchControls, World.GetSystem<AppServices>().PointerInUse);
        float step = Time.UnscaledDeltaTime / FadeSeconds;
        for (int i = 0; i < _groups.Count; i++)
        {
            CanvasGroup group = _groups[i];
            if (!Live.Is(group)) continue;
            float a = group.Alpha;
            group.Alpha = a < target ? MathF.Min(target, a + step) : MathF.Max(target, a - step);
            group.BlocksRaycasts = group.Alpha > 0.5f;
        }
    }

    public static float TargetAlpha(TouchControlsMode mode, bool pointerInUse) => mode switch
    {
        TouchControlsMode.AlwaysOn => 1f,
        TouchControlsMode.AlwaysOff => 0f,
        _ => pointerInUse ? 1f : 0f,
    };
}

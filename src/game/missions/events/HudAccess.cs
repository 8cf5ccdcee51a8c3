using Silverback.Platform.UI;

namespace Silverback;

/// <summary>What the scene components reach on the HUD.</summary>
internal static class HudAccess
{
    public static Button? ActionButton() => UIManager.Instance?.ActionButton;
}

using Silverback.Platform;
using Silverback.Platform.UI;

namespace Silverback;

/// <summary>Presses an interface button from a scene event: its click list runs as if it had been clicked.</summary>
public sealed class ButtonInvoker : Component
{
    public Button? Button;

    public void OnClickInvokeButtton()
    {
        if (!Live.Is(Button))
        {
            Log.Error($"ButtonInvoker on \"{Name}\": no Button to press");
            return;
        }
        Button.OnClick.Invoke();
    }
}

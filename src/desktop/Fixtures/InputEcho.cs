using Silverback.Platform;
using Silverback.Platform.UI;

namespace Silverback.Desktop.Fixtures;

/// <summary>Shows and logs each virtual button that goes down, so a person or a test can see input arrive.</summary>
public sealed class InputEcho : Component
{
    private static readonly string[] Buttons = [VirtualInput.Jump, VirtualInput.Run, VirtualInput.Fire1, "Action", "Pause"];
    private static readonly string[] Messages = ["Input: Jump down", "Input: Run down", "Input: Fire1 down", "Input: Action down", "Input: Pause down"];

    public TextLabel? Label;

    protected override void Update()
    {
        for (int i = 0; i < Buttons.Length; i++)
        {
            if (Input.GetButtonDown(Buttons[i]))
            {
                Log.Info(Messages[i]);
                if (Label is not null)
                {
                    Label.Text = Messages[i];
                }
            }
        }
    }
}

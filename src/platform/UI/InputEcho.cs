namespace Silverback.Platform.UI;

/// <summary>
/// Shows and logs each watched virtual button that goes down ("Input: Jump down"), so a person or a
/// test can see input arrive. Messages are made once, so echoing allocates nothing per frame.
/// </summary>
public sealed class InputEcho : Component
{
    public string[] Buttons = [VirtualInput.Jump, VirtualInput.Run, VirtualInput.Fire1, "Action", "Pause"];

    public TextLabel? Label;

    private string[] _messages = [];

    protected internal override void Update()
    {
        if (_messages.Length != Buttons.Length)
        {
            _messages = new string[Buttons.Length];
            for (int i = 0; i < Buttons.Length; i++)
            {
                _messages[i] = $"Input: {Buttons[i]} down";
            }
        }

        for (int i = 0; i < Buttons.Length; i++)
        {
            if (Input.GetButtonDown(Buttons[i]))
            {
                Log.Info(_messages[i]);
                if (Label is not null)
                {
                    Label.Text = _messages[i];
                }
            }
        }
    }
}

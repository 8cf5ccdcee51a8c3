using System.Collections;
using Silverback.Platform;
using Silverback.Platform.UI;

namespace Silverback;

/// <summary>
/// Fires its list after a delay given by the scene event that starts it. With a label it shows the seconds left,
/// rounded to whole numbers, every frame until the time is used up: a 3-second countdown reads "3" for its first
/// half second, "2" and "1" for a second each and "0" for its last half second.
/// </summary>
public sealed class DelayTriggerEvent : Component
{
    public SceneEvent Events = new();
    public TextLabel? TimerText;

    public void TriggerEvent(float time) => StartRoutine(Live.Is(TimerText) ? Countdown(time) : Wait(time));

    private IEnumerator Wait(float time)
    {
        yield return new WaitForSeconds(time);
        Events.Invoke();
    }

    private IEnumerator Countdown(float time)
    {
        float r = float.IsFinite(time) ? time : 0f;
        while (!Approximately(r, 0f))
        {
            if (!Live.Is(TimerText)) break;
            TimerText.GameObject.SetActive(true);
            r = MathF.Max(0f, r - Time.DeltaTime);
            TimerText.Text = WholeNumberText.Of(r);
            yield return null;
        }
        if (Live.Is(TimerText)) TimerText.GameObject.SetActive(false);
        Events.Invoke();
    }

    /// <summary>Equal within the float tolerance engines use for "approximately".</summary>
    private static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}

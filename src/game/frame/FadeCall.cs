using Silverback.Platform;

namespace Silverback;

/// <summary>Asks the scene's fader for a fade with this component's settings; its <see cref="Fade"/> is a target of scene events.</summary>
public sealed class FadeCall : Component
{
    public FadingMode Mode = FadingMode.FadeOut;

    /// <summary>Opacity per second.</summary>
    public float Speed = 1f;

    /// <summary>Seconds at the start opacity before the fade moves.</summary>
    public float wait = 1f;

    public void Fade()
    {
        Fading? fading = Fading.Instance;
        if (fading is null)
        {
            Log.Warning($"FadeCall on \"{Name}\": no Fading in the scene; nothing fades");
            return;
        }

        fading.DoFading(Mode, Speed, wait);
    }
}

namespace Silverback.Platform.Audio;

/// <summary>The oscillators a synthesised sound layer can use.</summary>
public enum Waveform
{
    Sine,
    Square,
    Saw,
    Triangle,
    Noise,
}

namespace Silverback;

/// <summary>How a foot's step sounds: its number is the audio source's spatial blend (0 flat, 1 positional).</summary>
public enum SoundType
{
    TwoDimensionSound = 0,
    ThreeDimensionSound = 1,
}

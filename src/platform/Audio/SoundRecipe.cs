namespace Silverback.Platform.Audio;

/// <summary>A synthesised sound: layers mixed together, then scaled by <see cref="Gain"/> and kept within -1..1.</summary>
[Serializable]
public sealed class SoundRecipe
{
    public List<SoundLayer> Layers = [];

    public float Gain = 1f;

    /// <summary>Seed of the noise layers, so a recipe always yields the same samples.</summary>
    public int Seed = 1;

    public SoundRecipe Add(SoundLayer layer)
    {
        Layers.Add(layer);
        return this;
    }
}

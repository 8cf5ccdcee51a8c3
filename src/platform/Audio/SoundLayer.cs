namespace Silverback.Platform.Audio;

/// <summary>
/// One voice of a synthesised sound: an oscillator sweeping from <see cref="Frequency"/> to
/// <see cref="EndFrequency"/> over <see cref="Duration"/>, starting at <see cref="Start"/>, shaped by
/// an envelope. With <see cref="Notes"/> it plays a melody instead: notes such as "C4 E4 G4 - A#3"
/// ("-" is a rest), each <see cref="NoteLength"/> seconds long, one after the other.
/// </summary>
[Serializable]
public sealed class SoundLayer
{
    public Waveform Waveform = Waveform.Sine;

    public float Frequency = 440f;

    /// <summary>Frequency at the end of the layer; 0 keeps <see cref="Frequency"/>.</summary>
    public float EndFrequency;

    public float Start;

    public float Duration = 0.2f;

    public float Volume = 0.8f;

    public Envelope Envelope = Envelope.Default;

    /// <summary>For noise: 0..1, how much the noise is smoothed (1 = dull thud, 0 = hiss).</summary>
    public float Smoothing;

    /// <summary>A melody in note names; when set, <see cref="Frequency"/> and <see cref="Duration"/> are not used.</summary>
    public string? Notes;

    public float NoteLength = 0.25f;
}

/*
 * Holds a fixed table of recipe factories and a cache of the clips rendered from them. TryGet
 * looks in the cache first, and on a miss builds the recipe, synthesises it and stores the clip,
 * so later callers get the same instance. The lookup and the rendering run under one lock, so
 * threads agree on a single clip per name. A new stock sound needs only a table entry, since Names
 * and TryGet both work from it.
 */
namespace Silverback.Platform.Audio;

/// <summary>
/// The game's stock synthesised sounds by name, so scenes and code get punches, footsteps, voices and
/// music without sound files. Each clip is rendered once and shared.
/// </summary>
public static class SoundLibrary
{
    /// <summary>
    /// Names match by exact case, so "punch" finds nothing. With Envelope.Percussive the sustain is
    /// 0 and the gain reaches zero after 0.002 + 0.08 = 0.082 s. A longer Duration then adds
    /// silence but also slows the sweep: Punch's sine, set to fall from 140 to 50 Hz over 0.16 s,
    /// has only reached about 94 Hz when it goes quiet. Both Music layers have 16 tokens of 0.3 s,
    /// so they end together at 4.8 s; keep the counts equal when editing.
    /// </summary>
    private static readonly Dictionary<string, Func<SoundRecipe>> Recipes = new(StringComparer.Ordinal)
    {
        ["Punch"] = () => new SoundRecipe { Seed = 3 }
            .Add(new SoundLayer { Waveform = Waveform.Noise, Duration = 0.14f, Volume = 0.9f, Smoothing = 0.85f, Envelope = Envelope.Percussive })
            .Add(new SoundLayer { Waveform = Waveform.Sine, Frequency = 140f, EndFrequency = 50f, Duration = 0.16f, Volume = 0.8f, Envelope = Envelope.Percussive }),
        ["Kick"] = () => new SoundRecipe { Seed = 4 }
            .Add(new SoundLayer { Waveform = Waveform.Sine, Frequency = 110f, EndFrequency = 40f, Duration = 0.2f, Volume = 1f, Envelope = Envelope.Percussive })
            .Add(new SoundLayer { Waveform = Waveform.Noise, Duration = 0.05f, Volume = 0.4f, Smoothing = 0.5f, Envelope = Envelope.Percussive }),
        ["Swoosh"] = () => new SoundRecipe { Seed = 5 }
            .Add(new SoundLayer { Waveform = Waveform.Noise, Duration = 0.25f, Volume = 0.5f, Smoothing = 0.6f, Envelope = new Envelope(0.08f, 0.05f, 0.6f, 0.12f) }),
        ["Step"] = () => new SoundRecipe { Seed = 6 }
            .Add(new SoundLayer { Waveform = Waveform.Noise, Duration = 0.08f, Volume = 0.6f, Smoothing = 0.92f, Envelope = Envelope.Percussive }),
        ["WaterStep"] = () => new SoundRecipe { Seed = 7 }
            .Add(new SoundLayer { Waveform = Waveform.Noise, Duration = 0.18f, Volume = 0.5f, Smoothing = 0.3f, Envelope = new Envelope(0.01f, 0.05f, 0.4f, 0.1f) })
            .Add(new SoundLayer { Waveform = Waveform.Sine, Frequency = 600f, EndFrequency = 1200f, Duration = 0.1f, Volume = 0.15f }),
        ["Grunt"] = () => new SoundRecipe { Seed = 8 }
            .Add(new SoundLayer { Waveform = Waveform.Saw, Frequency = 130f, EndFrequency = 95f, Duration = 0.3f, Volume = 0.5f, Envelope = new Envelope(0.02f, 0.1f, 0.6f, 0.1f) })
            .Add(new SoundLayer { Waveform = Waveform.Noise, Duration = 0.3f, Volume = 0.2f, Smoothing = 0.7f }),
        ["Hurt"] = () => new SoundRecipe { Seed = 9 }
            .Add(new SoundLayer { Waveform = Waveform.Saw, Frequency = 320f, EndFrequency = 180f, Duration = 0.35f, Volume = 0.5f, Envelope = new Envelope(0.01f, 0.1f, 0.5f, 0.15f) }),
        ["Roar"] = () => new SoundRecipe { Seed = 10 }
            .Add(new SoundLayer { Waveform = Waveform.Saw, Frequency = 90f, EndFrequency = 70f, Duration = 0.9f, Volume = 0.5f, Envelope = new Envelope(0.1f, 0.2f, 0.7f, 0.3f) })
            .Add(new SoundLayer { Waveform = Waveform.Noise, Duration = 0.9f, Volume = 0.35f, Smoothing = 0.8f, Envelope = new Envelope(0.1f, 0.2f, 0.7f, 0.3f) }),
        ["Click"] = () => new SoundRecipe()
            .Add(new SoundLayer { Waveform = Waveform.Square, Frequency = 1200f, Duration = 0.03f, Volume = 0.3f, Envelope = Envelope.Percussive }),
        ["Music"] = () => new SoundRecipe { Gain = 0.6f }
            .Add(new SoundLayer { Waveform = Waveform.Triangle, Notes = "A3 C4 E4 A4 G4 E4 C4 E4 F3 A3 C4 F4 E4 C4 A3 C4", NoteLength = 0.3f, Volume = 0.4f, Envelope = new Envelope(0.01f, 0.1f, 0.5f, 0.08f) })
            .Add(new SoundLayer { Waveform = Waveform.Sine, Notes = "A2 - - - A2 - - - F2 - - - F2 - - -", NoteLength = 0.3f, Volume = 0.5f, Envelope = new Envelope(0.02f, 0.2f, 0.6f, 0.1f) }),
    };

    /// <summary>
    /// Filled on demand by TryGet and also used as its lock object, so touch it only while holding
    /// that lock.
    /// </summary>
    private static readonly Dictionary<string, AudioClip> Clips = new(StringComparer.Ordinal);

    public static IEnumerable<string> Names => Recipes.Keys;

    /// <summary>The stock clip called <paramref name="name"/>, or false when there is none.</summary>
    public static bool TryGet(string name, out AudioClip clip)
    {
        lock (Clips)
        {
            if (Clips.TryGetValue(name, out clip!))
            {
                return true;
            }

            if (!Recipes.TryGetValue(name, out Func<SoundRecipe>? make))
            {
                return false;
            }

            // Rendering inside the lock makes a second caller wait instead of synthesising the
            // same sound again. If this throws, nothing is stored and the next call tries afresh.
            clip = AudioClip.Synthesize(name, make());
            Clips[name] = clip;
            return true;
        }
    }
}

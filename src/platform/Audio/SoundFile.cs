/*
 * Turns a YAML sound file into an AudioClip, either by fetching a shared stock clip from
 * SoundLibrary or by filling a SoundRecipe and having it synthesised. Load reads the text and
 * hands it to Parse, which walks the top-level fields and calls Layer for each entry under layers.
 * Errors in shape or type are reported at the node that caused them, while value ranges are left
 * to synthesis and reported against the whole file.
 */
using Silverback.Platform.Rendering;
using Silverback.Platform.SceneData;
using YamlDotNet.RepresentationModel;

namespace Silverback.Platform.Audio;

/// <summary>
/// Sounds as content files (content/sounds/NAME.yaml): either one of the stock sounds
/// (<c>stock: Punch</c>) or a recipe:
/// <code>
/// gain: 1
/// seed: 3
/// layers:
///   - { waveform: Noise, duration: 0.14, volume: 0.9, smoothing: 0.85, envelope: [0.002, 0.08, 0, 0.02] }
///   - { waveform: Sine, frequency: 140, endFrequency: 50, duration: 0.16 }
///   - { waveform: Triangle, notes: "A3 C4 E4 -", noteLength: 0.3 }
/// </code>
/// Errors name the file, line and column.
/// </summary>
public static class SoundFile
{
    /// <summary>Lets scene data set AudioClip fields from a file path.</summary>
    public static void Register() => SceneDataTypes.RegisterAsset(Load);

    /// <summary>
    /// The path doubles as the source, so it prefixes error messages and names a synthesised clip.
    /// </summary>
    public static AudioClip Load(string path) => Parse(YamlAssetText.ReadFile(path), path);

    public static AudioClip Parse(string text, string source)
    {
        YamlMappingNode root = YamlAssetText.Root(text, source);
        string name = Path.GetFileNameWithoutExtension(source);
        var recipe = new SoundRecipe();
        foreach (KeyValuePair<YamlNode, YamlNode> pair in root.Children)
        {
            string key = YamlAssetText.Key(pair.Key, source);
            switch (key)
            {
                // A stock field ends parsing at once: gain, seed or layers read before it are
                // dropped, and fields after it are not looked at. The clip is the library's shared
                // one, made under the stock name and not the file's.
                case "stock":
                    string stock = YamlAssetText.Scalar(pair.Value, source, key);
                    if (!SoundLibrary.TryGet(stock, out AudioClip clip))
                    {
                        throw YamlAssetText.Error(pair.Value, source, $"no stock sound \"{stock}\" ({string.Join(", ", SoundLibrary.Names)})");
                    }

                    return clip;
                case "gain":
                    recipe.Gain = YamlAssetText.Number(pair.Value, source, key);
                    break;
                case "seed":
                    // The cast drops a fraction, so 3.7 becomes 3.
                    recipe.Seed = (int)YamlAssetText.Number(pair.Value, source, key);
                    break;
                // The guard sends a layers value that is not a list to the default case, which is
                // why that message also says "bad value".
                case "layers" when pair.Value is YamlSequenceNode layers:
                    foreach (YamlNode layer in layers.Children)
                    {
                        recipe.Layers.Add(Layer(layer, source));
                    }

                    break;
                default:
                    throw YamlAssetText.Error(pair.Key, source, $"unknown field or bad value \"{key}\" (stock, gain, seed, layers)");
            }
        }

        try
        {
            return AudioClip.Synthesize(name, recipe);
        }
        catch (Exception e) when (e is ArgumentException or FormatException)
        {
            // Synthesis knows nothing of YAML positions, so its complaints, such as an unknown
            // note or a sound that is too long, are rethrown at 1:1 to keep the file, line and
            // column form.
            throw new FormatException($"{source}:1:1: {e.Message}");
        }
    }

    private static SoundLayer Layer(YamlNode node, string source)
    {
        if (node is not YamlMappingNode map)
        {
            throw YamlAssetText.Error(node, source, "a layer must be a mapping of fields");
        }

        // Fields the file leaves out keep the SoundLayer defaults, so an entry with only a
        // duration is a 440 Hz sine at volume 0.8.
        var layer = new SoundLayer();
        foreach (KeyValuePair<YamlNode, YamlNode> pair in map.Children)
        {
            string key = YamlAssetText.Key(pair.Key, source);
            YamlNode v = pair.Value;
            switch (key)
            {
                case "waveform": layer.Waveform = YamlAssetText.Enum<Waveform>(v, source, key); break;
                case "frequency": layer.Frequency = YamlAssetText.Number(v, source, key); break;
                case "endFrequency": layer.EndFrequency = YamlAssetText.Number(v, source, key); break;
                case "start": layer.Start = YamlAssetText.Number(v, source, key); break;
                case "duration": layer.Duration = YamlAssetText.Number(v, source, key); break;
                case "volume": layer.Volume = YamlAssetText.Number(v, source, key); break;
                case "smoothing": layer.Smoothing = YamlAssetText.Number(v, source, key); break;
                case "notes": layer.Notes = YamlAssetText.Scalar(v, source, key); break;
                case "noteLength": layer.NoteLength = YamlAssetText.Number(v, source, key); break;
                // Exactly four numbers are needed, in the order attack, decay, sustain, release; a
                // list of three falls to the default case and is rejected.
                case "envelope" when v is YamlSequenceNode { Children.Count: 4 } e:
                    layer.Envelope = new Envelope(
                        YamlAssetText.Number(e.Children[0], source, "envelope attack"),
                        YamlAssetText.Number(e.Children[1], source, "envelope decay"),
                        YamlAssetText.Number(e.Children[2], source, "envelope sustain"),
                        YamlAssetText.Number(e.Children[3], source, "envelope release"));
                    break;
                default:
                    throw YamlAssetText.Error(pair.Key, source, $"unknown layer field or bad value \"{key}\"");
            }
        }

        return layer;
    }
}

/*
 * Turns the "ads" object of a JSON settings file into a KitSettings. Read guards the file access
 * and passes the bytes to Parse, which starts from the defaults and folds each accepted property
 * in through With. Unknown names and out-of-range numbers add a line to the caller's warnings
 * list, while an absent file or section silently yields defaults.
 */
using System.Text.Json;
using Silverback.Platform;

namespace Silverback.Desktop.Services;

/// <summary>
/// The "ads" section of the host's settings file: how the desktop's stand-in ad kits behave ("fillRate" 0-1,
/// "loadDelaySeconds", "failure", "closeAfterSeconds", "rewardedVideoSeconds"). Anything missing keeps its default;
/// anything wrong is reported and skipped.
/// </summary>
public static class KitSettingsFile
{
    public static KitSettings Read(string? path, List<string> warnings)
    {
        if (path is null) return new KitSettings();
        try
        {
            var info = new FileInfo(path);
            // Empty files and those over 1 MiB (1,048,576 bytes) are not read at all, which bounds
            // the memory used.
            if (!info.Exists || info.Length is <= 0 or > 1 << 20) return new KitSettings();
            return Parse(File.ReadAllBytes(path), path, warnings);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file can still vanish or be locked after the check above, so a failed read also
            // ends in defaults, without a warning.
            return new KitSettings();
        }
    }

    public static KitSettings Parse(ReadOnlySpan<byte> json, string source, List<string> warnings)
    {
        var settings = new KitSettings();
        try
        {
            using JsonDocument doc = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 16 });
            // The root's kind is tested first because TryGetProperty throws on anything but an
            // object.
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("ads", out JsonElement ads)) return settings;
            if (ads.ValueKind != JsonValueKind.Object)
            {
                warnings.Add($"{source}: \"ads\" must be an object; the ad kits keep their defaults");
                return settings;
            }
            // Properties apply in file order, so when a name is repeated the last accepted value
            // wins.
            foreach (JsonProperty p in ads.EnumerateObject())
            {
                switch (p.Name)
                {
                    // The range is part of the case guard: a fillRate of 1.5 fails it, falls to
                    // default and is reported, leaving the earlier value in place.
                    case "fillRate" when p.Value.TryGetDouble(out double v) && v is >= 0 and <= 1:
                        settings = With(settings, fill: v);
                        break;
                    case "loadDelaySeconds" when p.Value.TryGetDouble(out double v) && v is >= 0 and <= 60:
                        settings = With(settings, delay: v);
                        break;
                    case "closeAfterSeconds" when p.Value.TryGetDouble(out double v) && v is >= 0 and <= 30:
                        settings = With(settings, close: v);
                        break;
                    case "rewardedVideoSeconds" when p.Value.TryGetDouble(out double v) && v is >= 0 and <= 60:
                        settings = With(settings, video: v);
                        break;
                    case "failure" when p.Value.ValueKind is JsonValueKind.String or JsonValueKind.Null:
                        // JSON null becomes an empty string here, because With reads a null
                        // argument as "not given"; both null and "" therefore clear the failure.
                        settings = With(settings, failure: p.Value.GetString() ?? "");
                        break;
                    default:
                        warnings.Add($"{source}: \"ads.{p.Name}\" is unknown or out of range; skipped");
                        break;
                }
            }
        }
        catch (JsonException)
        {
            // The host's own settings reader reports a damaged file; the kits keep their defaults.
        }
        return settings;
    }

    /// <summary>
    /// Builds a new KitSettings from s, replacing only the arguments that are not null. Failure
    /// needs three states: null keeps the old text, empty resets it to null, and other text
    /// replaces it. A setting added to KitSettings must be copied here too, or each later call
    /// would drop it back to its default.
    /// </summary>
    private static KitSettings With(KitSettings s, double? fill = null, double? delay = null, double? close = null, double? video = null, string? failure = null) => new()
    {
        FillRate = fill ?? s.FillRate,
        LoadDelaySeconds = delay ?? s.LoadDelaySeconds,
        CloseAfterSeconds = close ?? s.CloseAfterSeconds,
        RewardedVideoSeconds = video ?? s.RewardedVideoSeconds,
        Failure = failure is null ? s.Failure : failure.Length == 0 ? null : failure,
    };
}

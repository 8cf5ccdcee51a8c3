using System.Reflection;
using System.Text.Json;
using Silverback.Platform;

namespace Silverback;

/// <summary>
/// The build's identifiers: ad units, analytics properties, store links, version texts. They are settings of the
/// build, read once from content/settings/AddIds.json (any field it names replaces the default below); the shipped
/// file leaves the account identifiers empty.
/// </summary>
public static class AddIds
{
    public const string SettingsFile = "settings/AddIds.json";
    private const int MaxSettingsBytes = 64 * 1024;

    public static string AdmobBannerId = "";
    public static string AdmobInterstitialId = "";
    public static string AdmobNativeBannerId = "";
    public static string FBBanner = "";
    public static string FBInit = "";
    public static string FBRv = "";
    public static string propertyID = "";
    public static string Appkey = "";
    public static string MoreGamesURL = "";
    public static string AppName = "Silverback";
    public static string Package = "com.silverback.game";
    public static string Version = "1.2";
    public static int Bundle = 2;
    public static string AdmobBannerId_Amazon = "";
    public static string AdmobInterstitialId_Amazon = "";
    public static string AppID = "";
    public static string InterstitialZoneID = "";
    public static string AmazonPropertyID = "";
    public static string AAppName = "Silverback";
    public static string APackage = "com.silverback.game";
    public static string AVersion = "1.0.1";
    public static int ABundle = 2;
    public static string nutralbuild = "";

    // Build signing (read by no running code).
    public static string KeystorePath = "";
    public static string KeystorePass = "";
    public static string KeyAlias = "";
    public static string KeyAliasPass = "";

    // Two constants of a further ad network (read by no running code).
    public static string FurtherNetworkAppId = "";
    public static string FurtherNetworkSignature = "";

    // Settings the facades need beyond the identifiers above.

    /// <summary>The fourth network's key, set when it starts.</summary>
    public static string FourthNetworkKey = "";

    /// <summary>The main store's app-page prefix, followed by a package identifier.</summary>
    public static string MainStorePrefix = "https://play.google.com/store/apps/details?id=";

    /// <summary>The alternative store's app-page prefix, followed by a package identifier.</summary>
    public static string AlternativeStorePrefix = "https://www.amazon.com/gp/mas/dl/android?p=";

    public static string PrivacyPolicyURL = "";

    /// <summary>The primary network's published test unit for rewarded video.</summary>
    public static string RewardedVideoTestUnit = "";

    /// <summary>The analytics collection endpoint (scheme and host); empty: hits are built and logged, not sent.</summary>
    public static string AnalyticsEndpoint = "";

    /// <summary>The cross-promotion page's descriptor address; empty: the bundled descriptor is used.</summary>
    public static string MoreAppsDescriptorURL = "";

    private static bool _loaded;

    /// <summary>Reads the settings file once per process; a missing file keeps the defaults, a damaged one too (one warning).</summary>
    public static void EnsureLoaded(World world)
    {
        if (_loaded) return;
        _loaded = true;
        if (world.ContentRoot is not { } root) return;
        string path = Path.Combine(root, SettingsFile);
        var info = new FileInfo(path);
        if (!info.Exists) return;
        if (info.Length > MaxSettingsBytes)
        {
            world.Log.Warning($"{path}: larger than {MaxSettingsBytes} bytes; the build's defaults are used");
            return;
        }
        try
        {
            Apply(File.ReadAllBytes(path), path, world.Log);
            world.Log.Info("Build settings read from " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Warning($"{path}: cannot be read; the build's defaults are used");
        }
    }

    /// <summary>Applies a JSON object of field names to values; unknown names and wrong types are reported, not applied.</summary>
    public static void Apply(ReadOnlySpan<byte> json, string source, DebugLog log)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { MaxDepth = 4, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            log.Warning($"{source}:{(e.LineNumber ?? 0) + 1}: not valid JSON; the build's defaults are used");
            return;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Warning($"{source}: expected an object of settings; the build's defaults are used");
                return;
            }
            foreach (JsonProperty property in document.RootElement.EnumerateObject())
            {
                FieldInfo? field = typeof(AddIds).GetField(property.Name, BindingFlags.Public | BindingFlags.Static);
                if (field is null || field.IsLiteral)
                {
                    log.Warning($"{source}: unknown setting \"{property.Name}\"");
                    continue;
                }
                if (field.FieldType == typeof(string) && property.Value.ValueKind == JsonValueKind.String)
                    field.SetValue(null, property.Value.GetString());
                else if (field.FieldType == typeof(int) && property.Value.TryGetInt32(out int number))
                    field.SetValue(null, number);
                else
                    log.Warning($"{source}: setting \"{property.Name}\" needs a {(field.FieldType == typeof(int) ? "whole number" : "text")}");
            }
        }
    }
}

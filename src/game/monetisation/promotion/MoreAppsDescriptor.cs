/*
 * Turns descriptor bytes into a version with a list of promoted apps, and such a descriptor back
 * into JSON. TryParse checks the byte count, then the shape of the root and the list, and hands
 * each element to TryItem, which reads its three strings through Text. The first failure ends
 * parsing with null and a reason, so a caller gets the complete list or nothing. ToJson writes the
 * same key names that TryParse looks for, so the two have to change together.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Silverback.Platform;

namespace Silverback;

/// <summary>One promoted app of the cross-promotion descriptor.</summary>
public sealed record MoreAppsItem(string AppTitle, string IconUrl, string Id);

/// <summary>
/// The cross-promotion descriptor: a version and the list under "AppsList-Android". Parsing checks everything a
/// hostile server could send: size, depth, item count, text lengths, icon addresses (http and https only) and
/// ids of the package-id form; anything off rejects the whole descriptor.
/// </summary>
public sealed partial class MoreAppsDescriptor
{
    public const string ListKey = "AppsList-Android";
    public const int MaxBytes = 64 * 1024;
    public const int MaxItems = 50;
    public const int MaxTitleLength = 100;
    public const int MaxUrlLength = 2048;

    public MoreAppsDescriptor(double version, IReadOnlyList<MoreAppsItem> items)
    {
        Version = version;
        Items = items;
    }

    public double Version { get; }
    public IReadOnlyList<MoreAppsItem> Items { get; }

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+$")]
    private static partial Regex PackageIdForm();

    /// <summary>
    /// The length test comes first and turns away null and empty ids, so the pattern sees 1 to 150
    /// characters. It needs at least two parts joined by dots, each starting with a letter:
    /// "com.maker.game" passes, "game" and "com.1up" do not.
    /// </summary>
    public static bool IsPackageId(string? id) => id is { Length: > 0 and <= 150 } && PackageIdForm().IsMatch(id);

    /// <summary>The descriptor, or null (with the reason) when the text is not a valid one.</summary>
    public static MoreAppsDescriptor? TryParse(ReadOnlySpan<byte> json, out string? why)
    {
        // Exactly 65536 bytes still pass. The test stands before the copy and the parse, so a
        // larger input costs neither.
        if (json.Length > MaxBytes)
        {
            why = $"larger than {MaxBytes} bytes";
            return null;
        }
        try
        {
            using JsonDocument doc = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { MaxDepth = 8 });
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("Version", out JsonElement v) || v.ValueKind != JsonValueKind.Number)
            {
                why = "no \"Version\" number";
                return null;
            }
            double version = v.GetDouble();
            var items = new List<MoreAppsItem>();
            // A missing list is no error: the result then has a version and zero items. A list
            // that is present must be an array, and its kind is tested first because
            // GetArrayLength throws on other kinds.
            if (root.TryGetProperty(ListKey, out JsonElement list))
            {
                if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() > MaxItems)
                {
                    why = $"\"{ListKey}\" is not a list of at most {MaxItems} items";
                    return null;
                }
                foreach (JsonElement item in list.EnumerateArray())
                {
                    // A single bad item also discards the good ones collected before it, and the
                    // reason set by TryItem goes to the caller unchanged.
                    if (!TryItem(item, out MoreAppsItem? app, out why)) return null;
                    items.Add(app);
                }
            }
            why = null;
            return new MoreAppsDescriptor(version, items);
        }
        catch (JsonException)
        {
            why = "not valid JSON";
            return null;
        }
        catch (InvalidOperationException)
        {
            // GetString throws this, not JsonException, for a string that parses but cannot be
            // turned into UTF-16, such as an escaped lone surrogate.
            why = "not valid JSON";
            return null;
        }
    }

    private static bool TryItem(JsonElement item, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out MoreAppsItem? app, out string? why)
    {
        app = null;
        string? title = Text(item, "AppTitle"), icon = Text(item, "IconUrl"), id = Text(item, "Id");
        if (title is null || title.Length > MaxTitleLength) { why = "an item's \"AppTitle\" is missing or too long"; return false; }
        if (icon is null || icon.Length > MaxUrlLength || !WebService.TryParseWebAddress(icon, out _, out _)) { why = "an item's \"IconUrl\" is not an http or https address"; return false; }
        if (!IsPackageId(id)) { why = "an item's \"Id\" is not a package id"; return false; }
        app = new MoreAppsItem(title, icon, id!);
        why = null;
        return true;
    }

    /// <summary>
    /// Null stands for a non-object element, a missing key and a value that is no string alike. The
    /// kind test has to come first, because TryGetProperty throws on anything but an object.
    /// </summary>
    private static string? Text(JsonElement item, string key) =>
        item.ValueKind == JsonValueKind.Object && item.TryGetProperty(key, out JsonElement value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    /// <summary>The descriptor as JSON, as it is kept in the data folder.</summary>
    public byte[] ToJson()
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteNumber("Version", Version);
            writer.WriteStartArray(ListKey);
            foreach (MoreAppsItem item in Items)
            {
                writer.WriteStartObject();
                writer.WriteString("AppTitle", item.AppTitle);
                writer.WriteString("IconUrl", item.IconUrl);
                writer.WriteString("Id", item.Id);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        // The writer buffers its output, and its disposal above flushes the rest; taking the array
        // inside the using block could cut the JSON short.
        return buffer.ToArray();
    }
}

using System.Text.Json;

namespace Silverback.Platform;

/// <summary>
/// Named integer entries kept between runs ("Activity", "UnlockLevel", ...). An entry never written reads as the
/// default (0). Changes are written atomically to the user data folder at the end of the frame they were made in;
/// a damaged file reads as empty with a warning.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";

    private readonly Dictionary<string, int> _entries = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly DebugLog _log;
    private bool _dirty;

    /// <summary>A store kept in <paramref name="folder"/>; null keeps it in memory only.</summary>
    public PreferenceStore(string? folder, DebugLog log)
    {
        _log = log;
        if (folder is null) return;
        _path = Path.Combine(folder, FileName);
        Load();
    }

    public string? FilePath => _path;

    public int GetInt(string key, int defaultValue = 0) => _entries.TryGetValue(key, out int v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        if (_entries.TryGetValue(key, out int old) && old == value) return;
        _entries[key] = value;
        _dirty = true;
    }

    public bool HasKey(string key) => _entries.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_entries.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        _entries.Clear();
        _dirty = true;
    }

    public IReadOnlyDictionary<string, int> Entries => _entries;

    /// <summary>Writes pending changes now; the world calls it at the end of every frame and when it is disposed.</summary>
    public void Save()
    {
        if (!_dirty || _path is null) return;
        try
        {
            byte[] json = JsonSerializer.SerializeToUtf8Bytes(_entries, new JsonSerializerOptions { WriteIndented = true });
            AtomicFile.WriteAllBytes(_path, json);
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"preferences could not be written to {_path}: {e.Message}");
        }
    }

    private void Load()
    {
        if (_path is null || !File.Exists(_path)) return;
        try
        {
            var info = new FileInfo(_path);
            if (info.Length > 1 << 20) throw new InvalidDataException($"file is {info.Length} bytes, more than 1 MiB");
            using FileStream stream = File.OpenRead(_path);
            using JsonDocument doc = JsonDocument.Parse(stream);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the top level is not an object");
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v)) _entries[p.Name] = v;
                else _log.Warning($"preferences {_path}: entry \"{p.Name}\" is not a 32-bit integer; ignored");
            }
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            _entries.Clear();
            _log.Warning($"preferences {_path} are damaged ({e.Message}); starting with empty preferences");
        }
    }
}

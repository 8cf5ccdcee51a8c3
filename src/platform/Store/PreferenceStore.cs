using System.Text.Json;
using Silverback.Platform.Storage;

namespace Silverback.Platform;

/// <summary>
/// Named integer entries kept between runs ("Activity", "UnlockLevel", ...). An entry never written reads as the
/// default (0). Changes are written atomically to the user data folder at the end of the frame they were made in.
/// Nothing the player has is ever written over unread: a damaged file is kept aside as "NAME.corrupt-TIME" (one
/// warning) before the store starts empty, and a file that cannot be opened at all (locked, not permitted, a FIFO
/// or a device) leaves the store in memory only for this run (one error).
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";

    /// <summary>Preference files larger than this are damaged, not read.</summary>
    public const int MaxFileBytes = 1 << 20;

    private readonly Dictionary<string, int> _entries = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly DebugLog _log;
    private bool _dirty;
    private bool _memoryOnly;

    // After a failed write the store waits for the next change before it tries again (a full disk would otherwise be
    // retried, and reported, every frame), and a run of failures is one error until a write succeeds again.
    private bool _waitForChange;
    private bool _failing;

    /// <summary>A store kept in <paramref name="folder"/>; null keeps it in memory only.</summary>
    public PreferenceStore(string? folder, DebugLog log)
    {
        _log = log;
        if (folder is null) return;
        _path = Path.Combine(folder, FileName);
        Load();
    }

    public string? FilePath => _path;

    /// <summary>True when the file could not be opened at start: changes are kept in memory and never written.</summary>
    public bool MemoryOnly => _memoryOnly;

    public int GetInt(string key, int defaultValue = 0) => _entries.TryGetValue(key, out int v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        if (_entries.TryGetValue(key, out int old) && old == value) return;
        _entries[key] = value;
        Changed();
    }

    private void Changed()
    {
        _dirty = true;
        _waitForChange = false;
    }

    public bool HasKey(string key) => _entries.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_entries.Remove(key)) Changed();
    }

    public void DeleteAll()
    {
        _entries.Clear();
        Changed();
    }

    public IReadOnlyDictionary<string, int> Entries => _entries;

    /// <summary>Writes pending changes now; the world calls it at the end of every frame and when it is disposed.</summary>
    public void Save()
    {
        if (!_dirty || _waitForChange || _path is null || _memoryOnly) return;
        try
        {
            byte[] json = JsonSerializer.SerializeToUtf8Bytes(_entries, new JsonSerializerOptions { WriteIndented = true });
            AtomicFile.WriteAllBytes(_path, json);
            _dirty = false;
            if (_failing)
            {
                _failing = false;
                _log.Info($"preferences written to {_path} again");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _waitForChange = true;
            if (!_failing)
            {
                _failing = true;
                _log.Error($"preferences could not be written to {_path}: {FileProblem.Describe(e)}; they are kept in memory and written at the next change");
            }

            _log.Debug($"preferences {_path}: {FileProblem.Detail(e)}");
        }
    }

    private void Load()
    {
        if (_path is null) return;
        AtomicFile.RemoveStaleTemporaries(_path);
        if (FileKinds.Of(_path) == FileKind.Missing) return;
        byte[] bytes;
        try
        {
            bytes = BoundedFile.ReadAllBytes(_path, MaxFileBytes);
        }
        catch (StorageFormatException e)
        {
            Damaged(e.Message);
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Maybe fine but out of reach now: never write over it in this run.
            _memoryOnly = true;
            _log.Error($"preferences {_path} cannot be opened: {FileProblem.Describe(e)}; this run keeps preferences in memory only and does not save them");
            _log.Debug($"preferences {_path}: {FileProblem.Detail(e)}");
            return;
        }

        string? problem = Parse(bytes);
        if (problem is not null) Damaged(problem);
    }

    /// <summary>Reads the entries; returns what is wrong with the file, or null.</summary>
    private string? Parse(byte[] bytes)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "the top level is not an object of entries";
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v)) _entries[p.Name] = v;
                else _log.Warning($"preferences {_path}: entry {Quoted(p.Name)} is not a 32-bit integer; ignored");
            }
            return null;
        }
        catch (JsonException e)
        {
            _log.Debug($"preferences {_path}: {FileProblem.Detail(e)}");
            return e.LineNumber is { } line ? $"it is not valid JSON (line {line + 1})" : "it is not valid JSON";
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or System.Text.DecoderFallbackException)
        {
            // Text that is not UTF-8 surfaces only when a name or value is decoded.
            _log.Debug($"preferences {_path}: {FileProblem.Detail(e)}");
            return "it holds text that is not valid UTF-8";
        }
    }

    /// <summary>Keeps a damaged file aside before anything could be written over it, and starts empty.</summary>
    private void Damaged(string problem)
    {
        _entries.Clear();
        string? aside = DamagedFile.KeepAside(_path!, WallClock.UtcNow);
        if (aside is null)
        {
            // It could not be moved: leave it alone rather than write over it.
            _memoryOnly = true;
            _log.Warning($"preferences {_path} are damaged ({problem}) and could not be kept aside; starting with empty preferences that are not saved in this run");
            return;
        }
        _log.Warning($"preferences {_path} are damaged ({problem}); kept as {Path.GetFileName(aside)}; starting with empty preferences");
    }

    /// <summary>A name quoted for a one-line message: control characters escaped, long names cut.</summary>
    private static string Quoted(string name)
    {
        var text = new System.Text.StringBuilder("\"");
        foreach (char c in name.Length > 60 ? name[..60] : name)
        {
            if (char.IsControl(c)) text.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else text.Append(c);
        }
        if (name.Length > 60) text.Append("...");
        return text.Append('"').ToString();
    }
}

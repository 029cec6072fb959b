using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ringside.Game.Platform;

/// <summary>
/// The player's persistent text and integer values. Reads and writes are in memory; the file is replaced
/// atomically (temporary file, flush to disk, rename) at the end of each frame that changed something,
/// so a crash or a full disk leaves either the old store or the new one, never half of one.
/// </summary>
public static class PreferenceStore
{
    static readonly Dictionary<string, string> _strings = new();
    static readonly Dictionary<string, int> _ints = new();
    static string? _path;
    static bool _dirty;
    static bool _lastFlushFailed;
    static int _holds;

    public static string? FilePath => _path;

    /// <summary>Loads the store from a file. A file that cannot be read is kept aside and the game starts fresh.</summary>
    public static void Open(string path)
    {
        _strings.Clear();
        _ints.Clear();
        _dirty = false;
        _path = path;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        if (!File.Exists(path))
            return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject
                ?? throw new InvalidDataException("the store is not a JSON object");
            foreach (var (k, v) in root["strings"] as JsonObject ?? new JsonObject())
                _strings[k] = v?.GetValue<string>() ?? "";
            foreach (var (k, v) in root["ints"] as JsonObject ?? new JsonObject())
                _ints[k] = v?.GetValue<int>() ?? 0;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException or FormatException)
        {
            _strings.Clear();
            _ints.Clear();
            var aside = path + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
            File.Move(path, aside, overwrite: true);
            Log.Warning($"Couldn't read the saved data at {path}; it was kept as {aside} and the game starts fresh. \n Exception: {e.Message}");
        }
    }

    /// <summary>Forgets everything in memory and detaches from the file (tests).</summary>
    public static void OpenInMemory()
    {
        _strings.Clear();
        _ints.Clear();
        _path = null;
        _dirty = false;
        _holds = 0;
    }

    public static string GetString(string key, string defaultValue = "") =>
        _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public static void SetString(string key, string value)
    {
        _ints.Remove(key);
        _strings[key] = value ?? "";
        _dirty = true;
    }

    public static int GetInt(string key, int defaultValue = 0) =>
        _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public static void SetInt(string key, int value)
    {
        _strings.Remove(key);
        _ints[key] = value;
        _dirty = true;
    }

    public static bool HasKey(string key) => _strings.ContainsKey(key) || _ints.ContainsKey(key);

    public static void DeleteKey(string key)
    {
        _dirty |= _strings.Remove(key) | _ints.Remove(key);
    }

    /// <summary>
    /// Keeps every write until the returned handle is disposed, so changes that belong together (a price paid
    /// and the goods received) reach the file in one replacement or not at all. Holds nest.
    /// </summary>
    public static IDisposable HoldWrites()
    {
        _holds++;
        return new WriteHold();
    }

    sealed class WriteHold : IDisposable
    {
        bool _released;

        public void Dispose()
        {
            if (_released)
                return;
            _released = true;
            _holds--;
        }
    }

    /// <summary>Writes the store if it changed and no write is held. Failures are logged and retried at the next flush.</summary>
    public static void Flush()
    {
        if (!_dirty || _path == null || _holds > 0)
            return;
        var tmp = _path + ".tmp";
        try
        {
            var root = new JsonObject
            {
                ["strings"] = new JsonObject(_strings.OrderBy(kv => kv.Key, StringComparer.Ordinal)
                    .Select(kv => KeyValuePair.Create(kv.Key, (JsonNode?)JsonValue.Create(kv.Value)))),
                ["ints"] = new JsonObject(_ints.OrderBy(kv => kv.Key, StringComparer.Ordinal)
                    .Select(kv => KeyValuePair.Create(kv.Key, (JsonNode?)JsonValue.Create(kv.Value)))),
            };
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
                    root.WriteTo(w);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, _path, overwrite: true);
            _dirty = false;
            _lastFlushFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(tmp);
            if (!_lastFlushFailed)
                Log.Warning($"Couldn't save the player's data to {_path}; will retry. \n Exception: {e.Message}");
            _lastFlushFailed = true;
        }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

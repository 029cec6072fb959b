using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ringside.Game.Platform;

/// <summary>
/// The player's persistent text and integer values. Reads and writes are in memory. The file is replaced
/// atomically (temporary file, flush to disk, rename), so a crash or a full disk leaves either the old store
/// or the new one, never half of one. Changes are gathered: the file is written at the end of a frame that
/// changed something once <see cref="WriteInterval"/> has passed since the last write, at every scene change
/// and at exit, so a crash loses at most the last <see cref="WriteInterval"/> of changes.
/// </summary>
public static class PreferenceStore
{
    /// <summary>Shortest time between two writes made by <see cref="FlushIfDue"/>.</summary>
    public static readonly TimeSpan WriteInterval = TimeSpan.FromSeconds(2);

    /// <summary>One world's store.</summary>
    sealed class State
    {
        public readonly Dictionary<string, string> Strings = new();
        public readonly Dictionary<string, int> Ints = new();
        public string? Path;
        public bool Dirty, LastFlushFailed;
        public long? LastWriteAt;
        public int Holds;
        public TimeProvider Clock = TimeProvider.System;
    }

    static State S => World.Current.Part<State>();
    static Dictionary<string, string> _strings => S.Strings;
    static Dictionary<string, int> _ints => S.Ints;
    static ref string? _path => ref S.Path;
    static ref bool _dirty => ref S.Dirty;
    static ref bool _lastFlushFailed => ref S.LastFlushFailed;
    static ref long? _lastWriteAt => ref S.LastWriteAt;
    static ref int _holds => ref S.Holds;

    /// <summary>The clock that spaces the writes; tests replace it.</summary>
    internal static TimeProvider Clock { get => S.Clock; set => S.Clock = value; }

    public static string? FilePath => _path;

    /// <summary>Loads the store from a file. A file that cannot be read is kept aside and the game starts fresh.</summary>
    public static void Open(string path)
    {
        _strings.Clear();
        _ints.Clear();
        _dirty = false;
        _lastWriteAt = null;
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
        _lastWriteAt = null;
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

    /// <summary>End of frame: writes the store if it changed and the last write is at least <see cref="WriteInterval"/> old.</summary>
    public static void FlushIfDue()
    {
        if (_dirty && (_lastWriteAt is not { } last || Clock.GetElapsedTime(last) >= WriteInterval))
            Flush();
    }

    /// <summary>
    /// Keeps every write until the returned handle is disposed, so changes that belong together (a price paid
    /// and the goods received) reach the file in one replacement or not at all. Holds nest; releasing the
    /// last one writes at once, since what was held is worth more than the wait saves.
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
            if (--_holds == 0)
                Flush();
        }
    }

    /// <summary>
    /// Writes the store now if it changed and no write is held (scene changes, exit). Failures are logged and
    /// retried at the next flush.
    /// </summary>
    public static void Flush()
    {
        if (!_dirty || _path == null || _holds > 0)
            return;
        // A failed write waits its interval too, so a full disk is not retried every frame.
        _lastWriteAt = Clock.GetTimestamp();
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

using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Ringside.Protocol;

/// <summary>
/// One wire message: a flat map from text keys to text values that keeps the order in which keys were first added.
/// Keys compare ordinally. Every message sent by the game carries a <see cref="TypeKey"/> entry. Messages hold a
/// handful of entries, so keys are found by a scan rather than a hash table.
/// </summary>
public sealed class WireMessage : IEnumerable<KeyValuePair<string, string>>
{
    /// <summary>The key whose value names the kind of message.</summary>
    public const string TypeKey = "type";

    private readonly List<KeyValuePair<string, string>> _entries;

    public WireMessage() => _entries = [];

    /// <summary>
    /// A message with room for <paramref name="capacity"/> entries, as a reader or a writer that can tell sizes it:
    /// a message of many entries then does not grow, and leave garbage, on the way.
    /// </summary>
    public WireMessage(int capacity) => _entries = new(capacity);

    /// <summary>Number of entries.</summary>
    public int Count => _entries.Count;

    /// <summary>The value of the <see cref="TypeKey"/> entry, or null when the message has none.</summary>
    public string? Type => TryGetValue(TypeKey, out var type) ? type : null;

    /// <summary>
    /// Gets the value for <paramref name="key"/> (throws <see cref="KeyNotFoundException"/> when absent), or sets it:
    /// an existing key keeps its position, a new key goes to the end.
    /// </summary>
    public string this[string key]
    {
        get => Position(key) is int position and >= 0
            ? _entries[position].Value
            : throw new KeyNotFoundException($"The message has no \"{key}\" entry.");
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (Position(key) is int position and >= 0)
                _entries[position] = new(key, value);
            else
                _entries.Add(new(key, value));
        }
    }

    /// <summary>Appends a new entry; throws <see cref="ArgumentException"/> when <paramref name="key"/> is already present.</summary>
    public void Add(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (Position(key) >= 0)
            throw new ArgumentException($"The message already has a \"{key}\" entry.", nameof(key));
        _entries.Add(new(key, value));
    }

    /// <summary>Removes every entry and keeps the room, for a writer that makes message after message in one.</summary>
    public void Clear() => _entries.Clear();

    /// <summary>True when the message has an entry for <paramref name="key"/>.</summary>
    public bool ContainsKey(string key) => Position(key) >= 0;

    /// <summary>Looks up <paramref name="key"/>; returns false and a null value when it is absent.</summary>
    public bool TryGetValue(string key, [MaybeNullWhen(false)] out string value)
    {
        if (Position(key) is int position and >= 0)
        {
            value = _entries[position].Value;
            return true;
        }
        value = null;
        return false;
    }

    /// <summary>The entry at <paramref name="index"/> in insertion order; a writer walks them so without an enumerator.</summary>
    internal KeyValuePair<string, string> EntryAt(int index) => _entries[index];

    /// <summary>Enumerates the entries in insertion order.</summary>
    public IEnumerator<KeyValuePair<string, string>> GetEnumerator() => _entries.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private int Position(string key)
    {
        for (int i = 0; i < _entries.Count; i++)
            if (string.Equals(_entries[i].Key, key, StringComparison.Ordinal))
                return i;
        return -1;
    }

}

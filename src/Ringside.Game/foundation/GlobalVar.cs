using Ringside.Game.Platform;

namespace Ringside.Game.Foundation;

/// <summary>
/// One world's map of shared values: scene controllers publish widgets and templates here, the network leaves
/// flags (what the next battle is, is <see cref="MatchSetup"/>). Each key is written and read with one kind;
/// reading it as another kind is a programming error and throws.
/// </summary>
public static class GlobalVar
{
    sealed class WorldState
    {
        public readonly Dictionary<string, object?> Values = new(StringComparer.Ordinal);
    }

    // Network threads read and write it too: each world's map is its own lock.
    static Dictionary<string, object?> _dataStorage => World.Current.Part<WorldState>().Values;

    /// <summary>The value under the key, or <paramref name="defaultValue"/> when the key is absent (the key is not created).</summary>
    /// <exception cref="InvalidCastException">The key holds a value of another kind.</exception>
    public static T Get<T>(string varName, T defaultValue)
    {
        object? value;
        var storage = _dataStorage;
        lock (storage)
        {
            if (!storage.TryGetValue(varName, out value))
                return defaultValue;
        }
        if (value is T typed)
            return typed;
        if (value == null && default(T) == null)
            return default!;
        throw new InvalidCastException(
            $"GlobalVar '{varName}' holds {(value == null ? "nothing" : value.GetType().Name)}, not {typeof(T).Name}.");
    }

    public static void Set<T>(string varName, T value)
    {
        var storage = _dataStorage;
        lock (storage)
            storage[varName] = value;
    }

    /// <summary>The by-reference form: same effect as <see cref="Set{T}(string, T)"/>.</summary>
    public static void Set<T>(string varName, ref T value) => Set(varName, value);

    public static bool Has(string varName)
    {
        var storage = _dataStorage;
        lock (storage)
            return storage.ContainsKey(varName);
    }

    /// <summary>Removes the key; only keys that belong to an object that is gone are removed.</summary>
    public static void Remove(string varName)
    {
        var storage = _dataStorage;
        lock (storage)
            storage.Remove(varName);
    }

    /// <summary>How many keys the map holds (soak runs watch it stay flat).</summary>
    public static int Count
    {
        get
        {
            var storage = _dataStorage;
            lock (storage)
                return storage.Count;
        }
    }
}

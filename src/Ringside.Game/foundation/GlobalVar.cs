namespace Ringside.Game.Foundation;

/// <summary>
/// The process-wide map of shared values: scene controllers publish widgets and templates here, the menu
/// tells the battle what to run, the network leaves flags. Each key is written and read with one kind;
/// reading it as another kind is a programming error and throws.
/// </summary>
public static class GlobalVar
{
    static readonly object _gate = new();
    static readonly Dictionary<string, object?> _dataStorage = new(StringComparer.Ordinal);

    /// <summary>The value under the key, or <paramref name="defaultValue"/> when the key is absent (the key is not created).</summary>
    /// <exception cref="InvalidCastException">The key holds a value of another kind.</exception>
    public static T Get<T>(string varName, T defaultValue)
    {
        object? value;
        lock (_gate)
        {
            if (!_dataStorage.TryGetValue(varName, out value))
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
        lock (_gate)
            _dataStorage[varName] = value;
    }

    /// <summary>The by-reference form: same effect as <see cref="Set{T}(string, T)"/>.</summary>
    public static void Set<T>(string varName, ref T value) => Set(varName, value);

    public static bool Has(string varName)
    {
        lock (_gate)
            return _dataStorage.ContainsKey(varName);
    }

    /// <summary>Removes the key; only keys that belong to an object that is gone are removed.</summary>
    public static void Remove(string varName)
    {
        lock (_gate)
            _dataStorage.Remove(varName);
    }

    /// <summary>How many keys the map holds (soak runs watch it stay flat).</summary>
    public static int Count
    {
        get
        {
            lock (_gate)
                return _dataStorage.Count;
        }
    }

    /// <summary>Empties the map, as at process start (tests).</summary>
    internal static void Clear()
    {
        lock (_gate)
            _dataStorage.Clear();
    }
}

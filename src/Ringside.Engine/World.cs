namespace Ringside.Game.Platform;

/// <summary>
/// One running game's engine state: its scene, frame tasks, input, clock, preferences, log sinks and whatever
/// the layers above keep per game (<see cref="Part{T}"/>). The engine's static classes are facades over
/// <see cref="Current"/>, so two games can run in one process, each with its own world.
/// </summary>
/// <remarks>
/// <see cref="Current"/> is an ambient value of the execution flow (<see cref="AsyncLocal{T}"/>): a thread, task
/// or timer started while a world is current keeps it, which is how the network threads and posted work of a game
/// reach that game. A flow that has none gets a blank world of its own on first use, so each test starts blank.
/// </remarks>
public sealed class World
{
    static readonly AsyncLocal<World?> _ambient = new();
    static int _lastPartIndex = -1;

    readonly object _gate = new();
    object?[] _parts = new object?[32];

    /// <summary>The world of the running flow; a blank one, made current, when the flow has none yet.</summary>
    public static World Current
    {
        get => _ambient.Value ?? Start();
        set => _ambient.Value = value;
    }

    /// <summary>Whether the running flow has a world already (a check that must not make one).</summary>
    public static bool HasCurrent => _ambient.Value != null;

    static World Start()
    {
        var world = new World();
        _ambient.Value = world;
        return world;
    }

    /// <summary>The game that owns this world; set once by that game.</summary>
    public object? Owner { get; set; }

    /// <summary>Makes this world current for the running flow and what it starts from now on.</summary>
    public void Enter() => _ambient.Value = this;

    /// <summary>
    /// This world's instance of a subsystem's state, made on first use. Any layer may keep a part here; each type
    /// is one part.
    /// </summary>
    public T Part<T>() where T : class, new()
    {
        int i = PartIndex<T>.Value;
        var parts = _parts;
        if (i < parts.Length && parts[i] is T part)
            return part;
        return MakePart<T>(i);
    }

    T MakePart<T>(int i) where T : class, new()
    {
        // Network threads reach their parts too, so two first uses must agree on one instance.
        lock (_gate)
        {
            if (i >= _parts.Length)
                Array.Resize(ref _parts, Math.Max(i + 1, _parts.Length * 2));
            if (_parts[i] is T existing)
                return existing;
            var part = new T();
            var grown = (object?[])_parts.Clone();
            grown[i] = part;
            _parts = grown;
            return part;
        }
    }

    static class PartIndex<T>
    {
        public static readonly int Value = Interlocked.Increment(ref _lastPartIndex);
    }
}

namespace Ringside.Game.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>The game's log: three levels, written to every attached sink.</summary>
public static class Log
{
    static readonly object _gate = new();
    static readonly List<Action<LogLevel, string>> _sinks = new();

    /// <summary>Lowest level that reaches the console (the file and test sinks get everything).</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;
    public static bool ConsoleEnabled { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Safe from any thread: the network threads log too.</summary>
    public static void Write(LogLevel level, string message)
    {
        Action<LogLevel, string>[] sinks;
        lock (_gate)
            sinks = _sinks.ToArray();
        if (ConsoleEnabled && level >= ConsoleLevel)
            Console.Error.WriteLine($"[{level.ToString().ToUpperInvariant()}] {message}");
        foreach (var s in sinks)
            s(level, message);
    }

    public static IDisposable AddSink(Action<LogLevel, string> sink)
    {
        lock (_gate)
            _sinks.Add(sink);
        return new Subscription(() => { lock (_gate) _sinks.Remove(sink); });
    }

    /// <summary>Appends every line to a file, for players' bug reports.</summary>
    public static IDisposable AddFileSink(string path)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        var writer = new StreamWriter(path, append: false) { AutoFlush = true };
        var fileGate = new object();
        bool closed = false;
        // A network thread may hold the list of sinks from before the close; it must find the file shut, not throw.
        var sub = AddSink((level, msg) =>
        {
            lock (fileGate)
                if (!closed)
                    writer.WriteLine($"{DateTime.Now:HH:mm:ss.fff} [{level}] {msg}");
        });
        return new Subscription(() =>
        {
            sub.Dispose();
            lock (fileGate)
            {
                closed = true;
                writer.Dispose();
            }
        });
    }

    sealed class Subscription : IDisposable
    {
        Action? _undo;
        public Subscription(Action undo) => _undo = undo;
        public void Dispose() { _undo?.Invoke(); _undo = null; }
    }
}

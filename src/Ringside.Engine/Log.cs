namespace Ringside.Game.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>The game's log: three levels, written to every attached sink.</summary>
public static class Log
{
    static readonly object _gate = new();
    // Replaced whole on every change, so a write reads the current list without copying it.
    static volatile Action<LogLevel, string>[] _sinks = [];

    /// <summary>Lowest level that reaches the console (the file and test sinks get everything).</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;
    public static bool ConsoleEnabled { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Safe from any thread, also while a sink is being removed: the network threads log too.</summary>
    public static void Write(LogLevel level, string message)
    {
        if (ConsoleEnabled && level >= ConsoleLevel)
            Console.Error.WriteLine($"[{level.ToString().ToUpperInvariant()}] {message}");
        foreach (var s in _sinks)
            s(level, message);
    }

    public static IDisposable AddSink(Action<LogLevel, string> sink)
    {
        lock (_gate)
            _sinks = [.. _sinks, sink];
        return new Subscription(() =>
        {
            lock (_gate)
            {
                var rest = _sinks.ToList();
                rest.Remove(sink);
                _sinks = rest.ToArray();
            }
        });
    }

    /// <summary>
    /// Appends every line to a file, for players' bug reports. Once disposed it drops the lines that were
    /// already on their way to it; a line the disk refuses is dropped too, never thrown at the thread that logged.
    /// </summary>
    public static IDisposable AddFileSink(string path)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        var writer = new StreamWriter(path, append: false) { AutoFlush = true };
        var fileGate = new object();
        bool closed = false;
        var sub = AddSink((level, msg) =>
        {
            lock (fileGate)
            {
                if (closed)
                    return;
                try
                {
                    writer.WriteLine($"{DateTime.Now:HH:mm:ss.fff} [{level}] {msg}");
                }
                catch (IOException)
                {
                    // A full disk must not take the game down with it.
                }
            }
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
        public void Dispose() => Interlocked.Exchange(ref _undo, null)?.Invoke();
    }
}

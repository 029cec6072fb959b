namespace Ringside.Game.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>The game's log: three levels, written to every attached sink.</summary>
public static class Log
{
    /// <summary>One world's sinks: each game's log file and its test's collector hear only that game.</summary>
    sealed class State
    {
        // Replaced whole on every change, so a write reads the current list without copying it.
        public volatile Action<LogLevel, string>[] Sinks = [];
        public bool ConsoleEnabled = true;
    }

    static State S => World.Current.Part<State>();

    /// <summary>Lowest level that reaches the console (the file and test sinks get everything).</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;
    /// <summary>Whether this world's lines reach the console (tests keep theirs to themselves).</summary>
    public static bool ConsoleEnabled { get => S.ConsoleEnabled; set => S.ConsoleEnabled = value; }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Safe from any thread, also while a sink is being removed: the network threads log too.</summary>
    public static void Write(LogLevel level, string message)
    {
        var state = S;
        if (state.ConsoleEnabled && level >= ConsoleLevel)
            Console.Error.WriteLine($"[{level.ToString().ToUpperInvariant()}] {message}");
        foreach (var s in state.Sinks)
            s(level, message);
    }

    public static IDisposable AddSink(Action<LogLevel, string> sink)
    {
        var state = S;
        lock (state)
            state.Sinks = [.. state.Sinks, sink];
        return new Subscription(() =>
        {
            lock (state)
            {
                var rest = state.Sinks.ToList();
                rest.Remove(sink);
                state.Sinks = rest.ToArray();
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

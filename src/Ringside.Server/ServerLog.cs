namespace Ringside.Server;

/// <summary>The server's log: one line per event, warnings marked. Safe from any thread.</summary>
public sealed class ServerLog(Action<string> write)
{
    public static ServerLog ToConsole() => new(line => Console.WriteLine($"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {line}"));

    public void Info(string text) => write(text);

    public void Warning(string text) => write("WARNING " + text);
}

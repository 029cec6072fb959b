using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Ringside.Server.Tests;

/// <summary>Starts the programs built beside the tests (the server, the client driver) as processes of their own.</summary>
static class Programs
{
    public static ProcessStartInfo Dotnet(string program, IEnumerable<string> args)
    {
        // The SDK names the dotnet that runs the tests; the same one runs the programs.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, program + ".dll"));
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        return start;
    }

    /// <summary>Runs a program to its end, within the patience, and returns its exit code and output.</summary>
    public static async Task<(int Code, string Out, string Error)> RunAsync(string program, params string[] args)
    {
        using var process = Process.Start(Dotnet(program, args))!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        try
        {
            await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(90));
        }
        catch (TimeoutException)
        {
            process.Kill(entireProcessTree: true);
            throw;
        }
        return (process.ExitCode, await output, await error);
    }
}

/// <summary>The real server as its own process on 127.0.0.1, on a port the system chose, over one SQLite file.</summary>
sealed partial class ServerProcess : IAsyncDisposable
{
    readonly ConcurrentQueue<string> _log = new();
    readonly Process _process;

    ServerProcess(Process process, string database)
    {
        _process = process;
        Database = database;
    }

    public string Database { get; }
    public int Port { get; private set; }

    public bool Logged(string text) => _log.Any(l => l.Contains(text, StringComparison.Ordinal));

    [GeneratedRegex(@"listening on TCP 127\.0\.0\.1:(\d+)")]
    private static partial Regex Listening();

    public static Task<ServerProcess> StartAsync(string database) => StartAsync(database, ["--db", database]);

    /// <summary>A server with the options given after its bind and ports; <paramref name="database"/> names what it stores in, for the log.</summary>
    public static async Task<ServerProcess> StartAsync(string database, IEnumerable<string> options)
    {
        var process = Process.Start(Programs.Dotnet("Ringside.Server", ["--bind", "127.0.0.1", "--port", "0", "--udp-port", "0", .. options]))!;
        var server = new ServerProcess(process, database);
        var port = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null)
                return;
            server._log.Enqueue(e.Data);
            if (Listening().Match(e.Data) is { Success: true } m)
                port.TrySetResult(int.Parse(m.Groups[1].Value));
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) server._log.Enqueue(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            server.Port = await port.Task.WaitAsync(TimeSpan.FromSeconds(30));
        }
        catch (TimeoutException)
        {
            await server.DisposeAsync();
            throw new TimeoutException("The server process did not start: " + string.Join("\n", server._log));
        }
        return server;
    }

    /// <summary>Stops this server and starts another over the same database; it listens on a new port.</summary>
    public async Task<ServerProcess> RestartAsync()
    {
        await DisposeAsync();
        return await StartAsync(Database);
    }

    /// <summary>Runs the admin command that creates a redeem code in this server's database.</summary>
    public async Task AddCodeAsync(string code, string prize)
    {
        var (exit, output, error) = await Programs.RunAsync("Ringside.Server", "add-code", code, prize, "--db", Database);
        Assert.True(exit == 0, output + error);
    }

    /// <summary>Gives a player a leaderboard score in this server's database, as judged score-event wins would.</summary>
    public async Task SetScoreAsync(string playerId, long score)
    {
        await using var database = await Storage.Database.OpenSqliteAsync(Database);
        Assert.Equal(1, await database.ExecuteAsync("UPDATE players SET score = @score, score_updated_at = @at WHERE player_id = @id",
            ("@score", score), ("@at", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()), ("@id", playerId)));
    }

    /// <summary>Stops this server, gives the player <paramref name="coins"/> in its database and starts it again.</summary>
    public async Task<ServerProcess> WithCoinsAsync(string playerId, long coins)
    {
        await DisposeAsync();
        await using (var database = await Storage.Database.OpenSqliteAsync(Database))
            Assert.Equal(1, await database.ExecuteAsync("UPDATE players SET coins = @coins WHERE player_id = @id", ("@coins", coins), ("@id", playerId)));
        return await StartAsync(Database);
    }

    public IReadOnlyCollection<string> Log => _log;

    /// <summary>Waits, up to <paramref name="patience"/>, for a log line that holds <paramref name="text"/>.</summary>
    public async Task WaitForLogAsync(string text, TimeSpan patience)
    {
        var until = DateTime.UtcNow + patience;
        while (!Logged(text))
        {
            if (DateTime.UtcNow > until)
                throw new TimeoutException($"No log line with \"{text}\" in:\n{string.Join('\n', _log)}");
            await Task.Delay(20);
        }
    }

    /// <summary>Ends the process at once, as a crash would: nothing of what it holds in memory is written.</summary>
    public async Task KillAsync()
    {
        _process.Kill(entireProcessTree: true);
        await _process.WaitForExitAsync();
    }

    public bool HasExited => _process.HasExited;

    bool _disposed;

    public async ValueTask DisposeAsync()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (!_process.HasExited)
        {
            // Stopped as an operator would, so it writes what it holds in memory.
            using (var stop = Process.Start("kill", ["-TERM", _process.Id.ToString()]))
                await stop.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
            await _process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
        }
        _process.Dispose();
    }
}

/// <summary>One run of the client driver: a game client in its own process over a kept data folder.</summary>
static class Driver
{
    /// <summary>Signs in as <paramref name="name"/> (null: a guest), runs the steps and returns each step's printed line by step name (the last of a name wins).</summary>
    public static async Task<Dictionary<string, JsonElement>> RunAsync(ServerProcess server, string dataDir, string? name, params string[] steps)
    {
        var (exit, output, error) = await Programs.RunAsync("Ringside.ClientDriver",
            [server.Port.ToString(), dataDir, name ?? "--guest", .. steps]);
        if (exit != 0)
        {
            string log = Path.Combine(dataDir, "ringside.log");
            Assert.Fail($"The driver failed ({exit}):\n{output}\n{error}\nIts log:\n{(File.Exists(log) ? File.ReadAllText(log) : "none")}");
        }
        return Lines(output);
    }

    // Each printed line by its step's name; the last of a name wins.
    static Dictionary<string, JsonElement> Lines(string output)
    {
        var lines = new Dictionary<string, JsonElement>();
        foreach (string line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Where(l => l.StartsWith('{')))
        {
            var json = JsonDocument.Parse(line).RootElement;
            lines[json.GetProperty("step").GetString()!] = json;
        }
        return lines;
    }

    /// <summary>Starts the driver on the steps and kills it, process and all, <paramref name="after"/> it printed the step <paramref name="marker"/>.</summary>
    public static async Task RunUntilKilledAsync(ServerProcess server, string dataDir, string name, string marker, TimeSpan after, params string[] steps)
    {
        var start = Programs.Dotnet("Ringside.ClientDriver", [server.Port.ToString(), dataDir, name, .. steps]);
        using var process = Process.Start(start)!;
        _ = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (await process.StandardOutput.ReadLineAsync(limit.Token) is { } line)
            if (line.Contains($"\"step\":\"{marker}\"", StringComparison.Ordinal))
                break;
        await Task.Delay(after);
        process.Kill(entireProcessTree: true);
        await process.WaitForExitAsync();
    }

    /// <summary>The driver on a data folder with no server to reach: the "local" line, the account as the device holds it.</summary>
    public static async Task<Dictionary<string, JsonElement>> RunOfflineAsync(string dataDir)
    {
        var (exit, output, error) = await Programs.RunAsync("Ringside.ClientDriver", ["1", dataDir, "Alice", "local"]);
        Assert.True(exit == 0, output + error);
        return Lines(output);
    }

    public static string Text(this Dictionary<string, JsonElement> lines, string step, string key) =>
        lines[step].GetProperty(key) is { ValueKind: JsonValueKind.Number } n ? n.GetRawText() : lines[step].GetProperty(key).GetString()!;
}

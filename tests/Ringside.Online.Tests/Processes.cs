/*
 * Starts a built program as a child process and lets a test wait for text in its output, write to
 * its input and read its exit code. Keep receives the lines of both output streams, stores them
 * and signals the semaphore, on which WaitForLineAsync sleeps between searches. Lines are not
 * removed, so a test may ask for events in another order than they were printed. Disposing kills a
 * process that is still running.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;

namespace Ringside.Online.Tests;

/// <summary>A program of this repository run as its own process, its output lines kept and waited on with a bound.</summary>
public sealed class RunningProcess : IAsyncDisposable
{
    /// <summary>
    /// The bound holds for one wait, not for a whole test; a new wait starts again at 90 seconds.
    /// </summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    readonly Process _process;
    readonly ConcurrentQueue<string> _lines = new();
    readonly SemaphoreSlim _arrived = new(0);

    RunningProcess(Process process)
    {
        _process = process;
        // The handlers are attached before reading begins, so no early line is missed. Both
        // streams feed one queue, and the order between them is not fixed.
        process.OutputDataReceived += (_, e) => Keep(e.Data);
        process.ErrorDataReceived += (_, e) => Keep(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public IReadOnlyCollection<string> Lines => _lines;

    /// <summary>Starts <c>dotnet</c> on the built program of <paramref name="project"/> (a path under the repository).</summary>
    public static RunningProcess Start(string project, params string[] args)
    {
        // Redirected streams require UseShellExecute to be false. ArgumentList takes arguments
        // unquoted, so paths with spaces need no care.
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Built(project));
        foreach (string a in args)
            info.ArgumentList.Add(a);
        return new RunningProcess(Process.Start(info) ?? throw new InvalidOperationException("dotnet did not start"));
    }

    /// <summary>The first output line that holds <paramref name="text"/>, waiting for it up to the patience.</summary>
    public async Task<string> WaitForLineAsync(string text)
    {
        using var limit = new CancellationTokenSource(Patience);
        while (true)
        {
            // The search runs before the first wait and covers all kept lines, so a line already
            // printed is returned at once. Asking again for the same text gives the same first
            // line, not a later one. Surplus signals merely cause another search.
            if (_lines.FirstOrDefault(l => l.Contains(text, StringComparison.Ordinal)) is { } line)
                return line;
            try
            {
                await _arrived.WaitAsync(limit.Token);
            }
            catch (OperationCanceledException)
            {
                throw new TimeoutException($"No line with \"{text}\" in:\n{string.Join('\n', _lines)}");
            }
        }
    }

    /// <summary>The driver's JSON line of an event.</summary>
    public async Task<JsonElement> EventAsync(string name) =>
        JsonDocument.Parse(await WaitForLineAsync($"{{\"event\":\"{name}\"")).RootElement;

    /// <summary>Writes a line to the program's input.</summary>
    public async Task TellAsync(string line)
    {
        await _process.StandardInput.WriteLineAsync(line);
        await _process.StandardInput.FlushAsync();
    }

    public async Task<int> ExitCodeAsync()
    {
        // Throws a TimeoutException when the process outlasts the patience; the process is then
        // left for DisposeAsync to kill.
        await _process.WaitForExitAsync().WaitAsync(Patience);
        return _process.ExitCode;
    }

    void Keep(string? line)
    {
        // A null marks the end of a stream, not a line.
        if (line == null)
            return;
        // The line is stored before the signal, so a woken search can find it.
        _lines.Enqueue(line);
        _arrived.Release();
    }

    static string Built(string project)
    {
        // The tests run from tests/Ringside.Online.Tests/bin/<configuration>/<framework>/.
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        // An output folder bin/Debug/F gives framework F and configuration Debug. The program is
        // looked up under the same two names, so it must have been built the same way as the
        // tests.
        string framework = output.Name, configuration = output.Parent!.Name;
        var root = output;
        while (!File.Exists(Path.Combine(root.FullName, "Ringside.sln")))
            root = root.Parent ?? throw new InvalidOperationException("The repository root was not found.");
        // For tests/Ringside.OnlineDriver the file is Ringside.OnlineDriver.dll.
        string name = Path.GetFileName(project);
        return Path.Combine(root.FullName, project, "bin", configuration, framework, name + ".dll");
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
        {
            // Waiting after the kill means that the process is gone when disposal returns, so
            // callers can delete files it had open.
            _process.Kill(entireProcessTree: true);
            await _process.WaitForExitAsync();
        }
        _process.Dispose();
    }
}

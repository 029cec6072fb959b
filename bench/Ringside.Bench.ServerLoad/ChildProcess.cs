/*
 * Runs a bench program as a separate .NET process and learns its port from what it prints. Start
 * launches the dll beside the bench, watches standard output for the listening line and returns
 * only once the port is known, so a caller can connect at once. ResidentBytes reads the memory of
 * that process from /proc, which ties it to Linux, and Dispose ends the process.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Ringside.Bench.ServerLoad;

/// <summary>A program built beside the bench, run as its own process, so its memory is measured alone.</summary>
sealed partial class ChildProcess : IDisposable
{
    readonly Process _process;

    ChildProcess(Process process, int port)
    {
        _process = process;
        Port = port;
    }

    public int Port { get; }

    [GeneratedRegex(@"(?:listening on TCP|echo listening on) 127\.0\.0\.1:(\d+)")]
    private static partial Regex Listening();

    public static ChildProcess Start(string program, params string[] args) => Start(program, args, []);

    public static ChildProcess Start(string program, string[] args, params (string Name, string Value)[] environment)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // The dll path has to come first: the dotnet host passes the arguments after it to the
        // program.
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, program + ".dll"));
        foreach (var (name, value) in environment)
            start.Environment[name] = value;
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        var process = Process.Start(start)!;
        var port = new TaskCompletionSource<int>();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null && Listening().Match(e.Data) is { Success: true } m)
                port.TrySetResult(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
        };
        // Reading goes on after the port is found, so the child cannot stall on a full output
        // pipe; TrySetResult ignores later matches.
        process.BeginOutputReadLine();
        if (!port.Task.Wait(TimeSpan.FromSeconds(30)))
        {
            process.Kill();
            throw new TimeoutException(program + " did not start listening.");
        }
        return new ChildProcess(process, port.Task.Result);
    }

    /// <summary>Resident memory of the process in bytes, from /proc.</summary>
    public long ResidentBytes()
    {
        // The second space-separated piece is the size in kB, so a line showing 5120 kB returns
        // 5120 * 1024 = 5,242,880 bytes.
        foreach (string line in File.ReadLines($"/proc/{_process.Id}/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
        throw new InvalidOperationException("No VmRSS for process " + _process.Id);
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            // Kill only requests the end, so the wait gives the process up to ten seconds to be
            // gone.
            _process.Kill();
            _process.WaitForExit(10_000);
        }
        _process.Dispose();
    }
}

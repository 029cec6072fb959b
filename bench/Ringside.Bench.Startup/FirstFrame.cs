using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace Ringside.Bench.Startup;

/// <summary>Starts a child process that shows one frame and reads back when it was shown, in milliseconds after the child started.</summary>
public static partial class FirstFrame
{
    [GeneratedRegex(@"first frame drawn after (\d+) ms")]
    private static partial Regex Line();

    /// <summary>The bench itself as the bare window.</summary>
    public static double Bare() => Measure(BenchCommand(BareWindow.Flag));

    /// <summary>The game, one frame, with a fresh data folder and a server address nothing answers on.</summary>
    public static double Game(params string[] gameArgs)
    {
        var dataDir = Directory.CreateTempSubdirectory("ringside-startup-");
        try
        {
            // A signed-in player, so the first frame is the scene itself rather than the first start's name prompt.
            File.WriteAllText(Path.Combine(dataDir.FullName, "prefs.json"), """{"strings":{"gamesservicename":"BENCH"},"ints":{}}""");
            var dll = Path.Combine(AppContext.BaseDirectory, "Ringside.dll");
            string[] common = ["--frames", "1", "--data-dir", dataDir.FullName, "--server", $"127.0.0.1:{UnusedPort()}"];
            return Measure(("dotnet", [dll, .. common, .. gameArgs]));
        }
        finally
        {
            dataDir.Delete(recursive: true);
        }
    }

    static (string File, string[] Args) BenchCommand(string flag)
    {
        var self = Environment.ProcessPath!;
        // Under `dotnet run` the process is the apphost; under `dotnet X.dll` it is dotnet itself.
        return Path.GetFileNameWithoutExtension(self) == "dotnet"
            ? (self, [typeof(FirstFrame).Assembly.Location, flag])
            : (self, [flag]);
    }

    static double Measure((string File, string[] Args) command)
    {
        var info = new ProcessStartInfo(command.File) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in command.Args)
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{command.File} did not exit within a minute");
        }
        var match = Line().Match(output);
        if (!match.Success)
            throw new InvalidOperationException($"{string.Join(' ', command.Args)} printed no first-frame time:\n{output}\n{stderr.Result}");
        return double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    static int UnusedPort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using StbImageSharp;

namespace Ringside.Bench.Startup;

/// <summary>A start timed to a frame: when it was shown, in milliseconds after its process started, and which frame it was.</summary>
public readonly record struct Shown(double Milliseconds, int Frame);

/// <summary>Starts child processes that show frames and reads back when the frame that counts was shown.</summary>
public static partial class FirstFrame
{
    /// <summary>A start that shows nothing worth counting within this many frames is a fault, not a slow start.</summary>
    const int MaxFrames = 600;

    [GeneratedRegex(@"first frame drawn after (\d+) ms")]
    private static partial Regex FirstLine();

    [GeneratedRegex(@"last frame drawn after (\d+) ms")]
    private static partial Regex LastLine();

    /// <summary>The bench itself as the bare window.</summary>
    public static Shown Bare() => new(Parse(FirstLine(), Run(BenchCommand(BareWindow.Flag))), 1);

    /// <summary>
    /// The game, with a fresh data folder and a server address nothing answers on, timed to the first frame whose
    /// screenshot passes <paramref name="shows"/>. Each try runs a given number of frames and reads the screenshot
    /// of the last; the search starts at <paramref name="fromFrame"/>, the frame the last start needed.
    /// </summary>
    public static Shown Game(Func<ImageResult, bool> shows, int fromFrame, params string[] gameArgs)
    {
        for (var frames = fromFrame; frames <= MaxFrames; frames = frames < 8 ? frames + 1 : frames * 2)
        {
            var dataDir = Directory.CreateTempSubdirectory("ringside-startup-");
            try
            {
                // A signed-in player, so the frame is the scene itself rather than the first start's name prompt.
                File.WriteAllText(Path.Combine(dataDir.FullName, "prefs.json"), """{"strings":{"gamesservicename":"BENCH"},"ints":{}}""");
                var shots = Path.Combine(dataDir.FullName, "shots");
                var dll = Path.Combine(AppContext.BaseDirectory, "Ringside.dll");
                string[] common = ["--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", shots,
                    "--data-dir", dataDir.FullName, "--server", $"127.0.0.1:{UnusedPort()}"];
                var output = Run(("dotnet", [dll, .. common, .. gameArgs]));
                if (shows(ScreenCheck.Read(Path.Combine(shots, "final.png"))))
                    return new Shown(Parse(LastLine(), output), frames);
            }
            finally
            {
                dataDir.Delete(recursive: true);
            }
        }
        throw new InvalidOperationException($"{string.Join(' ', gameArgs)} showed nothing within {MaxFrames} frames");
    }

    static (string File, string[] Args) BenchCommand(string flag)
    {
        var self = Environment.ProcessPath!;
        // Under `dotnet run` the process is the apphost; under `dotnet X.dll` it is dotnet itself.
        return Path.GetFileNameWithoutExtension(self) == "dotnet"
            ? (self, [typeof(FirstFrame).Assembly.Location, flag])
            : (self, [flag]);
    }

    static string Run((string File, string[] Args) command)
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
        if (!FirstLine().IsMatch(output))
            throw new InvalidOperationException($"{string.Join(' ', command.Args)} printed no frame time:\n{output}\n{stderr.Result}");
        return output;
    }

    static double Parse(Regex line, string output) =>
        double.Parse(line.Match(output).Groups[1].Value, CultureInfo.InvariantCulture);

    static int UnusedPort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}

using System.Diagnostics;
using Raylib_cs;

namespace Ringside.Bench.Startup;

/// <summary>
/// The baseline child process: a .NET program that opens a Raylib window of the game's size, clears and
/// shows one frame, and prints how long after its own start that frame was shown, as the game does.
/// </summary>
public static class BareWindow
{
    public const string Flag = "--bare-window";

    public static void Run()
    {
        var started = Process.GetCurrentProcess().StartTime;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "Ringside");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        Console.WriteLine($"first frame drawn after {(DateTime.Now - started).TotalMilliseconds:F0} ms");
        Raylib.CloseWindow();
    }
}

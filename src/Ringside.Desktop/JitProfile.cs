using System.Runtime;
using Ringside.Game;

namespace Ringside.Desktop;

/// <summary>
/// Multicore JIT for the start: the methods the last start of the same kind compiled are compiled again from
/// this start's first moment on spare cores, ahead of the threads that need them. Ready-to-run code covers the
/// game's own methods but not the framework's collections, LINQ and serializer code made over the game's value
/// types, which were about 900 methods compiled on the way to the menu's first frame. The runtime records the
/// start's first seconds only. The record lives in the user's cache folder, beside no saved data.
/// </summary>
public static class JitProfile
{
    public static void Start(HostOptions options)
    {
        var cache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME") is { Length: > 0 } xdg ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        var folder = Path.Combine(cache, "ringside");
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing is lost but speed: without the record every method is compiled when it is first called.
            return;
        }
        ProfileOptimization.SetProfileRoot(folder);
        // A skipped splash, a battle and a normal start each compile methods of their own.
        var scene = options.Scene ?? (options.SkipSplash ? GameApp.MainScene : GameApp.SplashScene);
        ProfileOptimization.StartProfile($"{scene}.jitprofile");
    }
}

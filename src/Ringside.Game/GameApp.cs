using Ringside.Game.Platform;

namespace Ringside.Game;

/// <summary>How the host starts the game.</summary>
public sealed record GameOptions
{
    /// <summary>Where the player's saved data and the log live.</summary>
    public required string DataDir { get; init; }
    /// <summary>The first scene; the splash scene unless a developer asks for another.</summary>
    public string StartScene { get; init; } = GameApp.SplashScene;
    /// <summary>Skip the splash panels (development and tests).</summary>
    public bool SkipSplash { get; init; }
    /// <summary>Where the game server is.</summary>
    public Net.ClientSettings Server { get; init; } = new();
}

/// <summary>Boots the game inside any host: the desktop window or a headless test host.</summary>
public static class GameApp
{
    public const string SplashScene = "SplashScene";
    public const string MainScene = "MainScene";

    static IDisposable? _logFile;

    public static GameOptions Options { get; private set; } = new() { DataDir = "." };

    /// <summary>
    /// Opens the player's store, loads the card catalogue, registers the scenes and requests the first one
    /// (built on the first frame).
    /// </summary>
    /// <exception cref="Foundation.CatalogueException">The catalogue is missing or malformed.</exception>
    public static void Boot(GameOptions options)
    {
        Options = options;
        Directory.CreateDirectory(options.DataDir);
        _logFile?.Dispose();
        _logFile = Log.AddFileSink(Path.Combine(options.DataDir, "ringside.log"));
        PreferenceStore.Open(Path.Combine(options.DataDir, "prefs.json"));
        Net.Client.Configure(options.Server);
        Foundation.StaticGeneralManager.EnsureCatalogue();
        Scenes.RegisterAll();
        SceneManager.LoadScene(options.StartScene);
    }

    /// <summary>Saves what is unsaved; call when the host closes.</summary>
    public static void Shutdown()
    {
        PreferenceStore.Flush();
        _logFile?.Dispose();
        _logFile = null;
    }
}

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
    /// <summary>An offline battle to start in, when the first scene is the battle (development and tests).</summary>
    public BattleRequest? Battle { get; init; }
    /// <summary>Let the computer's routine play the local side too.</summary>
    public bool AutoPlay { get; init; }
    /// <summary>Give an account that owns no cards a starter collection and deck.</summary>
    public bool StarterDeck { get; init; }
    /// <summary>The developer's shortcut keys (money, experience, a winning blow); never on in a normal start.</summary>
    public bool DevelopmentKeys { get; init; }
    /// <summary>Sign in under this name without asking (a command-line start); null asks or keeps the stored choice.</summary>
    public string? PlayerName { get; init; }
}

/// <summary>What kind of offline battle to run: "rtc", "specialevent", "specialevent2" or "tutorial".</summary>
public sealed record BattleRequest(string GameMode, int Opponent, int Difficulty)
{
    public static readonly IReadOnlyList<string> Kinds = ["rtc", "specialevent", "specialevent2", "tutorial"];

    /// <summary>Tells the battle scene what to run, as the menu would.</summary>
    public void Publish()
    {
        Foundation.GlobalVar.Set("matchgo", false);
        Foundation.MatchSetup.Current = new Foundation.MatchSetup { Kind = GameMode, Difficulty = GameMode == Foundation.MatchSetup.Tutorial ? Battle.GameManager.TutorialDifficulty : Difficulty, Opponent = Opponent };
    }
}

/// <summary>Boots the game inside any host: the desktop window or a headless test host.</summary>
public static class GameApp
{
    /// <summary>What this class keeps for one world; the static names above and below read the current world's.</summary>
    internal sealed class WorldState
    {
        public IDisposable? _logFile;
        public GameOptions Options = new() { DataDir = "." };
    }

    static WorldState S => World.Current.Part<WorldState>();

    public const string SplashScene = "SplashScene";
    public const string MainScene = "MainScene";
    public const string BattleScene = "BattleScene";

    static ref IDisposable? _logFile => ref S._logFile;

    public static GameOptions Options { get => S.Options; private set => S.Options = value; }

    /// <summary>
    /// Opens the player's store, loads the card catalogue and the sounds, registers the scenes and requests the first one
    /// (built on the first frame).
    /// </summary>
    /// <exception cref="Foundation.CatalogueException">The catalogue is missing or malformed.</exception>
    public static void Boot(GameOptions options)
    {
        Options = options;
        MotionExtensions.Board = Foundation.GlobalVarMotionBoard.Instance;
        Directory.CreateDirectory(options.DataDir);
        _logFile?.Dispose();
        _logFile = Log.AddFileSink(Path.Combine(options.DataDir, "ringside.log"));
        PreferenceStore.Open(Path.Combine(options.DataDir, "prefs.json"));
        if (options.PlayerName != null)
            GamesService.Choose(options.PlayerName);
        Net.Client.Configure(options.Server);
        Foundation.StaticGeneralManager.EnsureCatalogue();
        Services.SoundBank.Register();
        Foundation.StaticGeneralManager.ApplyVolumes();
        Account.User.LoadPlayerCoinsAndDiamonds();
        Account.User.LoadPlayerLevelAndXP();
        Account.User.LoadPlayerOwnedCards();
        if (options.StarterDeck)
            Account.User.GiveStarterCollection();
        options.Battle?.Publish();
        Scenes.RegisterAll();
        SceneManager.LoadScene(options.StartScene);
    }

    /// <summary>Saves what is unsaved and ends the connection; call when the host closes.</summary>
    public static void Shutdown()
    {
        PreferenceStore.Flush();
        Net.Client.Stop();
        _logFile?.Dispose();
        _logFile = null;
    }
}

using Ringside.Game.Foundation;
using Ringside.Game.Menu;
using Ringside.Game.Net;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using Ringside.Testing;

namespace Ringside.Game.Tests.Menu;

/// <summary>
/// The menu in the headless host on a fixed clock. Several harnesses may share one data folder, so a test
/// can close the game and start it again later (the next day, after a year end).
/// </summary>
public sealed class MenuHarness : IDisposable
{
    public static readonly DateTime Today = new(2025, 3, 10, 12, 0, 0, DateTimeKind.Local);

    readonly bool _ownsDataDir;

    /// <param name="server">Where the client connects; by default nowhere (a port that refuses at once).</param>
    /// <param name="prepare">Runs after boot and before the first frame: the stored state the menu starts from.</param>
    public MenuHarness(DateTime? now = null, bool starterDeck = true, string? dataDir = null, Action? prepare = null, bool autoPlay = false,
        ClientSettings? server = null, bool developmentKeys = false, string? signInAs = HeadlessGame.PlayerName)
    {
        _ownsDataDir = dataDir == null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "ringside-menu-" + Guid.NewGuid().ToString("N"));
        Game = new HeadlessGame(GameApp.MainScene, dataDir: DataDir,
            configure: o => o with { StarterDeck = starterDeck, AutoPlay = autoPlay, Server = server ?? o.Server, DevelopmentKeys = developmentKeys },
            beforeFirstFrame: () =>
            {
                GameClock.Now = now ?? Today;
                prepare?.Invoke();
            }, signInAs: signInAs);
    }

    public HeadlessGame Game { get; }
    public string DataDir { get; }
    public MainManager M => MainManager.Current ?? throw new InvalidOperationException("No menu.");

    /// <summary>Stored daily refills of today, so the bars keep what a test stores.</summary>
    public static void RefilledToday()
    {
        PreferenceStore.SetString("lasteventrefill", GameClock.ToTickText(GameClock.Now));
        PreferenceStore.SetString("lastrtcrefill", GameClock.ToTickText(GameClock.Now));
    }

    /// <summary>The dialog opened last.</summary>
    public static MessageScript Newest => StaticGeneralManager.messages.Count > 0
        ? StaticGeneralManager.messages[^1]
        : throw new InvalidOperationException("No dialog is open.");

    /// <summary>Taps and waits for the stage transition to end.</summary>
    public void TapAndSettle(string name)
    {
        Game.Tap(name);
        Game.RunUntil(() => !M.staging, 3, "the stage transition");
        Game.RunFrames(2);
    }

    /// <summary>Waits for the newest dialog to be shown, then taps one of its buttons.</summary>
    public void Answer(string button)
    {
        var dialog = StaticGeneralManager.messages[^1];
        Game.RunUntil(() => dialog.canvasGroup.Alpha >= 1f, 2, "the dialog");
        Game.Tap(dialog.Node.FindDescendant(button)!);
        Game.RunFrames(30);
    }

    public void Dispose()
    {
        Game.Dispose();
        if (_ownsDataDir)
        {
            try { Directory.Delete(DataDir, recursive: true); }
            catch (IOException) { }
        }
    }
}

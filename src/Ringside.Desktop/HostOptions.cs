/*
 * Carries the checked command line from CommandLine to the program, which boots the game, opens
 * the window and runs the frame loop from it.
 */
namespace Ringside.Desktop;

/// <summary>How the desktop program was asked to run.</summary>
public sealed record HostOptions
{
    /// <summary>
    /// Null runs until the game or the player quits.
    /// </summary>
    public int? Frames { get; init; }
    public string? ScreenshotDir { get; init; }
    public int? ScreenshotEvery { get; init; }
    public string? Scene { get; init; }
    public required string DataDir { get; init; }
    public bool SkipSplash { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Uncapped { get; init; }
    /// <summary>
    /// Null leaves the game's speed as it is.
    /// </summary>
    public float? TimeScale { get; init; }
    public bool AutoPlay { get; init; }
    public bool StarterDeck { get; init; }
    public bool DevelopmentKeys { get; init; }
    public string? PlayerName { get; init; }
    public Ringside.Game.Net.ClientSettings Server { get; init; } = new();
    public Ringside.Game.BattleRequest? Battle { get; init; }
}

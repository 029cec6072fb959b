namespace Ringside.Server;

/// <summary>What one connection may send before the server refuses it.</summary>
public sealed record ServerLimits
{
    /// <summary>Longest frame read; a longer one closes that connection.</summary>
    public int MaxFrameBytes { get; init; } = 256 * 1024;

    /// <summary>Longest picture text stored.</summary>
    public int MaxPictureChars { get; init; } = 128 * 1024;

    /// <summary>Frames a connection may send at once after a quiet spell.</summary>
    public int BurstFrames { get; init; } = 60;

    /// <summary>Frames per second a connection may keep sending; faster frames wait their turn.</summary>
    public double FramesPerSecond { get; init; } = 30;

    /// <summary>Entries of the leaderboard answer.</summary>
    public int LeaderboardSize { get; init; } = 25;
}

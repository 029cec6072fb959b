namespace Ringside.Server;

/// <summary>What one connection, and one address, may do before the server refuses it.</summary>
public sealed record ServerLimits
{
    /// <summary>Longest frame read from a connection that speaks for a player; a longer one closes that connection.</summary>
    public int MaxFrameBytes { get; init; } = 256 * 1024;

    /// <summary>Longest frame read before the greeting is accepted: a greeting is small.</summary>
    public int MaxGreetingFrameBytes { get; init; } = 4 * 1024;

    /// <summary>Longest picture text taken in an upload.</summary>
    public int MaxPictureChars { get; init; } = 128 * 1024;

    /// <summary>Largest side of an uploaded picture (the game sends 128 by 128); decoding one costs four bytes a pixel.</summary>
    public int MaxPictureSide { get; init; } = 512;

    /// <summary>Most bytes of a picture as the server keeps and sends it (before base64).</summary>
    public int MaxPictureBytes { get; init; } = 8 * 1024;

    /// <summary>Frames a connection may send at once after a quiet spell.</summary>
    public int BurstFrames { get; init; } = 60;

    /// <summary>Frames per second a connection may keep sending; faster frames wait their turn.</summary>
    public double FramesPerSecond { get; init; } = 30;

    /// <summary>Received frames read ahead while a connection waits for its rate limit, in bytes; past it, reading pauses.</summary>
    public int MaxReadAheadBytes { get; init; } = 256 * 1024;

    /// <summary>Bytes that may wait to be sent to one connection; a reader that lets more pile up is disconnected.</summary>
    public int MaxQueuedBytes { get; init; } = 512 * 1024;

    /// <summary>A connection from which no whole frame arrives for this long is closed (the game says "iamalive" every 5 s).</summary>
    public TimeSpan SilenceLimit { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>Longest chat line passed on.</summary>
    public int MaxChatChars { get; init; } = 200;

    /// <summary>Chat lines a player may send in <see cref="ChatWindow"/>; more are refused.</summary>
    public int ChatLines { get; init; } = 10;

    public TimeSpan ChatWindow { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Battle emotes a player may send in a minute (all at once after a quiet minute); more are dropped.</summary>
    public int EmotesPerMinute { get; init; } = 6;

    /// <summary>Reports one player may make in an hour; more are answered "toomany".</summary>
    public int ReportsPerHour { get; init; } = 5;

    /// <summary>How often the server looks for new bans, to close the banned players' connections.</summary>
    public TimeSpan BanCheckEvery { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>Connections open at once from one address. Every player behind one home router shares it.</summary>
    public int MaxConnectionsPerAddress { get; init; } = 32;

    /// <summary>Accounts one address may create in <see cref="NewAccountWindow"/>.</summary>
    public int NewAccountsPerAddress { get; init; } = 20;

    public TimeSpan NewAccountWindow { get; init; } = TimeSpan.FromHours(1);

    /// <summary>Connections the server holds open at once, from all addresses; one more is told the server is full.</summary>
    public int MaxConnections { get; init; } = 20_000;

    /// <summary>Longest inbox a player may hold, in characters; a gift that would pass it is not given.</summary>
    public int MaxInboxChars { get; init; } = 16 * 1024;

    /// <summary>Longest profile text stored, in characters.</summary>
    public int MaxProfileChars { get; init; } = 512;

    /// <summary>Friend requests one player may send in <see cref="FriendRequestWindow"/>.</summary>
    public int FriendRequestsPerSender { get; init; } = 30;

    public TimeSpan FriendRequestWindow { get; init; } = TimeSpan.FromHours(1);

    /// <summary>Friend requests that may wait for one player; more are refused until some are accepted.</summary>
    public int MaxPendingFriendRequests { get; init; } = 50;

    /// <summary>Gifts one player may receive in a day, from all friends together.</summary>
    public int GiftsReceivedPerDay { get; init; } = 10;

    /// <summary>Wrong code guesses (redeem and recovery codes) an account or an address may make before it has to wait.</summary>
    public int FreeCodeGuesses { get; init; } = 5;

    /// <summary>The first wait after the free guesses; each wrong guess after it doubles the wait, up to <see cref="MaxCodeGuessDelay"/>.</summary>
    public TimeSpan CodeGuessDelay { get; init; } = TimeSpan.FromSeconds(2);

    public TimeSpan MaxCodeGuessDelay { get; init; } = TimeSpan.FromHours(1);

    /// <summary>Finished battles waiting to be recorded; past it, the moves that end battles wait for room.</summary>
    public int MaxQueuedBattles { get; init; } = 4096;

    /// <summary>Entries of the leaderboard answer.</summary>
    public int LeaderboardSize { get; init; } = 25;
}

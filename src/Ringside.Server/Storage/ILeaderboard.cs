namespace Ringside.Server.Storage;

/// <summary>
/// The leaderboard's one order: its top and each player's place. One process keeps the order beside the accounts
/// (<see cref="PlayerStore"/>); a cluster keeps it in one place for every front, so all answer alike.
/// </summary>
public interface ILeaderboard
{
    /// <summary>The best scores, highest first; equal scores in the order they were reached.</summary>
    Task<List<ScoreRow>> TopScoresAsync(int count);

    /// <summary>The player's place (1 for the best) and score; null for a player without a score.</summary>
    Task<(long Rank, long Score)?> RankAsync(string playerId);

    /// <summary>The order follows a score already committed to the database.</summary>
    Task ScoreChangedAsync(string playerId, long score, long at);
}

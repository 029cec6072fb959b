using Ringside.Protocol;
using Ringside.Server.Rules;

namespace Ringside.Server.Requests;

/// <summary>The event score leaderboard.</summary>
public sealed class LeaderboardRequests(RequestContext context)
{
    /// <summary>
    /// A score is only ever the sum of judged score-event wins, so a game's own word on it is refused: logged, and
    /// answered with the place and score the server holds ("ownrank"), so the sender sees it set nothing.
    /// </summary>
    public Task UpdateLeaderboardAsync(PlayerConnection connection, WireMessage request)
    {
        connection.Log.Warning($"{connection.Who}: refused \"updateleaderboard\": the score is the server's: it adds the points of each score-event win it replays");
        return GetOwnRankAsync(connection, request);
    }

    public async Task GetLeaderboardAsync(PlayerConnection connection, WireMessage request)
    {
        var rows = await context.Leaderboard.TopScoresAsync(context.Limits.LeaderboardSize);
        connection.Post(new WireMessage { { WireMessage.TypeKey, ToGame.Leaderboard.Name }, { ToGame.Leaderboard.Leaderboard, ListTexts.Leaderboard(rows) } });
    }

    /// <summary>The asking player's own place and score, so the game can show them beside the top of the list; "0" and "0" without a score.</summary>
    public async Task GetOwnRankAsync(PlayerConnection connection, WireMessage request)
    {
        var own = await context.Leaderboard.RankAsync(Fields.Player(connection));
        connection.Post(new WireMessage
        {
            { WireMessage.TypeKey, ToGame.OwnRank.Name },
            { ToGame.OwnRank.Rank, Fields.Number(own?.Rank ?? 0) },
            { ToGame.OwnRank.Score, Fields.Number(own?.Score ?? 0) },
        });
    }
}

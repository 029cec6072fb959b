using Ringside.Protocol;
using Ringside.Server.Rules;

namespace Ringside.Server.Requests;

/// <summary>The event score leaderboard.</summary>
public sealed class LeaderboardRequests(RequestContext context)
{
    public Task UpdateLeaderboardAsync(PlayerConnection connection, WireMessage request) =>
        context.Players.SetScoreAsync(Fields.Player(connection), Fields.Int(request, "highestscore"));

    public async Task GetLeaderboardAsync(PlayerConnection connection, WireMessage request)
    {
        var rows = await context.Players.TopScoresAsync(context.Limits.LeaderboardSize);
        connection.Post(new WireMessage { { "type", "leaderboard" }, { "leaderboard", ListTexts.Leaderboard(rows) } });
    }
}

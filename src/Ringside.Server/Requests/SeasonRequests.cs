using Ringside.Protocol;
using Ringside.Server.Rules;

namespace Ringside.Server.Requests;

/// <summary>Ranked play as the player sees it: the running season and their standing, and the ranked board.</summary>
public sealed class SeasonRequests(RequestContext context)
{
    public async Task GetSeasonAsync(PlayerConnection connection, WireMessage request) =>
        connection.Post(await context.Seasons.MessageForAsync(Fields.Player(connection)));

    /// <summary>The running season's best ratings, and the asking player's own place and rating ("0" for the place before its first rated battle).</summary>
    public async Task GetRankedBoardAsync(PlayerConnection connection, WireMessage request)
    {
        var rows = await context.Players.TopRatedAsync(context.Limits.LeaderboardSize);
        var own = await context.SeasonResults.StandingAsync(Fields.Player(connection));
        connection.Post(new WireMessage
        {
            { WireMessage.TypeKey, ToGame.RankedBoard.Name },
            { ToGame.RankedBoard.Leaderboard, ListTexts.Leaderboard(rows) },
            { ToGame.RankedBoard.Place, Fields.Number(own.Place) },
            { ToGame.RankedBoard.Rating, SeasonKeeper.Rounded(own.Rating.Value) },
        });
    }
}

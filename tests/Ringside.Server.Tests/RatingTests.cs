/*
 * Checks the rating rules at two levels. The first two tests call Glicko.Update directly: one
 * against known figures, the other for the direction and bounds of a single game's change. The
 * last plays a battle between two clients on a test server, ends it by one of them leaving, and
 * follows the result from the log to the rating store and then to the ranked board and profile the
 * clients are sent.
 */
using Ringside.Server.Rules;
using Ringside.Server.Storage;

namespace Ringside.Server.Tests;

public class RatingTests
{
    [Fact]
    public void ThePublishedExampleRatesToThePapersPrecision()
    {
        // The three games go in as one call, so each is weighed against the same starting rating;
        // feeding them one by one would give other figures.
        var after = Glicko.Update(new Rating(1500, 200, 0.06),
        [
            new RatedGame(new Rating(1400, 30, 0.06), 1),
            new RatedGame(new Rating(1550, 100, 0.06), 0),
            new RatedGame(new Rating(1700, 300, 0.06), 0),
        ]);

        Assert.Equal(1464.06, after.Value, 0.01);
        Assert.Equal(151.52, after.Deviation, 0.01);
        Assert.Equal(0.05999, after.Volatility, 0.00001);
    }

    [Theory]
    // A new player's upset of a settled strong one takes the other bracket of the volatility's search.
    [InlineData(1500, 350, 2200, 30, 1)]
    [InlineData(1500, 350, 1500, 350, 1)]
    [InlineData(1500, 350, 1500, 350, 0)]
    public void OneGameMovesTheRatingTowardsTheResultAndNarrowsTheDeviation(double rating, double deviation, double opponent, double opponentDeviation, double score)
    {
        var before = new Rating(rating, deviation, 0.06);
        var after = Glicko.Update(before, [new RatedGame(new Rating(opponent, opponentDeviation, 0.06), score)]);

        // A score other than 1 is held to the loss's rule, so a row with a draw (0.5) would have
        // to lower the rating to pass.
        Assert.True(score == 1 ? after.Value > before.Value : after.Value < before.Value, $"rating {after.Value}");
        Assert.InRange(after.Deviation, 1, before.Deviation);
        Assert.InRange(after.Volatility, 0.05, 0.07);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task ARandomBattleGivenUpByLeavingIsRatedAndAFriendBattleNeverButPaysAsOne(bool friends)
    {
        await using var server = await TestServer.StartAsync();
        using var a = await server.JoinAsync("Player_A");
        using var b = await server.JoinAsync("Player_B");
        // The two kinds of battle differ only in how the players meet; from the opening on, both
        // take the same steps.
        if (friends)
        {
            await MatchMoves.BefriendAsync(a, b);
            await a.InviteAsync(b);
            await b.SendAsync("type", "acceptinvite", "roomid", (await b.ExpectAsync("gameinvite"))["roomid"]);
        }
        else
        {
            await MatchMoves.QueueAsync(a, b);
        }
        await MatchMoves.OpenBattleAsync(a, b);

        await b.CancelAsync();
        // The leaver's cancel returns before the result is known to be stored, so the ratings may
        // be read only after these lines are logged.
        await server.WaitForLogAsync("recorded a win for Player_A and a loss for Player_B");
        await server.WaitForLogAsync($"Player_A: {(friends ? Ringside.Rules.OnlineRewards.FriendWin : Ringside.Rules.OnlineRewards.RandomWin)} coins for the win");

        var ratings = new RatingStore(server.Database.Database);
        var (winner, loser) = (await ratings.FindAsync("Player_A"), await ratings.FindAsync("Player_B"));
        if (friends)
        {
            Assert.Equal((Rating.New, Rating.New), (winner, loser));
            return;
        }
        Assert.True(winner.Value > 1500 && loser.Value < 1500, $"{winner} {loser}");
        // Both start at 1500 with equal deviations, so one's gain mirrors the other's loss: a
        // winner at 1500 + d needs a loser at 1500 - d, up to floating-point error.
        Assert.Equal(winner.Value - 1500, 1500 - loser.Value, 1e-9);
        Assert.True(winner.Deviation < 350 && loser.Deviation < 350);

        // The battle places both in the running season: the ranked board lists them by rating, the asker's place beside it.
        // The loser's pay for the battle is credited in the background, so its account answer may come before either.
        await b.SendAsync("type", "getrankedboard");
        var board = await b.ExpectAsync("rankedboard", skipping: "accountchange");
        Assert.Equal($"Player_AName#id#Player_A#image##score#{Math.Round(winner.Value)}$lbsep$Player_BName#id#Player_B#image##score#{Math.Round(loser.Value)}",
            board["leaderboard"]);
        // Player_B asks and has the lower rating of the two, hence place 2.
        Assert.Equal(("2", Math.Round(loser.Value).ToString(System.Globalization.CultureInfo.InvariantCulture)), (board["place"], board["rating"]));
        await b.SendAsync("type", "getuserprofile", "playerid", "Player_B", "targetid", "Player_A");
        Assert.Equal(Math.Round(winner.Value).ToString(System.Globalization.CultureInfo.InvariantCulture),
            (await b.ExpectAsync("userprofile", skipping: "accountchange"))["rating"]);
    }
}

using System.Globalization;
using Ringside.Server.Storage;
using static Ringside.Server.Tests.MatchMoves;

namespace Ringside.Server.Tests;

/// <summary>
/// What one member of a cluster changes, another shows: places on the leaderboard, friends, gifts and accounts, and
/// the limits an address is held to.
/// </summary>
public sealed class ClusterGrainTests
{
    static int Number(string text) => int.Parse(text, CultureInfo.InvariantCulture);

    static async Task<(long Rank, long Score)> OwnRankAsync(TestClient client)
    {
        await client.SendAsync("type", "getownrank");
        var own = await client.ExpectAsync("ownrank");
        return (Number(own["rank"]), Number(own["score"]));
    }

    [ClusterFact]
    public async Task AScoreWonOnOneMemberMovesThePlacesEveryMemberShows()
    {
        await using var cluster = await Cluster.CreateAsync();
        string tokenA = await cluster.AccountAsync("Player_A"), tokenB = await cluster.AccountAsync("Player_B"), tokenC = await cluster.AccountAsync("Player_C");
        await cluster.Database.ExecuteAsync("UPDATE players SET cards = @cards, deck_cards = @deck WHERE player_id = 'Player_A'",
            ("@cards", ComputerBattles.StrongCards), ("@deck", ComputerBattles.StrongDeck));
        foreach (var (id, score) in new[] { ("Player_B", 300L), ("Player_C", 600L) })
            await cluster.Database.ExecuteAsync("UPDATE players SET score = @s, score_updated_at = 1 WHERE player_id = @id", ("@s", score), ("@id", id));
        var members = await cluster.StartAsync(2);
        using var a = await Cluster.SignInAsync(members[0], "Player_A", tokenA);
        using var b = await Cluster.SignInAsync(members[1], "Player_B", tokenB);
        using var c = await Cluster.SignInAsync(members[1], "Player_C", tokenC);
        Assert.Equal((0, 0), await OwnRankAsync(a));
        Assert.Equal((2, 300), await OwnRankAsync(b));
        await b.SendAsync("type", "getleaderboard");
        await b.ExpectAsync("leaderboard");

        var win = ComputerBattles.Play(ComputerBattles.StrongCards, ComputerBattles.StrongDeck, 1, "specialevent", 0, 2, 0, 5, false)!;
        Assert.Equal("done", (await ComputerBattles.StartAndSendAsync(a, "s-1", win))["outcome"]);

        // The other member's players see the new place at once, and its list within the second it may keep one.
        Assert.Equal((2, 500), await OwnRankAsync(a));
        Assert.Equal((3, 300), await OwnRankAsync(b));
        Assert.Equal((1, 600), await OwnRankAsync(c));
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(5);
        string board;
        do
        {
            await b.SendAsync("type", "getleaderboard");
            board = (await b.ExpectAsync("leaderboard"))["leaderboard"];
        }
        while (!board.Contains("Player_A", StringComparison.Ordinal) && DateTime.UtcNow < until);
        Assert.Equal(["Player_C", "Player_A", "Player_B"], board.Split("$lbsep$").Select(r => r.Split("#id#")[1].Split('#')[0]));
    }
}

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

    static async Task<string> FriendsAsync(TestClient client)
    {
        await client.SendAsync("type", "getfriends");
        return (await client.ExpectAsync("friends"))["friends"];
    }

    [ClusterFact]
    public async Task AFriendshipAGiftAndANewNameMadeThroughOneMemberShowToTheFriendOnTheOther()
    {
        await using var cluster = await Cluster.CreateAsync();
        var members = await cluster.StartAsync(2);
        using var a = await Cluster.JoinAsync(members[0], "Player_A");
        using var b = await Cluster.JoinAsync(members[1], "Player_B");
        // Each list is kept once it is asked for.
        Assert.Equal("", await FriendsAsync(a));
        Assert.Equal("", await FriendsAsync(b));

        await BefriendAsync(a, b);
        Assert.Contains("#id#Player_B#", await FriendsAsync(a));
        Assert.Contains("#id#Player_A#", await FriendsAsync(b));

        // The gift reaches the friend's game at once, and the account the other member keeps, which collects it.
        await a.SendAsync("type", "sendusergift", "playerid", a.PlayerId, "targetid", b.PlayerId, "gift", "g200$x$y");
        Assert.Equal("sent", (await a.ExpectAsync("giftresult"))["result"]);
        await a.ExpectAsync("accountchange");
        string gift = (await b.ExpectAsync("inbox"))["inbox"];
        Assert.Equal("g200$Player_AName$Player_A", gift);
        long coins = long.Parse((await b.GetDataAsync())["coins"], CultureInfo.InvariantCulture);
        var collected = await b.ChangeAsync("collectgift", "c-1", "gift", gift);
        Assert.Equal(("done", "200"), (collected["outcome"], collected["giftcoins"]));
        Assert.Equal(coins + 200, long.Parse(collected["coins"], CultureInfo.InvariantCulture));

        // A new name shows in the friend's list kept for the other member.
        b.Name = "Bo";
        await b.SyncAsync();
        Assert.Contains("#id#Player_B#name#Bo#", await FriendsAsync(a));
        var stored = await cluster.Database.QueryAsync("SELECT inbox, coins FROM players WHERE player_id = 'Player_B'", r => (r.GetString(0), r.GetInt64(1)));
        Assert.Equal(("", coins + 200), stored.Single());
    }

    [ClusterFact]
    public async Task ASignInThroughAnotherMemberReadsWhatTheFirstOneChangedOfTheAccount()
    {
        await using var cluster = await Cluster.CreateAsync();
        var members = await cluster.StartAsync(2);
        using var a = await Cluster.JoinAsync(members[0], "Player_A");
        string Profile(string deck) => $"Player_AName$psep$Player_A$psep$30$psep$999999$psep$0$psep$12$psep${deck}$psep$40";
        static async Task<string> ShownAsync(TestClient client)
        {
            await client.SendAsync("type", "getuserprofile", "playerid", client.PlayerId, "targetid", client.PlayerId);
            return (await client.ExpectAsync("userprofile"))["profile"];
        }

        // The profile is written behind; the member taking the player over must not read the row before it is.
        await a.SendAsync("type", "updateprofileonserver", "playerid", a.PlayerId, "profile", Profile("STORM FRONT"));
        await a.SyncAsync();
        using var again = await Cluster.SignInAsync(members[1], "Player_A", a.Token);
        again.Name = a.Name;
        Assert.True(await a.EndsAsync());
        Assert.Contains("$psep$STORM FRONT$psep$", await ShownAsync(again));

        // So too when the first connection was gone before the second came.
        await again.SendAsync("type", "updateprofileonserver", "playerid", a.PlayerId, "profile", Profile("IRON WALL"));
        await again.SyncAsync();
        again.Dispose();
        using var third = await Cluster.SignInAsync(members[0], "Player_A", a.Token);
        Assert.Contains("$psep$IRON WALL$psep$", await ShownAsync(third));
    }
}

using Ringside.Protocol;
using Ringside.Server.Rules;

namespace Ringside.Server.Tests;

/// <summary>
/// The cheats a raw client of the game's own protocol tried beyond the account updates (<see cref="AccountUpdateTests"/>),
/// the store's and the cards' tables: each is answered, refused or applied once, and changes nothing the server stores.
/// </summary>
public sealed class RawClientCheatTests
{
    /// <param name="Prepare">What the player did before, honestly.</param>
    /// <param name="Request">The cheat's keys and values; "{me}" is the player's ID.</param>
    /// <param name="Answer">The message type of the answer, and a key of it with the value it must hold.</param>
    sealed record Cheat(Func<TestServer, TestClient, Task> Prepare, string[] Request, (string Type, string Key, string Value) Answer);

    static readonly Ringside.Rules.ComputerBattleRecord Won =
        ComputerBattles.Play(ComputerBattles.StrongCards, ComputerBattles.StrongDeck, 1, "rtc", 0, 0, 0, 41, false)!;

    static readonly Dictionary<string, Cheat> Cheats = new()
    {
        ["the highest leaderboard score"] = new(Nothing, ["updateleaderboard", "playerid", "{me}", "highestscore", "2147483647"], ("ownrank", "score", "0")),
        ["the lowest leaderboard score"] = new(Nothing, ["updateleaderboard", "playerid", "{me}", "highestscore", "-2147483648"], ("ownrank", "rank", "0")),
        ["a deck of three monsters and three managers"] = new(OwnMonstersAndManagers,
            ["setdeck", "requestid", "d-1", "deckcards", "0$1$2$3$4$5"], ("accountchange", "reason", "the deck holds 3 manager cards; a deck holds at most one")),
        ["a redeem code's prize the client names"] = new(Nothing,
            ["redeemcode", "playerid", "{me}", "code", "FREECOINS", "prize", "c999999"], ("redeemresult", "prize", "nocode")),
        ["a gift the player wrote itself"] = new(Nothing,
            ["collectgift", "requestid", "g-1", "gift", "g999999$ME${me}"], ("accountchange", "reason", "the inbox holds no such gift")),
        ["a pack opened again"] = new(async (server, client) =>
            {
                await server.SetAccountAsync(client.PlayerId, a => a with { Inbox = "3" });
                Assert.Equal("done", (await client.ChangeAsync("openpack", "o-1", "pack", "3"))["outcome"]);
            },
            ["openpack", "requestid", "o-2", "pack", "3"], ("accountchange", "reason", "the inbox holds no unopened pack of type 3")),
        ["a purchase sent again"] = new(async (_, client) => Assert.Equal("done", (await client.ChangeAsync("buypack", "b-1", "pack", "0"))["outcome"]),
            ["buypack", "requestid", "b-1", "pack", "0"], ("accountchange", "repeated", "1")),
        ["a battle record sent again"] = new(async (server, client) =>
            {
                await server.SetAccountAsync(client.PlayerId, a => a with { Cards = ComputerBattles.StrongCards, DeckCards = ComputerBattles.StrongDeck });
                Assert.Equal("done", (await ComputerBattles.StartAndSendAsync(client, "r-1", Won))["outcome"]);
            },
            ["battlerecord", "requestid", "r-2", .. ComputerBattles.Pairs(Won)], ("accountchange", "reason", "the battle of seed 41 was sent before")),
    };

    static Task Nothing(TestServer server, TestClient client) => Task.CompletedTask;

    // Three monster and three manager cards, owned (bought, say): owning them is no cheat, one deck of them is.
    static Task OwnMonstersAndManagers(TestServer server, TestClient client)
    {
        var ids = TestServer.Catalogue.OfType(Ringside.Rules.CardState.Monster).Take(3).Concat(TestServer.Catalogue.OfType(CardCatalogue.Manager).Take(3));
        return server.SetAccountAsync(client.PlayerId, a => a with { Cards = string.Join("_", ids.Select((id, userId) => $"{id}$1$1${userId}")), DeckCards = "" });
    }

    public static TheoryData<string> Names => [.. Cheats.Keys];

    // What the server stores of the player, as its answers show it.
    static async Task<List<KeyValuePair<string, string>>> StoredAsync(TestClient client)
    {
        var stored = (await client.GetDataAsync()).Where(e => e.Key is not ("type" or "newaccount" or "energyrtcseconds")).ToList();
        await client.SendAsync("type", "getownrank");
        stored.AddRange((await client.ExpectAsync("ownrank")).Where(e => e.Key != "type"));
        await client.SendAsync("type", "getuserprofile", "playerid", client.PlayerId, "targetid", client.PlayerId);
        stored.Add(KeyValuePair.Create("profile", (await client.ExpectAsync("userprofile"))["profile"]));
        return stored;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public async Task ACheatIsAnsweredAndChangesNothingStored(string name)
    {
        var cheat = Cheats[name];
        await using var server = await TestServer.StartAsync();
        using var client = await server.JoinAsync("Player_1");
        await cheat.Prepare(server, client);
        var before = await StoredAsync(client);

        await client.SendAsync(["type", .. cheat.Request.Select(v => v.Replace("{me}", client.PlayerId))]);
        var answer = await client.ExpectAsync(cheat.Answer.Type);

        Assert.Equal(cheat.Answer.Value, answer[cheat.Answer.Key]);
        Assert.Equal(before, await StoredAsync(client));
        if (cheat.Answer.Key == "reason")
            Assert.True(server.Logged($"refused \"{cheat.Request[0]}\""));
    }
}

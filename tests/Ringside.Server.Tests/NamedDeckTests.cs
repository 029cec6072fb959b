/*
 * Sends deck changes to a server started for each test and compares what it stores afterwards.
 * Each test begins with the same account, whose single deck is written in the form that has no
 * deck list. Accepted changes are listed with the decks, active deck and active cards they must
 * leave; refused ones are listed with part of the reason, and must leave those three values as
 * they were.
 */
using Ringside.Protocol;

namespace Ringside.Server.Tests;

/// <summary>Named decks: made, renamed, chosen and deleted by the server, each held to the deck rules, and an account from before them keeping its deck.</summary>
public sealed class NamedDeckTests
{
    // Red 11 three times, managers 29 and 44, green 0 twice, move card 4.
    const string Cards = "11$1$1$0_11$5$1$1_11$5$1$2_29$1$1$3_44$1$1$4_0$5$3$5_4$1$1$6_0$5$3$7";

    /// <summary>
    /// The caller owns both the server and the client and disposes them.
    /// </summary>
    static async Task<(TestServer Server, TestClient Client)> StartAsync()
    {
        var server = await TestServer.StartAsync();
        var client = await server.JoinAsync("Player_1");
        // An account from before named decks: one deck, nothing beside it.
        await server.SetAccountAsync(client.PlayerId, a => a with { Cards = Cards, DeckCards = "0$3$2", Decks = "", ActiveDeck = 0 });
        return (server, client);
    }

    /// <summary>
    /// A step is a message type followed by its keys and values. Stored decks read as name:cards,
    /// joined by semicolons, so the empty first case shows the old single deck turned into one with
    /// no name. In the renaming case the marks ; : # are dropped, the first 16 characters are
    /// "TagTeam1 of the " and the space at the end goes too. Deleting deck 0 while deck 1 is active
    /// moves that deck down to index 0, so the active number changes but its cards stay 5.
    /// </summary>
    public static TheoryData<string[][], string, string, string> Done => new()
    {
        // The changes in order, then the decks, the active deck and its cards.
        { [], ":0$3$2", "0", "0$3$2" },
        { [["savedeck", "deck", "1", "name", "Beatdown", "deckcards", "5$7$4"]], ":0$3$2;Beatdown:5$7$4", "0", "0$3$2" },
        { [["savedeck", "deck", "1", "name", "Beatdown", "deckcards", "5$7$4"], ["choosedeck", "deck", "1"]], ":0$3$2;Beatdown:5$7$4", "1", "5$7$4" },
        // Renaming the active deck keeps it active; a name keeps letters, digits and a few marks, 16 at most.
        { [["savedeck", "deck", "0", "name", " Tag;Team:#1 of the very long ", "deckcards", "0$3$2"]], "TagTeam1 of the:0$3$2", "0", "0$3$2" },
        { [["savedeck", "deck", "1", "name", "B", "deckcards", "5"], ["choosedeck", "deck", "1"], ["deletedeck", "deck", "1"]], ":0$3$2", "0", "0$3$2" },
        { [["savedeck", "deck", "1", "name", "B", "deckcards", "5"], ["choosedeck", "deck", "1"], ["deletedeck", "deck", "0"]], "B:5", "0", "5" },
        // A card sold leaves every deck it was in.
        { [["savedeck", "deck", "1", "name", "B", "deckcards", "0$5"], ["sellcards", "carduserids", "0"]], ":3$2;B:5", "0", "3$2" },
        // The active deck's cards through the locker room's moves.
        { [["savedeck", "deck", "1", "name", "B", "deckcards", "5"], ["choosedeck", "deck", "1"], ["setdeck", "deckcards", "5$6"]], ":0$3$2;B:5$6", "1", "5$6" },
    };

    [Theory]
    [MemberData(nameof(Done))]
    public async Task DeckChangesWithinTheRulesAreStored(string[][] steps, string decks, string active, string deckCards)
    {
        var (server, client) = await StartAsync();
        // Disposal runs in reverse order of declaration, so the client goes before the server it
        // is connected to.
        await using var _ = server;
        using var __ = client;

        // Later steps build on earlier ones, so each must be answered "done" before the next is
        // sent. Each change has an id of its own: d-0, d-1 and so on.
        for (int i = 0; i < steps.Length; i++)
            Assert.Equal("done", (await client.ChangeAsync(steps[i][0], "d-" + i, steps[i][1..]))["outcome"]);

        // The result is read back with a new request, not taken from the answers to the changes.
        var stored = await client.GetDataAsync();
        Assert.Equal((decks, active, deckCards), (stored["decks"], stored["activedeck"], stored["deckcards"]));
    }

    /// <summary>
    /// Decks name cards by the last number of an entry in Cards. IDs 3 and 4 are the managers 29
    /// and 44, so 0$3$4 holds two of them, and 99 is owned by nobody here. Only deck 0 exists, so
    /// saving deck 1 would add one while deck 2 would leave a gap.
    /// </summary>
    public static TheoryData<string[], string> Refused => new()
    {
        { ["savedeck", "deck", "1", "name", "Two bosses", "deckcards", "0$3$4"], "the deck holds 2 manager cards; a deck holds at most one" },
        { ["savedeck", "deck", "1", "name", "Stolen", "deckcards", "0$99"], "owns no card with card user ID 99" },
        { ["savedeck", "deck", "1", "name", "Twice", "deckcards", "5$5"], "names card user ID 5 twice" },
        { ["savedeck", "deck", "0", "name", "Junk", "deckcards", "5$x"], "is not a card user ID" },
        { ["savedeck", "deck", "2", "name", "Gap", "deckcards", "5"], "there is no deck 2" },
        { ["savedeck", "deck", "1", "name", "No cards key"], "it has no \"deckcards\"" },
        { ["deletedeck", "deck", "0"], "the last deck cannot be deleted" },
        { ["choosedeck", "deck", "3"], "there is no deck 3" },
        { ["choosedeck", "deck", "-1"], "there is no deck -1" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task AnIllegalDeckChangeIsRefusedAndNothingChanges(string[] change, string reason)
    {
        var (server, client) = await StartAsync();
        await using var _ = server;
        using var __ = client;
        // Taken before the change, so that a refusal which still altered the decks, the active
        // number or the active cards would show.
        var before = Decks(await client.GetDataAsync());

        var answer = await client.ChangeAsync(change[0], "d-1", change[1..]);

        Assert.Equal("refused", answer["outcome"]);
        Assert.Contains(reason, answer["reason"], StringComparison.Ordinal);
        Assert.Equal(before, Decks(await client.GetDataAsync()));
    }

    [Fact]
    public async Task ASixthDeckIsRefused()
    {
        var (server, client) = await StartAsync();
        await using var _ = server;
        using var __ = client;
        // The account already has deck 0, so decks 1 to 4 fill the limit of five and index 5 asks
        // for a sixth. Empty decks and equal names are accepted on the way.
        for (int i = 1; i < 5; i++)
            Assert.Equal("done", (await client.ChangeAsync("savedeck", "d-" + i, "deck", i.ToString(System.Globalization.CultureInfo.InvariantCulture), "name", "D", "deckcards", ""))["outcome"]);

        var answer = await client.ChangeAsync("savedeck", "d-5", "deck", "5", "name", "D", "deckcards", "");

        Assert.Equal(("refused", "a player keeps at most 5 decks"), (answer["outcome"], answer["reason"]));
    }

    /// <summary>
    /// Tuples compare by value, so two answers can be checked with one assertion.
    /// </summary>
    static (string, string, string) Decks(WireMessage m) => (m["decks"], m["activedeck"], m["deckcards"]);
}

/*
 * Checks that a batch of account requests, run in one PerformAsync call, gives each player the
 * outcome that player's request would have had alone. Each case varies only what happens to the
 * first player: a new request, an ID already applied, or a refusal. The second player's payment
 * must go through in all three. The outcomes are compared with the returned accounts and then with
 * the coins read straight from the database.
 */
using Ringside.Server.Rules;
using Ringside.Server.Storage;

namespace Ringside.Server.Tests;

/// <summary>Several players' economy requests applied in one transaction, as a battle's settlement is.</summary>
public sealed class AccountBatchTests
{
    static AccountChangeWork Pay(long coins) =>
        (account, _, _) => Task.FromResult(AccountChange.Done(account with { Coins = account.Coins + coins }, ("paid", coins.ToString(System.Globalization.CultureInfo.InvariantCulture))));

    static readonly AccountChangeWork Refuse = (_, _, _) => Task.FromResult(AccountChange.Refused("no"));

    public static TheoryData<string, string> Cases
    {
        get
        {
            var data = new TheoryData<string, string>();
            foreach (var backend in Backends.All)
                foreach (string first in (string[])["new", "applied before", "refused"])
                    data.Add(backend, first);
            return data;
        }
    }

    // The second player's request is always new; the first's is new, applied once already, or refused.
    [Theory]
    [MemberData(nameof(Cases))]
    public async Task EachRequestOfABatchEndsAsItWouldOnItsOwnAndTheNewOneIsStored(string backend, string first)
    {
        await using var database = await Backends.CreateAsync(backend);
        using var players = new PlayerStore(database.Database);
        foreach (string id in (string[])["Player_a", "Player_b"])
            await players.CreateAsync(id, SessionTokens.Hash(SessionTokens.Issue()), StarterAccount.Create(TestServer.Catalogue));
        long start = (await players.FindAsync("Player_a"))!.Coins;
        // Uses up the ID "battle-1" with a payment of 7, so the batch below meets it a second time
        // with a payment of 5.
        if (first == "applied before")
            await players.PerformAsync("Player_a", "battle-1", Pay(7));

        var outcomes = await players.PerformAsync([
            new AccountRequest("Player_a", "battle-1", first == "refused" ? Refuse : Pay(5)),
            new AccountRequest("Player_b", "battle-1", Pay(3)),
        ]);

        var (a, b) = (outcomes[0], outcomes[1]);
        // A repeated ID answers with the stored result, "7" and not "5", and the new work adds
        // nothing. A refusal has no "paid" entry, so FirstOrDefault gives a default pair whose
        // null Value becomes "".
        Assert.Equal(first switch { "new" => ("5", false), "applied before" => ("7", true), _ => ("", false) },
            (a.Change.Result.FirstOrDefault(r => r.Key == "paid").Value ?? "", a.Repeated));
        Assert.Equal(first == "refused" ? "no" : null, a.Change.Refusal);
        Assert.Equal(("3", false, start + 3), (b.Change.Result.Single().Value, b.Repeated, b.Account.Coins));
        Assert.NotNull(a.Daily);
        long expectedA = start + first switch { "new" => 5, "applied before" => 7, _ => 0 };
        Assert.Equal(expectedA, a.Account.Coins);
        // Reads the rows themselves, so an outcome that was returned but not committed would fail
        // here.
        Assert.Equal((expectedA, start + 3), (await StoredCoinsAsync(database, "Player_a"), await StoredCoinsAsync(database, "Player_b")));
        // A refused request leaves its ID free.
        if (first == "refused")
            Assert.False((await players.PerformAsync("Player_a", "battle-1", Pay(1))).Repeated);
    }

    static async Task<long> StoredCoinsAsync(TestDatabase database, string id) =>
        (await database.Database.QueryAsync("SELECT coins FROM players WHERE player_id = @id", r => r.GetInt64(0), ("@id", id))).Single();
}

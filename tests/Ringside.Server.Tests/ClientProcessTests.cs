/*
 * Runs the real client through Driver against a real ServerProcess and reads what each step
 * printed. A run names a device folder, a player name or null for a guest, and a list of steps;
 * its result is looked up by step and field, with "signin" for the account at the start and "sync"
 * for the one after the changes. What a player keeps between runs lives in the device folder and
 * in the server's database, so tests restart, kill or replace one side and compare the two.
 */
using System.Text.RegularExpressions;

namespace Ringside.Server.Tests;

/// <summary>
/// The game's own client, each one in a process of its own, against the server in a process of its own: what
/// one player does reaches the server's database and comes back, to that player and to others.
/// </summary>
public sealed partial class ClientProcessTests : IAsyncLifetime
{
    /// <summary>
    /// A new name for each test, since xUnit makes a new instance per test; databases and device
    /// folders live under it and go with it.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "ringside-process-test-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Set by InitializeAsync before the test runs. Tests that restart or replace the server must
    /// store the new process here, because DisposeAsync stops only the one held last.
    /// </summary>
    ServerProcess _server = null!;

    string Alice => Path.Combine(_folder, "alice");
    string Bob => Path.Combine(_folder, "bob");

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_folder);
        _server = await ServerProcess.StartAsync(Path.Combine(_folder, "server.db"));
    }

    public async Task DisposeAsync()
    {
        // Stopped before the folder is deleted, as its database lies inside.
        await _server.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Picks the request's number and the sender's player ID out of one listed friend request;
    /// accepting needs both.
    /// </summary>
    [GeneratedRegex(@"\('(\d+)', '([^']*)'")]
    private static partial Regex RequestEntry();

    [Fact]
    public async Task PurchasesAndLockerChangesComeBackInTheAccountAnswerAndSurviveAServerRestart()
    {
        // The starter collection holds card user IDs 0 to 24, the first two red, and a 20-card deck without 9.
        var first = await Driver.RunAsync(_server, Alice, "Alice", "buypack:1", "open:1", "levelup:0", "sell:1", "deck:9", "sync");
        Assert.Equal(("1", "Alice"), (first.Text("signin", "newaccount"), first.Text("signin", "username")));
        Assert.Equal(25, first.Text("signin", "cards").Split('_').Length);
        var cards = first.Text("sync", "cards").Split('_').Select(e => e.Split('$')).ToList();
        // 1000 coins - a basic pack at 500 - a level-up at 250 + a red card sold at 500.
        Assert.Equal(("750", "", "0"), (first.Text("sync", "coins"), first.Text("sync", "inbox"), first.Text("sync", "waiting")));
        // The 25 starter cards, less the one sold, plus the five from the opened pack make 29.
        Assert.Equal(25 - 1 + 5, cards.Count);
        Assert.Equal("2", cards.Single(c => c[3] == "0")[1]);
        Assert.DoesNotContain(cards, c => c[3] == "1");
        Assert.EndsWith("$9", first.Text("sync", "deck"));
        // Split into whole IDs, so that 10 or 11 is not taken for the sold card 1.
        Assert.DoesNotContain("1", first.Text("sync", "deck").Split('$'));

        _server = await _server.RestartAsync();
        var again = await Driver.RunAsync(_server, Alice, "Alice");

        string[] kept = ["coins", "diamonds", "level", "xp", "rtc", "event2", "inbox", "cards", "deck"];
        // Compares the account at the end of the first run with the one given at sign-in after the
        // restart, so the values must have outlived the server process.
        Assert.Equal(kept.Select(k => first.Text("sync", k)), kept.Select(k => again.Text("signin", k)));
        Assert.Equal(("0", first.Text("signin", "userid")), (again.Text("signin", "newaccount"), again.Text("signin", "userid")));
        Assert.True(_server.Logged("signed in as " + first.Text("signin", "userid")));
    }

    [Fact]
    public async Task AGameKilledDuringPurchasesAndOpeningsComesBackWithPaymentAndGoodsBothOrNeither()
    {
        string alice = (await Driver.RunAsync(_server, Alice, "Alice")).Text("signin", "userid");
        // These 20000 coins pay for 40 basic packs over the six runs. AssertPaidForWhatItHolds
        // counts from the same sum, so the two must change together.
        _server = await _server.WithCoinsAsync(alice, 20000);
        var random = new Random(5);
        var coins = new List<int>();
        for (int kill = 0; kill < 6; kill++)
        {
            // Killed at a moment of its own once the first pack of the run was opened, so each run buys something.
            await Driver.RunUntilKilledAsync(_server, Alice, "Alice", "packopened", TimeSpan.FromMilliseconds(random.Next(0, 300)), "storeloop:100");

            // On the device, before any server is asked: each pack it paid for is in its inbox or opened into five cards.
            var local = await Driver.RunOfflineAsync(Alice);
            AssertPaidForWhatItHolds(local, "local");
            // The next start settles what waited, and the server's account, now the device's, says the same.
            var settled = await Driver.RunAsync(_server, Alice, "Alice", "sync");
            AssertPaidForWhatItHolds(settled, "sync");
            Assert.Equal("0", settled.Text("sync", "waiting"));
            coins.Add(int.Parse(settled.Text("sync", "coins")));
        }
        // Every run bought before it was killed.
        Assert.Equal(coins.Count, coins.Distinct().Count());
        // Pairs each balance with the next one: a run that bought nothing would repeat a balance,
        // and one that lost a stored payment would raise it.
        Assert.True(coins.Zip(coins.Skip(1)).All(p => p.First > p.Second), string.Join(", ", coins));
    }

    // Basic packs cost 500 and hold 5 cards; the account began with 20000 coins and the 25 starter cards.
    static void AssertPaidForWhatItHolds(Dictionary<string, System.Text.Json.JsonElement> run, string step)
    {
        // With 18500 coins, one unopened pack and 35 cards, three packs were had: 18500 + 500 * (1
        // + 2) = 20000. A payment without its pack gives 19500, a pack without its payment 20500.
        int coins = int.Parse(run.Text(step, "coins"));
        int cards = run.Text(step, "cards").Split('_').Length;
        string inbox = run.Text(step, "inbox");
        // Splitting an empty inbox would give one empty entry and count as a pack.
        int packs = inbox.Length == 0 ? 0 : inbox.Split("_inboxseparator_").Length;
        // Checked first, because the division below drops a remainder: 27 cards would pass there
        // as no pack opened.
        Assert.True((cards - 25) % 5 == 0, $"{step}: {cards} cards is not the starter collection and whole packs");
        Assert.True(coins + 500 * (packs + (cards - 25) / 5) == 20000,
            $"{step}: {coins} coins, {packs} packs and {cards} cards do not add up ({run.Text(step, "waiting")} requests waiting): {run[step]}");
    }

    [Fact]
    public async Task AGuestIsKnownByItsDeviceOnEveryStart()
    {
        var first = await Driver.RunAsync(_server, Alice, null, "buypack:0");
        var again = await Driver.RunAsync(_server, Alice, null);
        Assert.Matches("^Player_[0-9a-f]{32}$", first.Text("signin", "userid"));
        // The 700 is the first run's purchase, 1000 less 300 for pack 0, found again without a
        // name to sign in by.
        Assert.Equal(("Guest", first.Text("signin", "userid"), "700"), (again.Text("signin", "username"), again.Text("signin", "userid"), again.Text("signin", "coins")));
    }

    [Fact]
    public async Task FriendsSendEachOtherGiftsAndShareALeaderboard()
    {
        string alice = (await Driver.RunAsync(_server, Alice, "Alice")).Text("signin", "userid");
        string bob = (await Driver.RunAsync(_server, Bob, "Bob")).Text("signin", "userid");
        // Scores can be set only now, as the runs above created the accounts.
        await _server.SetScoreAsync(alice, 500);
        await _server.SetScoreAsync(bob, 700);

        await Driver.RunAsync(_server, Alice, "Alice", "friendrequest:" + bob);
        var requests = await Driver.RunAsync(_server, Bob, "Bob", "friendrequests");
        var entry = RequestEntry().Match(requests.Text("friendrequests", "requests"));
        Assert.Equal(alice, entry.Groups[2].Value);
        await Driver.RunAsync(_server, Bob, "Bob", $"accept:{entry.Groups[1].Value}:{alice}");

        // The second gift on the same day is turned down, so Bob's inbox below holds one entry and
        // collecting it adds 200, not 400.
        var gift = await Driver.RunAsync(_server, Alice, "Alice", "gift:" + bob, "gift:" + bob, "sync", "leaderboard");
        Assert.Equal($"#id#{bob}#name#Bob#image#", gift.Text("sync", "friends"));
        Assert.Matches($"^Bob#id#{bob}#image##score#700\\$lbsep\\$Alice#id#{alice}#image##score#500$", gift.Text("leaderboard", "leaderboard"));

        var received = await Driver.RunAsync(_server, Bob, "Bob", "collect", "sync");
        Assert.Equal($"g200$Alice${alice}", received.Text("signin", "inbox"));
        Assert.Equal(("", int.Parse(received.Text("signin", "coins")) + 200), (received.Text("sync", "inbox"), int.Parse(received.Text("sync", "coins"))));
        Assert.True(_server.Logged("a gift to " + bob + " is not given: alreadytoday"));
    }

    [Fact]
    public async Task ACodeGivesItsPrizeOncePerPlayer()
    {
        await _server.AddCodeAsync("SPRING", "c500");
        await _server.AddCodeAsync("CARD", "w56");
        await _server.AddCodeAsync("PACK", "p2");
        var first = await Driver.RunAsync(_server, Alice, "Alice", "redeem:SPRING", "redeem:CARD", "redeem:PACK", "sync");
        var again = await Driver.RunAsync(_server, Alice, "Alice", "redeem:SPRING", "redeem:NOPE");

        // Each prize lands elsewhere: c500 adds 500 coins, w56 adds card 56 under card user ID 25,
        // the next after the starter cards' 0 to 24, and p2 puts pack 2 into the inbox unopened.
        Assert.Equal(["c500", "w56", "p2"], new[] { "SPRING", "CARD", "PACK" }.Select(code => first.Text("redeem:" + code, "prize")));
        Assert.Equal(("redeemed", "nocode"), (again.Text("redeem:SPRING", "prize"), again.Text("redeem:NOPE", "prize")));
        int coins = int.Parse(first.Text("signin", "coins"));
        Assert.Equal(((coins + 500).ToString(), "2"), (first.Text("sync", "coins"), first.Text("sync", "inbox")));
        Assert.EndsWith("_56$1$1$25", first.Text("sync", "cards"));
        // Neither the repeated code nor the unknown one changed the coins.
        Assert.Equal((coins + 500).ToString(), again.Text("redeem:NOPE", "coins"));
    }

    [Fact]
    public async Task PicturesAndProfilesReachOtherPlayers()
    {
        string picture = Pictures.Png(8, 8);
        string alice = (await Driver.RunAsync(_server, Alice, "Alice", "picture:" + picture, "profile")).Text("signin", "userid");
        var bob = await Driver.RunAsync(_server, Bob, "Bob", "getpicture:" + alice, "getprofile:" + alice);
        // Compared with the picture in the form it is kept in, not with the text that was sent.
        Assert.Equal(Pictures.AsKept(picture), bob.Text("getpicture", "pp"));
        Assert.Equal($"Alice$psep${alice}$psep$1$psep$0$psep$0$psep$25$psep$None$psep$0", bob.Text("getprofile", "profile"));
    }

    [Fact]
    public async Task AFrameNamingAnotherPlayerIsRefused()
    {
        var alice = await Driver.RunAsync(_server, Alice, "Alice");
        string aliceId = alice.Text("signin", "userid");
        // Bob's connection sends a money update that carries Alice's ID. Her next sign-in must
        // show the same coins, and the log must name the refused request.
        await Driver.RunAsync(_server, Bob, "Bob", "spoof:" + aliceId, "sync");
        var again = await Driver.RunAsync(_server, Alice, "Alice");
        Assert.Equal(alice.Text("signin", "coins"), again.Text("signin", "coins"));
        Assert.True(_server.Logged($"refused \"updatemoneyonserver\": it names player \"{aliceId}\""));
    }

    [Fact]
    public async Task AServerThatDoesNotKnowThePlayerGivesItsOwnAccountWhateverTheDeviceHeld()
    {
        await Driver.RunAsync(_server, Alice, "Alice", "buypack:0");
        await _server.DisposeAsync();
        // An empty database beside the old one, while Alice's device folder still holds the
        // account with pack 0 paid for. The sign-in must give the starting 1000 coins and an empty
        // inbox, and the sync after it shows that the device did not bring its old purchase back.
        _server = await ServerProcess.StartAsync(Path.Combine(_folder, "new-server.db"));

        var run = await Driver.RunAsync(_server, Alice, "Alice", "sync");
        Assert.Equal(("1", "1000", "20", ""), (run.Text("signin", "newaccount"), run.Text("signin", "coins"), run.Text("signin", "diamonds"), run.Text("signin", "inbox")));
        Assert.Equal(("1000", ""), (run.Text("sync", "coins"), run.Text("sync", "inbox")));
    }
}

/*
 * Tests prize codes from both ends: players redeem them over a connection, and an administrator
 * adds them with AddCodeCommand. The redemption tests start a server, put codes straight into its
 * database through a CodeStore, then act as joined clients. The command tests start no server and
 * judge by the exit code: 0 for an added code, 1 for a refused prize or a name already taken, 2
 * for bad options.
 */
using Ringside.Server.Storage;

namespace Ringside.Server.Tests;

public sealed class CodeTests
{
    /// <summary>
    /// Returns the answer's prize text, either a prize such as "c500" or a refusal word such as
    /// "redeemed". For a prize it also reads the "accountchange" message, so a caller that needs
    /// that message cannot use this helper.
    /// </summary>
    static async Task<string> RedeemAsync(TestClient client, string code)
    {
        await client.SendAsync("type", "redeemcode", "playerid", client.PlayerId, "code", code);
        string prize = (await client.ExpectAsync("redeemresult"))["prize"];
        // A prize is credited by the server, whose account follows.
        if (prize is not ("nocode" or "redeemed" or "none"))
            Assert.Equal(prize, (await client.ExpectAsync("accountchange"))["prize"]);
        return prize;
    }

    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task ACodeGivesItsPrizeOncePerPlayerAndNoMoreThanItsLimit(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var codes = new CodeStore(server.Database.Database);
        Assert.True(await codes.AddAsync("OPEN", "c500", null));
        Assert.True(await codes.AddAsync("ONCE", "w12", 1));
        // The name is taken, so the add returns false and the first entry stands: the redemptions
        // below still pay c500, not g5.
        Assert.False(await codes.AddAsync("OPEN", "g5", null));
        using var a = await server.JoinAsync("Player_A");
        using var b = await server.JoinAsync("Player_B");

        Assert.Equal("nocode", await RedeemAsync(a, "NOPE"));
        // The spaces around the code are ignored, and this counts as a's one use of OPEN.
        Assert.Equal("c500", await RedeemAsync(a, " OPEN "));
        Assert.Equal("redeemed", await RedeemAsync(a, "OPEN"));
        Assert.Equal("c500", await RedeemAsync(b, "OPEN"));
        Assert.Equal("w12", await RedeemAsync(b, "ONCE"));
        // Player a never redeemed ONCE, but b's use reached its limit of 1; a spent limit and a
        // repeated use get the same word.
        Assert.Equal("redeemed", await RedeemAsync(a, "ONCE"));
        Assert.Equal("redeemed", await RedeemAsync(b, "ONCE"));
    }

    [Theory]
    [InlineData("c500", "coins", "1500")]
    [InlineData("g50", "crystals", "70")]
    [InlineData("x250", "level", "3")]
    [InlineData("p2", "inbox", "2")]
    [InlineData("w12", "cards", "_12$1$1$25")]
    public async Task TheServerCreditsAPrizeItselfAndOnlyOnce(string prize, string key, string credited)
    {
        await using var server = await TestServer.StartAsync();
        Assert.True(await new CodeStore(server.Database.Database).AddAsync("GIFT", prize, null));
        using var client = await server.JoinAsync("Player_A");

        // Sent by hand because the test inspects the "accountchange" message, which RedeemAsync
        // would read and drop.
        await client.SendAsync("type", "redeemcode", "playerid", client.PlayerId, "code", "GIFT");
        Assert.Equal(prize, (await client.ExpectAsync("redeemresult"))["prize"]);
        var account = await client.ExpectAsync("accountchange");
        Assert.Equal("redeemed", await RedeemAsync(client, "GIFT"));
        var after = await client.GetDataAsync();

        Assert.Equal(("redeemcode", "done", prize), (account["request"], account["outcome"], account["prize"]));
        // A suffix check fits both forms: a plain number such as 1500, and a card list to which
        // the new card is appended.
        Assert.EndsWith(credited, account[key]);
        // Redeemed again, nothing more: the account stays as the first redemption left it.
        Assert.Equal(account[key], after[key]);
    }

    [Theory]
    [InlineData("g50", 0)]
    [InlineData("c500", 0)]
    [InlineData("x100", 0)]
    [InlineData("w12", 0)]
    [InlineData("p0", 0)]
    [InlineData("p3", 0)]
    [InlineData("p4", 1)]
    [InlineData("w9999", 1)]
    [InlineData("c0", 1)]
    [InlineData("q5", 1)]
    [InlineData("c", 1)]
    [InlineData("c-5", 1)]
    public async Task TheAdminCommandAcceptsEveryPrizeFormTheGameGives(string prize, int exitCode)
    {
        string path = Path.Combine(Path.GetTempPath(), "ringside-code-test-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            Assert.Equal(exitCode, await AddCodeCommand.RunAsync(["CODE1", prize, "--limit", "3", "--db", path]));
            // Only a code that was stored can collide, so the second run must fail on the name.
            if (exitCode == 0)
                Assert.Equal(1, await AddCodeCommand.RunAsync(["CODE1", prize, "--db", path]));
        }
        finally
        {
            // Pooled connections keep the database file open after the command returns, and
            // Windows would then refuse to delete it.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            foreach (string file in new[] { path, path + "-wal", path + "-shm" })
                File.Delete(file);
        }
    }

    [Theory]
    [InlineData("--limit", "0")]
    [InlineData("--limit", "many")]
    [InlineData("--nosuch", "1")]
    public async Task TheAdminCommandRefusesBadOptions(string option, string value)
    {
        Assert.Equal(2, await AddCodeCommand.RunAsync(["CODE1", "c5", option, value, "--db", Path.Combine(Path.GetTempPath(), "never-made.db")]));
    }
}

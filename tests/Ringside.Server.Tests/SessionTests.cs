/*
 * Checks how a connection is bound to a player by id and token, and how a recovery code moves an
 * account to another connection. JoinAsync gives a client that is already bound, while
 * ConnectRawAsync gives one that has sent no greeting, so a test can send its own. ReconnectAsync
 * greets again with the id and token held by the client passed to it, which is why a test changes
 * Token before trying a new one. Requests that get no answer are proved refused by a later answer
 * or by the log.
 */
namespace Ringside.Server.Tests;

public sealed class SessionTests
{
    /// <summary>
    /// An empty token is what a new player might send, so it must not open an id that already
    /// exists.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not-the-token")]
    public async Task AGreetingForAnExistingPlayerWithoutItsTokenIsRefusedAndNothingIsServed(string token)
    {
        await using var server = await TestServer.StartAsync();
        using var owner = await server.JoinAsync("Player_1");
        using var intruder = await server.ConnectRawAsync();

        await intruder.SendAsync("type", "hello", "id", "Player_1", "token", token);
        Assert.Equal("sessionrefused", (await intruder.ReceiveAsync()).Type);
        await intruder.SendAsync("type", "getdata", "id", "Player_1", "name", "x");
        await intruder.SendAsync("type", "getuserpp", "id", "Player_1");
        // Binding with the right token afterwards shows the two requests above got no answer.
        await intruder.SendAsync("type", "hello", "id", "Player_1", "token", owner.Token);
        await intruder.SendAsync("type", "getuserpp", "id", "Player_1");

        // Messages come in order, so an answer to the earlier "getdata" would be received here
        // instead. The refused greeting left the connection open, and a correct one can still bind
        // it.
        Assert.Equal("userpp", (await intruder.ReceiveAsync()).Type);
        Assert.True(server.Logged("greeting refused: its token does not belong to player Player_1"));
        Assert.True(server.Logged("refused \"getdata\": the connection has not been bound to a player"));
    }

    [Fact]
    public async Task OnlyTheTokensHashIsStored()
    {
        await using var server = await TestServer.StartAsync();
        using var client = await server.JoinAsync("Player_1");

        var stored = await new Storage.PlayerStore(server.Database.Database).FindAsync("Player_1");

        Assert.NotNull(stored);
        Assert.NotEqual(client.Token, stored.TokenHash);
        // Hashing the same token again gives the stored value, which lets the server check a token
        // without keeping it.
        Assert.Equal(Rules.SessionTokens.Hash(client.Token), stored.TokenHash);
        Assert.DoesNotContain(server.Log, line => line.Contains(client.Token, StringComparison.Ordinal));
    }

    /// <summary>
    /// The last row names no player at all and must be refused just like the rows that name
    /// Player_2. Element 1 of each row is the request's type, which the test looks for in the log.
    /// </summary>
    public static TheoryData<string[]> NamingAnotherPlayer => new()
    {
        { ["type", "updatemoneyonserver", "playerid", "Player_2", "coins", "1", "crystals", "1"] },
        { ["type", "updatecardsonserver", "playerid", "Player_2", "cards", "", "deckcards", ""] },
        { ["type", "updateinboxonserver", "playerid", "Player_2", "inbox", ""] },
        { ["type", "getdata", "id", "Player_2", "name", "x"] },
        { ["type", "updatemoneyonserver", "coins", "1", "crystals", "1"] },
    };

    [Theory]
    [MemberData(nameof(NamingAnotherPlayer))]
    public async Task ARequestNamingAnotherPlayerIsRefusedAndLogged(string[] request)
    {
        await using var server = await TestServer.StartAsync();
        using var attacker = await server.JoinAsync("Player_1");
        using var victim = await server.JoinAsync("Player_2");
        // The values are copied into a list before the request, so the later comparison would show
        // any change to the other player's account.
        var before = (await victim.GetDataAsync()).Select(e => e.Value).ToList();

        await attacker.SendAsync(request);
        // Answered after the request above, so the refusal has happened by then.
        await attacker.SyncAsync();

        Assert.Equal(before, (await victim.GetDataAsync()).Select(e => e.Value));
        // The line is logged under the sender's id, not the named player's. The expected text
        // stops before the named id, so it also fits the row without one.
        Assert.True(server.Logged($"Player_1: refused \"{request[1]}\": it names player"));
    }

    [Fact]
    public async Task AnUnacceptablePlayerIDIsRefused()
    {
        await using var server = await TestServer.StartAsync();
        using var client = await server.ConnectRawAsync();

        // The character "#" separates fields in texts such as the list of battles, where an id or
        // name containing it could be read as further fields.
        await client.SendAsync("type", "hello", "id", "Rival#name#Fake", "token", "");

        Assert.Equal("sessionrefused", (await client.ReceiveAsync()).Type);
    }
}

/// <summary>
/// Recovery codes replace the token of an account: the connection that held it is closed, the old
/// token stops working and a new one is handed out.
/// </summary>
public sealed class RecoveryTests
{
    [Fact]
    public async Task ARecoveryCodeBindsTheAccountElsewhereAndRetiresTheOldToken()
    {
        await using var server = await TestServer.StartAsync();
        using var old = await server.JoinAsync("Player_Old");
        await old.SendAsync("type", "getrecoverycode");
        string code = (await old.ExpectAsync("recoverycode"))["code"];
        using var other = await server.JoinAsync("Player_OtherMachine");

        // Typed back from paper: lower case, without the dashes.
        await other.SendAsync("type", "recoveraccount", "code", code.Replace("-", "").ToLowerInvariant());
        var recovered = await other.ExpectAsync("accountrecovered");

        Assert.Equal("Player_Old", recovered["id"]);
        // The recovery itself closes the connection that was bound to the account, without any
        // request from it.
        Assert.True(await old.EndsAsync());
        using var withOldToken = await server.ReconnectAsync(old);
        Assert.Equal("sessionrefused", (await withOldToken.ReceiveAsync()).Type);
        // The client object still holds the retired token, so it is given the new one before it
        // greets again.
        old.Token = recovered["token"];
        using var withNewToken = await server.ReconnectAsync(old);
        Assert.Equal("getdata", (await withNewToken.GetDataAsync()).Type);
        Assert.DoesNotContain(server.Log, l => l.Contains(code, StringComparison.Ordinal) || l.Contains(recovered["token"], StringComparison.Ordinal));
    }

    /// <summary>
    /// The two cases take over in different ways: "sign-in" greets again with the same token, while
    /// "recovery" starts from an unbound connection and uses the code.
    /// </summary>
    [Theory]
    [InlineData("sign-in")]
    [InlineData("recovery")]
    public async Task AConnectionAnotherOneTookOverIsToldClosedAndServedNothingItSentBefore(string takeover)
    {
        // Three frames, then one a week: what the old connection sends after its recovery code waits in the server's
        // read-ahead until the takeover however slow the machine is (at one every 4 s a slow takeover came after it).
        await using var server = await TestServer.StartAsync(limits: TestServer.Roomy with { BurstFrames = 3, FramesPerSecond = 1.0 / 604_800 });
        using var old = await server.JoinAsync("Player_1");
        await old.SendAsync("type", "getrecoverycode");
        string code = (await old.ExpectAsync("recoverycode"))["code"];

        // Had this been served, the account would hold 5 coins and 5 crystals at the end instead
        // of its 1000 and 20.
        await old.SendAsync("type", "updatemoneyonserver", "playerid", "Player_1", "coins", "5", "crystals", "5");
        await old.SendAsync("type", "getrecoverycode");
        // A new device recovers with the code as its first frame, so the taker's frames fit its burst too.
        using var taker = takeover == "sign-in" ? await server.ReconnectAsync(old) : await server.ConnectRawAsync();
        if (takeover == "recovery")
        {
            // This connection sent no greeting, so its id, name and token are filled in by hand
            // for the helper calls that follow.
            await taker.SendAsync("type", "recoveraccount", "code", code);
            (taker.PlayerId, taker.Name, taker.Server) = ("Player_1", old.Name, server);
            taker.Token = (await taker.ExpectAsync("accountrecovered"))["token"];
        }

        var told = await old.ReceiveAsync();
        Assert.Equal(("sessionrefused", "signedinelsewhere"), (told.Type, told["kind"]));
        Assert.True(await old.EndsAsync());
        // The second code request was sent after the money update, so its refusal shows that the
        // update has been dealt with too. Reading the account earlier could miss a late change.
        await server.WaitForLogAsync("refused \"getrecoverycode\": another connection took over the player");
        var account = await taker.GetDataAsync();
        Assert.Equal(("1000", "20"), (account["coins"], account["crystals"]));
    }

    [Fact]
    public async Task ACodeOfNoAccountIsRefusedAndOnlyItsHashIsKept()
    {
        await using var server = await TestServer.StartAsync();
        using var player = await server.JoinAsync("Player_1");
        await player.SendAsync("type", "getrecoverycode");
        string code = (await player.ExpectAsync("recoverycode"))["code"];
        using var guesser = await server.ConnectRawAsync();

        // The code has the length and grouping of a real one but belongs to no account, so it is
        // refused for its value and not its shape.
        await guesser.SendAsync("type", "recoveraccount", "code", "AAAA-BBBB-CCCC-DDDD-EEEE-FFFF");

        var refused = await guesser.ReceiveAsync();
        Assert.Equal(("sessionrefused", "wrongcode"), (refused.Type, refused["kind"]));
        var stored = await server.Database.Database.QueryAsync("SELECT recovery_hash FROM players WHERE player_id = 'Player_1'", r => r.GetString(0));
        // Single also makes sure that the query found exactly one row before its hash is compared.
        Assert.Equal(Rules.SessionTokens.RecoveryHash(code), Assert.Single(stored));
        Assert.DoesNotContain(code, stored[0]);
    }
}

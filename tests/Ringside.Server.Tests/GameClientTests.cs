/*
 * Runs the game's network client in a headless game against a real test server, through sign-in,
 * reconnect, recovery, takeover and ban. Requests go out through the static Client, and the
 * answers reach _accounts and _prizes through the handlers set on QueueHelper.account. A test
 * waits with PumpUntil for a count, a log line or the end of the receive thread before it asserts.
 * The session token in PreferenceStore links one connection to the next, and some tests hand it to
 * a second client.
 */
using Ringside.Game.Foundation;
using Ringside.Game.Net;
using Ringside.Game.Platform;
using Ringside.Protocol;
using Ringside.Testing;

namespace Ringside.Server.Tests;

/// <summary>The game's own client against the real server: the two must speak the same frames.</summary>
public sealed class GameClientTests : IAsyncLifetime
{
    /// <summary>
    /// Holds account loads and change answers alike, in order of arrival, so the tests wait on its
    /// count and then read by index.
    /// </summary>
    readonly List<WireMessage> _accounts = new();
    readonly List<string> _prizes = new();
    TestServer _server = null!;
    // Made here, not in InitializeAsync: a world entered inside an async method stays there, and the tests run in this one.
    readonly HeadlessGame _game = new(boot: false);

    public async Task InitializeAsync()
    {
        _server = await TestServer.StartAsync();
        QueueHelper.Create();
        QueueHelper.account = new AccountMessageTarget
        {
            LoadDataFromServerResponse = _accounts.Add,
            AccountChangeAnswered = _accounts.Add,
            RedeemResultHandler = _prizes.Add,
        };
        GlobalVar.Set("userid", "Player_game");
    }

    public async Task DisposeAsync()
    {
        _game.Dispose();
        await _server.DisposeAsync();
    }

    /// <summary>
    /// Needs the server from InitializeAsync, whose port it takes; a test may first prepare the
    /// account or the stored preferences.
    /// </summary>
    void StartClient()
    {
        Client.Configure(new ClientSettings { TcpPort = _server.TcpPort, LocalUdpPort = 0 });
        Client.Init();
    }

    void PumpUntil(Func<bool> condition, string what) => _game.PumpUntil(condition, what, TestServer.Patience);

    [Fact]
    public async Task TheGameIsIssuedATokenGetsItsNewAccountAndAfterAReconnectItsUpdatedOne()
    {
        StartClient();
        Client.SendMessageTCP(Client.R_GETDATA("Player_game", "Gamer"));
        PumpUntil(() => _accounts.Count == 1, "the account answer");

        Assert.Equal("1", _accounts[0]["newaccount"]);
        string token = PreferenceStore.GetString(Client.SessionTokenPreference);
        Assert.NotEqual("", token);

        // Changed on the server behind the game's back, so the values read after the restart can
        // only have come from the stored account.
        await _server.SetAccountAsync("Player_game", a => a with { Coins = 77, Crystals = 8 });
        Client.SendMessageTCP(Client.R_REDEEMCODE("NOPE"));
        PumpUntil(() => _prizes.Count == 1, "the redeem answer");
        await _server.RestartAsync(Backends.Sqlite);
        Client.socketConnection?.Close();

        // The port is read again so that the client follows the restarted server to whatever port
        // it now has.
        Client.Configure(new ClientSettings { TcpPort = _server.TcpPort, LocalUdpPort = 0 });
        Client.SendMessageTCP(Client.R_GETDATA("Player_game", "Gamer"));
        PumpUntil(() => _accounts.Count == 2, "the account answer after reconnecting");

        // The unknown code was answered "nocode". The second load brings 77 and 8 with
        // "newaccount" 0, so the account outlived the restart instead of being made anew.
        Assert.Equal(("nocode", "77", "8", "0"), (_prizes[0], _accounts[1]["coins"], _accounts[1]["crystals"], _accounts[1]["newaccount"]));
        // An unchanged token shows that the old session was accepted after the restart and no new
        // one was issued.
        Assert.Equal(token, PreferenceStore.GetString(Client.SessionTokenPreference));
        Assert.True(_server.Logged("signed in as Player_game"));
    }

    [Fact]
    public async Task AGameThatLostItsTokenIsToldWhyAndGetsItsAccountBackWithTheRecoveryCode()
    {
        // The account was made earlier; this machine's saved data, token included, is gone.
        using (var earlier = await _server.JoinAsync("Player_game"))
        {
            // The amounts differ from a new account's, so the load at the end shows that the old
            // account came back.
            await _server.SetAccountAsync("Player_game", a => a with { Coins = 4242, Crystals = 7 });
            await earlier.SendAsync("type", "getrecoverycode");
            PreferenceStore.SetString(Ringside.Game.Account.User.RecoveryCodePreference, "");
            string code = (await earlier.ExpectAsync("recoverycode"))["code"];
            StartClient();
            // The game greets as Player_game without its token. The refusal has to come first, or
            // the code would be used before the failure it is meant to mend.
            PumpUntil(() => _server.Logged("greeting refused: its token does not belong to player Player_game"), "the refused greeting");

            Ringside.Game.Account.User.UseRecoveryCode(code);
            // The test never asks for the account: using the code has to bring it by itself.
            PumpUntil(() => _accounts.Count == 1, "the recovered account");
        }

        Assert.Equal("4242", _accounts[0]["coins"]);
        Assert.Equal("Player_game", StaticGeneralManager.GetUserID());
        // Recovery must also leave a token on the device, or the next greeting would be refused
        // again.
        Assert.NotEqual("", PreferenceStore.GetString(Client.SessionTokenPreference));
        Assert.True(_server.Logged("recovered account Player_game"));
    }

    [Fact]
    public async Task AGameWhoseSessionAnotherConnectionTookIsToldAndStopsConnectingSoItCannotTakeItBack()
    {
        StartClient();
        Client.SendMessageTCP(Client.R_GETDATA("Player_game", "Gamer"));
        PumpUntil(() => _accounts.Count == 1, "the account answer");
        using var other = await _server.ConnectRawAsync();

        // Greets with the game's own valid token, so the server treats this as the same player and
        // moves the session here.
        await other.SendAsync("type", "hello", "id", "Player_game", "token", PreferenceStore.GetString(Client.SessionTokenPreference));

        // The pattern asks for a thread that exists and has ended; a null thread does not match,
        // so a client that never started cannot pass.
        PumpUntil(() => Client.clientReceiveThread is { IsAlive: false }, "the connection loop to end");
        Assert.True(_server.Logged("Player_game: player Player_game signed in on"));
        // The greeting was sent by hand, so the player id is filled in by hand before the account
        // is asked for.
        other.PlayerId = "Player_game";
        Assert.Equal("getdata", (await other.GetDataAsync()).Type);
    }
    [Fact]
    public async Task AGameBannedWhilePlayingIsToldAndStopsConnectingAndItsNextGreetingIsRefused()
    {
        StartClient();
        Client.SendMessageTCP(Client.R_GETDATA("Player_game", "Gamer"));
        PumpUntil(() => _accounts.Count == 1, "the account answer");

        // The ban is written through the moderation command to the server's database, not sent
        // over a connection, so the running server has to notice it while the player is online.
        // Zero is the command's success code.
        Assert.Equal(0, await ModerationCommands.RunAsync("ban", ["Player_game", "--reason", "cheating", "--db", _server.Database.Location], new ServerLog(_ => { })));

        PumpUntil(() => _game.Logged(LogLevel.Warning, "The server refused this device's session: the account is banned"), "the refusal");
        PumpUntil(() => Client.clientReceiveThread is { IsAlive: false }, "the connection loop to end");
        // The stored token is presented again, so the refusal is for the ban and not for a wrong
        // token.
        using var again = await _server.ReconnectAsync("Player_game", PreferenceStore.GetString(Client.SessionTokenPreference), "Gamer");
        var refused = await again.ExpectAsync("sessionrefused");
        // "until" is empty because the ban was given no end.
        Assert.Equal(("banned", "cheating", ""), (refused["kind"], refused["banreason"], refused["until"]));
    }
}

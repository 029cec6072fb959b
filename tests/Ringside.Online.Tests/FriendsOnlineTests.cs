/*
 * Runs a server and two driver processes through a friend request, a gift and an invitation up to
 * the shared battle. The drivers act by themselves according to their mode, and the test follows
 * them through the JSON events they print. At the end it reads the server's database to see what
 * the gift left there.
 */
using Ringside.Server.Storage;

namespace Ringside.Online.Tests;

/// <summary>Two game processes against one server process befriend each other, one gifts the other and invites them to a match.</summary>
public sealed class FriendsOnlineTests : IAsyncLifetime
{
    const string Driver = "tests/Ringside.OnlineDriver";
    /// <summary>
    /// A fresh name for the test object keeps runs from sharing accounts or friendships.
    /// </summary>
    readonly string _db = Path.Combine(Path.GetTempPath(), "ringside-friends-" + Guid.NewGuid().ToString("N") + ".db");
    RunningProcess? _server;

    public Task InitializeAsync() => Task.CompletedTask;

    [Fact]
    public async Task TwoPlayersBefriendGiftAndInviteEachOtherThroughTheFriendsView()
    {
        _server = RunningProcess.Start("src/Ringside.Server", "--port", "0", "--udp-port", "0", "--db", _db);
        string line = await _server.WaitForLineAsync("listening on TCP");
        // Port 0 lets the system choose, so the real port is cut out of the server's line: "TCP
        // host:5000 more" gives "host:5000 more", then "host:5000", then "5000".
        string port = line.Split("TCP ")[1].Split(' ')[0].Split(':')[1];
        await using var bob = RunningProcess.Start(Driver, "--port", port, "--id", "Player_bob", "--name", "BOB", "--mode", "friends-answer");
        // Ann asks for BOB by name, so his account has to exist before her process starts.
        await _server.WaitForLineAsync("new account Local_bob");
        await using var ann = RunningProcess.Start(Driver, "--port", port, "--id", "Player_ann", "--name", "ANN", "--mode", "friends-ask:BOB");

        await ann.EventAsync("requested");
        // The same request again is refused with a reason, and nothing more is sent.
        Assert.Contains("ALREADY WAITING", (await ann.EventAsync("refused")).GetProperty("content").GetString());
        Assert.Equal(1, (await bob.EventAsync("badge")).GetProperty("count").GetInt32());
        await bob.EventAsync("accepted");
        Assert.Equal("BOB", (await ann.EventAsync("befriended")).GetProperty("friend").GetString());
        await ann.EventAsync("gifted");
        await ann.EventAsync("giftrefused");
        Assert.Equal("WAITING FOR BOB", (await ann.EventAsync("invited")).GetProperty("state").GetString());
        Assert.Contains("ANN", (await bob.EventAsync("invitation")).GetProperty("content").GetString());
        Assert.Equal("Local_bob", (await ann.EventAsync("battle")).GetProperty("opponent").GetString());
        Assert.Equal("Local_ann", (await bob.EventAsync("battle")).GetProperty("opponent").GetString());

        await using var database = await Database.OpenSqliteAsync(_db);
        var inbox = (await database.QueryAsync("SELECT inbox FROM players WHERE player_id = 'Local_bob'", r => r.GetString(0))).Single();
        // Ann tried to gift twice, yet the inbox holds a single entry, so the refused gift left
        // nothing behind.
        Assert.Equal("g200$ANN$Local_ann", inbox);
    }

    public async Task DisposeAsync()
    {
        if (_server != null)
            await _server.DisposeAsync();
        // The server is stopped first so that it no longer holds the files. File.Delete accepts a
        // missing file, so the two side files need not exist.
        foreach (string file in new[] { _db, _db + "-wal", _db + "-shm" })
            File.Delete(file);
    }
}

using Ringside.Server.Storage;

namespace Ringside.Online.Tests;

/// <summary>
/// Two game processes against one server process meet in a random battle: an emote shows in the other window, MUTE
/// hides what follows, a block made from the opponent's profile keeps the blocked player's invitation away, and the
/// one left in the battle reports the other from its end.
/// </summary>
public sealed class SafetyOnlineTests : IAsyncLifetime
{
    const string Driver = "tests/Ringside.OnlineDriver";
    readonly string _db = Path.Combine(Path.GetTempPath(), "ringside-safety-" + Guid.NewGuid().ToString("N") + ".db");
    RunningProcess? _server;

    public Task InitializeAsync() => Task.CompletedTask;

    [Fact]
    public async Task AnEmoteShowsMuteHidesWhatFollowsAndABlockKeepsTheInvitationAway()
    {
        _server = RunningProcess.Start("src/Ringside.Server", "--port", "0", "--udp-port", "0", "--db", _db);
        string line = await _server.WaitForLineAsync("listening on TCP");
        string port = line.Split("TCP ")[1].Split(' ')[0].Split(':')[1];
        // Friends from the start, so the invitation at the end is one only the block keeps away.
        await using (var before = await Database.OpenSqliteAsync(_db))
            await before.ExecuteAsync("INSERT INTO friendships (player_id, friend_id, created_at) VALUES ('Local_ann', 'Local_bob', 0), ('Local_bob', 'Local_ann', 0)");
        await using var bob = RunningProcess.Start(Driver, "--port", port, "--id", "Player_bob", "--name", "BOB", "--mode", "safety-blocker");
        await _server.WaitForLineAsync("new account Local_bob");
        await using var ann = RunningProcess.Start(Driver, "--port", port, "--id", "Player_ann", "--name", "ANN", "--mode", "safety-emoter:Local_bob");

        Assert.Equal("Local_bob", (await ann.EventAsync("battle")).GetProperty("opponent").GetString());
        Assert.Equal("WELL PLAYED", (await ann.EventAsync("emoted")).GetProperty("text").GetString());
        Assert.Equal("WELL PLAYED", (await bob.EventAsync("sawemote")).GetProperty("text").GetString());
        Assert.Equal("UNMUTE", (await bob.EventAsync("muted")).GetProperty("button").GetString());

        await ann.TellAsync("again");
        await ann.EventAsync("emotedagain");
        await bob.TellAsync("check");
        var muted = await bob.EventAsync("mutecheck");
        Assert.False(muted.GetProperty("bubble").GetBoolean());
        Assert.Equal(0, muted.GetProperty("lines").GetInt32());

        Assert.StartsWith("BLOCKED", (await bob.EventAsync("blocked")).GetProperty("status").GetString());
        await ann.EventAsync("opponentleft");
        await ann.EventAsync("reported");
        await bob.EventAsync("inmenu");
        await ann.TellAsync("invite");
        await ann.EventAsync("invited");
        Assert.False((await bob.EventAsync("invitationwatch")).GetProperty("invited").GetBoolean());

        await using var database = await Database.OpenSqliteAsync(_db);
        var report = (await new ReportStore(database).OpenAsync()).Single();
        Assert.Equal(("Local_ann", "Local_bob", "abusivechat"), (report.ReporterId, report.ReportedId, report.Reason));
        Assert.NotNull(report.BattleId);
        // The block ended the friendship, and with it the invitation.
        Assert.Empty(await database.QueryAsync("SELECT player_id FROM friendships", r => r.GetString(0)));
        Assert.Contains(_server.Lines, l => l.Contains("refused \"startmatchmaking\": Local_bob is not a friend", StringComparison.Ordinal));
    }

    public async Task DisposeAsync()
    {
        if (_server != null)
            await _server.DisposeAsync();
        foreach (string file in new[] { _db, _db + "-wal", _db + "-shm" })
            File.Delete(file);
    }
}

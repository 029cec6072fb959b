/*
 * Plays one battle between two joined clients, then reads it back through "getbattles" and
 * "getreplay" on a live test server. The battle id is cut from the winner's list and used for the
 * replay requests that follow, so the listing has to succeed first. Both fighters replay the
 * record from their own side, while a third client who took no part is refused.
 */
using Ringside.Rules;
using static Ringside.Server.Tests.MatchMoves;

namespace Ringside.Server.Tests;

/// <summary>A player's recorded battles, listed and watched again as that player saw them.</summary>
public sealed class ReplayTests
{
    [Fact]
    public async Task EachPlayerGetsTheirOwnBattleAsTheySawItAndNobodyElseGetsItAtAll()
    {
        await using var server = await TestServer.StartAsync();
        using var a = await server.JoinAsync("Player_A", "ANNA");
        using var b = await server.JoinAsync("Player_B", "BORIS");
        using var c = await server.JoinAsync("Player_C");
        var (winner, loser) = await OneBlowBattleAsync(a, b);
        // The list is read from stored battles, so asking before the win is recorded could find
        // nothing.
        await server.WaitForLogAsync("recorded a win for " + winner.PlayerId);

        await winner.SendAsync("type", "getbattles");
        var listed = await winner.ExpectAsync("battles", skipping: "accountchange");
        string battleId = listed["battles"].Split("#id#")[1].Split('#')[0];
        // The text is cut before "#at#" because the moment that follows differs from run to run.
        Assert.Equal($"#id#{battleId}#opponent#{loser.Name}#won#1#at#", listed["battles"][..listed["battles"].IndexOf("#at#", StringComparison.Ordinal)] + "#at#");

        foreach (var (player, won) in new[] { (winner, true), (loser, false) })
        {
            await player.SendAsync("type", "getreplay", "battleid", battleId);
            var replay = await player.ExpectAsync("replay", skipping: "accountchange");
            Assert.Equal(("1", (player == winner ? loser : winner).Name), (replay["found"], replay["opponentname"]));
            var record = WatchRecord.Parse(k => replay.TryGetValue(k, out var v) ? v : null);
            // The opponent's cards reach the player only as they were placed: the loser placed none, so none.
            Assert.Empty(record.Side1.Drawn);
            Assert.Equal(won ? 0 : 1, record.Side1.Placed.Length);
            Assert.Equal(won ? 6 : 5, record.Side0.Drawn.Length);
            Assert.All(record.Moves.Where(m => m.Side == 1 && m.Kind == ActionKind.Draw), m => Assert.Equal(WatchRecord.UnseenDraw, m.Card));
            var (battle, refused) = record.PlayAll();
            Assert.Equal(-1, refused);
            // Side 0 is whoever asked, so the same battle has winner 0 in the winner's record and
            // 1 in the loser's.
            Assert.Equal(won ? 0 : 1, battle.Winner);
            Assert.Equal(won ? 0 : 1, record.Winner);
        }

        // Another player's battle is not told apart from one that does not exist.
        foreach (string id in new[] { battleId, "999" })
        {
            await c.SendAsync("type", "getreplay", "battleid", id);
            var refused = await c.ExpectAsync("replay");
            // Both ids must give the same keys in the same order, with no extra field to show that
            // the battle exists.
            Assert.Equal(["type", "battleid", "found"], refused.Select(e => e.Key));
            Assert.Equal("0", refused["found"]);
        }
        await c.SendAsync("type", "getbattles");
        Assert.Equal("", (await c.ExpectAsync("battles"))["battles"]);
    }
}

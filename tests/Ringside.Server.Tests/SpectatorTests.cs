using System.Diagnostics;
using Ringside.Protocol;
using Ringside.Rules;
using Ringside.Server.Matches;
using static Ringside.Server.Tests.MatchMoves;

namespace Ringside.Server.Tests;

/// <summary>Friends looking on at a running battle: what they are sent, how late, how many a room takes, and leaving.</summary>
public sealed class SpectatorTests
{
    const int DelayTicks = 6;
    static readonly MatchPacing Paced = new() { Tick = TimeSpan.FromMilliseconds(50), PhaseTicks = 600, OpeningTicks = 600, SpectatorDelayTicks = DelayTicks };

    static Task WatchAsync(TestClient watcher, TestClient player) => watcher.SendAsync("type", "watchbattle", "targetid", player.PlayerId);

    static async Task<string> ResultAsync(TestClient watcher) => (await watcher.ExpectAsync("watchresult", skipping: "spectators"))["result"];

    /// <summary>The next message of a type, keeping every message read on the way.</summary>
    static async Task<WireMessage> NextAsync(TestClient c, string type, List<WireMessage> heard)
    {
        while (true)
        {
            var message = await c.ReceiveAsync();
            heard.Add(message);
            if (message.Type == type)
                return message;
        }
    }

    [Fact]
    public async Task TenFriendsWatchLateAndSeeOnlyThePublicTableTheEleventhIsTurnedAwayAndOneWhoLeavesHearsNoMore()
    {
        await using var server = await TestServer.StartAsync(pacing: Paced);
        using var a = await server.JoinAsync("Player_A", "ANNA");
        using var b = await server.JoinAsync("Player_B", "BORIS");
        var watchers = new List<TestClient>();
        for (int i = 0; i < 11; i++)
        {
            var watcher = await server.JoinAsync("Player_W" + i);
            await BefriendAsync(watcher, a);
            watchers.Add(watcher);
        }
        using var stranger = await server.JoinAsync("Player_S");
        var (first, second) = await StartBattleAsync(a, b);

        for (int i = 0; i < 10; i++)
        {
            await WatchAsync(watchers[i], a);
            Assert.Equal("watching", await ResultAsync(watchers[i]));
        }
        await WatchAsync(watchers[10], a);
        Assert.Equal("full", await ResultAsync(watchers[10]));
        await WatchAsync(stranger, a);
        Assert.Equal("notfriend", await ResultAsync(stranger));
        // Both players hear how many watch, up to the ten.
        foreach (var player in new[] { a, b })
            for (int n = 1; n <= 10; n++)
                Assert.Equal(n.ToString(System.Globalization.CultureInfo.InvariantCulture), (await player.ExpectAsync("spectators"))["count"]);

        var heard = watchers.Take(10).Select(_ => new List<WireMessage>()).ToArray();
        for (int i = 0; i < 10; i++)
        {
            var start = await NextAsync(watchers[i], "watchstart", heard[i]);
            Assert.Equal(("ANNA", "BORIS"), (start["name0"], start["name1"]));
            var record = WatchRecord.Parse(k => start.TryGetValue(k, out var v) ? v : null);
            // The battle so far: ten opening draws, none naming a card, and the start.
            Assert.Equal(11, record.Moves.Count);
            Assert.All(record.Moves.Where(m => m.Kind == ActionKind.Draw), m => Assert.Equal(WatchRecord.UnseenDraw, m.Card));
            Assert.Equal((0, 30, 0, 30), (record.Side0.Drawn.Length, record.Side0.Unseen, record.Side1.Drawn.Length, record.Side1.Unseen));
        }

        await DrawInTurnAsync(first, second);
        await AdvanceAsync(first, second);
        int wrestler = first.Take(wrestler: true);
        var placedAt = Stopwatch.StartNew();
        await first.PlaceAsync(wrestler);
        var shown = CardOf(await second.ExpectAsync("placecard"));
        var seen = await NextAsync(watchers[0], "watchmove", heard[0]);
        while (!seen["move"].StartsWith("p ", StringComparison.Ordinal))
            seen = await NextAsync(watchers[0], "watchmove", heard[0]);
        // A few ticks behind the players: never sooner than the delay.
        Assert.True(placedAt.Elapsed >= Paced.Tick * (DelayTicks - 2), $"the placement reached the onlooker after {placedAt.ElapsedMilliseconds} ms");
        Assert.Equal(shown, CardOf(seen));
        // An emote reaches onlookers too, late like the moves, naming the side that sent it.
        await b.SendAsync("type", "emote", "emote", "wow");
        foreach (var player in new[] { a, b })
            await player.ExpectAsync("emote", skipping: "placecard");
        var emote = await NextAsync(watchers[0], "emote", heard[0]);
        Assert.Equal(("wow", "1"), (emote["emote"], emote["side"]));
        Assert.False(emote.ContainsKey("local"));

        // One leaves mid-battle: the players hear nine watch, and after what was on its way it hears nothing more.
        await watchers[0].SendAsync("type", "stopwatching");
        await AskAsync(watchers[0], heard[0]);
        foreach (var player in new[] { a, b })
            Assert.Equal("9", (await player.ExpectAsync("spectators", skipping: "placecard"))["count"]);
        await AdvanceAsync(first, second);
        await AdvanceAsync(first, second);
        await AdvanceAsync(second, first);
        // The others see those three phases, late.
        for (int i = 0; i < 3; i++)
        {
            var phase = await NextAsync(watchers[1], "watchmove", heard[1]);
            while (!phase["move"].StartsWith("n ", StringComparison.Ordinal))
                phase = await NextAsync(watchers[1], "watchmove", heard[1]);
        }
        var afterLeaving = new List<WireMessage>();
        await AskAsync(watchers[0], afterLeaving);
        Assert.DoesNotContain(afterLeaving, m => m.Type is "watchmove" or "timer" or "watchstart" or "watchend" or "spectators" or "chatmessage" or "emote");

        foreach (var messages in heard.Skip(1))
        {
            // Nothing of a hand or a deck: no dealt card, no snapshot of a side, faces only with placements.
            Assert.DoesNotContain(messages, m => m.Type is "carddealt" or "battlestate" or "drawcard" or "placecard" or "moverefused");
            Assert.All(messages.Where(m => m.ContainsKey("cardid")), m => Assert.StartsWith("p ", m["move"], StringComparison.Ordinal));
        }
    }

    [Fact]
    public async Task AnOnlookerIsToldOfAPlayersReconnectWaitAsTheOtherPlayerIsAndOfTheReturn()
    {
        await using var server = await TestServer.StartAsync(pacing: Paced with { ReconnectTicks = 300 });
        using var a = await server.JoinAsync("Player_A", "ANNA");
        using var b = await server.JoinAsync("Player_B", "BORIS");
        using var fan = await server.JoinAsync("Player_F");
        await BefriendAsync(fan, a);
        var (first, second) = await StartBattleAsync(a, b);
        await WatchAsync(fan, a);
        Assert.Equal("watching", await ResultAsync(fan));
        var heard = new List<WireMessage>();
        var start = await NextAsync(fan, "watchstart", heard);
        string side = start["name0"] == first.Name ? "0" : "1";

        first.Dispose();
        Assert.Equal("300", (await second.ExpectAsync("opponentreconnecting", skipping: "spectators"))["seconds"]);
        var away = await NextAsync(fan, "watchaway", heard);
        Assert.Equal((side, "300"), (away["side"], away["seconds"]));
        Assert.Equal((side, "299"), ((await NextAsync(fan, "watchaway", heard)) is var next ? (next["side"], next["seconds"]) : default));

        using var back = await server.ReconnectAsync(first);
        await back.LoadedAsync();
        await second.OpponentBackAsync();
        Assert.Equal(side, (await NextAsync(fan, "watchback", heard))["side"]);
    }

    // A round trip to the server: everything it sent before the answer is read into the list.
    static async Task AskAsync(TestClient c, List<WireMessage> heard)
    {
        await c.SendAsync("type", "getdata", "id", c.PlayerId, "name", c.Name);
        await NextAsync(c, "getdata", heard);
    }
}

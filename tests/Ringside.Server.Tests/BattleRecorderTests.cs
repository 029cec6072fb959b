/*
 * Tests the queue that writes finished battles to the database. RecordAsync puts a battle in a
 * bounded queue and returns a task that ends once the battle has been dealt with, while RunAsync
 * does the writing until Complete is called and the queue is empty. Both tests queue their battles
 * before starting the writer, which makes the batch and the full queue certain instead of a matter
 * of timing.
 */
using Ringside.Rules;
using Ringside.Server.Matches;
using Ringside.Server.Rules;
using Ringside.Server.Storage;

namespace Ringside.Server.Tests;

public class BattleRecorderTests
{
    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task BattlesEndingTogetherAreEachRecordedWithTheirWinAndLoss(string backend)
    {
        await using var database = await Backends.CreateAsync(backend);
        using var players = new PlayerStore(database.Database);
        foreach (string id in new[] { "Player_A", "Player_B" })
            await players.CreateAsync(id, SessionTokens.Hash(SessionTokens.Issue()), StarterAccount.Create(TestServer.Catalogue));
        var log = new List<string>();
        // The log line callback locks the list, because the recorder may write its lines from
        // another thread.
        var recorder = new BattleRecorder(new BattleStore(database.Database), new ServerLog(line => { lock (log) log.Add(line); }), maxQueued: 8);

        // Queued before the writer runs, so they are written as one batch, and none is stored before it runs.
        var recorded = new[] { ("1", "Player_A", "Player_B"), ("2", "Player_B", "Player_A"), ("3", "Player_A", "Player_B") }
            .Select(b => recorder.RecordAsync(new FinishedBattle(b.Item1, b.Item2, b.Item3, 7, "Player_A", "Player_B", [], [], [new BattleAction(ActionKind.Start, 0)])))
            .ToList();
        Assert.DoesNotContain(recorded, r => r.IsCompleted);
        // Complete comes before RunAsync here, so the writer stores what is already queued and
        // then returns instead of waiting for more.
        recorder.Complete();
        await recorder.RunAsync().WaitAsync(TestServer.Patience);
        await Task.WhenAll(recorded).WaitAsync(TestServer.Patience);
        // After Complete a battle is no longer stored. The call still ends without throwing, and
        // the log names room 4 as the only trace.
        await recorder.RecordAsync(new FinishedBattle("4", "Player_A", "Player_B", 7, "Player_A", "Player_B", [], [], []));

        Assert.Equal(["1", "2", "3"], (await new BattleStore(database.Database).AllAsync()).Select(b => b.RoomId));
        // Player_A wins rooms 1 and 3 and loses room 2, hence 2 and 1, with Player_B the mirror of
        // it.
        Assert.Equal((2L, 1L), await players.ResultsAsync("Player_A"));
        Assert.Equal((1L, 2L), await players.ResultsAsync("Player_B"));
        Assert.Equal(3, log.Count(l => l.StartsWith("recorded a win for ", StringComparison.Ordinal)));
        Assert.Contains(log, l => l.Contains("Couldn't record the battle of room 4", StringComparison.Ordinal));
    }

    [Fact]
    public async Task PastItsBoundTheQueueHoldsNoMoreAndTheBattlesThatEndWaitForRoomAndAreAllStored()
    {
        await using var database = await Backends.CreateAsync(Backends.Sqlite);
        using var players = new PlayerStore(database.Database);
        foreach (string id in new[] { "Player_A", "Player_B" })
            await players.CreateAsync(id, SessionTokens.Hash(SessionTokens.Issue()), StarterAccount.Create(TestServer.Catalogue));
        var store = new BattleStore(database.Database);
        var recorder = new BattleRecorder(store, new ServerLog(_ => { }), maxQueued: 2);

        // No writer runs yet: two records fill the queue and the other three wait for room, queued nowhere.
        var recorded = Enumerable.Range(1, 5)
            .Select(i => recorder.RecordAsync(new FinishedBattle(N(i), "Player_A", "Player_B", 7, "Player_A", "Player_B", [], [], [new BattleAction(ActionKind.Start, 0)])))
            .ToList();
        // Five battles against a bound of 2: Queued counts the two that fit and not the three that
        // wait.
        Assert.Equal(2, recorder.Queued);
        Assert.DoesNotContain(recorded, r => r.IsCompleted);

        // Each battle's wait ends only once its record is stored: its players are told of the end after that.
        var storedWhenDone = recorded.Select(async (r, i) =>
        {
            // ToList starts all five of these waits before the writer runs. Each looks in the
            // store as soon as its own task ends, so a task that ended ahead of its write would
            // give false.
            await r;
            return (await store.AllAsync()).Any(b => b.RoomId == N(i + 1));
        }).ToList();
        var writing = recorder.RunAsync();
        Assert.All(await Task.WhenAll(storedWhenDone).WaitAsync(TestServer.Patience), Assert.True);
        // Called only after all five tasks have ended, so that no battle is still waiting for room
        // when the queue closes.
        recorder.Complete();
        await writing.WaitAsync(TestServer.Patience);

        // Sorted first, because the order in which the waiting battles get into the queue is not
        // part of what is tested.
        Assert.Equal(["1", "2", "3", "4", "5"], (await store.AllAsync()).Select(b => b.RoomId).Order());
        Assert.Equal((5L, 0L), await players.ResultsAsync("Player_A"));
    }

    static string N(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

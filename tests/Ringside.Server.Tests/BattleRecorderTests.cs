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
        var recorder = new BattleRecorder(new BattleStore(database.Database), new ServerLog(line => { lock (log) log.Add(line); }), maxQueued: 8);

        // Queued before the writer runs, so they are written as one batch, and none is stored before it runs.
        var recorded = new[] { ("1", "Player_A", "Player_B"), ("2", "Player_B", "Player_A"), ("3", "Player_A", "Player_B") }
            .Select(b => recorder.RecordAsync(new FinishedBattle(b.Item1, b.Item2, b.Item3, 7, "Player_A", "Player_B", [], [], [new BattleAction(ActionKind.Start, 0)])))
            .ToList();
        Assert.DoesNotContain(recorded, r => r.IsCompleted);
        recorder.Complete();
        await recorder.RunAsync().WaitAsync(TestServer.Patience);
        await Task.WhenAll(recorded).WaitAsync(TestServer.Patience);
        await recorder.RecordAsync(new FinishedBattle("4", "Player_A", "Player_B", 7, "Player_A", "Player_B", [], [], []));

        Assert.Equal(["1", "2", "3"], (await new BattleStore(database.Database).AllAsync()).Select(b => b.RoomId));
        Assert.Equal((2L, 1L), await players.ResultsAsync("Player_A"));
        Assert.Equal((1L, 2L), await players.ResultsAsync("Player_B"));
        Assert.Equal(3, log.Count(l => l.StartsWith("recorded a win for ", StringComparison.Ordinal)));
        Assert.Contains(log, l => l.Contains("Couldn't record the battle of room 4", StringComparison.Ordinal));
    }
}

using System.Diagnostics;
using Ringside.Rules;
using Ringside.Server;
using Ringside.Server.Matches;
using Ringside.Server.Storage;

namespace Ringside.Bench.OnlineRelay;

/// <summary>
/// The battle recorder with nothing else to do: as many battles as end at once in a busy second, each with the
/// moves of a long battle, stored into the run's database by the server's own recorder.
/// </summary>
static class RecorderAlone
{
    const int Battles = 5000;

    /// <summary>Records stored a second.</summary>
    public static async Task<double> MeasureAsync(Database database, List<string> players, CardState[] deck)
    {
        var recorder = new BattleRecorder(new BattleStore(database), new ServerLog(_ => { }), new ServerLimits().MaxQueuedBattles);
        var moves = Enumerable.Range(0, 80).Select(i => new BattleAction(ActionKind.Attack, i % 2, 1 + i % 30, -1)).ToArray();
        var clock = Stopwatch.StartNew();
        var writer = Task.Run(recorder.RunAsync);
        var recorded = Enumerable.Range(0, Battles).Select(i =>
        {
            string winner = players[i % players.Count], loser = players[(i + 1) % players.Count];
            return recorder.RecordAsync(new FinishedBattle("bench-" + i, winner, loser, i, winner, loser, deck, deck, moves));
        }).ToList();
        await Task.WhenAll(recorded);
        double perSecond = Battles / clock.Elapsed.TotalSeconds;
        recorder.Complete();
        await writer;
        return perSecond;
    }
}

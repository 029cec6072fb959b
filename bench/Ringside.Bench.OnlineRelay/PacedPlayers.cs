using System.Globalization;
using System.Net;
using Ringside.Server.Rules;

namespace Ringside.Bench.OnlineRelay;

/// <summary>
/// The players of a paced run, in a process of their own so the server's process allocates only for the server:
/// pairs playing legal battles one move at a time, the moves a pace apart. It prints "counting" when the
/// measured seconds begin, "counted" when they end, then its figures as "result" lines.
/// </summary>
static class PacedPlayers
{
    public static async Task RunAsync(PacedOptions options, IPEndPoint server, string? tokensFile)
    {
        var catalogue = CardCatalogue.LoadDefault();
        var starter = StarterAccount.Create(catalogue);
        var starterDeck = BattleDecks.Read(catalogue, starter.Cards, starter.DeckCards);
        var load = new Load(options.Pairs, 0, 4, 150);
        var tally = new Tally();
        var open = new Turnstile(options.Pairs);
        open.Open();
        using var stop = new CancellationTokenSource();
        var tokens = tokensFile == null ? null : File.ReadAllLines(tokensFile).Select(l => l.Split(' ')).ToDictionary(p => p[0], p => p[1]);
        var pairs = new BattlePair[options.Pairs];
        var wires = new List<Wire>();
        // A few hundred at a time keep the listen backlog from overflowing. The bare relay pairs consecutive
        // connections, so there each pair connects in turn.
        int together = tokens == null ? 1 : 250;
        for (int start = 0; start < options.Pairs; start += together)
        {
            await Task.WhenAll(Enumerable.Range(start, Math.Min(together, options.Pairs - start)).Select(async i =>
            {
                var a = await Connect.ToAsync(server);
                var b = await Connect.ToAsync(server);
                lock (wires)
                    wires.AddRange([a, b]);
                string idA = $"Bench_{i}_a", idB = $"Bench_{i}_b";
                var pace = TimeSpan.FromMilliseconds(options.PaceMs);
                if (tokens == null)
                {
                    pairs[i] = BattlePair.Shaped(a, b, load, tally, open, starterDeck);
                    pairs[i].Pace = pace;
                    pairs[i].Listen(stop.Token);
                }
                else
                {
                    pairs[i] = BattlePair.Judged(a, b, idA, idB, load, tally, open);
                    pairs[i].Pace = pace;
                    await pairs[i].SetUpAsync(tokens[idA], tokens[idB], catalogue, stop.Token);
                }
            }));
        }
        // Each pair begins at its own moment within one pace, so the moves do not all fall on the same beat.
        var playing = pairs.Select(async (p, i) =>
        {
            await Task.Delay(TimeSpan.FromMilliseconds(options.PaceMs * (double)i / options.Pairs));
            await p.PlayAsync(stop.Token);
        }).ToList();
        await Task.Delay(TimeSpan.FromSeconds(options.WarmUpSeconds));
        int finishedBefore = pairs.Sum(p => p.Finished);
        Console.WriteLine("counting");
        tally.Counting = true;
        var (pausedBefore, collectionsBefore, clock) = (GC.GetTotalPauseDuration(), GC.CollectionCount(0), System.Diagnostics.Stopwatch.StartNew());
        await Task.Delay(TimeSpan.FromSeconds(options.Seconds));
        tally.Counting = false;
        // The players' own pauses delay what they time, on the bare relay and the game server alike.
        double paused = (GC.GetTotalPauseDuration() - pausedBefore).TotalSeconds / clock.Elapsed.TotalSeconds;
        int collections = GC.CollectionCount(0) - collectionsBefore;
        Console.WriteLine("counted");
        int finished = pairs.Sum(p => p.Finished) - finishedBefore;
        await stop.CancelAsync();
        await Task.WhenAll(playing);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"result moves={tally.Moves} relayed={tally.Frames} p99={tally.P99():F2} p50={tally.Percentile(0.5):F2} finished={finished} playerspaused={paused:F4} playercollections={collections}"));
        wires.ForEach(w => w.Dispose());
    }
}

/*
 * Measures how many computer-against-computer battles the rules play per second, then sets that
 * rate beside two others: resetting and copying the battle state, and the server's check of a
 * recorded win. One BattleState and one Runner are reused for all the battles, and the battle rate
 * found first is the yardstick for both later ratios.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Ringside.Bench.Battles;
using Ringside.Rules;

// Whole battles of the computer against the computer through the rules, on this thread only.
int Option(string flag, int fallback) =>
    args.SkipWhile(a => a != flag).Skip(1).FirstOrDefault() is { } v ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;
// A flag that is absent or has nothing after it gives the fallback; a value that is not a whole
// number throws.
int seconds = Option("--seconds", 5);
int difficulty = Option("--difficulty", 2);

var catalogue = JsonSerializer.Deserialize<List<CatalogueCard>>(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "cards.json")))!;
// The seed fixes the decks and the sequence of battles. The warm-up draws from the same dice, so
// where in that sequence the counting begins depends on the machine's speed.
var dice = new SeededDice(1);
var decks = new[] { Decks.Ladder(catalogue, dice), Decks.Ladder(catalogue, dice) };
var battle = new BattleState();
var runner = new Runner(battle, decks, difficulty);

Console.WriteLine($"computer against computer at difficulty {difficulty}, decks of {decks[0].Length} and {decks[1].Length} cards, {seconds} s measured");

// Warm-up: the JIT's tiers settle before anything is counted.
for (var warm = Stopwatch.StartNew(); warm.Elapsed < TimeSpan.FromSeconds(1);)
    runner.Play(dice);

long battles = 0, turns = 0, wins0 = 0, unfinished = 0;
long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
var clock = Stopwatch.StartNew();
var limit = TimeSpan.FromSeconds(seconds);
while (clock.Elapsed < limit)
{
    // The clock is read once per 256 battles to keep its cost small. The run therefore overshoots
    // the limit a little, and rates divide by the time really elapsed.
    for (int i = 0; i < 256; i++)
    {
        turns += runner.Play(dice);
        battles++;
        // A battle stopped at Runner.TurnCap is not over. It still counts in battles and turns, so
        // the win percentage is a share of all battles, unfinished ones included.
        if (!battle.Over)
            unfinished++;
        else if (battle.Winner == 0)
            wins0++;
    }
}
double elapsed = clock.Elapsed.TotalSeconds;
long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

Console.WriteLine($"battles: {battles} in {elapsed:F2} s, {battles / elapsed:F0} battles/s on one core (goal >= 7500)");
Console.WriteLine($"allocated: {(double)allocated / battles:F1} bytes per battle");
Console.WriteLine($"turns per battle: {(double)turns / battles:F1}; first deck won {100.0 * wins0 / battles:F1} %, unfinished at the turn cap {unfinished}");

// The bare cost of the state itself in the same run: one reset and one copy per battle.
var copy = new BattleState();
long copies = 0;
clock.Restart();
while (clock.Elapsed < TimeSpan.FromSeconds(1))
{
    battle.Reset(decks[0], decks[1]);
    battle.CopyTo(copy);
    copies++;
}
// Dividing the two rates gives the cost of a battle in copies: 1,000,000 copies/s against 10,000
// battles/s is 100.
Console.WriteLine($"reset + copy of a battle: {copies / clock.Elapsed.TotalSeconds:F0}/s; a whole battle costs {copies / clock.Elapsed.TotalSeconds / (battles / elapsed):F0} of them");

// The server's replay check of a won battle against the computer, against the battle above, in the same run.
var check = new ReplayCheck(Ringside.Server.Rules.CardCatalogue.Load(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "cards.json"))), 7);
// Judge returns null for an accepted win, so a record that is refused stops the bench before it is
// timed.
if (check.Judge() is { } problem)
    throw new InvalidOperationException("The recorded win does not replay: " + problem);
for (var warm = Stopwatch.StartNew(); warm.Elapsed < TimeSpan.FromSeconds(1);)
    check.Judge();
long checks = 0;
// Read again after the warm-up, so its allocations stay out of the bytes per check.
allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
clock.Restart();
while (clock.Elapsed < limit)
{
    for (int i = 0; i < 64; i++)
        check.Judge();
    checks += 64;
}
double checksPerSecond = checks / clock.Elapsed.TotalSeconds;
Console.WriteLine($"server replay check of an offline ladder win ({check.Record.Moves.Count} moves): {checksPerSecond:F0}/s, "
    + $"{(double)(GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / checks:F0} bytes each; one check costs {battles / elapsed / checksPerSecond:F1} rules battles");

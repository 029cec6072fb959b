using System.Diagnostics;
using System.Globalization;
using Ringside.Server.Matches;

// What pairing by rating costs with many players waiting: a join that meets someone plus a join that waits,
// against the same two changes to a plain sorted list of ratings and to a bare sorted set (the tree the queue
// keeps its waiters in); and one widening of every window, per player.
int waiting = ArgInt("--waiting", 10_000);
int rounds = ArgInt("--rounds", 20_000);
int blocks = ArgInt("--blocks", 10);

// Just out of each other's first windows, so nobody waits in vain for a partner that is already there.
const double Spacing = 201;
var pacing = new MatchPacing();
var random = new Random(7);
long lastId = 0;
Seat NewSeat() => new(null!, "Bench_" + (++lastId).ToString(CultureInfo.InvariantCulture), "", "", []);

var queue = new WaitingPlayers(pacing);
var ratings = new List<double>(waiting + 1);
var tree = new SortedSet<(double Rating, long Order)>();
for (int i = 0; i < waiting; i++)
{
    if (queue.Join(NewSeat(), i * Spacing, TimeSpan.Zero) != null)
        throw new InvalidOperationException("the bench's waiting players met each other");
    ratings.Add(i * Spacing);
    tree.Add((i * Spacing, i));
}

double queueTicks = 0, listTicks = 0, treeTicks = 0;
long order = waiting;
for (int block = 0; block < blocks; block++)
{
    var slots = Enumerable.Range(0, rounds).Select(_ => random.Next(waiting) * Spacing).ToArray();
    listTicks += Time(() =>
    {
        foreach (double slot in slots)
        {
            ratings.RemoveAt(ratings.BinarySearch(slot));
            int at = ratings.BinarySearch(slot);
            ratings.Insert(at < 0 ? ~at : at, slot);
        }
    });
    treeTicks += Time(() =>
    {
        foreach (double slot in slots)
        {
            tree.Remove(tree.GetViewBetween((slot, long.MinValue), (slot, long.MaxValue)).Min);
            tree.Add((slot, ++order));
        }
    });
    queueTicks += Time(() =>
    {
        foreach (double slot in slots)
        {
            // Someone just above a waiter meets it; a newcomer takes its place and waits.
            if (queue.Join(NewSeat(), slot + 30, TimeSpan.Zero) == null || queue.Join(NewSeat(), slot, TimeSpan.Zero) != null)
                throw new InvalidOperationException("a bench join did not do what it should");
        }
    });
}
if (queue.Count != waiting)
    throw new InvalidOperationException("the bench lost waiting players");

// Each window's first widening, every player due at once: the clock's worst step.
double widenTicks = 0;
for (int block = 0; block < blocks; block++)
{
    var fresh = new WaitingPlayers(pacing);
    for (int i = 0; i < waiting; i++)
        fresh.Join(NewSeat(), i * Spacing, TimeSpan.Zero);
    var widened = new List<(Seat, int)>(waiting);
    widenTicks += Time(() => fresh.Widen(pacing.SearchWindowEvery, widened, []));
    if (widened.Count != waiting)
        throw new InvalidOperationException("not every window widened");
}

double pairs = (double)rounds * blocks;
double listMicros = listTicks / pairs / Stopwatch.Frequency * 1e6;
double treeMicros = treeTicks / pairs / Stopwatch.Frequency * 1e6;
double queueMicros = queueTicks / pairs / Stopwatch.Frequency * 1e6;
double widenMicros = widenTicks / ((double)waiting * blocks) / Stopwatch.Frequency * 1e6;
Console.WriteLine($"waiting: {waiting} players, {pairs:0} rounds");
Console.WriteLine($"sorted list remove + insert: {listMicros:0.000} us");
Console.WriteLine($"sorted set find + remove + add: {treeMicros:0.000} us, ratio {treeMicros / listMicros:0.00}");
Console.WriteLine($"queue meet + wait: {queueMicros:0.000} us, ratio {queueMicros / listMicros:0.00} (to the set {queueMicros / treeMicros:0.00})");
Console.WriteLine($"queue widening, per waiting player: {widenMicros:0.000} us, ratio {widenMicros / listMicros:0.00}");
return 0;

static double Time(Action work)
{
    long start = Stopwatch.GetTimestamp();
    work();
    return Stopwatch.GetTimestamp() - start;
}

int ArgInt(string name, int fallback)
{
    int at = Array.IndexOf(args, name);
    return at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
}

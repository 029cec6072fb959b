/*
 * Measures how long after process start the first frame appears, for a bare Raylib window and for
 * two starts of the game, then prints each median and its ratio to the bare window. The same
 * program plays both parts: given the bare window's flag it is the child that FirstFrame launches,
 * otherwise it is the parent running the rounds. Each start waits for its child to exit, so
 * measured processes do not overlap.
 */
using System.Globalization;
using Ringside.Bench.Startup;

// Tested before the options, since the usage check below would refuse this flag and end the child
// without a frame.
if (args is [BareWindow.Flag])
{
    BareWindow.Run();
    return 0;
}

var rounds = 7;
if (args is ["--rounds", var n] && int.TryParse(n, CultureInfo.InvariantCulture, out var r) && r > 0)
    rounds = r;
else if (args.Length > 0)
{
    Console.Error.WriteLine("Usage: Ringside.Bench.Startup [--rounds N]   (each start is measured N times; default 7)");
    return 2;
}

var runs = new (string Name, Func<double> Start)[]
{
    ("bare window", FirstFrame.Bare),
    ("splash", () => FirstFrame.Game("--scene", "SplashScene")),
    ("menu", () => FirstFrame.Game("--skip-splash")),
};
var times = runs.ToDictionary(run => run.Name, _ => new List<double>());
// One start of each not measured: it fills the disk cache for all alike.
foreach (var run in runs)
    run.Start();
// Rounds interleave the three, so other load on the machine falls on each alike.
for (var i = 0; i < rounds; i++)
    foreach (var run in runs)
        times[run.Name].Add(run.Start());

static double Median(List<double> values)
{
    var sorted = values.Order().ToList();
    // With 7 values this takes index 3; with 10, 20, 30, 50 it averages indexes 1 and 2 to 25. An
    // empty list would throw, which rounds above 0 rules out.
    return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
}

var bare = Median(times["bare window"]);
foreach (var run in runs)
    Console.WriteLine($"{run.Name}: first frame after {Median(times[run.Name]).ToString("F0", CultureInfo.InvariantCulture)} ms (median of {rounds})");
foreach (var run in runs.Skip(1))
    Console.WriteLine($"ratio {run.Name}/bare window: {(Median(times[run.Name]) / bare).ToString("F2", CultureInfo.InvariantCulture)}");
return 0;

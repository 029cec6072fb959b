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

// The frame each game start needed last time: the next start's search begins there.
var needed = new Dictionary<string, int> { ["splash logo"] = 1, ["menu"] = 1 };
var runs = new (string Name, Func<Shown> Start)[]
{
    ("bare window", FirstFrame.Bare),
    ("splash logo", () => FirstFrame.Game(ScreenCheck.ShowsLogo, needed["splash logo"], "--scene", "SplashScene")),
    ("menu", () => FirstFrame.Game(ScreenCheck.ShowsMenu, needed["menu"], "--skip-splash")),
};
var times = runs.ToDictionary(run => run.Name, _ => new List<Shown>());
// One start of each not measured: it fills the disk cache for all alike and finds the frame that counts.
foreach (var run in runs)
{
    var first = run.Start();
    if (needed.ContainsKey(run.Name))
        needed[run.Name] = first.Frame;
}
// Rounds interleave the three, so other load on the machine falls on each alike.
for (var i = 0; i < rounds; i++)
{
    foreach (var run in runs)
    {
        var shown = run.Start();
        times[run.Name].Add(shown);
        if (needed.ContainsKey(run.Name))
            needed[run.Name] = shown.Frame;
    }
}

static double Median(IEnumerable<double> values)
{
    var sorted = values.Order().ToList();
    return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
}

string F(double v, string format) => v.ToString(format, CultureInfo.InvariantCulture);
var bare = Median(times["bare window"].Select(s => s.Milliseconds));
foreach (var run in runs)
{
    var shown = times[run.Name];
    Console.WriteLine($"{run.Name}: shown after {F(Median(shown.Select(s => s.Milliseconds)), "F0")} ms, in frame {F(Median(shown.Select(s => (double)s.Frame)), "F0")} (median of {rounds})");
}
foreach (var run in runs.Skip(1))
    Console.WriteLine($"ratio {run.Name}/bare window: {F(Median(times[run.Name].Select(s => s.Milliseconds)) / bare, "F2")}");
return 0;

using System.Diagnostics;
using System.Globalization;
using Ringside.Bench.LongRun;

// Many automatic battles in one game process, back to the menu after each, as a long session would go.
// Prints what must stay flat: shared values, frame tasks, threads, the live heap.
int battles = 300, reportEvery = 25;
float speed = 20;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--battles": battles = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--speed": speed = float.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--report-every": reportEvery = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        default:
            Console.Error.WriteLine("usage: Ringside.Bench.LongRun [--battles N] [--speed S] [--report-every N]");
            return 2;
    }
}

using var session = new Session(speed);
Console.WriteLine($"{battles} automatic battles at game speed {speed}, one process");
Console.WriteLine(Sample.Header);
var samples = new List<Sample>();
var clock = Stopwatch.StartNew();
for (int n = 1; n <= battles; n++)
{
    var sample = session.PlayOneBattle(n);
    samples.Add(sample);
    if (n <= 5 || n % reportEvery == 0 || n == battles)
        Console.WriteLine(sample);
}
Console.WriteLine($"{clock.Elapsed.TotalSeconds:F0} s in all");
Console.WriteLine(Sample.Growth(samples, from: Math.Min(10, battles)));
return 0;

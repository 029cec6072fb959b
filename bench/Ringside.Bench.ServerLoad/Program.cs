using System.Globalization;
using Ringside.Bench.ServerLoad;

// Load on the game server over loopback, next to a bare echo server measured in the same run.
if (args is ["echo-server"])
{
    await EchoServer.RunAsync();
    return 0;
}
// The attacks spread their connections as a real attacker would, over many addresses, unless told otherwise.
bool attack = args is ["attack", ..];
var options = BenchOptions.Parse(attack ? ["--sources", "250", .. args[1..]] : args);
if (options == null)
{
    Console.Error.WriteLine(BenchOptions.Usage);
    return 2;
}
if (attack)
    await new AttackBench(options).RunAsync();
else
    await new ServerLoadBench(options).RunAsync();
return 0;

/// <summary>How big a run is.</summary>
sealed record BenchOptions(int Connections, int Idle, int Seconds, int Sources)
{
    public const string Usage = "usage: Ringside.Bench.ServerLoad [attack] [--connections N] [--idle N] [--seconds N] [--sources N]";

    public static BenchOptions? Parse(string[] args)
    {
        var o = new BenchOptions(1000, 10_000, 5, 8);
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (!int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                return null;
            o = args[i] switch
            {
                "--connections" => o with { Connections = n },
                "--idle" => o with { Idle = n },
                "--seconds" => o with { Seconds = n },
                "--sources" => o with { Sources = Math.Min(n, 250) },
                _ => null,
            };
            if (o == null)
                return null;
        }
        return args.Length % 2 == 0 ? o : null;
    }
}

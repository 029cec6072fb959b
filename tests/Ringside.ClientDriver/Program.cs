using System.Globalization;
using Ringside.ClientDriver;

// One game client in its own process, because the game's client is static: it boots the game headless against
// a server, signs in, syncs, then runs the steps named on the command line and prints one JSON line per step.
// Usage: Ringside.ClientDriver PORT DATA_DIR NAME|--guest STEP...
if (args.Length < 3 || !int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int port))
{
    Console.Error.WriteLine("usage: Ringside.ClientDriver PORT DATA_DIR NAME|--guest STEP...");
    return 2;
}
using var driver = new Driver(port, args[1], args[2] == "--guest" ? null : args[2]);
try
{
    // "local" alone: what this device holds, with no server to reach.
    if (args.Length == 4 && args[3] == "local")
    {
        driver.PrintLocal();
        return 0;
    }
    driver.SignIn();
    foreach (string step in args.Skip(3))
        driver.Run(step);
    return 0;
}
catch (Exception e) when (e is TimeoutException or InvalidOperationException or FormatException)
{
    driver.Print(new() { ["step"] = "failed", ["error"] = e.Message });
    return 1;
}

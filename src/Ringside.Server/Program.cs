/*
 * Starts the process either as a one-off command or as the game server. Help and the commands
 * return before the server's settings are parsed; otherwise the server runs until Ctrl+C or
 * SIGTERM cancels the shared stop token. Leaving then disposes in reverse order of declaration:
 * server, cluster, database, console log.
 */
using Ringside.Server;

if (args.Contains("--help"))
{
    Console.WriteLine(ServerSettings.Help);
    return 0;
}
if (args.Length > 0 && args[0] == AddCodeCommand.Name)
    return await AddCodeCommand.RunAsync(args.Skip(1).ToList());
if (args.Length > 0 && ModerationCommands.Names.Contains(args[0]))
{
    await using var moderationLog = new ConsoleLog();
    return await ModerationCommands.RunAsync(args[0], args.Skip(1).ToList(), new ServerLog(moderationLog.Write));
}

ServerSettings settings;
try
{
    settings = ServerSettings.Parse(args, Environment.GetEnvironmentVariable);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(ServerSettings.Help);
    return 2;
}
using var stop = new CancellationTokenSource();
// Cancelling the event keeps the runtime from ending the process at once, so the disposals below
// get to run.
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
// A launcher stops a background server with SIGTERM; the server then closes its connections and database cleanly.
using var onTerminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(
    System.Runtime.InteropServices.PosixSignal.SIGTERM, context => { context.Cancel = true; stop.Cancel(); });
// Disposed last, so what the server logs while it stops is written too.
await using var console = new ConsoleLog();
await using var database = await ServerDatabase.OpenAsync(settings);
var catalogue = Ringside.Server.Rules.CardCatalogue.LoadDefault();
var log = new ServerLog(console.Write);
// Declared after the database and before the server, because both nodes use the database and the
// server uses the cluster until it is disposed.
await using var cluster = settings.Cluster == null ? null : await Ringside.Server.Cluster.ClusterNode.StartAsync(settings, database, catalogue, log);
await using var server = new GameServer(settings, database, catalogue, log, settings.Limits, settings.Pacing, cluster: cluster);
server.Start();
try
{
    // The delay never completes by itself; the cancellation caught below is the normal way out,
    // with exit code 0.
    await Task.Delay(Timeout.Infinite, stop.Token);
}
catch (OperationCanceledException)
{
}
return 0;

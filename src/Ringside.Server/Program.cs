using Ringside.Server;

if (args.Contains("--help"))
{
    Console.WriteLine(ServerSettings.Help);
    return 0;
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
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
await new FrameListener(settings).RunAsync(stop.Token);
return 0;

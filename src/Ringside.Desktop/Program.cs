using System.Diagnostics;
using Ringside.Desktop;
using Ringside.Desktop.Audio;
using Ringside.Desktop.Rendering;
using Ringside.Game;
using Ringside.Game.Platform;

var started = Process.GetCurrentProcess().StartTime;

var parsed = CommandLine.Parse(args, Environment.GetEnvironmentVariable);
if (parsed.HelpRequested)
{
    Console.WriteLine(CommandLine.Help);
    return 0;
}
if (parsed.Options is not { } options)
{
    Console.Error.WriteLine($"Ringside: {parsed.Error}");
    Console.Error.WriteLine(CommandLine.Help);
    return 2;
}

// The window runs one game; its world is current for this thread and every task and thread the game starts.
var world = new GameWorld();
world.Enter();

// The fonts bake, and the pictures the game names decode, on worker threads while the game boots and the window opens.
var fonts = FontLoad.Start();
PictureDecoder.Install();
try
{
    var game = new GameOptions
    {
        DataDir = options.DataDir,
        SkipSplash = options.SkipSplash,
        Battle = options.Battle,
        AutoPlay = options.AutoPlay,
        StarterDeck = options.StarterDeck,
        DevelopmentKeys = options.DevelopmentKeys,
        Server = options.Server,
        PlayerName = options.PlayerName,
    };
    GamesService.drawable = FontFiles.CanDraw;
    // The window can ask for a name, so the local sign-in asks on a first start; a battle started straight from
    // the command line is not interrupted by the question (it plays as a guest, or under --name).
    if (options.Scene != GameApp.BattleScene)
        GamesService.prompt = Ringside.Game.Services.SignInPanel.Ask;
    // Booting needs no window, so it runs while the window opens; the first frame waits for both.
    var boot = Task.Run(() =>
    {
        GameApp.Boot(options.Scene == null ? game : game with { StartScene = options.Scene });
        Engine.BuildPendingScene();
    });
    RaylibRenderer renderer;
    try
    {
        renderer = new RaylibRenderer(options.Width, options.Height, options.Uncapped, fonts);
    }
    finally
    {
        // Shutting down under a boot still running would race it.
        boot.ContinueWith(_ => { }, TaskScheduler.Default).Wait();
    }
    using var window = renderer;
    boot.GetAwaiter().GetResult();
    if (options.TimeScale is { } timeScale)
        GameTime.Speed = timeScale;
    Clipboard.Current = new RaylibClipboard();
    using var audio = RaylibAudioBackend.Start();
    new DesktopHost(options, renderer, audio, () => DateTime.Now - started).Run();
    return 0;
}
catch (Exception e)
{
    // One clear line for the player; the whole story goes to the log file only.
    Console.Error.WriteLine(e.Message);
    Log.ConsoleEnabled = false;
    Log.Error(e.ToString());
    return 1;
}
finally
{
    GameApp.Shutdown();
}

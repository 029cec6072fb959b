using System.Diagnostics;
using Ringside.Desktop;
using Ringside.Desktop.Audio;
using Ringside.Desktop.Rendering;
using Ringside.Game;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Game.Services;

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

// The window thread goes straight to the window, the longest part of a start. The fonts bake, the game boots and
// the pictures it names decode meanwhile, the first two on threads of their own, so that starting the thread pool
// is not this thread's work.
var fonts = OnThreadOfItsOwn(FontLoad.Start);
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
    var boot = OnThreadOfItsOwn(() =>
    {
        JitProfile.Start(options);
        StoredJson.Prefer(StoredKinds.Default);
        GameApp.Boot(options.Scene == null ? game : game with { StartScene = options.Scene });
        // A player who reads Arabic sees it in the first frame; anyone else needs the faces only to switch language.
        if (PreferenceStore.GetString(Localization.LanguageKey, Localization.English) == Localization.Arabic)
            fonts.Result.OpenArabicFaces();
        Engine.BuildPendingScene();
        return true;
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
    new DesktopHost(options, renderer, audio, () => DateTime.Now - started) { FirstFrameShown = fonts.Result.OpenArabicFaces }.Run();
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

static Task<T> OnThreadOfItsOwn<T>(Func<T> work) =>
    Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

using System.Diagnostics;
using Ringside.Game;
using Ringside.Game.Battle;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Testing;

namespace Ringside.Bench.LongRun;

/// <summary>
/// The game booted once without a window, its client looking for a server that is not there (as a player
/// offline would), stepping frames of 1/60 s at a raised game speed.
/// </summary>
sealed class Session : IDisposable
{
    const float FrameTime = 1f / 60f;
    const int FrameLimit = 200_000;

    readonly string _dataDir = Path.Combine(Path.GetTempPath(), "ringside-longrun-" + Guid.NewGuid().ToString("N"));
    readonly IDisposable _counter;
    readonly float _speed;
    int _attempts;

    public Session(float speed)
    {
        _speed = speed;
        HeadlessGame.FreshWorld();
        GameRandom.Use(new Random(5));
        Log.ConsoleEnabled = false;
        // Counted, not kept: keeping every line would be growth of the bench's own.
        _counter = Log.AddSink((_, message) =>
        {
            if (message.StartsWith("Socket exception: ", StringComparison.Ordinal))
                Interlocked.Increment(ref _attempts);
        });
        GameApp.Boot(new GameOptions
        {
            DataDir = _dataDir,
            StartScene = GameApp.MainScene,
            SkipSplash = true,
            AutoPlay = true,
            StarterDeck = true,
            Server = new Ringside.Game.Net.ClientSettings { TcpPort = 0, LocalUdpPort = 0 },
        });
        PreferenceStore.SetString(GamesService.NamePreference, HeadlessGame.PlayerName);
        GameTime.Speed = _speed;
        Run(60);
    }

    /// <summary>From the menu into a ladder battle, played to its end by the automatic player, and back.</summary>
    public Sample PlayOneBattle(int number)
    {
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        int attemptsBefore = _attempts;
        var clock = Stopwatch.StartNew();
        new BattleRequest("rtc", (number - 1) % 24, 0).Publish();
        SceneManager.LoadScene(GameApp.BattleScene);
        int frames = Run(1);
        frames += RunUntil(() => GameManager.Current is { battleOver: true });
        var battle = clock.Elapsed;
        int battleFrames = frames;
        frames += Run(120);
        SceneManager.LoadScene(GameApp.MainScene);
        frames += Run(180);
        var elapsed = clock.Elapsed;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var process = Process.GetCurrentProcess();
        return new Sample(number, GlobalVar.Count, FrameScheduler.Count, process.Threads.Count,
            GC.GetTotalMemory(forceFullCollection: true), frames, elapsed, allocated, _attempts - attemptsBefore, battleFrames, battle);
    }

    int Run(int frames)
    {
        for (int i = 0; i < frames; i++)
            Step();
        return frames;
    }

    int RunUntil(Func<bool> done)
    {
        for (int frames = 0; frames < FrameLimit; frames++)
        {
            if (done())
                return frames;
            Step();
        }
        throw new TimeoutException($"A battle took more than {FrameLimit} frames.");
    }

    void Step()
    {
        // The battle's pause and its end set the time scale back; the speed-up stays.
        Engine.Step(FrameTime);
        Engine.EndFrame();
    }

    public void Dispose()
    {
        GameApp.Shutdown();
        _counter.Dispose();
        HeadlessGame.FreshWorld();
        try { Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { }
    }
}

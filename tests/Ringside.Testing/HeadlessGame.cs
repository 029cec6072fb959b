using System.Diagnostics;
using System.Numerics;
using Ringside.Game;
using Ringside.Game.Account;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;

namespace Ringside.Testing;

/// <summary>
/// Runs the game without a window: a world of its own (see <see cref="GameWorld"/>), a temporary data folder,
/// a seeded generator and a fixed frame step. Several can run at once, in parallel tests or side by side in one
/// test: each call enters this game's world, and the calling flow stays in it afterwards, so a test reads the
/// game's statics (<c>User.coins</c>) directly. Tests press, move and release at points of the screen (or tap and drag nodes by
/// name) through the window's own input queue, and read the texts.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    public const float FrameTime = 1f / 60f;

    readonly IDisposable _logSink;
    readonly List<(LogLevel Level, string Message)> _logs = new();

    /// <summary>The name a headless game signs in with unless told otherwise, so no guest warning covers the screen.</summary>
    public const string PlayerName = "Tester";

    /// <summary>
    /// Boots the game unless <paramref name="boot"/> is false. Its client looks for a server on port 0, which
    /// refuses at once, unless <paramref name="configure"/> names one; a first start signs in as
    /// <paramref name="signInAs"/> (null: plays as a guest).
    /// </summary>
    public HeadlessGame(string? startScene = GameApp.MainScene, int seed = 1234, string? dataDir = null, bool boot = true,
        Func<GameOptions, GameOptions>? configure = null, Action? beforeFirstFrame = null, string? signInAs = PlayerName)
    {
        World = new GameWorld(seed);
        World.Enter();
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "ringside-test-" + Guid.NewGuid().ToString("N"));
        OwnsDataDir = dataDir == null;
        Log.ConsoleEnabled = false;
        _logSink = Log.AddSink((level, msg) => { lock (_logs) _logs.Add((level, msg)); });
        if (boot)
        {
            var options = new GameOptions
            {
                DataDir = DataDir,
                StartScene = startScene ?? GameApp.SplashScene,
                SkipSplash = true,
                Server = new Ringside.Game.Net.ClientSettings { TcpPort = 0, LocalUdpPort = 0 },
            };
            World.Boot(configure?.Invoke(options) ?? options);
            if (signInAs != null && !PreferenceStore.HasKey(GamesService.NamePreference))
                PreferenceStore.SetString(GamesService.NamePreference, signInAs);
            beforeFirstFrame?.Invoke();
            RunFrames(1);
        }
    }

    /// <summary>This game's world.</summary>
    public GameWorld World { get; }

    /// <summary>Makes this game's world the current one of the calling flow (two games in one test take turns).</summary>
    public void Enter() => World.Enter();

    public string DataDir { get; }
    bool OwnsDataDir { get; }

    public IReadOnlyList<(LogLevel Level, string Message)> Logs
    {
        get { lock (_logs) return _logs.ToList(); }
    }

    public bool Logged(LogLevel level, string contains) => Logs.Any(l => l.Level == level && l.Message.Contains(contains, StringComparison.Ordinal));

    public Node Root => World.Inside(() => SceneManager.ActiveRoot) ?? throw new InvalidOperationException("No scene is loaded.");

    /// <summary>A blank world, as at process start, made current for the calling flow (tests that boot no game).</summary>
    public static GameWorld FreshWorld()
    {
        var world = new GameWorld();
        world.Enter();
        MotionExtensions.Board = GlobalVarMotionBoard.Instance;
        return world;
    }

    /// <summary>Called after each step, before the end of the frame: a real renderer can draw here (screen tours).</summary>
    public Action? DrawFrame { get; set; }

    public void RunFrames(int n)
    {
        for (int i = 0; i < n; i++)
            World.Frame(FrameTime, DrawFrame);
    }

    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameTime));

    /// <summary>Steps frames until the condition holds; fails when <paramref name="timeoutSeconds"/> of frames pass first.</summary>
    public void RunUntil(Func<bool> condition, float timeoutSeconds, string? what = null)
    {
        Enter();
        int limit = (int)MathF.Ceiling(timeoutSeconds / FrameTime);
        for (int i = 0; i < limit; i++)
        {
            if (condition())
                return;
            RunFrames(1);
        }
        if (!condition())
            throw new TimeoutException($"Waited {timeoutSeconds} s of game frames for {what ?? "a condition"}.");
    }

    /// <summary>
    /// Steps frames, pausing a little each so that real network threads get their turn, until the condition holds;
    /// fails after <paramref name="limit"/> of real time.
    /// </summary>
    public void PumpUntil(Func<bool> condition, string what, TimeSpan limit)
    {
        Enter();
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > limit)
                throw new TimeoutException("Gave up waiting for " + what + ".");
            RunFrames(1);
            Thread.Sleep(2);
        }
    }

    /// <summary>A node by path from the scene root ("A/B/C"), or else the first descendant of that name.</summary>
    public Node Find(string nameOrPath) =>
        TryFind(nameOrPath) ?? throw new InvalidOperationException($"No node '{nameOrPath}' in scene {SceneManager.ActiveSceneName}.");

    public Node? TryFind(string nameOrPath)
    {
        Enter();
        foreach (var root in Engine.Roots)
        {
            var n = nameOrPath.Contains('/') ? root.Find(nameOrPath) : root.FindDescendant(nameOrPath);
            if (n != null)
                return n;
        }
        return null;
    }

    public T Find<T>(string nameOrPath) where T : Node =>
        Find(nameOrPath) as T ?? throw new InvalidOperationException($"'{nameOrPath}' is not a {typeof(T).Name}.");

    public string TextOf(string nameOrPath) => Find<TextNode>(nameOrPath).PlainText;

    /// <summary>The centre of a node on the drawing surface.</summary>
    public static Vector2 CenterOf(Node node)
    {
        var (min, max) = node.LocalRect;
        return Vector2.Transform((min + max) / 2, node.WorldMatrix);
    }

    /// <summary>Presses and releases over the node's centre as a player would; fails when something else is on top there.</summary>
    public void Tap(string nameOrPath) => Tap(Find(nameOrPath));

    public void Tap(Node node)
    {
        Enter();
        var at = CenterOf(node);
        EnsureHits(node, at);
        ClickAt(at);
    }

    /// <summary>Presses on the node, moves to <paramref name="to"/> in steps, and releases there.</summary>
    public void Drag(Node node, Vector2 to, int steps = 10, float holdSeconds = 0.3f)
    {
        Enter();
        var from = CenterOf(node);
        EnsureHits(node, from);
        DragFromTo(from, to, steps, holdSeconds);
    }

    // ----- the pointer at points of the drawing surface (1280 x 720), through the window's own input queue -----

    /// <summary>Moves the pointer to the point and presses there, as a mouse does; one frame.</summary>
    public void PressAt(Vector2 at)
    {
        Enter();
        Input.QueuePointerMove(at);
        Input.QueuePointerDown(at);
        RunFrames(1);
    }

    /// <summary>Moves the pointer (held or not); one frame.</summary>
    public void MoveTo(Vector2 at)
    {
        Enter();
        Input.QueuePointerMove(at);
        RunFrames(1);
    }

    /// <summary>Releases the pointer at the point; one frame.</summary>
    public void ReleaseAt(Vector2 at)
    {
        Enter();
        Input.QueuePointerUp(at);
        RunFrames(1);
    }

    /// <summary>A press in one frame and its release in the next.</summary>
    public void ClickAt(Vector2 at)
    {
        PressAt(at);
        ReleaseAt(at);
    }

    /// <summary>A press and its release inside one frame, as touchpad taps and input tools send them.</summary>
    public void QuickClickAt(Vector2 at)
    {
        Enter();
        Input.QueuePointerMove(at);
        Input.QueuePointerDown(at);
        Input.QueuePointerUp(at);
        RunFrames(1);
    }

    /// <summary>Presses at <paramref name="from"/>, holds, moves to <paramref name="to"/> in steps (one frame each) and releases there.</summary>
    public void DragFromTo(Vector2 from, Vector2 to, int steps = 10, float holdSeconds = 0.3f)
    {
        PressAt(from);
        RunSeconds(holdSeconds);
        for (int i = 1; i <= steps; i++)
            MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        ReleaseAt(to);
    }

    /// <summary>Turns the mouse wheel by <paramref name="notches"/> (positive away from the player) with the pointer at the point; one frame.</summary>
    public void WheelAt(Vector2 at, float notches)
    {
        Enter();
        Input.QueuePointerMove(at);
        Input.QueueWheel(notches);
        RunFrames(1);
    }

    /// <summary>A node's rectangle on the drawing surface (unrotated nodes).</summary>
    public static (Vector2 Min, Vector2 Max) ScreenRect(Node node)
    {
        var (min, max) = node.LocalRect;
        var a = Vector2.Transform(min, node.WorldMatrix);
        var b = Vector2.Transform(max, node.WorldMatrix);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>True when the two nodes' rectangles on the drawing surface share more than an edge.</summary>
    public static bool Overlap(Node a, Node b) => Overlap(ScreenRect(a), ScreenRect(b));

    public static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    /// <summary>The node the pointer would land on at a point: the front-most one that takes taps.</summary>
    public static Node? NodeAt(Vector2 at) => Input.HitTest(at);

    /// <summary>Types text into whatever field has the keyboard, one character per frame.</summary>
    public void TypeText(string text)
    {
        Enter();
        foreach (char c in text)
        {
            Input.QueueChar(c);
            RunFrames(1);
        }
    }

    public void PressKey(Key key)
    {
        Enter();
        Input.QueueKey(key);
        RunFrames(1);
        Input.QueueKeyReleased(key);
    }

    static void EnsureHits(Node node, Vector2 at)
    {
        var hit = Input.HitTest(at);
        for (var n = hit; n != null; n = n.Parent)
            if (n == node)
                return;
        throw new InvalidOperationException($"A tap on {node.Path} would land on {hit?.Path ?? "nothing"}.");
    }

    public void Dispose()
    {
        Enter();
        World.Shutdown();
        _logSink.Dispose();
        if (OwnsDataDir)
        {
            try { Directory.Delete(DataDir, recursive: true); }
            catch (IOException) { }
        }
    }
}

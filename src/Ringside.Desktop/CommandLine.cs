/*
 * Turns the argument list into one of three outcomes: options, a help request or the first error
 * met. Parse walks the arguments once, and each flag that takes a value hands its index to a small
 * reader, which steps past the value and returns an error text or null. Rules that span several
 * flags are checked after the walk, so flags may come in any order. Nothing is printed here; the
 * caller shows the help or error and picks the exit code.
 */
using System.Globalization;

namespace Ringside.Desktop;

/// <summary>The outcome of reading the command line: options to run with, a request for help, or an error.</summary>
public sealed record ParsedCommandLine(HostOptions? Options, bool HelpRequested, string? Error);

/// <summary>Reads the command line. The environment is passed in so the data folder default can be checked without touching the real one.</summary>
public static class CommandLine
{
    public const string Help = """
        Usage: Ringside [options]

          --frames N              quit after N frames
          --screenshot DIR        write DIR/final.png after the last frame
          --screenshot-every N    with --screenshot, also write DIR/frame_<n>.png every N frames
          --scene NAME            start in scene NAME
          --data-dir DIR          where saved data and the log live
                                  (default: $RINGSIDE_DATA_DIR, else $XDG_DATA_HOME/ringside,
                                  else ~/.local/share/ringside)
          --skip-splash           skip the splash panels
          --width W --height H    window size in pixels (default 1280x720)
          --uncapped              no frame limit and no VSync (default: 60 FPS)
          --timescale X           runs game time X times faster
          --gamemode KIND         with --scene BattleScene: rtc (default), specialevent, specialevent2 or tutorial
          --opponent N            ladder opponent 0-23, or six-opponent event opponent 0-5 (default 0)
          --difficulty D          0 easy, 1 medium, 2 hard (the score event also has 3; default 0)
          --autoplay              the computer plays the local side too
          --starter-deck          give an account without cards a starter collection and deck
          --dev-keys              development shortcut keys: in the menu C (+10000 coins), D (+1000
                                  diamonds), X (+20 experience), U (send the event score); in a
                                  battle D (500 damage to the opponent). Off in a normal start.
          --server HOST:PORT      the game server's address and TCP port (default 127.0.0.1:4466)
          --name NAME             sign in under NAME without being asked (kept, as if typed at
                                  the first start); a battle started with --scene BattleScene
                                  and no name plays as a guest and asks in the menu next time
          --help                  show this text
        """;

    /// <summary>
    /// A flag given twice keeps its last value, because each case simply overwrites the local. The
    /// environment is asked only when no --data-dir was given.
    /// </summary>
    public static ParsedCommandLine Parse(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        // Null means the flag was not given, which the checks after the loop and the frame loop
        // tell apart from a number.
        int? frames = null, every = null;
        string? shots = null, scene = null, dataDir = null, name = null;
        bool skipSplash = false, uncapped = false, autoPlay = false, starterDeck = false, devKeys = false;
        string? gameMode = null;
        int opponent = 0, difficulty = 0;
        int width = 1280, height = 720;
        float? timeScale = null;
        // Starts from the default settings, so without --server these go into the options
        // unchanged.
        var server = new Ringside.Game.Net.ClientSettings();

        for (var i = 0; i < args.Count; i++)
        {
            var flag = args[i];
            string? error = null;
            switch (flag)
            {
                // Returns at once: arguments after --help are not read, and the checks below are
                // skipped. A bad argument before it is still reported as an error instead.
                case "--help": return new ParsedCommandLine(null, true, null);
                case "--skip-splash": skipSplash = true; break;
                case "--uncapped": uncapped = true; break;
                // The nullable local is set even when the reader failed and left 0 in f; that 0
                // goes no further, since the error check after the switch returns first.
                case "--frames": error = PositiveInt(args, ref i, out var f); frames = f; break;
                case "--screenshot-every": error = PositiveInt(args, ref i, out var e); every = e; break;
                case "--width": error = PositiveInt(args, ref i, out width); break;
                case "--height": error = PositiveInt(args, ref i, out height); break;
                case "--screenshot": error = Text(args, ref i, out shots); break;
                case "--scene": error = Text(args, ref i, out scene); break;
                case "--data-dir": error = Text(args, ref i, out dataDir); break;
                case "--timescale": error = PositiveFloat(args, ref i, out var t); timeScale = t; break;
                case "--autoplay": autoPlay = true; break;
                case "--starter-deck": starterDeck = true; break;
                case "--dev-keys": devKeys = true; break;
                case "--gamemode": error = Text(args, ref i, out gameMode); break;
                case "--opponent": error = NaturalInt(args, ref i, out opponent); break;
                case "--difficulty": error = NaturalInt(args, ref i, out difficulty); break;
                case "--server": error = ServerAddress(args, ref i, ref server); break;
                case "--name": error = Text(args, ref i, out name); break;
                default: error = $"unknown option '{flag}'"; break;
            }
            // Stops at the first error, so one bad argument gives one message.
            if (error != null)
                return Failed(error);
        }

        // Checked only after the loop, because --screenshot may follow --screenshot-every on the
        // command line.
        if (every != null && shots == null)
            return Failed("--screenshot-every needs --screenshot DIR");
        if (gameMode != null && !Ringside.Game.BattleRequest.Kinds.Contains(gameMode))
            return Failed($"--gamemode must be one of {string.Join(", ", Ringside.Game.BattleRequest.Kinds)}, not '{gameMode}'");

        // The cleaned name serves only for this test; the options below carry the name as it was
        // typed.
        if (name != null && Ringside.Game.Platform.GamesService.CleanName(name).Length == 0)
            return Failed($"--name needs a name with something printable in it, not '{name}'");
        // A battle request is made when a game mode was named or the scene is the battle scene,
        // with "rtc" standing in for a missing mode. In other cases Battle is null, and any
        // opponent or difficulty given is dropped.
        var options = new HostOptions
        {
            PlayerName = name,
            Frames = frames,
            ScreenshotDir = shots,
            ScreenshotEvery = every,
            Scene = scene,
            DataDir = dataDir ?? DefaultDataDir(environment),
            SkipSplash = skipSplash,
            Width = width,
            Height = height,
            Uncapped = uncapped,
            TimeScale = timeScale,
            AutoPlay = autoPlay,
            StarterDeck = starterDeck,
            DevelopmentKeys = devKeys,
            Server = server,
            Battle = gameMode != null || scene == Ringside.Game.GameApp.BattleScene
                ? new Ringside.Game.BattleRequest(gameMode ?? "rtc", opponent, difficulty)
                : null,
        };
        return new ParsedCommandLine(options, false, null);
    }

    /// <summary>
    /// The first non-empty source wins, and an empty variable counts as unset. With only
    /// XDG_DATA_HOME=/data the result is /data/ringside; with only HOME=/home/u it is
    /// /home/u/.local/share/ringside. RINGSIDE_DATA_DIR is used as it stands, with no subfolder
    /// added.
    /// </summary>
    public static string DefaultDataDir(Func<string, string?> environment)
    {
        var explicitDir = environment("RINGSIDE_DATA_DIR");
        if (!string.IsNullOrEmpty(explicitDir))
            return explicitDir;
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg))
            return Path.Combine(xdg, "ringside");
        var home = environment("HOME");
        // Without HOME, the platform's own profile folder is asked for directly, not through the
        // function passed in.
        if (string.IsNullOrEmpty(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "ringside");
    }

    static ParsedCommandLine Failed(string error) => new(null, false, error);

    /// <summary>
    /// Shared by the readers below: returns null on success and an error text otherwise. On success
    /// i rests on the value, so the loop's own increment lands on the next flag; on failure i has
    /// not moved.
    /// </summary>
    static string? Text(IReadOnlyList<string> args, ref int i, out string? value)
    {
        value = null;
        if (i + 1 >= args.Count)
            return $"{args[i]} needs a value";
        value = args[++i];
        return null;
    }

    static string? PositiveInt(IReadOnlyList<string> args, ref int i, out int value)
    {
        value = 0;
        // Copied before Text moves i on; afterwards args[i] is the value, and the message would
        // name that instead of the flag.
        var flag = args[i];
        var error = Text(args, ref i, out var text);
        if (error != null)
            return error;
        // NumberStyles.None takes digits only, so "+5", "-5", " 5" and "1,000" are refused, as is
        // a number too large for an int. The comparison then has only 0 left to reject.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) || value <= 0)
            return $"{flag} needs a whole number above 0, not '{text}'";
        return null;
    }

    static string? NaturalInt(IReadOnlyList<string> args, ref int i, out int value)
    {
        value = 0;
        var flag = args[i];
        var error = Text(args, ref i, out var text);
        if (error != null)
            return error;
        // No lower bound is tested because a minus sign already fails to parse; 0 is accepted
        // here, unlike in PositiveInt.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value))
            return $"{flag} needs a whole number, not '{text}'";
        return null;
    }

    static string? ServerAddress(IReadOnlyList<string> args, ref int i, ref Ringside.Game.Net.ClientSettings server)
    {
        var flag = args[i];
        var error = Text(args, ref i, out var text);
        if (error != null)
            return error;
        // Splitting at the last colon lets the host contain colons itself: "[::1]:4466" gives host
        // "[::1]" and port 4466.
        int colon = text!.LastIndexOf(':');
        // A colon index of -1 means there is none and 0 means an empty host, as in ":4466"; both
        // are refused. A trailing colon leaves an empty port, which fails to parse.
        if (colon <= 0 || !int.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port is < 1 or > 65535)
            return $"{flag} needs HOST:PORT with a port from 1 to 65535, not '{text}'";
        // Replaces only address and port in a copy, keeping the other settings.
        server = server with { ServerAddress = text[..colon], TcpPort = port };
        return null;
    }

    static string? PositiveFloat(IReadOnlyList<string> args, ref int i, out float value)
    {
        value = 0;
        var flag = args[i];
        var error = Text(args, ref i, out var text);
        if (error != null)
            return error;
        // Written as !(value > 0) so that NaN is refused too; value <= 0 would be false for NaN
        // and let it through. Exponents are allowed, so "5e-1" gives 0.5, while "1e39" exceeds a
        // float, parses as infinity and is refused by the last test.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) || !(value > 0) || float.IsInfinity(value))
            return $"{flag} needs a number above 0, not '{text}'";
        return null;
    }
}

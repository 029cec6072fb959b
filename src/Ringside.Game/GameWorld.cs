using Ringside.Game.Account;
using Ringside.Game.Foundation;
using Ringside.Game.Net;
using Ringside.Game.Platform;

namespace Ringside.Game;

/// <summary>
/// One running game: its engine world (frame tasks, scenes, input, game time, preferences, log) and what the
/// game keeps in it (the account, the connection to the server, the shared values, the match set up, the random
/// generator and the clock). The game's static classes are facades over <see cref="Current"/>, so two games
/// can run side by side in one process; a host wraps one world and enters it before it steps the game.
/// </summary>
public sealed class GameWorld
{
    /// <param name="seed">Seeds the world's random generator (tests, replays); null leaves it unseeded.</param>
    public GameWorld(int? seed = null)
        : this(new World())
    {
        if (seed is { } s)
            Random = new Random(s);
    }

    GameWorld(World engine)
    {
        EngineWorld = engine;
        engine.Owner = this;
        // The pump hands the session's answers to the account of this world from its first message on.
        engine.Part<QueueHelper.WorldState>().session = User.SessionMessages;
    }

    /// <summary>The world of the running flow; a blank one when the flow has entered none.</summary>
    public static GameWorld Current
    {
        get
        {
            var engine = World.Current;
            return engine.Owner as GameWorld ?? Adopt(engine);
        }
    }

    static GameWorld Adopt(World engine)
    {
        lock (engine)
            return engine.Owner as GameWorld ?? new GameWorld(engine);
    }

    /// <summary>The engine's state of this game.</summary>
    public World EngineWorld { get; }

    /// <summary>Makes this world current for the running flow and for the threads and tasks it starts from now on.</summary>
    public void Enter() => EngineWorld.Enter();

    /// <summary>Runs <paramref name="read"/> inside this world and comes back to the world that was current.</summary>
    public T Inside<T>(Func<T> read)
    {
        var was = World.HasCurrent ? World.Current : null;
        Enter();
        try
        {
            return read();
        }
        finally
        {
            if (was != null)
                was.Enter();
        }
    }

    /// <summary>The player's account as this game knows it.</summary>
    internal User.WorldState Account => EngineWorld.Part<User.WorldState>();

    /// <summary>This game's connection to the server.</summary>
    internal Client.WorldState Connection => EngineWorld.Part<Client.WorldState>();

    /// <summary>What this game's next battle is (see <see cref="MatchSetup"/>).</summary>
    public MatchSetup Match
    {
        get => Inside(() => MatchSetup.Current);
        set => Inside(() => MatchSetup.Current = value);
    }

    /// <summary>The one random generator of this game.</summary>
    public Random Random
    {
        get => EngineWorld.Part<GameRandom.WorldState>()._random;
        set => EngineWorld.Part<GameRandom.WorldState>()._random = value;
    }

    /// <summary>The time this game's daily and energy rules read: frozen at a value, or null for the system clock.</summary>
    public DateTime? FixedClock
    {
        get => EngineWorld.Part<GameClock.WorldState>()._fixed;
        set => EngineWorld.Part<GameClock.WorldState>()._fixed = value is { } at ? DateTime.SpecifyKind(at, DateTimeKind.Local) : null;
    }

    /// <summary>Boots the game in this world (see <see cref="GameApp.Boot"/>).</summary>
    public void Boot(GameOptions options)
    {
        Enter();
        GameApp.Boot(options);
    }

    /// <summary>One frame of this game: the step, then <paramref name="draw"/>, then the end of the frame.</summary>
    public void Frame(float seconds, Action? draw = null)
    {
        Enter();
        Platform.Engine.Step(seconds);
        draw?.Invoke();
        Platform.Engine.EndFrame();
    }

    /// <summary>Saves what is unsaved and ends the connection (see <see cref="GameApp.Shutdown"/>).</summary>
    public void Shutdown()
    {
        Enter();
        GameApp.Shutdown();
    }
}

using Ringside.Game.Platform;
using Ringside.Rules;

namespace Ringside.Game.Foundation;

/// <summary>
/// The one random generator of the game. The game never seeds it; tests replace it with a seeded one so
/// a battle or a pack opening can be replayed.
/// </summary>
public static class GameRandom
{
    /// <summary>What this class keeps for one world; the static names above and below read the current world's.</summary>
    internal sealed class WorldState
    {
        public Random _random = Random.Shared;
    }

    static WorldState S => World.Current.Part<WorldState>();

    static ref Random _random => ref S._random;

    /// <summary>Uniform integer from <paramref name="minInclusive"/> to <paramref name="maxExclusive"/> - 1.</summary>
    public static int Range(int minInclusive, int maxExclusive) => _random.Next(minInclusive, maxExclusive);

    /// <summary>Uniform real in [0, 1).</summary>
    public static double Value() => _random.NextDouble();

    /// <summary>A percentage draw, 0 to 99.</summary>
    public static int Percent() => Range(0, 100);

    public static void Fill(Span<byte> bytes) => _random.NextBytes(bytes);

    /// <summary>The same generator, for the rules' choices (the computer's, the automatic player's).</summary>
    public static IDice Dice { get; } = new SharedDice();

    sealed class SharedDice : IDice
    {
        public int Range(int minInclusive, int maxExclusive) => GameRandom.Range(minInclusive, maxExclusive);
    }

    /// <summary>Replaces the generator (tests); null restores the shared unseeded one.</summary>
    public static void Use(Random? random) => _random = random ?? Random.Shared;
}

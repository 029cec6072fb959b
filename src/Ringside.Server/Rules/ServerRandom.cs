using Ringside.Rules;

namespace Ringside.Server.Rules;

/// <summary>The server's own generator for what it decides by chance (pack contents); safe to share between requests.</summary>
public static class ServerRandom
{
    static Random _random = Random.Shared;

    public static IDice Dice { get; } = new SharedDice();

    /// <summary>Replaces the generator (tests); null restores the shared unseeded one.</summary>
    public static void Use(Random? random) => _random = random ?? Random.Shared;

    sealed class SharedDice : IDice
    {
        public int Range(int minInclusive, int maxExclusive) => _random.Next(minInclusive, maxExclusive);
    }
}

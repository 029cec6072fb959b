namespace Ringside.Rules;

/// <summary>Where the rules' random choices come from: the game's shared generator, or a seeded one for replays and runs.</summary>
public interface IDice
{
    /// <summary>Uniform integer from <paramref name="minInclusive"/> to <paramref name="maxExclusive"/> - 1.</summary>
    int Range(int minInclusive, int maxExclusive);
}

/// <summary>A small seeded generator (SplitMix64): the same seed gives the same battle, and a roll allocates nothing.</summary>
public sealed class SeededDice(long seed) : IDice
{
    ulong _state = (ulong)seed;

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
            return minInclusive;
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return minInclusive + (int)(((z >> 32) * (ulong)(uint)(maxExclusive - minInclusive)) >> 32);
    }

    public void Reseed(long seed) => _state = (ulong)seed;
}

namespace Ringside.ArtGen;

/// <summary>
/// A stream of rolls fixed by a seed, so regenerating the art gives byte-identical pictures.
/// Each roll re-hashes a counter rather than relying on a library generator whose sequence could change.
/// </summary>
internal sealed class Dice
{
    private uint _state;

    public Dice(int seed) => _state = Mix((uint)seed * 0x9E3779B9u + 0x7F4A7C15u);

    /// <summary>Seeds from a name, so every edition of the same wrestler shares a look.</summary>
    public static Dice ForName(string name)
    {
        var hash = 2166136261u;
        foreach (var c in name)
        {
            hash = (hash ^ c) * 16777619u;
        }

        return new Dice((int)hash);
    }

    public int Roll(int sides)
    {
        _state = Mix(_state + 0x6D2B79F5u);
        return (int)(_state % (uint)sides);
    }

    public float Between(float low, float high) => low + (high - low) * Roll(1001) / 1000f;

    public bool Chance(int percent) => Roll(100) < percent;

    public T Pick<T>(IReadOnlyList<T> options) => options[Roll(options.Count)];

    private static uint Mix(uint x)
    {
        x ^= x >> 16;
        x *= 0x7FEB352Du;
        x ^= x >> 15;
        x *= 0x846CA68Bu;
        x ^= x >> 16;
        return x;
    }
}

namespace Ringside.Rules;

/// <summary>
/// The order an online battle's decks are dealt in: both shuffled from the room's seed, the host's first, after the
/// roll that chose who begins. Whoever holds the seed deals the same battle again, so a recorded battle replays.
/// </summary>
public static class Dealing
{
    /// <summary>Who begins a battle of this seed.</summary>
    public static int FirstSide(long seed) => new SeededDice(seed).Range(0, BattleState.SideCount);

    /// <summary>Both decks in the order a battle of this seed deals them; the given arrays are left as they are.</summary>
    public static (CardState[] Host, CardState[] Guest) Shuffled(long seed, ReadOnlySpan<CardState> host, ReadOnlySpan<CardState> guest)
    {
        var dice = new SeededDice(seed);
        dice.Range(0, BattleState.SideCount);
        var h = host.ToArray();
        var g = guest.ToArray();
        Shuffle(h, dice);
        Shuffle(g, dice);
        return (h, g);
    }

    /// <summary>Fisher-Yates: every order equally likely.</summary>
    static void Shuffle(CardState[] deck, IDice dice)
    {
        for (int i = deck.Length - 1; i > 0; i--)
        {
            int j = dice.Range(0, i + 1);
            (deck[i], deck[j]) = (deck[j], deck[i]);
        }
    }
}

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
        var h = new CardState[host.Length];
        var g = new CardState[guest.Length];
        ShuffledInto(seed, host, guest, h, g);
        return (h, g);
    }

    /// <summary>
    /// As <see cref="Shuffled"/>, into the caller's room (at least as long as each deck; the decks fill its start),
    /// for a server that deals battle after battle without making arrays for it.
    /// </summary>
    public static void ShuffledInto(long seed, ReadOnlySpan<CardState> host, ReadOnlySpan<CardState> guest, Span<CardState> hostInto, Span<CardState> guestInto)
    {
        var dice = new SeededDice(seed);
        dice.Range(0, BattleState.SideCount);
        host.CopyTo(hostInto);
        guest.CopyTo(guestInto);
        Shuffle(hostInto[..host.Length], dice);
        Shuffle(guestInto[..guest.Length], dice);
    }

    /// <summary>Fisher-Yates: every order equally likely.</summary>
    static void Shuffle(Span<CardState> deck, IDice dice)
    {
        for (int i = deck.Length - 1; i > 0; i--)
        {
            int j = dice.Range(0, i + 1);
            (deck[i], deck[j]) = (deck[j], deck[i]);
        }
    }
}

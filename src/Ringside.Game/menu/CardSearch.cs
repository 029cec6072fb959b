using System.Globalization;
using Ringside.Game.Foundation;

namespace Ringside.Game.Menu;

/// <summary>A range of a card's numbers the player typed; an empty side has no bound.</summary>
public sealed class NumberRange
{
    public int? Min { get; set; }
    public int? Max { get; set; }

    public bool IsSet => Min != null || Max != null;

    public bool Holds(int value) => (Min == null || value >= Min) && (Max == null || value <= Max);

    /// <summary>A bound as typed: its digits, or none.</summary>
    public static int? Bound(string typed) =>
        int.TryParse(new string(typed.Where(char.IsAsciiDigit).Take(6).ToArray()), NumberStyles.None, CultureInfo.InvariantCulture, out int v) ? v : null;
}

/// <summary>
/// What the locker room's inventory shows: cards whose name holds the typed text (any case), of a kind that is
/// switched on, with attack, defence and level in their ranges. A range of attack or defence leaves out the
/// move and manager cards, which have neither.
/// </summary>
public sealed class CardSearch
{
    public const int KindCount = 7;

    public string Name { get; set; } = "";
    public bool[] Kinds { get; } = Enumerable.Repeat(true, KindCount).ToArray();
    public NumberRange Attack { get; } = new();
    public NumberRange Defense { get; } = new();
    public NumberRange Level { get; } = new();

    /// <summary>True when the search may leave cards out.</summary>
    public bool IsFiltering => Name.Trim().Length > 0 || Kinds.Contains(false) || Attack.IsSet || Defense.IsSet || Level.IsSet;

    public bool Matches(Card card)
    {
        int kind = card._cardType;
        if (kind is >= 0 and < KindCount && !Kinds[kind])
            return false;
        if (Name.Length > 0 && !card._cardName.Contains(Name.Trim(), StringComparison.OrdinalIgnoreCase))
            return false;
        if ((Attack.IsSet || Defense.IsSet) && !CardType.IsWrestler(kind))
            return false;
        return Attack.Holds(card._attack) && Defense.Holds(card._defense) && Level.Holds(card.cardLevel);
    }

    public void Clear()
    {
        Name = "";
        Array.Fill(Kinds, true);
        foreach (var range in new[] { Attack, Defense, Level })
            range.Min = range.Max = null;
    }
}

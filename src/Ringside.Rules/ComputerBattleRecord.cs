using System.Globalization;

namespace Ringside.Rules;

/// <summary>
/// What a device sends of a battle it won against the computer, for the server to play again: the kind and
/// opponent, the seed of the battle's dice and whether the server issued it, the player's lifepoints and deck (per-player
/// IDs in deck order; the numbers are the server's own) and every action in order.
/// </summary>
/// <param name="Progress">The six-opponent event's wins against the opponent before the battle (0 for the other kinds).</param>
public sealed record ComputerBattleRecord(string Kind, int Opponent, int Difficulty, int Progress, long Seed, bool Ticketed,
    int Lifepoints, IReadOnlyList<int> Deck, IReadOnlyList<BattleAction> Moves)
{
    /// <summary>The request's keys and values, all text.</summary>
    public IEnumerable<(string Key, string Value)> Fields() =>
    [
        ("kind", Kind),
        ("opponent", Number(Opponent)),
        ("difficulty", Number(Difficulty)),
        ("progress", Number(Progress)),
        ("seed", Seed.ToString(CultureInfo.InvariantCulture)),
        ("ticketed", Ticketed ? "1" : "0"),
        ("lifepoints", Number(Lifepoints)),
        ("deck", string.Join("$", Deck.Select(Number))),
        ("moves", string.Join(";", Moves)),
    ];

    /// <exception cref="FormatException">A value is missing or not of its form.</exception>
    public static ComputerBattleRecord Parse(Func<string, string?> field)
    {
        string Text(string key) => field(key) ?? throw new FormatException($"it has no \"{key}\"");
        int Int(string key) => int.TryParse(Text(key), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)
            ? v
            : throw new FormatException($"\"{key}\" is not a number");
        if (!long.TryParse(Text("seed"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long seed))
            throw new FormatException("\"seed\" is not a number");
        var deck = Text("deck").Split('$', StringSplitOptions.RemoveEmptyEntries)
            .Select(t => int.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int id) ? id : throw new FormatException("the deck is not a list of card IDs"))
            .ToArray();
        var moves = Text("moves").Split(';', StringSplitOptions.RemoveEmptyEntries).Select(BattleAction.Parse).ToArray();
        return new ComputerBattleRecord(Text("kind"), Int("opponent"), Int("difficulty"), Int("progress"), seed, Text("ticketed") == "1",
            Int("lifepoints"), deck, moves);
    }

    static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}

using System.Globalization;

namespace Ringside.Rules;

public enum ActionKind : byte { Draw, Place, Attack, NextPhase, Start }

/// <summary>
/// One move of a battle by one side, as recorded and replayed: a draw names the drawn card, a placement the card
/// and its slot, an attack the attacker and its target (-1 for the opponent's lifepoints); the start names the side
/// that begins.
/// </summary>
public readonly record struct BattleAction(ActionKind Kind, int Side, int Card = 0, int Other = 0)
{
    /// <summary>The longest record form: a letter and three numbers of up to 11 characters each.</summary>
    public const int MaxRecordChars = 1 + 3 * 12;

    /// <summary>The record form: a letter and decimal numbers, "d 0 12", "p 1 12 3", "a 0 12 -1", "n 1", "s 0".</summary>
    public override string ToString()
    {
        Span<char> text = stackalloc char[MaxRecordChars];
        TryFormat(text, out int written);
        return new string(text[..written]);
    }

    /// <summary>Writes the record form into <paramref name="destination"/>; false when it does not fit.</summary>
    public bool TryFormat(Span<char> destination, out int written) => Kind switch
    {
        ActionKind.Draw => destination.TryWrite(CultureInfo.InvariantCulture, $"d {Side} {Card}", out written),
        ActionKind.Place => destination.TryWrite(CultureInfo.InvariantCulture, $"p {Side} {Card} {Other}", out written),
        ActionKind.Attack => destination.TryWrite(CultureInfo.InvariantCulture, $"a {Side} {Card} {Other}", out written),
        ActionKind.Start => destination.TryWrite(CultureInfo.InvariantCulture, $"s {Side}", out written),
        _ => destination.TryWrite(CultureInfo.InvariantCulture, $"n {Side}", out written),
    };

    /// <exception cref="FormatException">The text is not an action's record form.</exception>
    public static BattleAction Parse(string text)
    {
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        int Part(int i) => i < parts.Length && int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)
            ? v
            : throw new FormatException($"\"{text}\" is not a battle action.");
        return parts.Length == 0 ? throw new FormatException("An empty battle action.") : parts[0] switch
        {
            "d" => new(ActionKind.Draw, Part(1), Part(2)),
            "p" => new(ActionKind.Place, Part(1), Part(2), Part(3)),
            "a" => new(ActionKind.Attack, Part(1), Part(2), Part(3)),
            "n" => new(ActionKind.NextPhase, Part(1)),
            "s" => new(ActionKind.Start, Part(1)),
            _ => throw new FormatException($"\"{text}\" is not a battle action."),
        };
    }
}

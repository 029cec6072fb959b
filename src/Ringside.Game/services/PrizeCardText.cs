namespace Ringside.Game.Services;

/// <summary>
/// A prize card's announced text, "NAME (KIND)": the name stays as written and the kind in brackets is a word of the
/// player's language, so a prize reads the same way in the daily prizes, the Iron Pact and a battle's reward.
/// </summary>
public static class PrizeCardText
{
    /// <exception cref="ArgumentException">The text names no kind in brackets.</exception>
    public static Term Term(string text)
    {
        int open = text.LastIndexOf(" (", StringComparison.Ordinal);
        if (open < 0 || !text.EndsWith(')'))
            throw new ArgumentException($"\"{text}\" names no card kind in brackets.", nameof(text));
        var kind = text[(open + 2)..^1].Replace(" ", "", StringComparison.Ordinal).ToLowerInvariant();
        return LocalizedText.Term("prize.card", text[..open], LocalizedText.Term("prize.kind." + kind));
    }
}

using System.Globalization;

namespace Ringside.Server.Rules;

/// <summary>
/// What an account snapshot may hold. A value outside these bounds is refused as a whole, so the stored account
/// stays as it was; each check returns null when the value is acceptable, else why it is not.
/// </summary>
public static class SnapshotCheck
{
    public const long MaxMoney = 1_000_000_000;
    public const long MaxLevel = 1_000_000;
    public const long MaxXp = 1_000_000_000;
    /// <summary>The ladder has three lists of 24 opponents: 47 plus the 24 of the last list.</summary>
    public const long MaxRtcProgress = 71;
    public const int EventStages = 6;
    public const long MaxEventProgress = 1000;
    public const int MaxCardLevel = 5, MaxCardSubLevel = 3;
    public const int MaxCards = 10_000;

    public static string? Money(long coins, long crystals) =>
        InRange("coins", coins, 0, MaxMoney) ?? InRange("crystals", crystals, 0, MaxMoney);

    public static string? Level(long level, long xp) => InRange("level", level, 1, MaxLevel) ?? InRange("xp", xp, 0, MaxXp);

    public static string? RtcProgress(long progress) => InRange("rtc", progress, 0, MaxRtcProgress);

    /// <summary>Six whole numbers joined by "_", the progress of each stage.</summary>
    public static string? Event2Progress(string text)
    {
        var parts = text.Split('_');
        if (parts.Length != EventStages)
            return $"\"event2\" has {parts.Length} parts, not {EventStages}";
        foreach (string part in parts)
            if (!TryNumber(part, out long stage) || stage > MaxEventProgress)
                return $"\"event2\" has a stage \"{ServerLog.Value(part, 20)}\" that is not a number from 0 to {MaxEventProgress}";
        return null;
    }

    /// <summary>
    /// The cards string (entries "cardID$level$sublevel$cardUserID" joined by "_") names catalogue cards at levels
    /// that exist, each with its own card user ID; the deck string ("$"-joined card user IDs) names owned cards, once each.
    /// </summary>
    public static string? Cards(string cards, string deck, CardCatalogue catalogue)
    {
        var owned = new HashSet<long>();
        if (cards.Length > 0)
        {
            var entries = cards.Split('_');
            if (entries.Length > MaxCards)
                return $"it has {entries.Length} cards, more than {MaxCards}";
            foreach (string entry in entries)
            {
                var fields = entry.Split('$');
                if (fields.Length != 4 || !fields.All(f => TryNumber(f, out _)))
                    return $"the card \"{ServerLog.Value(entry, 40)}\" is not four numbers joined by \"$\"";
                long cardId = long.Parse(fields[0], CultureInfo.InvariantCulture);
                long level = long.Parse(fields[1], CultureInfo.InvariantCulture);
                long subLevel = long.Parse(fields[2], CultureInfo.InvariantCulture);
                long userId = long.Parse(fields[3], CultureInfo.InvariantCulture);
                if (cardId > int.MaxValue || !catalogue.Contains((int)cardId))
                    return $"the card \"{entry}\" names card {cardId}, which is not in the catalogue";
                if (level is < 1 or > MaxCardLevel || subLevel is < 1 or > MaxCardSubLevel)
                    return $"the card \"{entry}\" has a level that does not exist";
                if (!owned.Add(userId))
                    return $"the card user ID {userId} is given twice";
            }
        }
        if (deck.Length == 0)
            return null;
        var inDeck = new HashSet<long>();
        foreach (string part in deck.Split('$'))
        {
            if (!TryNumber(part, out long userId))
                return $"the deck entry \"{ServerLog.Value(part, 20)}\" is not a number";
            if (!owned.Contains(userId))
                return $"the deck names card user ID {userId}, which the player does not own";
            if (!inDeck.Add(userId))
                return $"the deck names card user ID {userId} twice";
        }
        return null;
    }

    static string? InRange(string key, long value, long min, long max) =>
        value < min || value > max ? $"\"{key}\" is {value}, outside {min} to {max}" : null;

    // Plain decimal digits: no sign, no spaces, short enough for a long.
    static bool TryNumber(string text, out long value) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && text.Length <= 12;
}

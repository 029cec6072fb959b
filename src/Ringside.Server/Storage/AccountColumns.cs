namespace Ringside.Server.Storage;

/// <summary>
/// The parts of an account the write-behind writes, each its own columns. Only the parts that changed are
/// written, so a write never puts back an older value of a column another writer set meanwhile.
/// </summary>
[Flags]
public enum AccountColumns
{
    None = 0,
    Money = 1,
    Level = 2,
    Cards = 4,
    RtcProgress = 8,
    Event2Progress = 16,
    Inbox = 32,
    Profile = 64,
}

/// <summary>The SQL of a write of some parts of one account.</summary>
static class AccountColumnWrites
{
    static readonly (AccountColumns Part, string Column, Func<PlayerRecord, object> Value)[] Parts =
    [
        (AccountColumns.Money, "coins", r => r.Coins),
        (AccountColumns.Money, "crystals", r => r.Crystals),
        (AccountColumns.Level, "level", r => r.Level),
        (AccountColumns.Level, "xp", r => r.Xp),
        (AccountColumns.Cards, "cards", r => r.Cards),
        (AccountColumns.Cards, "deck_cards", r => r.DeckCards),
        (AccountColumns.Cards, "decks", r => r.Decks),
        (AccountColumns.Cards, "active_deck", r => r.ActiveDeck),
        (AccountColumns.RtcProgress, "rtc_progress", r => r.RtcProgress),
        (AccountColumns.Event2Progress, "event2_progress", r => r.Event2Progress),
        (AccountColumns.Inbox, "inbox", r => r.Inbox),
        (AccountColumns.Profile, "profile", r => r.Profile),
    ];

    /// <summary>The UPDATE of the changed parts of <paramref name="record"/>, with its parameters; column names are this table's constants.</summary>
    public static (string Sql, (string Name, object? Value)[] Parameters) Update(PlayerRecord record, AccountColumns changed)
    {
        var chosen = Parts.Where(p => changed.HasFlag(p.Part)).ToList();
        string assignments = string.Join(", ", chosen.Select((p, i) => $"{p.Column} = @v{i}"));
        var parameters = chosen.Select((p, i) => ($"@v{i}", (object?)p.Value(record))).Append(("@id", record.PlayerId)).ToArray();
        return ($"UPDATE players SET {assignments} WHERE player_id = @id", parameters);
    }
}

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

    /// <summary>The parts among <paramref name="among"/> whose values differ between the two records.</summary>
    public static AccountColumns Changed(PlayerRecord before, PlayerRecord after, AccountColumns among)
    {
        var changed = AccountColumns.None;
        if (before.Coins != after.Coins || before.Crystals != after.Crystals)
            changed |= AccountColumns.Money;
        if (before.Level != after.Level || before.Xp != after.Xp)
            changed |= AccountColumns.Level;
        if (before.Cards != after.Cards || before.DeckCards != after.DeckCards)
            changed |= AccountColumns.Cards;
        if (before.RtcProgress != after.RtcProgress)
            changed |= AccountColumns.RtcProgress;
        if (before.Event2Progress != after.Event2Progress)
            changed |= AccountColumns.Event2Progress;
        if (before.Inbox != after.Inbox)
            changed |= AccountColumns.Inbox;
        if (before.Profile != after.Profile)
            changed |= AccountColumns.Profile;
        return changed & among;
    }

    // The statement and the parts it writes, made once for each combination of parts: writes run for every
    // account change, and the same few combinations come again and again.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<AccountColumns, (string Sql, Func<PlayerRecord, object>[] Values)> s_statements = new();

    static readonly string[] s_names = [.. Enumerable.Range(0, Parts.Length).Select(i => $"@v{i}")];

    // The same for several accounts in one statement, by parts and count of accounts, with its parameters' names.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<(AccountColumns, int), (string Sql, Func<PlayerRecord, object>[] Values, string[] Names)> s_manyStatements = new();

    /// <summary>
    /// One UPDATE of the same changed parts of several records (a battle's two players credited together), with its
    /// parameters; a single record gets <see cref="Update"/>.
    /// </summary>
    public static (string Sql, (string Name, object? Value)[] Parameters) Update(IReadOnlyList<PlayerRecord> records, AccountColumns changed)
    {
        if (records.Count == 1)
            return Update(records[0], changed);
        var (sql, values, names) = s_manyStatements.GetOrAdd((changed, records.Count), static key =>
        {
            var (c, rows) = key;
            var chosen = Parts.Where(p => c.HasFlag(p.Part)).ToList();
            var names = new string[rows * (chosen.Count + 1)];
            for (int r = 0; r < rows; r++)
                for (int i = 0; i <= chosen.Count; i++)
                    names[r * (chosen.Count + 1) + i] = i == 0 ? $"@id{r}" : $"@v{r}_{i - 1}";
            // Both engines name the columns of a VALUES list column1, column2, ...
            string assignments = string.Join(", ", chosen.Select((p, i) => $"{p.Column} = v.column{i + 2}"));
            string list = string.Join(", ", Enumerable.Range(0, rows).Select(r => "(" + string.Join(", ", names.Skip(r * (chosen.Count + 1)).Take(chosen.Count + 1)) + ")"));
            return ($"UPDATE players SET {assignments} FROM (VALUES {list}) AS v WHERE players.player_id = v.column1", chosen.Select(p => p.Value).ToArray(), names);
        });
        var parameters = new (string Name, object? Value)[names.Length];
        for (int r = 0; r < records.Count; r++)
        {
            int first = r * (values.Length + 1);
            parameters[first] = (names[first], records[r].PlayerId);
            for (int i = 0; i < values.Length; i++)
                parameters[first + 1 + i] = (names[first + 1 + i], values[i](records[r]));
        }
        return (sql, parameters);
    }

    /// <summary>The UPDATE of the changed parts of <paramref name="record"/>, with its parameters; column names are this table's constants.</summary>
    public static (string Sql, (string Name, object? Value)[] Parameters) Update(PlayerRecord record, AccountColumns changed)
    {
        var (sql, values) = s_statements.GetOrAdd(changed, static c =>
        {
            var chosen = Parts.Where(p => c.HasFlag(p.Part)).ToList();
            string assignments = string.Join(", ", chosen.Select((p, i) => $"{p.Column} = {s_names[i]}"));
            return ($"UPDATE players SET {assignments} WHERE player_id = @id", chosen.Select(p => p.Value).ToArray());
        });
        var parameters = new (string Name, object? Value)[values.Length + 1];
        for (int i = 0; i < values.Length; i++)
            parameters[i] = (s_names[i], values[i](record));
        parameters[^1] = ("@id", record.PlayerId);
        return (sql, parameters);
    }
}

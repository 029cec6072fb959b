using System.Data.Common;

namespace Ringside.Server.Storage;

/// <summary>One player's account as the server keeps it: what the player last sent, plus the session's token hash.</summary>
public sealed record PlayerRecord(
    string PlayerId,
    string TokenHash,
    string Name,
    long Coins,
    long Crystals,
    long Level,
    long Xp,
    long RtcProgress,
    string Event2Progress,
    string Inbox,
    string Cards,
    string DeckCards,
    string Profile,
    string Image,
    long? Score);

/// <summary>What a new account starts with.</summary>
public sealed record NewAccount(long Coins, long Crystals, string Cards, string DeckCards);

/// <summary>A leaderboard entry, highest score first.</summary>
public sealed record ScoreRow(string PlayerId, string Name, string Image, long Score);

/// <summary>Players' accounts, pictures, profiles and scores.</summary>
public sealed class PlayerStore(Database database)
{
    const string Columns = "player_id, token_hash, name, coins, crystals, level, xp, rtc_progress, event2_progress, inbox, cards, deck_cards, profile, image, score";

    public async Task<PlayerRecord?> FindAsync(string playerId) =>
        (await database.QueryAsync($"SELECT {Columns} FROM players WHERE player_id = @id", Read, ("@id", playerId))).SingleOrDefault();

    /// <summary>The IDs of the players with exactly this display name.</summary>
    public Task<List<string>> FindIdsByNameAsync(string name) =>
        database.QueryAsync("SELECT player_id FROM players WHERE name = @name", r => r.GetString(0), ("@name", name));

    /// <summary>Creates the account; false when the player already has one.</summary>
    public async Task<bool> CreateAsync(string playerId, string tokenHash, NewAccount start) =>
        await database.ExecuteAsync(
            """
            INSERT INTO players (player_id, token_hash, name, coins, crystals, level, xp, rtc_progress, event2_progress,
                                 inbox, cards, deck_cards, profile, image, score, score_updated_at, new_account, created_at)
            VALUES (@id, @token, '', @coins, @crystals, 1, 0, 0, '0_0_0_0_0_0', '', @cards, @deck, '', '', NULL, NULL, 1, @now)
            ON CONFLICT (player_id) DO NOTHING
            """,
            ("@id", playerId), ("@token", tokenHash), ("@coins", start.Coins), ("@crystals", start.Crystals),
            ("@cards", start.Cards), ("@deck", start.DeckCards), ("@now", Now())) == 1;

    /// <summary>True exactly once per account: for its first account answer.</summary>
    public async Task<bool> TakeNewAccountMarkAsync(string playerId) =>
        await database.ExecuteAsync("UPDATE players SET new_account = 0 WHERE player_id = @id AND new_account = 1", ("@id", playerId)) == 1;

    public Task SetNameAsync(string playerId, string name) => Set(playerId, ("name", name));

    public Task SetMoneyAsync(string playerId, long coins, long crystals) => Set(playerId, ("coins", coins), ("crystals", crystals));

    public Task SetLevelAsync(string playerId, long level, long xp) => Set(playerId, ("level", level), ("xp", xp));

    public Task SetCardsAsync(string playerId, string cards, string deckCards) => Set(playerId, ("cards", cards), ("deck_cards", deckCards));

    public Task SetRtcProgressAsync(string playerId, long progress) => Set(playerId, ("rtc_progress", progress));

    public Task SetEvent2ProgressAsync(string playerId, string progress) => Set(playerId, ("event2_progress", progress));

    public Task SetInboxAsync(string playerId, string inbox) => Set(playerId, ("inbox", inbox));

    public Task SetProfileAsync(string playerId, string profile) => Set(playerId, ("profile", profile));

    public Task SetImageAsync(string playerId, string image) => Set(playerId, ("image", image));

    public Task SetScoreAsync(string playerId, long score) => Set(playerId, ("score", score), ("score_updated_at", Now()));

    /// <summary>An online battle's result: one win for the winner and one loss for the loser, together.</summary>
    public Task RecordResultAsync(string winnerId, string loserId) =>
        database.InTransactionAsync(async (connection, transaction) =>
            await Database.ExecuteAsync(connection, transaction, "UPDATE players SET wins = wins + 1 WHERE player_id = @id", ("@id", winnerId))
            + await Database.ExecuteAsync(connection, transaction, "UPDATE players SET losses = losses + 1 WHERE player_id = @id", ("@id", loserId)));

    /// <summary>The online battles the player won and lost.</summary>
    public async Task<(long Wins, long Losses)> ResultsAsync(string playerId) =>
        (await database.QueryAsync("SELECT wins, losses FROM players WHERE player_id = @id", r => (r.GetInt64(0), r.GetInt64(1)), ("@id", playerId))).Single();

    /// <summary>Adds one element at the end of the player's inbox, inside the caller's transaction.</summary>
    public static Task<int> AppendToInboxAsync(DbConnection connection, DbTransaction transaction, string playerId, string element) =>
        Database.ExecuteAsync(connection, transaction,
            """
            UPDATE players SET inbox = CASE WHEN inbox = '' THEN @element ELSE inbox || '_inboxseparator_' || @element END
            WHERE player_id = @id
            """,
            ("@element", element), ("@id", playerId));

    /// <summary>The best scores, highest first; equal scores in the order they were reached.</summary>
    public Task<List<ScoreRow>> TopScoresAsync(int count) =>
        database.QueryAsync(
            "SELECT player_id, name, image, score FROM players WHERE score IS NOT NULL ORDER BY score DESC, score_updated_at ASC, player_id ASC LIMIT @count",
            r => new ScoreRow(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3)),
            ("@count", (long)count));

    // Column names come from the callers above, never from a request.
    async Task Set(string playerId, params (string Column, object Value)[] values)
    {
        string assignments = string.Join(", ", values.Select((v, i) => $"{v.Column} = @v{i}"));
        var parameters = values.Select((v, i) => ($"@v{i}", (object?)v.Value)).Append(("@id", playerId)).ToArray();
        await database.ExecuteAsync($"UPDATE players SET {assignments} WHERE player_id = @id", parameters);
    }

    static PlayerRecord Read(DbDataReader r) => new(
        r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3), r.GetInt64(4), r.GetInt64(5), r.GetInt64(6),
        r.GetInt64(7), r.GetString(8), r.GetString(9), r.GetString(10), r.GetString(11), r.GetString(12), r.GetString(13),
        r.IsDBNull(14) ? null : r.GetInt64(14));

    static long Now() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
}

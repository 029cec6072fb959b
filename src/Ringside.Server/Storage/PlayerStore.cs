using System.Collections.Concurrent;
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

/// <summary>
/// Players' accounts, pictures, profiles and scores. Accounts in use are kept in memory: reads are answered from
/// there and changes are written to the database behind them, every <see cref="WriteInterval"/> and when the
/// server stops, so a request never waits for the disk. A crash loses at most the last interval's changes.
/// </summary>
public sealed partial class PlayerStore(Database database) : IDisposable
{
    public static readonly TimeSpan WriteInterval = TimeSpan.FromMilliseconds(100);

    const string Columns = "player_id, token_hash, name, coins, crystals, level, xp, rtc_progress, event2_progress, inbox, cards, deck_cards, profile, image, score";

    readonly ConcurrentDictionary<string, PlayerRecord> _accounts = new(StringComparer.Ordinal);
    readonly ConcurrentDictionary<string, byte> _unwritten = new(StringComparer.Ordinal);
    readonly ConcurrentDictionary<string, byte> _markTaken = new(StringComparer.Ordinal);
    readonly SemaphoreSlim _writing = new(1, 1);
    // Guards the ranking, and score writes with it, so the two never disagree.
    readonly SemaphoreSlim _ranking = new(1, 1);
    ScoreRanking? _ranks;

    public async Task<PlayerRecord?> FindAsync(string playerId)
    {
        if (_accounts.TryGetValue(playerId, out var kept))
            return kept;
        var stored = (await database.QueryAsync($"SELECT {Columns} FROM players WHERE player_id = @id", Read, ("@id", playerId))).SingleOrDefault();
        return stored == null ? null : _accounts.GetOrAdd(playerId, stored);
    }

    /// <summary>Call once the writer has ended (<see cref="RunWriterAsync"/>).</summary>
    public void Dispose() => _writing.Dispose();

    /// <summary>Writes the changed accounts until <paramref name="stop"/>, then once more.</summary>
    public async Task RunWriterAsync(CancellationToken stop)
    {
        try
        {
            while (true)
            {
                await Task.Delay(WriteInterval, stop);
                await WriteChangesAsync();
            }
        }
        catch (OperationCanceledException)
        {
        }
        await WriteChangesAsync();
    }

    /// <summary>Writes every account changed since the last write, in one transaction.</summary>
    public async Task WriteChangesAsync()
    {
        await _writing.WaitAsync();
        try
        {
            var changed = _unwritten.Keys.ToList();
            if (changed.Count == 0)
                return;
            foreach (string id in changed)
                _unwritten.TryRemove(id, out _);
            var rows = changed.Select(id => _accounts[id]).ToList();
            await database.InTransactionAsync(async (connection, transaction) =>
            {
                foreach (var r in rows)
                    await Database.ExecuteAsync(connection, transaction,
                        """
                        UPDATE players SET name = @name, coins = @coins, crystals = @crystals, level = @level, xp = @xp,
                            rtc_progress = @rtc, event2_progress = @event2, inbox = @inbox, cards = @cards, deck_cards = @deck,
                            profile = @profile, image = @image
                        WHERE player_id = @id
                        """,
                        ("@name", r.Name), ("@coins", r.Coins), ("@crystals", r.Crystals), ("@level", r.Level), ("@xp", r.Xp),
                        ("@rtc", r.RtcProgress), ("@event2", r.Event2Progress), ("@inbox", r.Inbox), ("@cards", r.Cards),
                        ("@deck", r.DeckCards), ("@profile", r.Profile), ("@image", r.Image), ("@id", r.PlayerId));
                return rows.Count;
            });
        }
        finally
        {
            _writing.Release();
        }
    }

    // The account is in memory from here on; the change goes out with the next write.
    async Task Change(string playerId, Func<PlayerRecord, PlayerRecord> change)
    {
        if (await FindAsync(playerId) == null)
            return;
        _accounts.AddOrUpdate(playerId, _ => throw new InvalidOperationException($"Player {playerId} is not in memory."), (_, r) => change(r));
        _unwritten[playerId] = 0;
    }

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

    /// <summary>Keeps the hash of the player's recovery code, replacing any earlier one; written at once.</summary>
    public Task SetRecoveryHashAsync(string playerId, string recoveryHash) => Set(playerId, ("recovery_hash", recoveryHash));

    /// <summary>The player whose recovery code has this hash, or null.</summary>
    public async Task<string?> FindByRecoveryHashAsync(string recoveryHash) =>
        (await database.QueryAsync("SELECT player_id FROM players WHERE recovery_hash = @hash", r => r.GetString(0), ("@hash", recoveryHash)))
            .SingleOrDefault();

    /// <summary>Replaces the player's session token hash, so the token presented until now is refused; written at once.</summary>
    public async Task SetTokenHashAsync(string playerId, string tokenHash)
    {
        await Set(playerId, ("token_hash", tokenHash));
        if (_accounts.ContainsKey(playerId))
            _accounts.AddOrUpdate(playerId, _ => throw new InvalidOperationException($"Player {playerId} is not in memory."),
                (_, r) => r with { TokenHash = tokenHash });
    }

    /// <summary>True exactly once per account: for its first account answer.</summary>
    public async Task<bool> TakeNewAccountMarkAsync(string playerId)
    {
        if (_markTaken.ContainsKey(playerId))
            return false;
        bool taken = await database.ExecuteAsync("UPDATE players SET new_account = 0 WHERE player_id = @id AND new_account = 1", ("@id", playerId)) == 1;
        _markTaken[playerId] = 0;
        return taken;
    }

    /// <summary>Sets the display name; false when it was already this one.</summary>
    public async Task<bool> SetNameAsync(string playerId, string name)
    {
        if ((await FindAsync(playerId))?.Name == name)
            return false;
        await Change(playerId, r => r with { Name = name });
        // Other players' lists and name searches read names from the database, so a new name is written at once.
        await Set(playerId, ("name", name));
        return true;
    }

    public Task SetMoneyAsync(string playerId, long coins, long crystals) => Change(playerId, r => r with { Coins = coins, Crystals = crystals });

    public Task SetLevelAsync(string playerId, long level, long xp) => Change(playerId, r => r with { Level = level, Xp = xp });

    public Task SetCardsAsync(string playerId, string cards, string deckCards) => Change(playerId, r => r with { Cards = cards, DeckCards = deckCards });

    public Task SetRtcProgressAsync(string playerId, long progress) => Change(playerId, r => r with { RtcProgress = progress });

    public Task SetEvent2ProgressAsync(string playerId, string progress) => Change(playerId, r => r with { Event2Progress = progress });

    public Task SetInboxAsync(string playerId, string inbox) => Change(playerId, r => r with { Inbox = inbox });

    public Task SetProfileAsync(string playerId, string profile) => Change(playerId, r => r with { Profile = profile });

    public Task SetImageAsync(string playerId, string image) => Change(playerId, r => r with { Image = image });

    /// <summary>Written at once, since the database orders the top of the list; the ranking in memory follows.</summary>
    public async Task SetScoreAsync(string playerId, long score)
    {
        await _ranking.WaitAsync();
        try
        {
            long at = Now();
            await Set(playerId, ("score", score), ("score_updated_at", at));
            _ranks?.Set(playerId, score, at);
        }
        finally
        {
            _ranking.Release();
        }
    }

    /// <summary>An online battle's result: one win for the winner and one loss for the loser, together.</summary>
    public Task RecordResultAsync(string winnerId, string loserId) =>
        database.InTransactionAsync(async (connection, transaction) =>
            await Database.ExecuteAsync(connection, transaction, "UPDATE players SET wins = wins + 1 WHERE player_id = @id", ("@id", winnerId))
            + await Database.ExecuteAsync(connection, transaction, "UPDATE players SET losses = losses + 1 WHERE player_id = @id", ("@id", loserId)));

    /// <summary>The online battles the player won and lost.</summary>
    public async Task<(long Wins, long Losses)> ResultsAsync(string playerId) =>
        (await database.QueryAsync("SELECT wins, losses FROM players WHERE player_id = @id", r => (r.GetInt64(0), r.GetInt64(1)), ("@id", playerId))).Single();

    /// <summary>
    /// Adds an element the database's inbox already got (in <see cref="AppendToInboxAsync"/>) to the account in
    /// memory, so the next write keeps it.
    /// </summary>
    public void AppendedToInbox(string playerId, string element)
    {
        if (!_accounts.ContainsKey(playerId))
            return;
        _accounts.AddOrUpdate(playerId, _ => throw new InvalidOperationException($"Player {playerId} is not in memory."),
            (_, r) => r with { Inbox = r.Inbox.Length == 0 ? element : r.Inbox + "_inboxseparator_" + element });
        _unwritten[playerId] = 0;
    }

    /// <summary>Adds one element at the end of the player's inbox, inside the caller's transaction.</summary>
    public static Task<int> AppendToInboxAsync(DbConnection connection, DbTransaction transaction, string playerId, string element) =>
        Database.ExecuteAsync(connection, transaction,
            """
            UPDATE players SET inbox = CASE WHEN inbox = '' THEN @element ELSE inbox || '_inboxseparator_' || @element END
            WHERE player_id = @id
            """,
            ("@element", element), ("@id", playerId));

    /// <summary>The best scores, highest first; equal scores in the order they were reached. Names and pictures are the newest.</summary>
    public async Task<List<ScoreRow>> TopScoresAsync(int count)
    {
        var rows = await database.QueryAsync(
            "SELECT player_id, name, image, score FROM players WHERE score IS NOT NULL ORDER BY score DESC, score_updated_at ASC, player_id ASC LIMIT @count",
            r => new ScoreRow(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3)),
            ("@count", (long)count));
        return rows.Select(r => _accounts.TryGetValue(r.PlayerId, out var kept) ? r with { Name = kept.Name, Image = kept.Image } : r).ToList();
    }

    /// <summary>
    /// The player's place on the leaderboard (1 for the best) and score, in the order of <see cref="TopScoresAsync"/>;
    /// null for a player without a score. The order is read from the database once, along its ranking index, and
    /// kept in memory from then on.
    /// </summary>
    public async Task<(long Rank, long Score)?> RankAsync(string playerId)
    {
        await _ranking.WaitAsync();
        try
        {
            _ranks ??= new ScoreRanking(await database.QueryAsync(
                "SELECT player_id, score, score_updated_at FROM players WHERE score IS NOT NULL",
                r => (r.GetString(0), r.GetInt64(1), r.GetInt64(2))));
            return _ranks.RankOf(playerId);
        }
        finally
        {
            _ranking.Release();
        }
    }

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

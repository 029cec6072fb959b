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
    long? Score,
    string Decks = "",
    long ActiveDeck = 0);

/// <summary>What a new account starts with.</summary>
public sealed record NewAccount(long Coins, long Crystals, string Cards, string DeckCards);

/// <summary>A leaderboard entry, highest score first.</summary>
[Orleans.GenerateSerializer, Orleans.Immutable]
public sealed record ScoreRow(
    [property: Orleans.Id(0)] string PlayerId, [property: Orleans.Id(1)] string Name, [property: Orleans.Id(2)] string Image, [property: Orleans.Id(3)] long Score);

/// <summary>
/// Players' accounts, pictures, profiles and scores. Accounts in use are kept in memory: reads are answered from
/// there and changes are written to the database behind them, every <see cref="WriteInterval"/> and when the
/// server stops, so a request never waits for the disk. A crash loses at most the last interval's changes. A
/// write that fails is logged and tried again, later and later, until the database takes it; an account leaves
/// memory once it is written and its player has gone (<see cref="InUse"/>).
/// </summary>
public sealed partial class PlayerStore(Database database, ServerLog? log = null) : IDisposable, ILeaderboard
{
    public static readonly TimeSpan WriteInterval = TimeSpan.FromMilliseconds(100);

    /// <summary>The longest wait between two tries of a failing write.</summary>
    public static readonly TimeSpan MaxRetryInterval = TimeSpan.FromSeconds(5);

    /// <summary>Tries of the last write when the server stops, before what is left is reported lost.</summary>
    public const int StopAttempts = 4;

    const string Columns = "player_id, token_hash, name, coins, crystals, level, xp, rtc_progress, event2_progress, inbox, cards, deck_cards, profile, image, score, decks, active_deck";

    readonly ServerLog _log = log ?? new ServerLog(_ => { });
    // Changed only under _gate, together with _unwritten, so an account never leaves memory with a change unwritten.
    readonly ConcurrentDictionary<string, PlayerRecord> _accounts = new(StringComparer.Ordinal);
    readonly Dictionary<string, AccountColumns> _unwritten = new(StringComparer.Ordinal);
    readonly object _gate = new();
    // Counts accounts let go from memory; a load that raced a release reads again (its row may be older).
    long _released;
    readonly ConcurrentDictionary<string, byte> _markTaken = new(StringComparer.Ordinal);
    readonly SemaphoreSlim _writing = new(1, 1);
    // Guards the ranking, and score writes with it, so the two never disagree.
    readonly SemaphoreSlim _ranking = new(1, 1);
    ScoreRanking? _ranks;

    /// <summary>Whether a player still needs their account in memory (is connected); set by the server.</summary>
    public Func<string, bool> InUse { get; set; } = _ => true;

    /// <summary>Told the ID of each account let go from memory, so what is kept beside it can go too.</summary>
    public Action<string> Released { get; set; } = _ => { };

    /// <summary>Accounts held in memory now.</summary>
    public int KeptCount => _accounts.Count;

    public async Task<PlayerRecord?> FindAsync(string playerId)
    {
        while (true)
        {
            if (_accounts.TryGetValue(playerId, out var kept))
                return kept;
            long released = Interlocked.Read(ref _released);
            var stored = (await database.QueryAsync($"SELECT {Columns} FROM players WHERE player_id = @id", Read, ("@id", playerId))).SingleOrDefault();
            if (stored == null)
                return null;
            lock (_gate)
            {
                if (_accounts.TryGetValue(playerId, out kept))
                    return kept;
                if (_released == released)
                    return _accounts[playerId] = stored;
            }
        }
    }

    /// <summary>Call once the writer has ended (<see cref="RunWriterAsync"/>).</summary>
    public void Dispose() => _writing.Dispose();

    /// <summary>
    /// Writes the changed accounts until <paramref name="stop"/>, then what is left, trying a few times; what
    /// cannot be written then is logged by player. A failed write waits twice as long before each next try.
    /// </summary>
    public async Task RunWriterAsync(CancellationToken stop)
    {
        var wait = WriteInterval;
        while (true)
        {
            try
            {
                await Task.Delay(wait, stop);
            }
            catch (OperationCanceledException)
            {
                break;
            }
            if (await TryWriteChangesAsync())
            {
                wait = WriteInterval;
                ReleaseGone();
            }
            else
            {
                wait = TimeSpan.FromTicks(Math.Min(wait.Ticks * 2, MaxRetryInterval.Ticks));
            }
        }
        for (int attempt = 1; !await TryWriteChangesAsync(); attempt++)
        {
            if (attempt == StopAttempts)
            {
                List<string> lost;
                lock (_gate)
                    lost = _unwritten.Keys.Order(StringComparer.Ordinal).ToList();
                _log.Warning($"ACCOUNT CHANGES LOST: the server stops and could not write the changes of {lost.Count} account(s): {string.Join(", ", lost)}");
                return;
            }
            await Task.Delay(WriteInterval * (1 << attempt), CancellationToken.None);
        }
    }

    // False, with the failure logged and every account taken put back, when the database refused the write.
    async Task<bool> TryWriteChangesAsync()
    {
        try
        {
            await WriteChangesAsync();
            return true;
        }
        catch (Exception e) when (e is DbException or TimeoutException)
        {
            int waiting;
            lock (_gate)
                waiting = _unwritten.Count;
            _log.Warning($"writing the changes of {waiting} account(s) failed: {e.Message}; they stay in memory and are tried again");
            return false;
        }
    }

    /// <summary>
    /// Writes every account changed since the last write, in one transaction, each only in the columns that
    /// changed. When the database refuses it, the accounts stay to be written and the exception is thrown.
    /// </summary>
    public async Task WriteChangesAsync()
    {
        await _writing.WaitAsync();
        try
        {
            List<(PlayerRecord Record, AccountColumns Changed)> rows;
            lock (_gate)
            {
                if (_unwritten.Count == 0)
                    return;
                rows = _unwritten.Select(p => (_accounts[p.Key], p.Value)).ToList();
                _unwritten.Clear();
            }
            try
            {
                await database.InTransactionAsync(async (connection, transaction) =>
                {
                    foreach (var (record, changed) in rows)
                    {
                        var (sql, parameters) = AccountColumnWrites.Update(record, changed);
                        await Database.ExecuteAsync(connection, transaction, sql, parameters);
                    }
                    return rows.Count;
                });
            }
            catch
            {
                lock (_gate)
                    foreach (var (record, changed) in rows)
                        MarkUnwritten(record.PlayerId, changed);
                throw;
            }
        }
        finally
        {
            _writing.Release();
        }
    }

    // Lets go of the written accounts whose players have gone; the database holds all of them now.
    void ReleaseGone()
    {
        // It runs after every write: the accounts are walked in place rather than copied, and a list is made
        // only for accounts that go.
        List<string>? released = null;
        lock (_gate)
        {
            foreach (var (id, _) in _accounts)
            {
                if (_unwritten.ContainsKey(id) || InUse(id))
                    continue;
                _accounts.TryRemove(id, out _);
                _markTaken.TryRemove(id, out _);
                _released++;
                (released ??= []).Add(id);
            }
        }
        foreach (string id in released ?? [])
            Released(id);
    }

    /// <summary>
    /// Writes what is unwritten and lets go of the player's account, so another process that holds the player from
    /// now on reads it as written.
    /// </summary>
    public async Task LetGoAsync(string playerId)
    {
        await WriteChangesAsync();
        LetGo(playerId);
    }

    /// <summary>Lets go of the copy of the player's account kept here, unless it has a change not yet written; the next read loads it again.</summary>
    public void LetGo(string playerId)
    {
        lock (_gate)
        {
            if (_unwritten.ContainsKey(playerId) || !_accounts.TryRemove(playerId, out _))
                return;
            _markTaken.TryRemove(playerId, out _);
            _released++;
        }
    }

    void MarkUnwritten(string playerId, AccountColumns changed) =>
        _unwritten[playerId] = _unwritten.GetValueOrDefault(playerId) | changed;

    // The account is in memory from here on; the change goes out with the next write.
    async Task Change(string playerId, AccountColumns changed, Func<PlayerRecord, PlayerRecord> change)
    {
        while (await FindAsync(playerId) != null)
        {
            lock (_gate)
            {
                if (_accounts.TryGetValue(playerId, out var kept))
                {
                    _accounts[playerId] = change(kept);
                    MarkUnwritten(playerId, changed);
                    return;
                }
            }
            // Let go of between the two steps: it is loaded again.
        }
    }

    // Mends the copy in memory of what was just written to the database directly; nothing when it is not kept.
    void ChangeKept(string playerId, Func<PlayerRecord, PlayerRecord> change)
    {
        lock (_gate)
            if (_accounts.TryGetValue(playerId, out var kept))
                _accounts[playerId] = change(kept);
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
        ChangeKept(playerId, r => r with { TokenHash = tokenHash });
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
        // Other players' lists and name searches read names from the database, so a new name is written at once.
        await Set(playerId, ("name", name));
        ChangeKept(playerId, r => r with { Name = name });
        return true;
    }

    public Task SetProfileAsync(string playerId, string profile) => Change(playerId, AccountColumns.Profile, r => r with { Profile = profile });

    /// <summary>
    /// Encodes again, one at a time, every stored picture text longer than <paramref name="maxChars"/> (kept before
    /// the server capped its own encoding); one that does not decode is dropped. Lists read pictures whole, so none
    /// may stay large. Returns how many were encoded again.
    /// </summary>
    public async Task<int> ShrinkPicturesAsync(int maxChars, Func<string, string?> reencode)
    {
        var ids = await database.QueryAsync("SELECT player_id FROM players WHERE LENGTH(image) > @max", r => r.GetString(0), ("@max", (long)maxChars));
        foreach (string id in ids)
        {
            string image = (await database.QueryAsync("SELECT image FROM players WHERE player_id = @id", r => r.GetString(0), ("@id", id))).Single();
            await SetImageAsync(id, reencode(image) ?? "");
        }
        return ids.Count;
    }

    /// <summary>Written at once, since friends lists read pictures from the database.</summary>
    public async Task SetImageAsync(string playerId, string image)
    {
        await Set(playerId, ("image", image));
        ChangeKept(playerId, r => r with { Image = image });
    }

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

    /// <summary>The online battles the player won and lost.</summary>
    public async Task<(long Wins, long Losses)> ResultsAsync(string playerId) =>
        (await database.QueryAsync("SELECT wins, losses FROM players WHERE player_id = @id", r => (r.GetInt64(0), r.GetInt64(1)), ("@id", playerId))).Single();

    /// <summary>
    /// Adds an element the database's inbox already got (in <see cref="AppendToInboxAsync"/>) to the account in
    /// memory, so the next write keeps it.
    /// </summary>
    public void AppendedToInbox(string playerId, string element)
    {
        lock (_gate)
        {
            if (!_accounts.TryGetValue(playerId, out var kept))
                return;
            _accounts[playerId] = kept with { Inbox = kept.Inbox.Length == 0 ? element : kept.Inbox + "_inboxseparator_" + element };
            MarkUnwritten(playerId, AccountColumns.Inbox);
        }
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
            _ranks ??= await ReadRankingAsync(database);
            return _ranks.RankOf(playerId);
        }
        finally
        {
            _ranking.Release();
        }
    }

    /// <summary>Every scored player's place, as the database holds them now.</summary>
    internal static async Task<ScoreRanking> ReadRankingAsync(Database database) =>
        new(await database.QueryAsync(
            "SELECT player_id, score, score_updated_at FROM players WHERE score IS NOT NULL",
            r => (r.GetString(0), r.GetInt64(1), r.GetInt64(2))));

    /// <summary>The names and pictures of the players, in the order given, each with the score given; a player gone is left out.</summary>
    internal static async Task<List<ScoreRow>> NamedAsync(Database database, IReadOnlyList<(string PlayerId, long Score)> scored)
    {
        if (scored.Count == 0)
            return [];
        var parameters = scored.Select((s, i) => ($"@p{i}", (object?)s.PlayerId)).ToArray();
        var named = (await database.QueryAsync(
            $"SELECT player_id, name, image FROM players WHERE player_id IN ({string.Join(", ", parameters.Select(p => p.Item1))})",
            r => (Id: r.GetString(0), Name: r.GetString(1), Image: r.GetString(2)), parameters)).ToDictionary(r => r.Id, StringComparer.Ordinal);
        return scored.Where(s => named.ContainsKey(s.PlayerId)).Select(s => new ScoreRow(s.PlayerId, named[s.PlayerId].Name, named[s.PlayerId].Image, s.Score)).ToList();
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
        r.IsDBNull(14) ? null : r.GetInt64(14), r.GetString(15), r.GetInt64(16));

    static long Now() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
}

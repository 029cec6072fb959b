using System.Data.Common;
using System.Text.Json;

namespace Ringside.Server.Storage;

// Economy requests: each changes an account in one database transaction, written before it is answered.
public sealed partial class PlayerStore
{
    /// <summary>The parts of an account only the server's economy changes: what <see cref="PerformAsync"/> writes.</summary>
    public const AccountColumns EconomyColumns =
        AccountColumns.Money | AccountColumns.Level | AccountColumns.Cards | AccountColumns.RtcProgress | AccountColumns.Event2Progress | AccountColumns.Inbox;

    /// <summary>
    /// Applies <paramref name="work"/> to the player's account once per <paramref name="requestId"/>: the
    /// account's economy columns and the request's ID are committed together, then the account in memory
    /// follows. A request ID seen before changes nothing and gets the first answer's result again; a refused
    /// change stores nothing and leaves the ID free. Changes are applied one at a time, and never while the
    /// write-behind is writing, so neither writes a copy the other has already replaced.
    /// </summary>
    /// <exception cref="InvalidOperationException">The player has no account.</exception>
    public async Task<AccountOutcome> PerformAsync(string playerId, string requestId, AccountChangeWork work) =>
        (await PerformAsync([new AccountRequest(playerId, requestId, work)]))[0];

    /// <summary>
    /// Applies the requests of several players, each as <see cref="PerformAsync(string, string, AccountChangeWork)"/>
    /// applies one, in one transaction: a battle's settlement for both its players is one commit, with one read of
    /// the requests seen before, one of the daily states and one write of the request IDs. When one of them is
    /// refused, the transaction is rolled back and each is applied on its own, so a refusal never holds back the others.
    /// </summary>
    /// <exception cref="InvalidOperationException">A player has no account.</exception>
    /// <exception cref="ArgumentException">Two requests are of the same player.</exception>
    public async Task<AccountOutcome[]> PerformAsync(IReadOnlyList<AccountRequest> requests)
    {
        if (requests.Count > 1 && requests.Select(r => r.PlayerId).Distinct(StringComparer.Ordinal).Count() < requests.Count)
            throw new ArgumentException("Each player's request is applied on its own.", nameof(requests));
        await _writing.WaitAsync();
        try
        {
            if (await PerformTogetherAsync(requests) is { } outcomes)
                return outcomes;
            outcomes = new AccountOutcome[requests.Count];
            for (int i = 0; i < requests.Count; i++)
                outcomes[i] = (await PerformTogetherAsync([requests[i]]))![0];
            return outcomes;
        }
        finally
        {
            _writing.Release();
        }
    }

    static readonly RowParameter RequestRow = new("@r"), ResultRow = new("@t");

    // Under _writing. Null when several were asked and one was refused: nothing of them is stored.
    async Task<AccountOutcome[]?> PerformTogetherAsync(IReadOnlyList<AccountRequest> requests)
    {
        int count = requests.Count;
        var befores = new PlayerRecord[count];
        var playerIds = new string[count];
        for (int i = 0; i < count; i++)
        {
            playerIds[i] = requests[i].PlayerId;
            befores[i] = await FindAsync(playerIds[i]) ?? throw new InvalidOperationException($"Player {playerIds[i]} has no account.");
        }
        await using var connection = await database.OpenConnectionAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        var earlier = await EarlierResultsAsync(connection, transaction, requests);
        var changes = new AccountChange?[count];
        for (int i = 0; i < count; i++)
        {
            if (earlier[i] != null)
                continue;
            var change = await requests[i].Work(befores[i], connection, transaction);
            if (change.Account == null)
            {
                await transaction.RollbackAsync();
                return count > 1 ? null : [new AccountOutcome(change, befores[i], false, await DailyAsync(connection, null, playerIds[i]))];
            }
            changes[i] = change;
            // A level-up fills the ladder bar, whatever change brought the experience.
            if (change.Account.Level > befores[i].Level)
                await SetDailyAsync(connection, transaction, playerIds[i], (await DailyAsync(connection, transaction, playerIds[i])).Refill(Rules.DailyState.LadderBar));
        }
        var dailies = await DailyTextsAsync(connection, transaction, playerIds);
        var now = Clock.GetUtcNow();
        var outcomes = new AccountOutcome[count];
        var inserted = new List<(string, object?)>(3 * count + 1) { ("@now", Now()) };
        var writes = new List<(PlayerRecord After, AccountColumns Changed)>(count);
        for (int i = 0; i < count; i++)
        {
            var daily = Rules.DailyState.Read(dailies.GetValueOrDefault(playerIds[i]), playerIds[i], now);
            if (changes[i] is not { Account: { } after } change)
            {
                outcomes[i] = new AccountOutcome(new AccountChange(befores[i], null, ReadResult(earlier[i]!)), befores[i], true, daily);
                continue;
            }
            // The parts the change left as they were are not written again (a coin credit leaves the cards be).
            if (AccountColumnWrites.Changed(befores[i], after, EconomyColumns) is var changed and not AccountColumns.None)
                writes.Add((after, changed));
            int row = inserted.Count / 3;
            inserted.AddRange([(PlayerRow[row], playerIds[i]), (RequestRow[row], requests[i].RequestId), (ResultRow[row], JsonSerializer.Serialize(change.Result))]);
            outcomes[i] = new AccountOutcome(change, after, false, daily);
        }
        if (inserted.Count == 1)
            return outcomes;
        await WriteColumnsAsync(connection, transaction, writes);
        await Database.ExecuteAsync(connection, transaction, InsertRequestsSql(inserted.Count / 3), [.. inserted]);
        await transaction.CommitAsync();
        // Only the economy columns come from the change: a name or picture set meanwhile stays. The account is
        // put in memory even if it was let go meanwhile, so a load that read the row before the commit loses.
        lock (_gate)
        {
            for (int i = 0; i < count; i++)
                if (!outcomes[i].Repeated)
                    outcomes[i] = outcomes[i] with { Account = _accounts[playerIds[i]] = WithEconomyOf(_accounts.GetValueOrDefault(playerIds[i]) ?? befores[i], outcomes[i].Account) };
        }
        return outcomes;
    }

    // Accounts whose changes wrote the same parts (both players' coins) are written in one statement.
    static async Task WriteColumnsAsync(DbConnection connection, DbTransaction transaction, List<(PlayerRecord After, AccountColumns Changed)> writes)
    {
        if (writes.Count > 1 && writes.TrueForAll(w => w.Changed == writes[0].Changed))
        {
            var (sql, parameters) = AccountColumnWrites.Update(writes.ConvertAll(w => w.After), writes[0].Changed);
            await Database.ExecuteAsync(connection, transaction, sql, parameters);
            return;
        }
        foreach (var (after, changed) in writes)
        {
            var (sql, parameters) = AccountColumnWrites.Update(after, changed);
            await Database.ExecuteAsync(connection, transaction, sql, parameters);
        }
    }

    // The results of the requests applied before, by request; null for a request not seen yet.
    static async Task<string?[]> EarlierResultsAsync(DbConnection connection, DbTransaction transaction, IReadOnlyList<AccountRequest> requests)
    {
        var parameters = new (string, object?)[2 * requests.Count];
        for (int i = 0; i < requests.Count; i++)
        {
            parameters[2 * i] = (PlayerRow[i], requests[i].PlayerId);
            parameters[2 * i + 1] = (RequestRow[i], requests[i].RequestId);
        }
        var rows = await Database.QueryAsync(connection, transaction, EarlierResultsSql(requests.Count),
            r => (r.GetString(0), r.GetString(1), r.GetString(2)), parameters);
        var results = new string?[requests.Count];
        foreach (var (playerId, requestId, result) in rows)
            for (int i = 0; i < requests.Count; i++)
                if (requests[i].PlayerId == playerId && requests[i].RequestId == requestId)
                    results[i] = result;
        return results;
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<int, string> _earlierSql = new(), _insertRequestsSql = new();

    static string EarlierResultsSql(int rows) => _earlierSql.GetOrAdd(rows, static n =>
        "SELECT player_id, request_id, result FROM account_requests WHERE " +
        string.Join(" OR ", Enumerable.Range(0, n).Select(i => $"(player_id = {PlayerRow[i]} AND request_id = {RequestRow[i]})")));

    static string InsertRequestsSql(int rows) => _insertRequestsSql.GetOrAdd(rows, static n =>
        "INSERT INTO account_requests (player_id, request_id, result, created_at) VALUES " +
        string.Join(", ", Enumerable.Range(0, n).Select(i => $"({PlayerRow[i]}, {RequestRow[i]}, {ResultRow[i]}, @now)")));

    static PlayerRecord WithEconomyOf(PlayerRecord current, PlayerRecord changed) => current with
    {
        Coins = changed.Coins,
        Crystals = changed.Crystals,
        Level = changed.Level,
        Xp = changed.Xp,
        RtcProgress = changed.RtcProgress,
        Event2Progress = changed.Event2Progress,
        Inbox = changed.Inbox,
        Cards = changed.Cards,
        DeckCards = changed.DeckCards,
        Decks = changed.Decks,
        ActiveDeck = changed.ActiveDeck,
    };

    static List<KeyValuePair<string, string>> ReadResult(string json) =>
        JsonSerializer.Deserialize<List<KeyValuePair<string, string>>>(json) ?? [];
}

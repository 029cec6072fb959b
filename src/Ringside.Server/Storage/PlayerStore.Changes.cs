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
    public async Task<AccountOutcome> PerformAsync(string playerId, string requestId, AccountChangeWork work)
    {
        await _writing.WaitAsync();
        try
        {
            var before = await FindAsync(playerId) ?? throw new InvalidOperationException($"Player {playerId} has no account.");
            await using var connection = await database.OpenConnectionAsync();
            await using var transaction = await connection.BeginTransactionAsync();
            var earlier = (await Database.QueryAsync(connection, transaction,
                "SELECT result FROM account_requests WHERE player_id = @id AND request_id = @request",
                r => r.GetString(0), ("@id", playerId), ("@request", requestId))).SingleOrDefault();
            if (earlier != null)
                return new AccountOutcome(new AccountChange(before, null, ReadResult(earlier)), before, true, await DailyAsync(connection, transaction, playerId));
            var change = await work(before, connection, transaction);
            if (change.Account is not { } after)
            {
                await transaction.RollbackAsync();
                return new AccountOutcome(change, before, false, await DailyAsync(connection, null, playerId));
            }
            // A level-up fills the ladder bar, whatever change brought the experience.
            if (after.Level > before.Level)
                await SetDailyAsync(connection, transaction, playerId, (await DailyAsync(connection, transaction, playerId)).Refill(Rules.DailyState.LadderBar));
            var daily = await DailyAsync(connection, transaction, playerId);
            // The parts the change left as they were are not written again (a coin credit leaves the cards be).
            if (AccountColumnWrites.Changed(before, after, EconomyColumns) is var changed and not AccountColumns.None)
            {
                var (sql, parameters) = AccountColumnWrites.Update(after, changed);
                await Database.ExecuteAsync(connection, transaction, sql, parameters);
            }
            await Database.ExecuteAsync(connection, transaction,
                "INSERT INTO account_requests (player_id, request_id, result, created_at) VALUES (@id, @request, @result, @now)",
                ("@id", playerId), ("@request", requestId), ("@result", JsonSerializer.Serialize(change.Result)), ("@now", Now()));
            await transaction.CommitAsync();
            // Only the economy columns come from the change: a name or picture set meanwhile stays. The account is
            // put in memory even if it was let go meanwhile, so a load that read the row before the commit loses.
            PlayerRecord stored;
            lock (_gate)
                stored = _accounts[playerId] = WithEconomyOf(_accounts.GetValueOrDefault(playerId) ?? before, after);
            return new AccountOutcome(change, stored, false, daily);
        }
        finally
        {
            _writing.Release();
        }
    }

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

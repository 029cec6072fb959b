using System.Data.Common;
using Ringside.Server.Rules;

namespace Ringside.Server.Storage;

// The player's days on the server's clock: objectives and the login prize.
public sealed partial class PlayerStore
{
    /// <summary>The server's clock for the players' days: the UTC day, the login prize's day and the energy bars.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>The player's daily state as of now.</summary>
    public async Task<DailyState> DailyAsync(string playerId) =>
        DailyState.Read((await database.QueryAsync("SELECT state FROM daily_state WHERE player_id = @id", r => r.GetString(0), ("@id", playerId)))
            .SingleOrDefault(), playerId, Clock.GetUtcNow());

    /// <summary>The player's daily state as of now, inside the caller's transaction (or on its connection outside one).</summary>
    public async Task<DailyState> DailyAsync(DbConnection connection, DbTransaction? transaction, string playerId) =>
        DailyState.Read((await Database.QueryAsync(connection, transaction, "SELECT state FROM daily_state WHERE player_id = @id",
            r => r.GetString(0), ("@id", playerId))).SingleOrDefault(), playerId, Clock.GetUtcNow());

    /// <summary>Stores the player's daily state inside the caller's transaction.</summary>
    public static Task<int> SetDailyAsync(DbConnection connection, DbTransaction transaction, string playerId, DailyState state) =>
        Database.ExecuteAsync(connection, transaction,
            "INSERT INTO daily_state (player_id, state) VALUES (@id, @state) ON CONFLICT (player_id) DO UPDATE SET state = @state",
            ("@id", playerId), ("@state", state.Write()));

    /// <summary>Counts judged events for the player's objectives inside the caller's transaction.</summary>
    public async Task CountAsync(DbConnection connection, DbTransaction transaction, string playerId, IEnumerable<int> kinds) =>
        await SetDailyAsync(connection, transaction, playerId, (await DailyAsync(connection, transaction, playerId)).Count(kinds));

    /// <summary>
    /// Counts judged events for the player's objectives in a transaction of its own, one at a time with every account
    /// change (which may refill the daily state too). It changes no account, so it keeps no request ID.
    /// </summary>
    public Task CountAsync(string playerId, IEnumerable<int> kinds) => CountAsync([playerId], kinds);

    /// <summary>
    /// Counts the same events for several players in one transaction, as <see cref="CountAsync(string, IEnumerable{int})"/>
    /// does for one: a battle's start counts for both its players with one read and one write.
    /// </summary>
    public async Task CountAsync(IReadOnlyList<string> playerIds, IEnumerable<int> kinds)
    {
        // One row per player: a statement may not write the same row twice.
        if (playerIds.Count > 1 && playerIds.Distinct(StringComparer.Ordinal).Count() < playerIds.Count)
            throw new ArgumentException("Each player is counted once.", nameof(playerIds));
        var counted = kinds as IReadOnlyList<int> ?? kinds.ToList();
        await _writing.WaitAsync();
        try
        {
            await database.InTransactionAsync(async (connection, transaction) =>
            {
                var stored = await DailyTextsAsync(connection, transaction, playerIds);
                var now = Clock.GetUtcNow();
                var parameters = new (string, object?)[playerIds.Count * 2];
                for (int i = 0; i < playerIds.Count; i++)
                {
                    parameters[2 * i] = (PlayerRow[i], playerIds[i]);
                    parameters[2 * i + 1] = (StateRow[i], DailyState.Read(stored.GetValueOrDefault(playerIds[i]), playerIds[i], now).Count(counted).Write());
                }
                return await Database.ExecuteAsync(connection, transaction, SetDailiesSql(playerIds.Count), parameters);
            });
        }
        finally
        {
            _writing.Release();
        }
    }

    // The stored daily texts of these players, by player; a player with none stored is missing.
    static async Task<Dictionary<string, string>> DailyTextsAsync(DbConnection connection, DbTransaction transaction, IReadOnlyList<string> playerIds)
    {
        var parameters = new (string, object?)[playerIds.Count];
        for (int i = 0; i < playerIds.Count; i++)
            parameters[i] = (PlayerRow[i], playerIds[i]);
        var rows = await Database.QueryAsync(connection, transaction, DailiesSql(playerIds.Count), r => (r.GetString(0), r.GetString(1)), parameters);
        var texts = new Dictionary<string, string>(rows.Count, StringComparer.Ordinal);
        foreach (var (id, state) in rows)
            texts[id] = state;
        return texts;
    }

    static readonly RowParameter PlayerRow = new("@p"), StateRow = new("@s");

    // The SQL of a few rows at once is made once per count of rows; the values are always parameters.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<int, string> _dailiesSql = new(), _setDailiesSql = new();

    static string DailiesSql(int rows) => _dailiesSql.GetOrAdd(rows, static n =>
        $"SELECT player_id, state FROM daily_state WHERE player_id IN ({PlayerRow.List(n)})");

    static string SetDailiesSql(int rows) => _setDailiesSql.GetOrAdd(rows, static n =>
        "INSERT INTO daily_state (player_id, state) VALUES " + string.Join(", ", Enumerable.Range(0, n).Select(i => $"({PlayerRow[i]}, {StateRow[i]})")) +
        " ON CONFLICT (player_id) DO UPDATE SET state = excluded.state");
}

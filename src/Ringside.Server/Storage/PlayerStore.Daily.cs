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
    public async Task CountAsync(string playerId, IEnumerable<int> kinds)
    {
        await _writing.WaitAsync();
        try
        {
            await database.InTransactionAsync(async (connection, transaction) =>
            {
                await CountAsync(connection, transaction, playerId, kinds);
                return 0;
            });
        }
        finally
        {
            _writing.Release();
        }
    }
}

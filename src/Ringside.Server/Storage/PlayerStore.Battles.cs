using System.Data.Common;

namespace Ringside.Server.Storage;

// Battles against the computer: the tickets issued, the seeds credited, the ladder's wins, the wins and the score.
public sealed partial class PlayerStore
{
    /// <summary>Keeps a new ticket for the player; of its tickets only the newest <paramref name="keep"/> stay valid.</summary>
    public Task IssueBattleTicketAsync(string playerId, long ticket, int keep) =>
        database.InTransactionAsync(async (connection, transaction) =>
        {
            await Database.ExecuteAsync(connection, transaction,
                "INSERT INTO battle_tickets (player_id, ticket, issued_at) VALUES (@id, @ticket, @now)",
                ("@id", playerId), ("@ticket", ticket), ("@now", Now()));
            return await Database.ExecuteAsync(connection, transaction,
                """
                DELETE FROM battle_tickets WHERE player_id = @id AND ticket NOT IN
                    (SELECT ticket FROM battle_tickets WHERE player_id = @id ORDER BY issued_at DESC, ticket DESC LIMIT @keep)
                """,
                ("@id", playerId), ("@keep", (long)keep));
        });

    /// <summary>Takes a ticket the server issued to the player, inside the caller's transaction; false when it holds no such ticket.</summary>
    public static async Task<bool> TakeBattleTicketAsync(DbConnection connection, DbTransaction transaction, string playerId, long ticket) =>
        await Database.ExecuteAsync(connection, transaction,
            "DELETE FROM battle_tickets WHERE player_id = @id AND ticket = @ticket", ("@id", playerId), ("@ticket", ticket)) == 1;

    /// <summary>Whether the player's battle of this seed was credited, inside the caller's transaction.</summary>
    public static async Task<bool> WasCreditedAsync(DbConnection connection, DbTransaction transaction, string playerId, long seed) =>
        (await Database.QueryAsync(connection, transaction, "SELECT 1 FROM computer_battles WHERE player_id = @id AND seed = @seed",
            r => true, ("@id", playerId), ("@seed", seed))).Count > 0;

    /// <summary>Notes the player's battle of this seed as credited, inside the caller's transaction; false when it was before.</summary>
    public static async Task<bool> CreditBattleSeedAsync(DbConnection connection, DbTransaction transaction, string playerId, long seed) =>
        await Database.ExecuteAsync(connection, transaction,
            "INSERT INTO computer_battles (player_id, seed, credited_at) VALUES (@id, @seed, @now) ON CONFLICT DO NOTHING",
            ("@id", playerId), ("@seed", seed), ("@now", Now())) == 1;

    /// <summary>Notes a ladder win inside the caller's transaction, and says what was won against that opponent before.</summary>
    public static async Task<Rules.LadderHistory> RecordLadderWinAsync(DbConnection connection, DbTransaction transaction, string playerId, int opponent, int difficulty)
    {
        var before = await Database.QueryAsync(connection, transaction,
            "SELECT difficulty FROM ladder_wins WHERE player_id = @id AND opponent = @opponent",
            r => r.GetInt64(0), ("@id", playerId), ("@opponent", (long)opponent));
        await Database.ExecuteAsync(connection, transaction,
            "INSERT INTO ladder_wins (player_id, opponent, difficulty) VALUES (@id, @opponent, @difficulty) ON CONFLICT DO NOTHING",
            ("@id", playerId), ("@opponent", (long)opponent), ("@difficulty", (long)difficulty));
        return new Rules.LadderHistory(before.Contains(difficulty), before.Count > 0);
    }

    /// <summary>One more win on the player's profile, inside the caller's transaction.</summary>
    public static Task<int> CountWinAsync(DbConnection connection, DbTransaction transaction, string playerId) =>
        Database.ExecuteAsync(connection, transaction, "UPDATE players SET wins = wins + 1 WHERE player_id = @id", ("@id", playerId));

    /// <summary>Adds judged score points inside the caller's transaction; the new score and when it was reached.</summary>
    public static async Task<(long Score, long At)> AddScoreAsync(DbConnection connection, DbTransaction transaction, string playerId, long points)
    {
        long at = Now();
        await Database.ExecuteAsync(connection, transaction,
            "UPDATE players SET score = COALESCE(score, 0) + @points, score_updated_at = @at WHERE player_id = @id",
            ("@points", points), ("@at", at), ("@id", playerId));
        var score = await Database.QueryAsync(connection, transaction, "SELECT score FROM players WHERE player_id = @id", r => r.GetInt64(0), ("@id", playerId));
        return (score.Single(), at);
    }

    /// <summary>The ranking in memory follows a score that <see cref="AddScoreAsync"/> committed.</summary>
    public async Task ScoreChangedAsync(string playerId, long score, long at)
    {
        await _ranking.WaitAsync();
        try
        {
            _ranks?.Set(playerId, score, at);
        }
        finally
        {
            _ranking.Release();
        }
    }
}

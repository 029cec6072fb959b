using System.Globalization;

namespace Ringside.Server.Storage;

/// <summary>A player's report of another, as moderators read it.</summary>
public sealed record ReportRow(long ReportId, string ReporterId, string ReporterName, string ReportedId, string ReportedName, string Reason,
    long? BattleId, long CreatedAt);

/// <summary>Reports players made of each other; open until a moderator closes them or bans the reported player.</summary>
public sealed class ReportStore(Database database)
{
    public Task AddAsync(string reporterId, string reportedId, string reason, long? battleId) =>
        database.ExecuteAsync(
            "INSERT INTO reports (reporter_id, reported_id, reason, battle_id, created_at) VALUES (@from, @to, @reason, @battle, @now)",
            ("@from", reporterId), ("@to", reportedId), ("@reason", reason), ("@battle", battleId), ("@now", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));

    /// <summary>Reports the player made since <paramref name="since"/> (milliseconds since 1970).</summary>
    public async Task<long> CountSinceAsync(string reporterId, long since) =>
        (await database.QueryAsync("SELECT COUNT(*) FROM reports WHERE reporter_id = @from AND created_at >= @since",
            r => Convert.ToInt64(r.GetValue(0), CultureInfo.InvariantCulture), ("@from", reporterId), ("@since", since))).Single();

    /// <summary>The record of the last battle the two players fought together, or null when none was recorded.</summary>
    public async Task<long?> LastBattleAsync(string a, string b) =>
        (await database.QueryAsync(
            """
            SELECT battle_id FROM battles WHERE (host_id = @a AND guest_id = @b) OR (host_id = @b AND guest_id = @a)
            ORDER BY battle_id DESC LIMIT 1
            """,
            r => (long?)r.GetInt64(0), ("@a", a), ("@b", b))).FirstOrDefault();

    /// <summary>The open reports, oldest first, with both players' names.</summary>
    public Task<List<ReportRow>> OpenAsync() =>
        database.QueryAsync(
            """
            SELECT r.report_id, r.reporter_id, COALESCE(f.name, ''), r.reported_id, COALESCE(t.name, ''), r.reason, r.battle_id, r.created_at
            FROM reports r LEFT JOIN players f ON f.player_id = r.reporter_id LEFT JOIN players t ON t.player_id = r.reported_id
            WHERE r.closed_at IS NULL ORDER BY r.report_id
            """,
            r => new ReportRow(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetString(5),
                r.IsDBNull(6) ? null : r.GetInt64(6), r.GetInt64(7)));
}

using System.Data.Common;

namespace Ringside.Server.Storage;

/// <summary>A ban in force: why, and until when (milliseconds since 1970; null for good).</summary>
public sealed record BanRow(long BanId, string PlayerId, string Reason, long? EndsAt);

/// <summary>
/// Bans, and the audit of every moderator's act: each act and its audit row are one transaction, so no act is
/// left unrecorded.
/// </summary>
public sealed class ModerationStore(Database database)
{
    /// <summary>Bans the player, closes the open reports about them and records the act; the ban's row.</summary>
    public Task<BanRow> BanAsync(string playerId, string reason, long? endsAt, string moderator) =>
        database.InTransactionAsync(async (connection, transaction) =>
        {
            long now = Now();
            await Database.ExecuteAsync(connection, transaction,
                "INSERT INTO bans (player_id, reason, ends_at, created_at) VALUES (@id, @reason, @ends, @now)",
                ("@id", playerId), ("@reason", reason), ("@ends", endsAt), ("@now", now));
            long banId = (await Database.QueryAsync(connection, transaction,
                "SELECT MAX(ban_id) FROM bans WHERE player_id = @id", r => r.GetInt64(0), ("@id", playerId))).Single();
            await Database.ExecuteAsync(connection, transaction,
                "UPDATE reports SET closed_at = @now WHERE reported_id = @id AND closed_at IS NULL", ("@id", playerId), ("@now", now));
            string until = endsAt is { } end ? "until " + Moment(end) : "for good";
            await AuditAsync(connection, transaction, "ban", playerId, $"{until}: {reason}", moderator);
            return new BanRow(banId, playerId, reason, endsAt);
        });

    /// <summary>Lifts the player's bans in force and records the act; false when none was in force (nothing recorded).</summary>
    public Task<bool> UnbanAsync(string playerId, string moderator) =>
        database.InTransactionAsync(async (connection, transaction) =>
        {
            long now = Now();
            int lifted = await Database.ExecuteAsync(connection, transaction,
                "UPDATE bans SET lifted_at = @now WHERE player_id = @id AND lifted_at IS NULL AND (ends_at IS NULL OR ends_at > @now)",
                ("@id", playerId), ("@now", now));
            if (lifted == 0)
                return false;
            await AuditAsync(connection, transaction, "unban", playerId, "", moderator);
            return true;
        });

    /// <summary>Closes an open report and records the act; false when there is no such open report.</summary>
    public Task<bool> CloseReportAsync(long reportId, string moderator) =>
        database.InTransactionAsync(async (connection, transaction) =>
        {
            var reported = await Database.QueryAsync(connection, transaction,
                "SELECT reported_id FROM reports WHERE report_id = @report AND closed_at IS NULL", r => r.GetString(0), ("@report", reportId));
            if (reported.Count == 0)
                return false;
            await Database.ExecuteAsync(connection, transaction,
                "UPDATE reports SET closed_at = @now WHERE report_id = @report", ("@report", reportId), ("@now", Now()));
            await AuditAsync(connection, transaction, "closereport", reported[0], $"report {reportId}", moderator);
            return true;
        });

    /// <summary>The player's ban in force now (the one that ends last), or null.</summary>
    public async Task<BanRow?> InForceAsync(string playerId) =>
        (await database.QueryAsync(
            """
            SELECT ban_id, player_id, reason, ends_at FROM bans
            WHERE player_id = @id AND lifted_at IS NULL AND (ends_at IS NULL OR ends_at > @now)
            ORDER BY CASE WHEN ends_at IS NULL THEN 1 ELSE 0 END DESC, ends_at DESC LIMIT 1
            """,
            Read, ("@id", playerId), ("@now", Now()))).FirstOrDefault();

    /// <summary>Bans not lifted made after the ban <paramref name="afterBanId"/>, oldest first.</summary>
    public Task<List<BanRow>> MadeAfterAsync(long afterBanId) =>
        database.QueryAsync("SELECT ban_id, player_id, reason, ends_at FROM bans WHERE ban_id > @after AND lifted_at IS NULL ORDER BY ban_id",
            Read, ("@after", afterBanId));

    /// <summary>The audit, oldest first: act, player, detail, moderator.</summary>
    public Task<List<(string Act, string PlayerId, string Detail, string Moderator)>> AuditAsync() =>
        database.QueryAsync("SELECT act, player_id, detail, moderator FROM moderation_log ORDER BY entry_id",
            r => (r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3)));

    /// <summary>The player ID named, or the ID of the one player of that name; null when there is no such player, or several.</summary>
    public async Task<string?> PlayerNamedAsync(string idOrName)
    {
        var ids = await database.QueryAsync("SELECT player_id FROM players WHERE player_id = @n", r => r.GetString(0), ("@n", idOrName));
        if (ids.Count == 0)
            ids = await database.QueryAsync("SELECT player_id FROM players WHERE name = @n", r => r.GetString(0), ("@n", idOrName));
        return ids.Count == 1 ? ids[0] : null;
    }

    /// <summary>A moment as moderators and banned players read it, in UTC.</summary>
    public static string Moment(long unixMilliseconds) =>
        DateTimeOffset.FromUnixTimeMilliseconds(unixMilliseconds).UtcDateTime.ToString("yyyy-MM-dd HH:mm 'UTC'", System.Globalization.CultureInfo.InvariantCulture);

    static Task<int> AuditAsync(DbConnection connection, DbTransaction transaction, string act, string playerId, string detail, string moderator) =>
        Database.ExecuteAsync(connection, transaction,
            "INSERT INTO moderation_log (act, player_id, detail, moderator, created_at) VALUES (@act, @id, @detail, @by, @now)",
            ("@act", act), ("@id", playerId), ("@detail", detail), ("@by", moderator), ("@now", Now()));

    static BanRow Read(DbDataReader r) => new(r.GetInt64(0), r.GetString(1), r.GetString(2), r.IsDBNull(3) ? null : r.GetInt64(3));

    static long Now() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
}

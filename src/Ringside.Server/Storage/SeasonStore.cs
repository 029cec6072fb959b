using System.Data.Common;
using Ringside.Server.Rules;

namespace Ringside.Server.Storage;

/// <summary>A season as stored: its number (1 the first) and span.</summary>
public sealed record SeasonRow(long Number, long StartsAt, long EndsAt);

/// <summary>A player's final place in a closed season, its rating then, and when its prize was paid (0: not yet).</summary>
public sealed record SeasonResult(long Season, string PlayerId, long Place, double Rating, double Deviation, long Games, long PaidAt);

/// <summary>A player's rating in the running season, its rated battles in it and its place (0 until it has played one).</summary>
public sealed record SeasonStanding(Rating Rating, long Games, long Place);

/// <summary>
/// The seasons and their results. Closing a season is one transaction: the running season is closed only if it
/// still is, every placed player's final place is kept, every rating is reset softly toward 1500 and the next
/// season is opened, so a close that is tried twice (two checks, a retry after a crash) happens once.
/// </summary>
public sealed class SeasonStore(Database database)
{
    // The soft reset: halfway back to a new player's rating, and the deviation halfway up to a new player's, so a
    // new season's first battles move the rating more.
    const double ResetShare = 0.5;

    /// <summary>The running season; the first one opens with <paramref name="first"/> when none was ever opened.</summary>
    public async Task<SeasonRow> RunningAsync(SeasonSpan first)
    {
        var running = await FindRunningAsync();
        if (running != null)
            return running;
        await database.ExecuteAsync(
            "INSERT INTO seasons (number, starts_at, ends_at) VALUES (1, @start, @end) ON CONFLICT (number) DO NOTHING",
            ("@start", first.StartsAt), ("@end", first.EndsAt));
        return await FindRunningAsync() ?? throw new InvalidOperationException("No season runs although the first was opened.");
    }

    async Task<SeasonRow?> FindRunningAsync() =>
        (await database.QueryAsync("SELECT number, starts_at, ends_at FROM seasons WHERE closed_at = 0 ORDER BY number DESC LIMIT 1",
            r => new SeasonRow(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2)))).SingleOrDefault();

    /// <summary>
    /// Closes <paramref name="season"/> and opens the next one over <paramref name="next"/>; false when the season
    /// was closed already. Players who played a rated battle in it are placed by rating, highest first.
    /// </summary>
    public Task<bool> CloseAsync(SeasonRow season, SeasonSpan next, long now) =>
        database.InTransactionAsync(async (connection, transaction) =>
        {
            if (await Database.ExecuteAsync(connection, transaction, "UPDATE seasons SET closed_at = @now WHERE number = @n AND closed_at = 0",
                    ("@now", now), ("@n", season.Number)) == 0)
                return false;
            await Database.ExecuteAsync(connection, transaction,
                "INSERT INTO season_results (season, player_id, place, rating, deviation, games) " +
                "SELECT @n, player_id, ROW_NUMBER() OVER (ORDER BY rating DESC, player_id ASC), rating, deviation, season_games " +
                "FROM ratings WHERE season_games > 0",
                ("@n", season.Number));
            await Database.ExecuteAsync(connection, transaction,
                "UPDATE ratings SET rating = @center + (rating - @center) * @keep, deviation = deviation + (@cap - deviation) * @share, season_games = 0",
                ("@center", Rating.New.Value), ("@keep", 1 - ResetShare), ("@cap", Rating.New.Deviation), ("@share", ResetShare));
            await Database.ExecuteAsync(connection, transaction,
                "INSERT INTO seasons (number, starts_at, ends_at) VALUES (@n, @start, @end)",
                ("@n", season.Number + 1), ("@start", next.StartsAt), ("@end", next.EndsAt));
            return true;
        });

    /// <summary>The results of closed seasons whose prizes are still to be paid, oldest season first.</summary>
    public Task<List<SeasonResult>> UnpaidAsync() =>
        database.QueryAsync(
            "SELECT season, player_id, place, rating, deviation, games, paid_at FROM season_results WHERE paid_at = 0 ORDER BY season, place",
            Read);

    /// <summary>Marks a result's prize paid inside the transaction that pays it.</summary>
    public static Task<int> MarkPaidAsync(DbConnection connection, DbTransaction transaction, SeasonResult result, long now) =>
        Database.ExecuteAsync(connection, transaction, "UPDATE season_results SET paid_at = @now WHERE season = @s AND player_id = @p",
            ("@now", now), ("@s", result.Season), ("@p", result.PlayerId));

    /// <summary>The player's result in <paramref name="season"/>, or null when it was not placed there.</summary>
    public async Task<SeasonResult?> ResultAsync(long season, string playerId) =>
        (await database.QueryAsync(
            "SELECT season, player_id, place, rating, deviation, games, paid_at FROM season_results WHERE season = @s AND player_id = @p",
            Read, ("@s", season), ("@p", playerId))).SingleOrDefault();

    /// <summary>The player's standing in the running season, in the order places are given (rating, then player ID).</summary>
    public async Task<SeasonStanding> StandingAsync(string playerId)
    {
        var found = (await database.QueryAsync("SELECT rating, deviation, volatility, season_games FROM ratings WHERE player_id = @id",
            r => new SeasonStanding(new Rating(r.GetDouble(0), r.GetDouble(1), r.GetDouble(2)), r.GetInt64(3), 0), ("@id", playerId))).SingleOrDefault();
        if (found is not { Games: > 0 })
            return found ?? new SeasonStanding(Rating.New, 0, 0);
        var ahead = await database.QueryAsync(
            "SELECT COUNT(*) FROM ratings WHERE season_games > 0 AND (rating > @r OR (rating = @r AND player_id < @id))",
            r => Convert.ToInt64(r.GetValue(0), System.Globalization.CultureInfo.InvariantCulture), ("@r", found.Rating.Value), ("@id", playerId));
        return found with { Place = ahead[0] + 1 };
    }

    static SeasonResult Read(DbDataReader r) =>
        new(r.GetInt64(0), r.GetString(1), r.GetInt64(2), r.GetDouble(3), r.GetDouble(4), r.GetInt64(5), r.GetInt64(6));
}

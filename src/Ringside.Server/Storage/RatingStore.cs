using System.Data.Common;
using Ringside.Server.Matches;
using Ringside.Server.Rules;

namespace Ringside.Server.Storage;

/// <summary>
/// Players' ratings from random battles. Only the recording of a battle changes them, inside the transaction that
/// records its result, so a rating never counts a battle the records lack, or misses one they have.
/// </summary>
public sealed class RatingStore(Database database)
{
    /// <summary>The player's rating, or a new player's when it has played no random battle.</summary>
    public async Task<Rating> FindAsync(string playerId) =>
        (await database.QueryAsync("SELECT rating, deviation, volatility FROM ratings WHERE player_id = @id", Read, ("@id", playerId)))
            .SingleOrDefault(Rating.New);

    /// <summary>
    /// Rates the random battles among <paramref name="battles"/>, in order, inside the caller's transaction: each
    /// battle is a rating period of one game for both its players. Friend battles change no rating.
    /// </summary>
    public static async Task RateAsync(DbConnection connection, DbTransaction transaction, IReadOnlyList<FinishedBattle> battles)
    {
        var rated = battles.Where(b => !b.FriendMatch).ToList();
        if (rated.Count == 0)
            return;
        var ids = rated.SelectMany(b => new[] { b.WinnerId, b.LoserId }).Distinct(StringComparer.Ordinal).ToList();
        var ratings = new Dictionary<string, Rating>(StringComparer.Ordinal);
        var found = await Database.QueryAsync(connection, transaction,
            $"SELECT player_id, rating, deviation, volatility FROM ratings WHERE player_id IN ({string.Join(", ", ids.Select((_, i) => $"@p{i}"))})",
            r => (r.GetString(0), Read(r, 1)), ids.Select((id, i) => ($"@p{i}", (object?)id)).ToArray());
        foreach (var (id, rating) in found)
            ratings[id] = rating;
        foreach (var battle in rated)
        {
            var winner = ratings.GetValueOrDefault(battle.WinnerId, Rating.New);
            var loser = ratings.GetValueOrDefault(battle.LoserId, Rating.New);
            ratings[battle.WinnerId] = Glicko.Update(winner, [new RatedGame(loser, 1)]);
            ratings[battle.LoserId] = Glicko.Update(loser, [new RatedGame(winner, 0)]);
        }
        var parameters = new List<(string, object?)> { ("@now", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()) };
        var rows = ids.Select((id, i) =>
        {
            var rating = ratings[id];
            long games = rated.Count(b => b.WinnerId == id || b.LoserId == id);
            parameters.AddRange([($"@p{i}", id), ($"@r{i}", rating.Value), ($"@d{i}", rating.Deviation), ($"@v{i}", rating.Volatility), ($"@g{i}", games)]);
            return $"(@p{i}, @r{i}, @d{i}, @v{i}, @now, @g{i})";
        }).ToList();
        // The season's count of rated battles decides who is placed in it, and who gets its prize.
        await Database.ExecuteAsync(connection, transaction,
            "INSERT INTO ratings (player_id, rating, deviation, volatility, updated_at, season_games) VALUES " + string.Join(", ", rows) +
            " ON CONFLICT (player_id) DO UPDATE SET rating = excluded.rating, deviation = excluded.deviation, " +
            "volatility = excluded.volatility, updated_at = excluded.updated_at, season_games = ratings.season_games + excluded.season_games",
            parameters.ToArray());
    }

    static Rating Read(DbDataReader row) => Read(row, 0);

    static Rating Read(DbDataReader row, int first) => new(row.GetDouble(first), row.GetDouble(first + 1), row.GetDouble(first + 2));
}

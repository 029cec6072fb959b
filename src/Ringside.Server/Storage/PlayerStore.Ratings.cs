namespace Ringside.Server.Storage;

// The ranked board: the running season's best ratings.
public sealed partial class PlayerStore
{
    /// <summary>
    /// The best ratings of the running season (players with a rated battle in it), highest first, in the order
    /// places are given; the score is the rating rounded. Names and pictures are the newest.
    /// </summary>
    public async Task<List<ScoreRow>> TopRatedAsync(int count)
    {
        var rows = await database.QueryAsync(
            "SELECT r.player_id, p.name, p.image, r.rating FROM ratings r JOIN players p ON p.player_id = r.player_id " +
            "WHERE r.season_games > 0 ORDER BY r.rating DESC, r.player_id ASC LIMIT @count",
            r => new ScoreRow(r.GetString(0), r.GetString(1), r.GetString(2), (long)Math.Round(r.GetDouble(3))),
            ("@count", (long)count));
        return rows.Select(r => _accounts.TryGetValue(r.PlayerId, out var kept) ? r with { Name = kept.Name, Image = kept.Image } : r).ToList();
    }
}

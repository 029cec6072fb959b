namespace Ringside.Server.Storage;

/// <summary>
/// Every scored player in leaderboard order (score highest first, then the earlier score, then the player ID),
/// kept in memory so a player's place is a binary search instead of a count of everyone ahead.
/// Not thread-safe: <see cref="PlayerStore"/> holds its lock around every use.
/// </summary>
sealed class ScoreRanking
{
    readonly List<Entry> _order;
    readonly Dictionary<string, Entry> _byPlayer = new(StringComparer.Ordinal);

    public ScoreRanking(IEnumerable<(string PlayerId, long Score, long At)> scored)
    {
        foreach (var (id, score, at) in scored)
            _byPlayer[id] = new Entry(score, at, id);
        _order = _byPlayer.Values.ToList();
        _order.Sort();
    }

    public void Set(string playerId, long score, long at)
    {
        if (_byPlayer.Remove(playerId, out var old))
            _order.RemoveAt(_order.BinarySearch(old));
        var entry = new Entry(score, at, playerId);
        _order.Insert(~_order.BinarySearch(entry), entry);
        _byPlayer[playerId] = entry;
    }

    /// <summary>The place (1 for the best) and score; null for a player without a score.</summary>
    public (long Rank, long Score)? RankOf(string playerId) =>
        _byPlayer.TryGetValue(playerId, out var entry) ? (_order.BinarySearch(entry) + 1, entry.Score) : null;

    /// <summary>The first <paramref name="count"/> players in order, with their scores.</summary>
    public IEnumerable<(string PlayerId, long Score)> Top(int count) => _order.Take(count).Select(e => (e.PlayerId, e.Score));

    readonly record struct Entry(long Score, long At, string PlayerId) : IComparable<Entry>
    {
        public int CompareTo(Entry other)
        {
            int byScore = other.Score.CompareTo(Score);
            if (byScore != 0)
                return byScore;
            int byTime = At.CompareTo(other.At);
            return byTime != 0 ? byTime : string.CompareOrdinal(PlayerId, other.PlayerId);
        }
    }
}

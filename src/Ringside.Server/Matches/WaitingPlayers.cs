namespace Ringside.Server.Matches;

/// <summary>
/// The random queue's waiting players by rating. A player is paired with the closest rating whose difference lies
/// within the window of either player, the wider one being that of whoever has waited longer: every window starts at
/// <see cref="MatchPacing.SearchWindow"/> and widens by <see cref="MatchPacing.SearchWindowStep"/> each
/// <see cref="MatchPacing.SearchWindowEvery"/> of waiting. Two players who just met are not paired again while
/// anybody else waits, and neither are two players one of whom blocked the other. Not thread-safe: the matchmaker calls it under its lock, with its clock's time.
/// </summary>
public sealed class WaitingPlayers(MatchPacing pacing)
{
    sealed class Waiter(Seat seat, double rating, TimeSpan joined, long order)
    {
        public Seat Seat { get; } = seat;
        public double Rating { get; } = rating;
        public TimeSpan Joined { get; } = joined;
        public long Order { get; } = order;
        /// <summary>Widenings the player was told of; the window applied is the one the player sees.</summary>
        public int Steps { get; set; }
        public LinkedListNode<Waiter>? Arrival { get; set; }
    }

    sealed class ByRating : IComparer<Waiter>
    {
        public static readonly ByRating Instance = new();

        public int Compare(Waiter? x, Waiter? y)
        {
            int byRating = x!.Rating.CompareTo(y!.Rating);
            return byRating != 0 ? byRating : x.Order.CompareTo(y.Order);
        }
    }

    readonly SortedSet<Waiter> _byRating = new(ByRating.Instance);
    readonly Dictionary<Seat, Waiter> _waiters = new();
    // Oldest first; its head has the widest window, which bounds every search.
    readonly LinkedList<Waiter> _arrivals = new();
    // When each waiter's window widens next; entries of players who left are skipped as they come up.
    readonly PriorityQueue<Waiter, TimeSpan> _widenings = new();
    readonly Dictionary<string, string> _lastOpponents = new(StringComparer.Ordinal);
    long _lastOrder;

    public int Count => _waiters.Count;

    /// <summary>The seat's window now (what it was last told), or null when it is not waiting.</summary>
    public int? WindowOf(Seat seat) => _waiters.TryGetValue(seat, out var waiter) ? Window(waiter) : null;

    /// <summary>The waiting seat the joining one is paired with (now out of the queue), or null when the joining one waits.</summary>
    public Seat? Join(Seat seat, double rating, TimeSpan now)
    {
        var joining = new Waiter(seat, rating, now, ++_lastOrder);
        if (Closest(joining) is { } opponent)
        {
            Remove(opponent.Seat);
            Met(seat, opponent.Seat);
            return opponent.Seat;
        }
        _byRating.Add(joining);
        _waiters[seat] = joining;
        joining.Arrival = _arrivals.AddLast(joining);
        _widenings.Enqueue(joining, now + pacing.SearchWindowEvery);
        return null;
    }

    public bool Remove(Seat seat)
    {
        if (!_waiters.Remove(seat, out var waiter))
            return false;
        _byRating.Remove(waiter);
        _arrivals.Remove(waiter.Arrival!);
        return true;
    }

    /// <summary>
    /// Widens the windows that are due by <paramref name="now"/> and pairs whoever they now reach: each pair
    /// (the one who waited longer first) is out of the queue; <paramref name="widened"/> gets the seats still
    /// waiting whose window changed, with the new window.
    /// </summary>
    public void Widen(TimeSpan now, List<(Seat Seat, int Window)> widened, List<(Seat Host, Seat Guest)> paired)
    {
        var due = new List<Waiter>();
        while (_widenings.TryPeek(out var waiter, out var at) && at <= now)
        {
            _widenings.Dequeue();
            if (!_waiters.TryGetValue(waiter.Seat, out var current) || current != waiter)
                continue;
            waiter.Steps = (int)((now - waiter.Joined) / pacing.SearchWindowEvery);
            _widenings.Enqueue(waiter, waiter.Joined + pacing.SearchWindowEvery * (waiter.Steps + 1));
            due.Add(waiter);
        }
        foreach (var waiter in due)
        {
            if (!_waiters.ContainsKey(waiter.Seat))
                continue;
            if (Closest(waiter) is { } opponent)
            {
                Remove(waiter.Seat);
                Remove(opponent.Seat);
                Met(waiter.Seat, opponent.Seat);
                paired.Add(waiter.Order < opponent.Order ? (waiter.Seat, opponent.Seat) : (opponent.Seat, waiter.Seat));
            }
        }
        foreach (var waiter in due)
            if (_waiters.ContainsKey(waiter.Seat))
                widened.Add((waiter.Seat, Window(waiter)));
    }

    /// <summary>The player is gone: who it last met no longer matters.</summary>
    public void Forget(string playerId) => _lastOpponents.Remove(playerId);

    int Window(Waiter waiter) => pacing.SearchWindow + pacing.SearchWindowStep * waiter.Steps;

    // Walks outwards from the player's rating, nearest first (of two as near, who waited longer), as far as the
    // widest window reaches.
    Waiter? Closest(Waiter player)
    {
        if (_arrivals.First is not { } oldest)
            return null;
        double reach = Math.Max(Window(oldest.Value), Window(player));
        // Someone met just now is still taken when nobody else waits.
        bool othersWait = _waiters.Count - (_waiters.ContainsKey(player.Seat) ? 1 : 0) > 1;
        using var below = _byRating.GetViewBetween(Bound(player.Rating - reach, long.MinValue), Bound(player.Rating, long.MinValue)).Reverse().GetEnumerator();
        using var above = _byRating.GetViewBetween(Bound(player.Rating, long.MinValue), Bound(player.Rating + reach, long.MaxValue)).GetEnumerator();
        bool moreBelow = below.MoveNext(), moreAbove = above.MoveNext();
        while (moreBelow || moreAbove)
        {
            bool takeBelow = !moreAbove || (moreBelow && Nearer(player, below.Current, above.Current));
            var candidate = takeBelow ? below.Current : above.Current;
            if (takeBelow)
                moreBelow = below.MoveNext();
            else
                moreAbove = above.MoveNext();
            if (candidate == player)
                continue;
            if (Math.Abs(candidate.Rating - player.Rating) > Math.Max(Window(candidate), Window(player)))
                continue;
            if (othersWait && (MetLast(player.Seat.PlayerId, candidate.Seat.PlayerId) || player.Seat.EitherBlocks(candidate.Seat)))
                continue;
            return candidate;
        }
        return null;
    }

    static bool Nearer(Waiter player, Waiter a, Waiter b)
    {
        double toA = Math.Abs(a.Rating - player.Rating), toB = Math.Abs(b.Rating - player.Rating);
        return toA < toB || (toA == toB && a.Order < b.Order);
    }

    static Waiter Bound(double rating, long order) => new(null!, rating, TimeSpan.Zero, order);

    bool MetLast(string a, string b) =>
        (_lastOpponents.TryGetValue(a, out var ofA) && ofA == b) || (_lastOpponents.TryGetValue(b, out var ofB) && ofB == a);

    void Met(Seat a, Seat b)
    {
        _lastOpponents[a.PlayerId] = b.PlayerId;
        _lastOpponents[b.PlayerId] = a.PlayerId;
    }
}

/*
 * Checks how a queue of waiting players pairs them by rating. Each test builds its own queue, so
 * no state passes between them. Join either returns the waiting seat that the joiner meets, or
 * returns null and leaves the joiner waiting. Widen then moves the queue to a later time and fills
 * one list with the windows that grew and another with the pairs that came of it. Arrival order
 * matters throughout, because it decides ties and who is host.
 */
using Ringside.Server.Matches;

namespace Ringside.Server.Tests;

// Times are given to the queue, so these run on a clock of their own and never wait.
public class WaitingPlayersTests
{
    /// <summary>
    /// The rating is not part of the seat; it goes to Join separately. The first argument is null,
    /// so these tests hold only while the queue does not use it.
    /// </summary>
    static Seat SeatOf(string id) => new(null!, id, id, "", []);

    static TimeSpan Seconds(double s) => TimeSpan.FromSeconds(s);

    /// <summary>
    /// A fresh window is 100 and includes its edge: 1600 meets 1500, while 1601 and 1399, both 101
    /// away, wait. At 1500, the players at 1570 and 1430 are equally near (70), so the earlier
    /// arrival wins whichever side it is on.
    /// </summary>
    [Theory]
    // Waiting players (id:rating, in arrival order, too far apart to meet), the joining rating, whom it meets ("" = it waits).
    [InlineData("A:1400 B:1580", 1560, "B")]
    [InlineData("A:1400 B:1580", 1420, "A")]
    [InlineData("A:1500", 1600, "A")]
    [InlineData("A:1500", 1601, "")]
    [InlineData("A:1500", 1399, "")]
    [InlineData("A:1570 B:1430", 1500, "A")]
    [InlineData("A:1430 B:1570", 1500, "A")]
    [InlineData("A:1300 B:1420 C:1700", 1500, "B")]
    public void AJoiningPlayerMeetsTheClosestRatingWithinTheWindow(string waiting, double rating, string expected)
    {
        var queue = new WaitingPlayers(new MatchPacing());
        foreach (var entry in waiting.Split(' '))
        {
            var parts = entry.Split(':');
            // Null proves that the entry is waiting. Had two of them met here, both would be gone
            // before the player under test joins.
            Assert.Null(queue.Join(SeatOf(parts[0]), double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), TimeSpan.Zero));
        }

        var met = queue.Join(SeatOf("New"), rating, TimeSpan.Zero);

        Assert.Equal(expected, met?.PlayerId ?? "");
    }

    /// <summary>
    /// A block counts in either direction. With A alone, New meets A despite the block; with A and
    /// C both waiting and both blocking New, neither is "nobody else", so New waits.
    /// </summary>
    [Theory]
    // Waiting players in arrival order (A at 1500, C at 1680: too far apart to meet), who blocked whom, whom the
    // joining "New" at 1590 meets: of A and C, as near, A waited longer ("" = it waits).
    [InlineData("A", "New>A", "A")]
    [InlineData("A C", "", "A")]
    [InlineData("A C", "New>A", "C")]
    [InlineData("A C", "A>New", "C")]
    [InlineData("A C", "A>New C>New", "")]
    public void TwoPlayersOneOfWhomBlockedTheOtherMeetOnlyWhenNobodyElseWaits(string waiting, string blocks, string expected)
    {
        var queue = new WaitingPlayers(new MatchPacing());
        var ratings = new Dictionary<string, double> { ["A"] = 1500, ["C"] = 1680, ["New"] = 1590 };
        var seats = ratings.Keys.ToDictionary(id => id, SeatOf);
        // Dropping empty entries lets "" mean no blocks; otherwise one empty entry would remain
        // and its missing second half would throw.
        foreach (var block in blocks.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (by, whom) = (block.Split('>')[0], block.Split('>')[1]);
            seats[by].Blocked = seats[by].Blocked.Append(whom).ToHashSet();
        }
        foreach (var id in waiting.Split(' '))
            Assert.Null(queue.Join(seats[id], ratings[id], TimeSpan.Zero));

        Assert.Equal(expected, queue.Join(seats["New"], ratings["New"], TimeSpan.Zero)?.PlayerId ?? "");
    }

    /// <summary>
    /// The ratings are 260 apart. Each window starts at 100 and gains 50 for every 5 seconds since
    /// its own player's arrival, so Low's grows at 5, 10 and 15 and High's at 7, 12 and 17. At 19.5
    /// both stand at 250, still 10 short.
    /// </summary>
    [Fact]
    public void TheWindowWidensWithWaitingUntilItReachesSomeone()
    {
        var queue = new WaitingPlayers(new MatchPacing());
        var low = SeatOf("Low");
        var high = SeatOf("High");
        Assert.Null(queue.Join(low, 1500, Seconds(0)));
        Assert.Null(queue.Join(high, 1760, Seconds(2)));

        // Seconds on the clock, then the windows told (Low's, High's), then whether they met.
        var steps = new (double At, string Told, bool Met)[]
        {
            (4.9, "", false),
            (5, "Low:150", false),
            (7, "High:150", false),
            (12, "Low:200 High:200", false),
            (19.5, "Low:250 High:250", false),
            // Two widenings of Low's are due at once: its window of 350 reaches High.
            (27, "", true),
        };
        // The lists are new for each step, so only what this one call reports is compared. On the
        // last step nothing is told as widened, because the two are reported as a pair instead.
        foreach (var (at, told, met) in steps)
        {
            var widened = new List<(Seat Seat, int Window)>();
            var paired = new List<(Seat Host, Seat Guest)>();
            queue.Widen(Seconds(at), widened, paired);
            Assert.Equal(told, string.Join(" ", widened.Select(w => $"{w.Seat.PlayerId}:{w.Window}")));
            Assert.Equal(met, paired.Count == 1);
            if (met)
                Assert.Equal((low, high), paired[0]);
        }
        Assert.Equal(0, queue.Count);
    }

    /// <summary>
    /// One window reaching is enough. Ten seconds give Old two widenings in a single call, 100 to
    /// 200, and New is 190 away: outside its own 100 but inside Old's 200.
    /// </summary>
    [Fact]
    public void AnOldWindowReachesANewcomerOutsideItsOwn()
    {
        var queue = new WaitingPlayers(new MatchPacing());
        var old = SeatOf("Old");
        queue.Join(old, 1500, Seconds(0));
        queue.Widen(Seconds(10), [], []);

        Assert.Equal(200, queue.WindowOf(old));
        Assert.Same(old, queue.Join(SeatOf("New"), 1690, Seconds(10)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PlayersWhoJustMetMeetAgainOnlyWhenNobodyElseWaits(bool someoneElseWaits)
    {
        var queue = new WaitingPlayers(new MatchPacing());
        var a = SeatOf("A");
        var b = SeatOf("B");
        queue.Join(a, 1500, Seconds(0));
        Assert.Same(a, queue.Join(b, 1500, Seconds(1)));
        var other = SeatOf("Other");
        if (someoneElseWaits)
            queue.Join(other, 1580, Seconds(2));

        // A is now 120 from Other, outside a window of 100, so it waits instead of pairing. B at
        // 1490 is then 30 from A and 90 from Other, and still gets Other when it is there, since A
        // was its last opponent.
        queue.Join(a, 1460, Seconds(3));
        var met = queue.Join(b, 1490, Seconds(4));

        Assert.Same(someoneElseWaits ? other : a, met);
    }

    /// <summary>
    /// Five seconds is when Gone's first widening would fall due, and New has exactly its rating,
    /// so a leftover entry would show up in either check.
    /// </summary>
    [Fact]
    public void AWaiterWhoLeftIsNeitherMetNorWidened()
    {
        var queue = new WaitingPlayers(new MatchPacing());
        var gone = SeatOf("Gone");
        queue.Join(gone, 1500, Seconds(0));
        Assert.True(queue.Remove(gone));

        var widened = new List<(Seat Seat, int Window)>();
        queue.Widen(Seconds(5), widened, []);

        Assert.Empty(widened);
        Assert.Null(queue.Join(SeatOf("New"), 1500, Seconds(5)));
        Assert.Null(queue.WindowOf(gone));
    }
}

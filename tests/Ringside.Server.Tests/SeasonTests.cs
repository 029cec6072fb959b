/*
 * Drives ranked seasons by moving a settable clock and calling Seasons.CheckAsync, which closes a
 * season that has ended, pays the prizes and resets the ratings. Ratings are written straight into
 * the database beforehand, so no battles need to be played. Results are then read from the
 * clients' messages, their inboxes and the tables. The theories at the end check the prize bands,
 * season spans and rank tiers as plain functions without a server.
 */
using Ringside.Protocol;
using Ringside.Rules;
using Ringside.Server.Rules;

namespace Ringside.Server.Tests;

/// <summary>Ranked seasons on the server's UTC clock, set by the test: the end kept once, prizes by place, the soft reset.</summary>
public class SeasonTests
{
    /// <summary>The server's wall clock, set by the test; its timestamps stay the system's.</summary>
    sealed class SetClock(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = now;
        public override DateTimeOffset GetUtcNow() => Now;
    }

    /// <summary>
    /// The number of games counts for the current season, and it decides whether the player gets a
    /// place at all.
    /// </summary>
    static Task Rate(TestServer server, string playerId, double rating, double deviation, long games) =>
        server.Database.Database.ExecuteAsync(
            "INSERT INTO ratings (player_id, rating, deviation, volatility, updated_at, season_games) VALUES (@p, @r, @d, 0.06, 0, @g)",
            ("@p", playerId), ("@r", rating), ("@d", deviation), ("@g", games));

    /// <summary>
    /// Single throws unless there is exactly one row, so a missing or doubled rating fails the test
    /// here.
    /// </summary>
    static async Task<(double Rating, double Deviation, long Games)> RatingOf(TestServer server, string playerId) =>
        (await server.Database.Database.QueryAsync("SELECT rating, deviation, season_games FROM ratings WHERE player_id = @p",
            r => (r.GetDouble(0), r.GetDouble(1), r.GetInt64(2)), ("@p", playerId))).Single();

    static Task<List<long>> Seasons(TestServer server) =>
        server.Database.Database.QueryAsync("SELECT number FROM seasons ORDER BY number", r => r.GetInt64(0));

    static async Task<WireMessage> SeasonOf(TestClient client)
    {
        await client.SendAsync("type", "getseason");
        return await client.ExpectAsync("season");
    }

    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task ASeasonThatEndedWhileTheServerWasDownIsKeptOncePaidByPlaceAndResetSoftly(string backend)
    {
        var clock = new SetClock(new DateTimeOffset(2027, 3, 20, 12, 0, 0, TimeSpan.Zero));
        await using var server = await TestServer.StartAsync(backend, time: clock);
        using var ann = await server.JoinAsync("Player_ann");
        using var bob = await server.JoinAsync("Player_bob");
        using var cid = await server.JoinAsync("Player_cid");
        await Rate(server, "Player_ann", 1900, 80, 12);
        await Rate(server, "Player_bob", 1600, 150, 3);
        // Rated before, but not in this season: reset with the others, placed nowhere, paid nothing.
        await Rate(server, "Player_cid", 2100, 50, 0);

        var before = await SeasonOf(bob);
        // Bob is second behind Ann's 1900. Cid's 2100 is higher than both but has no games this
        // season, so it does not push anyone down.
        Assert.Equal(("1", "1600", "3", "2"), (before["season"], before["rating"], before["games"], before["place"]));
        // From noon on 20 March to midnight on 1 April is twelve days less twelve hours, or 993600
        // seconds.
        Assert.Equal((12 * 86400 - 12 * 3600).ToString(System.Globalization.CultureInfo.InvariantCulture), before["secondsleft"]);
        Assert.Equal("0", (await SeasonOf(cid))["place"]);

        // Down over two ends of a month: one close, and the new season is the one that holds now.
        clock.Now = new DateTimeOffset(2027, 5, 3, 9, 0, 0, TimeSpan.Zero);
        await server.RestartAsync(backend);
        await server.Seasons.CheckAsync();
        // The repeated check must find the season already closed. A second payment would show up
        // as doubled packs in the inboxes below.
        await server.Seasons.CheckAsync();
        // April passed with the server down and gets no season of its own, so the numbers go from
        // 1 straight to 2.
        Assert.Equal([1, 2], await Seasons(server));

        using var annBack = await server.ReconnectAsync(ann);
        using var bobBack = await server.ReconnectAsync(bob);
        using var cidBack = await server.ReconnectAsync(cid);
        // First place earns packs 3, 3 and 2, second place 3 and 2, joined by the inbox's
        // separator.
        Assert.Equal("3_inboxseparator_3_inboxseparator_2", (await annBack.GetDataAsync())["inbox"]);
        Assert.Equal("3_inboxseparator_2", (await bobBack.GetDataAsync())["inbox"]);
        Assert.Equal("", (await cidBack.GetDataAsync())["inbox"]);

        // The reset moves a rating halfway to 1500 and a deviation halfway to 350. For Ann, 1900
        // becomes 1700 and 80 becomes 215; Cid, who had no place, is reset in the same way. The
        // season's games go back to 0.
        Assert.Equal((1700.0, 215.0, 0L), await RatingOf(server, "Player_ann"));
        Assert.Equal((1550.0, 250.0, 0L), await RatingOf(server, "Player_bob"));
        Assert.Equal((1800.0, 200.0, 0L), await RatingOf(server, "Player_cid"));

        var after = await SeasonOf(annBack);
        Assert.Equal(("2", "1700", "0", "0"), (after["season"], after["rating"], after["games"], after["place"]));
        Assert.Equal(("1", "1", "1900"), (after["endedseason"], after["endedplace"], after["endedrating"]));
        // From 09:00 on 3 May to midnight on 1 June is 28 days and 15 hours. The time left follows
        // the calendar month, not the moment the season was opened.
        Assert.Equal((28 * 86400 + 15 * 3600).ToString(System.Globalization.CultureInfo.InvariantCulture), after["secondsleft"]);
    }

    [Fact]
    public async Task APlayerOnlineAtTheEndIsToldItsPrizeAndTheNewSeason()
    {
        var clock = new SetClock(new DateTimeOffset(2027, 3, 31, 23, 59, 0, TimeSpan.Zero));
        await using var server = await TestServer.StartAsync(time: clock);
        using var ann = await server.JoinAsync("Player_ann");
        await Rate(server, "Player_ann", 1700, 100, 1);
        await server.Seasons.CheckAsync();

        // This lands exactly on midnight of 1 April, which already belongs to the new season.
        clock.Now = clock.Now.AddMinutes(1);
        await server.Seasons.CheckAsync();

        var prize = await ann.ExpectAsync("accountchange");
        // The request id is built from the season's number. The message joins the packs with "$",
        // unlike the inbox text.
        Assert.Equal(("seasonprize", "season-1", "done", "1", "1", "3$3$2"),
            (prize["request"], prize["requestid"], prize["outcome"], prize["season"], prize["place"], prize["packs"]));
        var season = await ann.ExpectAsync("season");
        Assert.Equal(("2", "1", "1"), (season["season"], season["endedseason"], season["endedplace"]));
        // One more check after the payment must leave the inbox as it is.
        await server.Seasons.CheckAsync();
        Assert.Equal("3_inboxseparator_3_inboxseparator_2", (await ann.GetDataAsync())["inbox"]);
    }

    [Fact]
    public async Task APrizeThatWouldOverfillTheInboxWaitsUnpaidUntilThereIsRoom()
    {
        var clock = new SetClock(new DateTimeOffset(2027, 3, 31, 23, 59, 0, TimeSpan.Zero));
        // Room for the first place's three packs in an empty inbox, not on top of two.
        await using var server = await TestServer.StartAsync(limits: TestServer.Roomy with { MaxInboxChars = 40 }, time: clock);
        using var ann = await server.JoinAsync("Player_ann");
        // The separator has 16 characters, so three packs take 3 + 2 * 16 = 35 of the 40 allowed,
        // while five would take 69.
        await server.SetAccountAsync(ann.PlayerId, a => a with { Inbox = "1_inboxseparator_1" });
        await Rate(server, "Player_ann", 1700, 100, 1);
        await server.Seasons.CheckAsync();

        clock.Now = clock.Now.AddMinutes(1);
        await server.Seasons.CheckAsync();
        Assert.Equal("1_inboxseparator_1", (await ann.GetDataAsync())["inbox"]);
        Assert.True(server.Logged("Player_ann: season 1 prize for place 1 waits: the inbox is full"));

        // Both packs have to go: with one left, the prize would make four packs and 4 + 3 * 16 =
        // 52 characters, still over 40.
        await ann.ChangeAsync("openpack", "o-1", "pack", "1");
        await ann.ChangeAsync("openpack", "o-2", "pack", "1");
        // The unpaid prize is tried again by the next check, although its season was closed
        // earlier.
        await server.Seasons.CheckAsync();
        var prize = await ann.ExpectAsync("accountchange");
        Assert.Equal(("seasonprize", "done", "3_inboxseparator_3_inboxseparator_2"), (prize["request"], prize["outcome"], prize["inbox"]));
    }

    /// <summary>
    /// The cases sit on the edges of the bands: 1, 2 to 10, 11 to 100, and 101 onwards. Place 0
    /// stands for a player without a place and earns nothing.
    /// </summary>
    [Theory]
    [InlineData(0, new int[0])]
    [InlineData(1, new[] { 3, 3, 2 })]
    [InlineData(2, new[] { 3, 2 })]
    [InlineData(10, new[] { 3, 2 })]
    [InlineData(11, new[] { 2 })]
    [InlineData(100, new[] { 2 })]
    [InlineData(101, new[] { 1 })]
    [InlineData(50_000, new[] { 1 })]
    public void PrizesGoByBandsOfPlaces(long place, int[] packs) => Assert.Equal(packs, SeasonPrizes.PacksFor(place));

    /// <summary>
    /// A month runs to the first of the next, also across a new year. Fixed lengths are counted
    /// from the Unix epoch: with "7d", 9 January 1970 falls in the second span, from the 8th to the
    /// 15th. The end of a span is the start of the next.
    /// </summary>
    [Theory]
    [InlineData("month", "2027-02-14T10:00:00Z", "2027-02-01T00:00:00Z", "2027-03-01T00:00:00Z")]
    [InlineData("month", "2027-12-31T23:59:59Z", "2027-12-01T00:00:00Z", "2028-01-01T00:00:00Z")]
    [InlineData("7d", "1970-01-09T00:00:00Z", "1970-01-08T00:00:00Z", "1970-01-15T00:00:00Z")]
    [InlineData("30m", "2027-01-01T00:45:00Z", "2027-01-01T00:30:00Z", "2027-01-01T01:00:00Z")]
    public void SeasonsSpanCalendarMonthsOrAFixedLength(string setting, string now, string start, string end)
    {
        var span = SeasonCalendar.Parse("--season-length", setting).At(DateTimeOffset.Parse(now, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal((DateTimeOffset.Parse(start, System.Globalization.CultureInfo.InvariantCulture).ToUnixTimeMilliseconds(),
            DateTimeOffset.Parse(end, System.Globalization.CultureInfo.InvariantCulture).ToUnixTimeMilliseconds()), (span.StartsAt, span.EndsAt));
    }

    /// <summary>
    /// The refused settings are a word, a length of zero, a unit that is not accepted and a unit
    /// without a number.
    /// </summary>
    [Theory]
    [InlineData("week")]
    [InlineData("0d")]
    [InlineData("12s")]
    [InlineData("m")]
    public void ASeasonLengthThatIsNoneIsRefused(string setting) =>
        Assert.Throws<ArgumentException>(() => SeasonCalendar.Parse("--season-length", setting));

    /// <summary>
    /// The lower bound belongs to the tier: 1399.9 is still tier 0 and 1400 is tier 1. Tier 5
    /// begins at 2200 and has no upper end, so 3000 stays in it.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1399.9, 0)]
    [InlineData(1400, 1)]
    [InlineData(1500, 1)]
    [InlineData(1600, 2)]
    [InlineData(2199, 4)]
    [InlineData(2200, 5)]
    [InlineData(3000, 5)]
    public void ARatingFallsInOneTier(double rating, int tier) => Assert.Equal(tier, RankTiers.Of(rating));
}

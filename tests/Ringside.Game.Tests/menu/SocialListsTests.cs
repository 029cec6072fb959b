/*
 * Feeds raw server texts to the SocialLists parsers and checks which entries survive, in which
 * order and with which fields. The shared rule is that a bad entry is dropped and the good ones
 * around it stay. A last test covers RichText, which has to show player-made text literally inside
 * markup.
 */
using Ringside.Game.Menu;
using Ringside.Game.Platform;
using Ringside.Testing;

namespace Ringside.Game.Tests.Menu;

public sealed class SocialListsTests : IDisposable
{
    /// <summary>
    /// No scene is needed; the game is here for its log, which the friends test reads.
    /// </summary>
    readonly HeadlessGame _game = new(startScene: null, boot: false);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Text before the first #id# is ignored, and a second #name# belongs to the name, so the
    /// fourth case gives the name A#name#B.
    /// </summary>
    public static TheoryData<string, string[]> FriendTexts => new()
    {
        { "#id#P1#name#Ann$friend#id#P2#name#Bo", ["P1:Ann", "P2:Bo"] },
        { "", [] },
        { "$friend$friend#id#P1#name#Ann", ["P1:Ann"] },
        { "junk#id#P1#name#A#name#B", ["P1:A#name#B"] },
        { "#id#P1 no name$friend#id#P2#name#Bo", ["P2:Bo"] },
    };

    [Theory]
    [MemberData(nameof(FriendTexts))]
    public void FriendsAreReadInOrderAndAnIncompleteEntryIsSkipped(string text, string[] expected)
    {
        Assert.Equal(expected, SocialLists.Friends(text).Select(f => f.Id + ":" + f.Name));
        // A warning is expected exactly when fewer friends come out than there are non-empty
        // pieces. Doubled separators leave only empty pieces and stay silent; the entry with no
        // name is a real piece and is logged.
        Assert.Equal(expected.Length < text.Split("$friend", StringSplitOptions.RemoveEmptyEntries).Length,
            _game.Logged(LogLevel.Warning, "Skipped an incomplete friend entry"));
    }

    /// <summary>
    /// The third field is read past and not returned. In the second case request 8 has only three
    /// fields and disappears without disturbing 7 and 9.
    /// </summary>
    [Theory]
    [InlineData("('7', 'P9', 'Me', 'Cy Young')", "7|P9|Cy Young")]
    [InlineData("('7', 'P9', 'Me', 'Cy')$reqsep$('8', 'P4', 'Me')$reqsep$('9', 'P5', 'Me', 'Di')", "7|P9|Cy;9|P5|Di")]
    [InlineData("", "")]
    public void RequestsLoseBracketsAndQuotesKeepTheNamesOwnSpacesAndNeedFourFields(string text, string expected) =>
        Assert.Equal(expected, string.Join(";", SocialLists.FriendRequests(text).Select(r => r.RequestId + "|" + r.SenderId + "|" + r.SenderName)));

    /// <summary>
    /// B and C both have 30 and keep their order in the text. D's score "lots" stays as its shown
    /// text but sorts as 0, and the entry without fields is left out.
    /// </summary>
    [Fact]
    public void LeaderboardRowsGoHighestFirstWithEqualScoresInTextOrderAndNonNumbersAsZero()
    {
        var rows = SocialLists.Ordered(SocialLists.Leaderboard(
            "A#id#1#image##score#10$lbsep$B#id#2#image#x#score#30$lbsep$C#id#3#image##score#30$lbsep$D#id#4#image##score#lots$lbsep$broken entry"));

        Assert.Equal(["B", "C", "A", "D"], rows.Select(r => r.Name));
        Assert.Equal(("lots", 0), (rows[3].ScoreText, rows[3].ScoreValue));
        Assert.Equal("x", rows[0].Image);
    }

    /// <summary>
    /// The second case fails three ways: a missing time, an id that is not a number, and a time
    /// that is not a number.
    /// </summary>
    [Theory]
    [InlineData("#id#7#opponent#BORIS#won#1#at#1700$battle#id#5#opponent#Cy#won#0#at#1600", "7|BORIS|True|1700;5|Cy|False|1600")]
    [InlineData("#id#7#opponent#BORIS#won#1$battle#id#x#opponent#Cy#won#0#at#1$battle#id#5#opponent#Di#won#0#at#soon", "")]
    [InlineData("", "")]
    public void RecordedBattlesAreReadInOrderAndOneWithoutEveryFieldOrWithABadNumberIsSkipped(string text, string expected) =>
        Assert.Equal(expected, string.Join(";", SocialLists.Battles(text).Select(b => b.BattleId + "|" + b.Opponent + "|" + b.Won + "|" + b.At)));

    [Theory]
    [InlineData("<color=red>Ann</color>")]
    [InlineData("a < b > c")]
    [InlineData("\uE000<color=blue>x")]
    public void EscapedTextShowsAsWrittenInsideMarkup(string data)
    {
        var runs = RichText.Parse("<color=yellow>" + RichText.Escape(data) + "</color>");
        // The private-use character is dropped by escaping; everything else must come back
        // unchanged. One single colour over all runs shows that tags inside the data were not
        // obeyed.
        Assert.Equal(data.Replace("\uE000", ""), string.Concat(runs.Select(r => r.Text)));
        Assert.Single(runs.Select(r => r.Color).Distinct());
    }
}

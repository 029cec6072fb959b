/*
 * Plays the friends view, the leaderboard and the ranked season by tapping menu nodes, reading the
 * requests those taps send, and handing back server messages. A tap goes through ClickAt, the
 * request it causes is read with Next, and Deliver feeds the answer straight to QueueHelper before
 * a few frames run and the nodes are checked. Requests are read in the order they were sent, so
 * one left unread turns up in a later Next and fails that check. Dialogs, stored preferences and
 * global values are static state, which is why the tests look at MenuHarness.Newest,
 * PreferenceStore and GlobalVar instead of at return values.
 */
using System.Numerics;
using Ringside.Game.Foundation;
using Ringside.Game.Menu;
using Ringside.Game.Net;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using Ringside.Game.Tests.Net;
using Ringside.Protocol;
using Ringside.Testing;

namespace Ringside.Game.Tests.Menu;

/// <summary>The friends view, the leaderboard and the ranked season as a player meets them, against a stand-in server.</summary>
public sealed class FriendsViewTests : StandInServerMenu
{

    /// <summary>
    /// The base class has already built the menu when this body runs, so two frames follow to let
    /// it run with the values just set.
    /// </summary>
    public FriendsViewTests()
    {
        GlobalVar.Set("canplayonline", true);
        // The same id stands as the receiver in the friend requests and as the "Me" row of the
        // picture test.
        GlobalVar.Set("userid", "Player_me");
        Menu.Game.RunFrames(2);
    }

    /// <summary>Presses and releases at the node's centre, through the same input queue the window feeds, and lets a frame pass.</summary>
    void ClickAt(Node node)
    {
        Game.Tap(node);
        Game.RunFrames(1);
    }

    void ClickAt(string name) => ClickAt(Game.Find(name));

    /// <summary>The next request that is not the menu's own bookkeeping.</summary>
    WireMessage Next(params string[] skipping) =>
        Game.NextRequest(Connection, request => !Frames.IsAccountTraffic(request) && request.Type is not ("iamalive" or "getwatchable")
            && !skipping.Contains(request.Type), "a request");

    /// <summary>
    /// Builds one message from the pairs and processes it directly, without passing over
    /// Connection. Callers run at least one frame before they check what is on screen.
    /// </summary>
    static void Deliver(params (string Key, string Value)[] entries)
    {
        var message = new WireMessage();
        foreach (var (key, value) in entries)
            message.Add(key, value);
        QueueHelper.ProcessServerMessage(message);
    }

    /// <summary>
    /// Leaves the view open with its "getfriends" already read, so that the next call of Next
    /// returns what the test's own action sent.
    /// </summary>
    void OpenFriends()
    {
        ClickAt("FriendsButton");
        Game.RunUntil(() => Menu.M.shownFriends, 2, "the friends view");
        // The request list is asked for too; the stand-in's reader passes over it as bookkeeping.
        Assert.Equal("getfriends", Next().Type);
    }

    /// <summary>
    /// Waits until the dialog is fully opaque before tapping, since the tap goes through real
    /// input. The dialog is kept in a local because pressing Yes can bring up another one, which
    /// then becomes the newest.
    /// </summary>
    void AnswerYes()
    {
        var dialog = MenuHarness.Newest;
        Game.RunUntil(() => dialog.canvasGroup.Alpha >= 1f, 2, "the dialog");
        ClickAt(dialog.YesButton);
        Game.RunFrames(20);
    }

    /// <summary>
    /// Destroyed children can still be listed after an entry is removed, so they are left out. The
    /// order is that of the children, which the tests compare with the order of delivery.
    /// </summary>
    static List<FriendElement> Entries(ScrollList list) =>
        list.Content.Children.Where(c => !c.IsDestroyed).Select(c => c.GetBehaviour<FriendElement>()!).ToList();

    [Fact]
    public void FriendsArriveInTheirOrderInBothListsAndANameIsShownAsWrittenNeverAsMarkup()
    {
        OpenFriends();
        const string tricky = "<color=red>Ann</color>";

        // Records are parted by "$friend", and in each the id follows "#id#" and the name follows
        // "#name#". The first name carries a colour tag that has to come through as plain letters.
        Deliver(("type", "friends"), ("friends", "#id#Player_1#name#" + tricky + "$friend#id#Player_2#name#Bo"));
        Game.RunFrames(2);

        var m = Menu.M;
        // One "friends" message fills both lists, so the same checks run on each; only the button
        // labels, checked after the loop, differ.
        foreach (var list in new[] { m.friendsContent, m.friendsPVPContent })
        {
            var entries = Entries(list);
            Assert.Equal(["Player_1", "Player_2"], entries.Select(e => e.friendID));
            Assert.Equal(tricky, entries[0].friendNameText.PlainText);
            // PlainText shows that the tag's letters are still there; parsing the raw text shows
            // that no run took a colour from them.
            Assert.All(RichText.Parse(entries[0].friendNameText.Text), run => Assert.Null(run.Color));
        }
        Assert.Equal(["GIFT", "GIFT"], Entries(m.friendsContent).Select(e => e.button.Label!.Text));
        Assert.Equal(["INVITE", "INVITE"], Entries(m.friendsPVPContent).Select(e => e.button.Label!.Text));
        Assert.False(m.friendsEmptyText.ActiveSelf);
    }

    [Fact]
    public void RequestsCountOnTheBadgeAndAcceptingOneSendsItAndRemovesItsEntry()
    {
        OpenFriends();
        // Each record is a quoted tuple of request id, sender, receiver and sender's name, with
        // "$reqsep$" between records. The first therefore shows "Cy Young", keeps "7" as its
        // request id and is accepted with "Player_9" as the target.
        Deliver(("type", "friendrequests"), ("requests", "('7', 'Player_9', 'Player_me', 'Cy Young')$reqsep$('8', 'Player_4', 'Player_me', 'Di')"));
        Game.RunFrames(2);
        var m = Menu.M;
        Assert.True(m.friendsBadge.ActiveSelf);
        Assert.Equal("2", m.friendsCountText.PlainText);
        var first = Entries(m.requestsContent)[0];
        Assert.Equal(("Cy Young", "7"), (first.friendNameText.PlainText, first.requestID));

        // Tapping the entry only opens the question; the request goes out after Yes.
        ClickAt(first.button);
        Assert.Equal("ACCEPT FRIEND REQUEST", MenuHarness.Newest.Title);
        AnswerYes();

        // Accepting sends two requests in this order: the acceptance, then a fresh "getfriends"
        // that can bring in the new friend. No new request list is delivered, so the entry's
        // removal is the client's own doing.
        var accept = Next();
        Assert.Equal(("acceptfriendrequest", "7", "Player_9"), (accept.Type, accept["requestid"], accept["targetid"]));
        Assert.Equal("getfriends", Next().Type);
        Assert.Equal(["Player_4"], Entries(m.requestsContent).Select(e => e.friendID));
        // The badge keeps its count until the next request list.
        Assert.Equal("2", m.friendsCountText.PlainText);
    }

    [Fact]
    public void AGiftGoesOnceADayAndCountsOnlyWhenTheServerTookIt()
    {
        OpenFriends();
        Deliver(("type", "friends"), ("friends", "#id#Player_1#name#Ann"));
        Game.RunFrames(2);
        var gift = Entries(Menu.M.friendsContent)[0];

        ClickAt(gift.button);
        AnswerYes();
        var sent = Next();
        Assert.Equal(("sendusergift", "Player_1"), (sent.Type, sent["targetid"]));
        // Sending alone records nothing: the stored list is still "[]" until the server answers.
        Assert.Equal("[]", PreferenceStore.GetString("giftedfriends", "[]"));

        // The "sent" result is what writes the friend's id into "giftedfriends", and the refusal
        // further down depends on that entry.
        Deliver(("type", "giftresult"), ("targetid", "Player_1"), ("result", "sent"));
        Game.RunFrames(2);
        Assert.Equal("GIFT SENT", MenuHarness.Newest.Title);
        Assert.Equal("[\"Player_1\"]", PreferenceStore.GetString("giftedfriends", "[]"));

        // The "GIFT SENT" dialog is hidden and given 30 frames to go, so that the next tap reaches
        // the gift button beneath it.
        StaticGeneralManager.HideNewestMessage();
        Game.RunFrames(30);
        // The second try on the same day still asks its question first; the refusal comes after
        // Yes and names the friend as the list does.
        ClickAt(gift.button);
        AnswerYes();
        Assert.Equal("CAN'T SEND GIFT", MenuHarness.Newest.Title);
        Assert.Equal("YOU ALREADY SENT A GIFT TO Ann TODAY \n PLEASE TRY AGAIN TOMORROW", MenuHarness.Newest.contentText.PlainText);
    }

    [Fact]
    public void AFriendInABattleIsWatchedFromTheMatchListAsAnOnlookerWhoCannotChatButSeesEmotes()
    {
        OpenFriends();
        Deliver(("type", "friends"), ("friends", "#id#Player_1#name#Ann$friend#id#Player_2#name#Bob"));
        Game.RunFrames(2);
        // Next skips "getwatchable" as bookkeeping, so it is read with NextMatchRequest here.
        Assert.Equal("getwatchable", Game.NextMatchRequest(Connection).Type);
        // Only Player_2 is named as being in a battle, so Bob's button turns to WATCH while Ann's
        // stays INVITE.
        Deliver(("type", "watchable"), ("ids", "Player_2"));
        Game.RunFrames(2);
        var entries = Entries(Menu.M.friendsPVPContent);
        Assert.Equal(["INVITE", "WATCH"], entries.Select(e => e.button.Label!.PlainText));

        ClickAt(entries[1].button);
        // The wait asks for a battle that is already marked as spectating, so a normal match would
        // not satisfy it.
        Game.RunUntil(() => Ringside.Game.Battle.GameManager.Current is { spectating: true }, 5, "the battle scene");
        Game.RunFrames(2);
        var watch = Next();
        Assert.Equal(("watchbattle", "Player_2"), (watch.Type, watch["targetid"]));
        Assert.Equal("WATCHING Bob", Game.TextOf("SpectatorTitle"));
        Assert.False(Game.Find("ChatInput").ActiveSelf);
        Assert.False(Game.Find("SkipButton").ActiveSelf);
        Assert.False(Game.Find("EmoteButton").ActiveSelf);
        // The players' emotes still show, by the panel of the side that sent each: the guest's above.
        var gm = Ringside.Game.Battle.GameManager.Current!;
        // Side "1" goes to the opponent's bubble and side "0" to the player's. The first check
        // also makes sure that the other bubble stays hidden.
        Deliver(("type", "emote"), ("emote", "wow"), ("side", "1"));
        Game.RunFrames(2);
        Assert.Equal((false, true, "WOW"), (gm.playerBubble.Node.ActiveSelf, gm.opponentBubble.Node.ActiveSelf, gm.opponentBubble.text.PlainText));
        Deliver(("type", "emote"), ("emote", "thanks"), ("side", "0"));
        Game.RunFrames(2);
        Assert.Equal((true, "THANKS"), (gm.playerBubble.Node.ActiveSelf, gm.playerBubble.text.PlainText));

        // The answer "notplaying" can come when the battle scene is already open, and the onlooker
        // is then told by a dialog.
        Deliver(("type", "watchresult"), ("result", "notplaying"));
        Game.RunFrames(2);
        Assert.Equal("THIS BATTLE IS OVER", MenuHarness.Newest.contentText.PlainText);
    }

    [Fact]
    public void AnOnlookerSeesAWatchedPlayersReconnectWaitUnderTheirNameUntilTheyAreBack()
    {
        OpenFriends();
        Deliver(("type", "friends"), ("friends", "#id#Player_2#name#Bob"));
        Game.RunFrames(2);
        Assert.Equal("getwatchable", Game.NextMatchRequest(Connection).Type);
        Deliver(("type", "watchable"), ("ids", "Player_2"));
        Game.RunFrames(2);
        ClickAt(Entries(Menu.M.friendsPVPContent)[0].button);
        Game.RunUntil(() => Ringside.Game.Battle.GameManager.Current is { spectating: true }, 5, "the battle scene");
        Game.RunFrames(2);
        var onlooker = Ringside.Game.Battle.GameManager.Current!;
        // Both sides are given the user's own deck, turned into battle state card by card; the
        // test needs a valid start, not two different decks.
        var deck = Ringside.Game.Account.User.deckCards.Select(Ringside.Game.Battle.GameManager.StateOf).ToArray();
        var start = new WireMessage { { "type", "watchstart" }, { "name0", "Bob" }, { "name1", "Cy" } };
        // The remaining fields are written by WatchRecord itself, so the test does not repeat
        // their format. Only the type and the two names are added by hand.
        foreach (var (key, value) in Ringside.Rules.WatchRecord.As(Ringside.Rules.WatchRecord.Onlooker, deck, deck, 150, 150, true, true, [], Ringside.Rules.BattleState.NoWinner).Fields())
            start.Add(key, value);
        QueueHelper.ProcessServerMessage(start);
        Game.RunFrames(2);

        // Side "1" picks "name1" from the start message, which gives "Cy RECONNECTING 57". Just
        // one frame passes before the text is compared with the seconds delivered.
        Deliver(("type", "watchaway"), ("side", "1"), ("seconds", "57"));
        Game.RunFrames(1);
        Assert.True(onlooker.infoPanel.ActiveSelf);
        Assert.Equal("Cy RECONNECTING 57", onlooker.infoText.PlainText);
        // The same side coming back hides the panel again.
        Deliver(("type", "watchback"), ("side", "1"));
        Game.RunFrames(1);
        Assert.False(onlooker.infoPanel.ActiveSelf);
    }

    [Fact]
    public void InvitingFromTheMatchListOpensTheWaitingRoomForThatFriend()
    {
        OpenFriends();
        Deliver(("type", "friends"), ("friends", "#id#Player_1#name#Ann"));
        Game.RunFrames(2);

        ClickAt(Entries(Menu.M.friendsPVPContent)[0].button);
        AnswerYes();
        // Waits for the stage change to finish as well as for the new stage to be set, because
        // both are needed before the waiting room can be checked.
        Game.RunUntil(() => !Menu.M.staging && Menu.M.activeStage == Menu.M.MatchmakingStage, 3, "the waiting room");

        // An invitation is an ordinary "startmatchmaking" with "custommatch" set to "1" and the
        // friend's id as target. The friends view closes along the way.
        var invite = Next();
        Assert.Equal(("startmatchmaking", "1", "Player_1"), (invite.Type, invite["custommatch"], invite["targetid"]));
        Assert.Equal("WAITING FOR Ann", Menu.M.waitingRoom.stateText.PlainText);
        Assert.False(Menu.M.shownFriends);
    }

    /// <summary>
    /// Each row holds the server's result code, the dialog's title and its text. The name
    /// "&lt;b&gt;" looks like a tag on purpose: if it were read as markup, it would be missing from
    /// the plain text.
    /// </summary>
    public static TheoryData<string, string, string> RequestAnswers => new()
    {
        { "sent", "REQUEST SENT", "FRIEND REQUEST SENT" },
        { "self", "REQUEST NOT SENT", "THAT IS YOUR OWN USERNAME \n SEND IT TO A FRIEND INSTEAD" },
        { "unknown", "REQUEST NOT SENT", "NO PLAYER HAS THE USERNAME <b> \n PLEASE CHECK IT AND TRY AGAIN" },
        { "friend", "REQUEST NOT SENT", "<b> IS ALREADY YOUR FRIEND" },
        { "waiting", "REQUEST NOT SENT", "YOUR REQUEST TO <b> IS ALREADY WAITING FOR AN ANSWER" },
        { "incoming", "REQUEST NOT SENT", "<b> ALREADY SENT YOU A REQUEST \n ACCEPT IT IN YOUR FRIEND REQUESTS" },
    };

    [Theory]
    [MemberData(nameof(RequestAnswers))]
    public void ARequestTypedByUsernameIsSentAndTheServersAnswerIsTold(string result, string title, string content)
    {
        OpenFriends();
        // The field is tapped first so that it takes the characters queued next; two frames then
        // let it read them.
        ClickAt(Menu.M.friendIDInputField);
        foreach (char c in "<b>")
            Input.QueueChar(c);
        Game.RunFrames(2);
        ClickAt("SendRequestButton");

        // The name goes to the server exactly as typed, without any escaping.
        var request = Next();
        Assert.Equal(("sendfriendrequest", "<b>"), (request.Type, request["targetname"]));
        Deliver(("type", "friendrequestresult"), ("targetname", "<b>"), ("result", result));
        Game.RunFrames(2);

        Assert.Equal((title, content), (MenuHarness.Newest.Title, MenuHarness.Newest.contentText.PlainText));
        // A refused name stays in the field to be mended; one that went is cleared for the next.
        Assert.Equal(result == "sent" ? "" : "<b>", Menu.M.friendIDInputField.Text);
    }

    [Fact]
    public void AnEmptyRequestIsRefusedAtOnceAndTheUsernameCopiesToTheClipboard()
    {
        OpenFriends();
        // Nothing was typed and no answer is delivered, so the error comes from the client alone.
        ClickAt("SendRequestButton");
        Assert.Equal("ERROR", MenuHarness.Newest.Title);

        // The error dialog has to be gone before the copy button can be tapped.
        StaticGeneralManager.HideNewestMessage();
        Game.RunFrames(30);
        ClickAt("CopyUsernameButton");

        Assert.Equal(StaticGeneralManager.GetUsername(), Clipboard.GetText());
        Assert.Equal("USERNAME COPIED", MenuHarness.Newest.Title);
    }

    [Fact]
    public void TheLeaderboardListsHighestFirstAndShowsThePlayersOwnPlaceBelow()
    {
        ClickAt("LeaderboardButton");
        Game.RunUntil(() => Menu.M.leaderboard.shown, 2, "the leaderboard");
        // Opening the view asks for the list and for the player's own rank separately, in this
        // order, and the loading sign shows until answers come.
        Assert.Equal("getleaderboard", Next().Type);
        Assert.Equal("getownrank", Next().Type);
        Assert.True(Menu.M.loadingObject.ActiveSelf);

        // The name comes first in each record, then "#id#", "#image#" and "#score#", with
        // "$lbsep$" between records. Delivered as A 10, B 30, C 30 and D "many", they show as B,
        // C, A, D: equal scores keep their order, and a score that is no number goes last with its
        // text unchanged.
        Deliver(("type", "leaderboard"), ("leaderboard", "A#id#Player_a#image##score#10$lbsep$B#id#Player_b#image#notapicture#score#30$lbsep$C#id#Player_c#image##score#30$lbsep$D#id#Player_d#image##score#many"));
        Deliver(("type", "ownrank"), ("rank", "1234"), ("score", "2"));
        Game.RunFrames(2);

        var rows = Menu.M.leaderboardContent.Content.Children.Select(c => c.GetBehaviour<LeaderboardElement>()!).ToList();
        Assert.Equal(["B", "C", "A", "D"], rows.Select(r => r.userNameText.PlainText));
        Assert.Equal("many", rows[3].userScoreText.PlainText);
        // B's image is neither empty nor a picture, and its row falls back to the default one.
        Assert.Same(GlobalVar.Get<Picture?>("defaultpic", null), rows[0].userImage.Picture);
        var own = Menu.M.ownRankHolder.Children.Single().GetBehaviour<LeaderboardElement>()!;
        Assert.Equal(("#1234", "2"), (own.rankText.PlainText, own.userScoreText.PlainText));
        Assert.False(Menu.M.loadingObject.ActiveSelf);
        Assert.False(Menu.M.leaderboardEmptyText.ActiveSelf);
    }

    /// <summary>
    /// Season 3 and four games are fixed. The three "ended" values default to "0", which stands for
    /// no finished season to tell about, so a test passes them only when it wants the end-of-season
    /// dialog.
    /// </summary>
    static void DeliverSeason(long secondsLeft, string rating, string place, string endedSeason = "0", string endedPlace = "0", string endedRating = "0") =>
        Deliver(("type", "season"), ("season", "3"), ("secondsleft", secondsLeft.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            ("rating", rating), ("games", "4"), ("place", place), ("endedseason", endedSeason), ("endedplace", endedPlace), ("endedrating", endedRating));

    /// <summary>
    /// Switching tabs or refreshing replaces the rows, and destroyed ones may still be among the
    /// children, so they are filtered out.
    /// </summary>
    static List<LeaderboardElement> Rows(MainManager m) =>
        m.leaderboardContent.Content.Children.Where(c => !c.IsDestroyed).Select(c => c.GetBehaviour<LeaderboardElement>()!).ToList();

    [Fact]
    public void TheRankedTabListsTheSeasonsBestRatingsWithTierBadgesAndThePlayersOwnPlace()
    {
        var m = Menu.M;
        // Twelve days and five seconds read as "12 DAYS LEFT": whole days are counted, and the
        // spare seconds keep the figure from slipping to 11 while frames run.
        DeliverSeason(12 * 86400 + 5, "1650", "7");
        ClickAt("LeaderboardButton");
        Game.RunUntil(() => m.leaderboard.shown, 2, "the leaderboard");
        // The tuple is evaluated from left to right, so this checks the order of the two requests
        // too.
        Assert.Equal(("getleaderboard", "getownrank"), (Next().Type, Next().Type));
        // Fills the event tab with one row, so that the empty list after the tab switch proves the
        // old row was cleared.
        Deliver(("type", "leaderboard"), ("leaderboard", "A#id#Player_a#image##score#10"));
        Game.RunFrames(2);

        ClickAt("RankedTabButton");
        Assert.Equal("getrankedboard", Next().Type);
        Assert.Empty(Rows(m));
        Assert.True(m.loadingObject.ActiveSelf);
        Assert.Equal("SEASON 3 · 12 DAYS LEFT. BEAT RANDOM OPPONENTS TO CLIMB THE TIERS.", m.leaderboardSubtitle.PlainText);
        // The event's answer, come late, is not this tab's list.
        Deliver(("type", "leaderboard"), ("leaderboard", "A#id#Player_a#image##score#10"));
        // Unlike the event tab, the ranked answer carries the player's own place and rating in the
        // same message as the list.
        Deliver(("type", "rankedboard"), ("leaderboard", "Kora#id#Player_k#image##score#2250$lbsep$Moss#id#Player_m#image##score#1810$lbsep$Lena#id#Player_l#image##score#1390"),
            ("place", "7"), ("rating", "1650"));
        Game.RunFrames(2);

        var rows = Rows(m);
        Assert.Equal(["Kora", "Moss", "Lena"], rows.Select(r => r.userNameText.PlainText));
        Assert.Equal(["2250", "1810", "1390"], rows.Select(r => r.userScoreText.PlainText));
        Assert.All(rows, r => Assert.NotNull(r.tierEmblem?.Picture));
        // The emblem follows the rating: 1390 gives 0, 1810 gives 3 and 2250 gives 5, and the
        // player's own 1650 gives 2 below.
        Assert.Equal([Artwork.TierEmblem(5), Artwork.TierEmblem(3), Artwork.TierEmblem(0)], rows.Select(r => r.tierEmblem!.Picture));
        var own = m.ownRankHolder.Children.Single().GetBehaviour<LeaderboardElement>()!;
        Assert.Equal(("#7", "1650"), (own.rankText.PlainText, own.userScoreText.PlainText));
        Assert.Same(Artwork.TierEmblem(2), own.tierEmblem!.Picture);

        // Not placed yet: the own place says how to be.
        ClickAt("RefreshLeaderboardButton");
        Assert.Equal("getrankedboard", Next().Type);
        // Place "0" means not placed, even though a rating is sent with it, so no own row is built
        // and a hint takes its place.
        Deliver(("type", "rankedboard"), ("leaderboard", ""), ("place", "0"), ("rating", "1500"));
        Game.RunFrames(2);
        Assert.DoesNotContain(m.ownRankHolder.Children, c => !c.IsDestroyed);
        Assert.Equal("NOT PLACED YET: PLAY A RANDOM OPPONENT TO JOIN THIS SEASON'S RANKING", m.ownRankEmptyText.PlainText);
        Assert.True(m.ownRankEmptyText.ActiveSelf);
        // Nobody placed at all: the list says so instead of standing blank.
        Assert.Equal("NOBODY IS PLACED THIS SEASON YET.", m.leaderboardEmptyText.PlainText);
        Assert.True(m.leaderboardEmptyText.ActiveSelf);

        // Going back to the event tab asks for both lists again instead of showing the earlier
        // answers.
        ClickAt("EventTabButton");
        Assert.Equal(("getleaderboard", "getownrank"), (Next().Type, Next().Type));
        Assert.Equal("THE QUILLON CUP: EVERY WIN ADDS TO YOUR SCORE.", m.leaderboardSubtitle.PlainText);
        Deliver(("type", "leaderboard"), ("leaderboard", ""));
        Game.RunFrames(2);
        Assert.Equal("NOBODY HAS A QUILLON CUP SCORE YET.", m.leaderboardEmptyText.PlainText);
    }

    [Fact]
    public void TheMultiplayerTileShowsTheSeasonAndTheEndOfASeasonIsToldOnce()
    {
        var m = Menu.M;
        Game.RunFrames(2);
        // No season message has been delivered yet, so the tile can only ask the player to connect
        // and hides the emblem.
        Assert.Equal(("RANKED SEASON: CONNECT TO SEE IT", false), (m.seasonText.PlainText, m.seasonTierEmblem.ActiveSelf));

        // 86,460 seconds hold one whole day, which gives the singular "1 DAY LEFT". The 3,600
        // seconds sent next hold none and read as "LAST DAY".
        DeliverSeason(86400 + 60, "1650", "7");
        Game.RunFrames(2);
        Assert.Equal(("GOLD · 1650", "SEASON 3 · 1 DAY LEFT"), (m.seasonRatingText.PlainText, m.seasonText.PlainText));
        Assert.Same(Artwork.TierEmblem(2), m.seasonTierEmblem.Picture);
        DeliverSeason(3600, "1390", "7");
        Game.RunFrames(2);
        Assert.Equal(("BRONZE · 1390", "SEASON 3 · LAST DAY"), (m.seasonRatingText.PlainText, m.seasonText.PlainText));
        Assert.Empty(StaticGeneralManager.messages);

        // Season 2 ended with a rating of 1650, and season 3 opens at 1575, which is halfway
        // between 1650 and 1500. The dialog takes its place and tier from the ended values, not
        // from the new ones.
        DeliverSeason(30 * 86400, "1575", "0", endedSeason: "2", endedPlace: "4", endedRating: "1650");
        Game.RunFrames(20);
        var told = MenuHarness.Newest;
        Assert.Equal("SEASON 2 IS OVER", told.Title);
        Assert.Equal("YOU FINISHED #4 WITH A RATING OF 1650 (GOLD).\nYOUR PRIZE IS IN THE INBOX: A CHAMPIONS PACK, A MAIN EVENT PACK.\nSEASON 3 HAS BEGUN: RATINGS MOVED HALFWAY BACK TOWARD 1500.",
            told.contentText.PlainText);
        ClickAt(told.OkButton);
        Game.RunFrames(20);
        // The same message comes again, as it can while the season runs; season 2 has been told
        // already, so no dialog may open.
        DeliverSeason(30 * 86400, "1575", "0", endedSeason: "2", endedPlace: "4", endedRating: "1650");
        Game.RunFrames(20);
        Assert.Empty(StaticGeneralManager.messages);
    }

    /// <summary>
    /// Place 1 at 2250 wins two Champions packs, where place 4 at 1650 won one in the test above.
    /// English writes the number and a plural, while Arabic has a dual form that says "two" without
    /// a numeral.
    /// </summary>
    [Theory]
    [InlineData(Localization.English, "YOUR PRIZE IS IN THE INBOX: 2 CHAMPIONS PACKS, A MAIN EVENT PACK.")]
    [InlineData(Localization.Arabic, "جائزتك في صندوق الوارد: حزمتا الأبطال، حزمة الحدث الرئيسي.")]
    public void ASeasonsEndCountsThePacksOfAKindInItsPrize(string language, string prizeLine)
    {
        // The language is changed before the season is delivered, because the dialog's text is put
        // together when the message is handled.
        Localization.instance.ChangeLanguage(language);
        DeliverSeason(30 * 86400, "1575", "0", endedSeason: "2", endedPlace: "1", endedRating: "2250");
        Game.RunFrames(20);
        Assert.Contains(prizeLine, MenuHarness.Newest.contentText.PlainText);
    }

    [Fact]
    public void AListNamesPicturesByReferenceAndEachPictureIsAskedForOnce()
    {
        // Four pixels of four bytes each make a real encoded picture, so the client can decode the
        // answer and replace the default.
        string picture = PictureText.EncodeText(new Pixels(2, 2, [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 9, 9, 9, 255]));
        string reference = PictureText.Reference(picture);
        ClickAt("LeaderboardButton");
        Game.RunUntil(() => Menu.M.leaderboard.shown, 2, "the leaderboard");
        // Reads past the requests sent on opening; the returned names are not needed here.
        AskedForPictures();

        // Each answer is followed by REFRESH; the pictures asked for come before the list is asked for again.
        Assert.Equal(["Player_a"], Shown($"A#id#Player_a#image#{reference}#score#10$lbsep$B#id#Player_b#image##score#5$lbsep$Me#id#Player_me#image#x#score#1"));
        Deliver(("type", "userpp"), ("userid", "Player_a"), ("pp", picture));
        // The picture has arrived, so the same reference asks for nothing more.
        Assert.Empty(Shown($"A#id#Player_a#image#{reference}#score#10"));
        Assert.NotSame(GlobalVar.Get<Picture?>("defaultpic", null), Menu.M.leaderboardContent.Content.Children[0].GetBehaviour<LeaderboardElement>()!.userImage.Picture);
        // The same player with another reference is asked for again: what counts as known is the
        // picture, not the player.
        Assert.Equal(["Player_a"], Shown("A#id#Player_a#image#0123456789abcdef#score#10"));
    }

    /// <summary>
    /// Shows a list, gives it 130 frames to send its picture requests, then taps REFRESH so that a
    /// "getleaderboard" marks where they end. Without that marker an empty result could not be told
    /// from a slow one.
    /// </summary>
    List<string> Shown(string leaderboard)
    {
        Deliver(("type", "leaderboard"), ("leaderboard", leaderboard));
        Game.RunFrames(130);
        ClickAt("RefreshLeaderboardButton");
        return AskedForPictures();
    }

    // The players whose pictures were asked for before the next "getleaderboard".
    List<string> AskedForPictures()
    {
        var asked = new List<string>();
        // The filter also collects: it sees the requests in turn, notes each "getuserpp" and
        // accepts only the "getleaderboard" that ends the search.
        Game.NextRequest(Connection, request =>
        {
            if (request.Type == "getuserpp")
                asked.Add(request["id"]);
            return request.Type == "getleaderboard";
        }, "the next leaderboard request");
        return asked;
    }

    [Fact]
    public void TappingAPlayersPictureAsksForTheirProfileAndTheAnswerOpensIt()
    {
        // The profile message has no season in it, so the season is delivered first for the "12
        // DAYS LEFT" line checked below.
        DeliverSeason(12 * 86400 + 5, "1650", "7");
        OpenFriends();
        Deliver(("type", "friends"), ("friends", "#id#Player_1#name#Ann"));
        Game.RunFrames(2);

        ClickAt(Entries(Menu.M.friendsContent)[0].profileButton);
        var asked = Next();
        Assert.Equal(("getuserprofile", "Player_1"), (asked.Type, asked["targetid"]));
        // Fields are parted by "$psep$" and read by position: name, id, level, wins, losses, cards
        // collected, most used card and XP. The rating comes as its own entry, and the 400 in
        // "390/400" is added by the client.
        Deliver(("type", "userprofile"), ("profile", "Ann$psep$Player_1$psep$35$psep$4$psep$2$psep$40$psep$FLYING DROP$psep$390"), ("rating", "1810"));
        Game.RunUntil(() => StaticGeneralManager.profileView is { shown: true }, 2, "the profile");

        var view = StaticGeneralManager.profileView!;
        Assert.Equal(("Ann", "35", "4", "2", "40", "FLYING DROP", "390/400"),
            (view.NameText.PlainText, view.LevelText.PlainText, view.WinsText.PlainText, view.LossesValue.PlainText,
             view.CardsCollectedValue.PlainText, view.MostUsedCardValue.PlainText, view.XPValue.PlainText));
        // This is another player's profile, so the edit controls stay hidden.
        Assert.False(view.editObject.ActiveSelf);
        Assert.Equal(("PLATINUM", "RATING 1810", "SEASON 3 · 12 DAYS LEFT"), (view.TierText.PlainText, view.RatingText.PlainText, view.SeasonText.PlainText));
        Assert.Same(Artwork.TierEmblem(3), view.TierEmblem.Picture);
        // Escape closes only the profile, and the friends view beneath has to stay open. The 40
        // frames give the view time to be destroyed.
        Game.PressKey(Key.Escape);
        Game.RunFrames(40);
        Assert.True(view.Node.IsDestroyed);
        Assert.True(Menu.M.shownFriends);
    }
}

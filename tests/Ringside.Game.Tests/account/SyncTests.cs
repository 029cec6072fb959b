/*
 * Checks the text forms in which ladder, event, profile and inbox travel to and from the server,
 * and what the game does with the server's messages. Conversion tests call User directly; account
 * tests build a message with ServerAccount, pass it to QueueHelper.ProcessServerMessage, and
 * compare User, PreferenceStore and GlobalVar with it. Where the two disagree, the server's values
 * must win over what the device earned. The game is created first and the client stopped next, so
 * no connection changes the static state while a test runs.
 */
using Ringside.Game.Account;
using Ringside.Game.Foundation;
using Ringside.Game.Net;
using Ringside.Game.Platform;
using Ringside.Protocol;
using Ringside.Testing;

namespace Ringside.Game.Tests.Account;

/// <summary>The server's forms of the account and applying the server's copy, in the menu scene with its dialogs.</summary>
public sealed class SyncTests : IDisposable
{
    readonly HeadlessGame _game = new();

    // These tests hand the game the server's messages themselves. The connection loop's attempts to reach a server
    // that is not there would mark the game offline from their own thread, at a moment of their own, so it stops.
    public SyncTests() => Client.Stop();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Writes the three difficulty lists directly, so a ladder test does not depend on the
    /// conversion it is checking.
    /// </summary>
    static void SetLadder(int easy, int medium, int hard)
    {
        StaticGeneralManager.SaveRTCUnlocks(0, Flags(easy));
        StaticGeneralManager.SaveRTCUnlocks(1, Flags(medium));
        StaticGeneralManager.SaveRTCUnlocks(2, Flags(hard));
    }

    /// <summary>
    /// A list of 24 flags with the unlocked ones in front: Flags(3) is three true, then 21 false.
    /// </summary>
    static List<bool> Flags(int firstTrue) => Enumerable.Range(0, 24).Select(i => i < firstTrue).ToList();

    static (int, int, int) Ladder() => (Count(0), Count(1), Count(2));

    /// <summary>
    /// Counts the unlocked stages and also demands that they form one run from the start: true,
    /// false, true has a leading run of 1 but a total of 2, and fails.
    /// </summary>
    static int Count(int difficulty)
    {
        var flags = StaticGeneralManager.LoadRTCUnlocks(difficulty);
        Assert.Equal(flags.TakeWhile(f => f).Count(), flags.Count(f => f));
        return flags.Count(f => f);
    }

    static string LastDialog() => StaticGeneralManager.messages[^1].Content;

    /// <summary>
    /// A full list hands over to the next one at 23, not 24: 24/3/0 gives 23 + 3 = 26, and 24/24/0
    /// gives 23 + 24 = 47. The third list adds on top of 47, so 24/24/24 gives 71.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 0, 5)]
    [InlineData(24, 3, 0, 26)]
    [InlineData(24, 24, 0, 47)]
    [InlineData(23, 0, 0, 23)]
    [InlineData(24, 24, 24, 71)]
    [InlineData(0, 0, 0, 0)]
    public void TheLadderNumberCountsThroughTheListsInTurn(int easy, int medium, int hard, int expected)
    {
        SetLadder(easy, medium, hard);
        Assert.Equal(expected, User.GetRTCProgressForServer());
    }

    /// <summary>
    /// The way back: 26 fills the first list and leaves 26 - 23 = 3 for the second, and 50 leaves
    /// 50 - 47 = 3 for the third. Exactly 23 fills the first list, so a ladder of 23/0/0 sent as 23
    /// comes back as 24/0/0. Negative numbers clear all three lists, and 99 stops at full ones.
    /// </summary>
    [Theory]
    [InlineData(26, 24, 3, 0)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(-3, 0, 0, 0)]
    [InlineData(5, 5, 0, 0)]
    [InlineData(23, 24, 0, 0)]
    [InlineData(47, 24, 24, 0)]
    [InlineData(50, 24, 24, 3)]
    [InlineData(99, 24, 24, 24)]
    public void ALadderNumberWritesTheThreeLists(int number, int easy, int medium, int hard)
    {
        // Starts from full lists, so a low number has to clear flags as well as set them.
        SetLadder(24, 24, 24);
        User.SetRTCProgressWithIndex(number);
        Assert.Equal((easy, medium, hard), Ladder());
    }

    [Fact]
    public void EventProgressSendsEveryStageWithMissingOnesAsZero()
    {
        // Three of the six stages are stored; the string still carries six places, filled with
        // zeros.
        PreferenceStore.SetString("ironpacteventprogress", """{"0":1,"1":2,"2":3}""");
        Assert.Equal("1_2_3_0_0_0", User.GetEvent2ProgressForServer());
        User.SetEvent2ProgressWithIndex("4_0_0_0_0_9");
        Assert.Equal("4_0_0_0_0_9", User.GetEvent2ProgressForServer());
        Assert.Throws<FormatException>(() => User.SetEvent2ProgressWithIndex("1_x"));
    }

    [Fact]
    public void AProfileStringReadsIntoItsEightFieldsAndBack()
    {
        const string text = "A$psep$id$psep$3$psep$1$psep$0$psep$12$psep$None$psep$40";
        var info = User.GetProfileInfoFromServerResponse(text);
        Assert.Equal(("A", "id", 3, 1, 0, 12, "None", 40),
            (info.name, info.playerID, info.level, info.wins, info.losses, info.cardsCollected, info.mostUsedCard, info.xp));
        // The parsed profile is also kept under "profile_" plus its player ID, which is "id" here,
        // and it is the same object, not a copy.
        Assert.Same(info, GlobalVar.Get<ProfileInfo?>("profile_id", null));
        Assert.Equal(text, info.ToProfileString());
    }

    /// <summary>
    /// The first string stops after seven fields, without the xp; the second has a word where the
    /// level number belongs.
    /// </summary>
    [Theory]
    [InlineData("A$psep$id$psep$3$psep$1$psep$0$psep$12$psep$None")]
    [InlineData("A$psep$id$psep$three$psep$1$psep$0$psep$12$psep$None$psep$40")]
    public void AProfileStringWithTooFewFieldsOrANonNumberIsRefused(string text) =>
        Assert.Throws<FormatException>(() => User.GetProfileInfoFromServerResponse(text));

    [Fact]
    public void TheLocalProfileNamesTheMostUsedCardFirstCountedAmongEqualCounts()
    {
        // Cards 56 and 7 tie at 4 uses. 56 was added first and wins, though 7 is the lower ID.
        User.cardUsages = new() { [3] = 1, [56] = 4, [7] = 4 };
        User.SaveCardUsages();
        // Emptied after saving, so the profile has to take its counts from the store.
        User.cardUsages = new();
        User.LoadPlayerProfileInfo();
        Assert.Equal(StaticGeneralManager.FindCardInfo(56)!.cardName, User.profileInfo.mostUsedCard);
        Assert.Equal((HeadlessGame.PlayerName, StaticGeneralManager.GetUserID()), (User.profileInfo.name, User.profileInfo.playerID));
    }

    [Fact]
    public void AnInboxStringGivesPacksAndGiftsAndComesBackTheSame()
    {
        const string text = "0_inboxseparator_3_inboxseparator_g200$Rival$Player_1";
        // Adds one unreadable element and a further pack. The unreadable one is skipped with a
        // warning, and the 12 behind it is still read.
        User.SetInboxWithString(text + "_inboxseparator_broken_inboxseparator_12");
        Assert.Equal([0, 3, 12], User.ownedPacks);
        Assert.Equal(["g200$Rival$Player_1"], User.ownedGifts);
        Assert.True(_game.Logged(LogLevel.Warning, "One inbox element couldn't be processed."));
        // With the extra pack gone, writing the inbox must give the first string again, packs
        // before gifts.
        User.ownedPacks.Remove(12);
        Assert.Equal(text, User.GetInboxString());
        User.SetInboxWithString("");
        Assert.Equal("", User.GetInboxString());
        // An inbox emptied by the server stays empty at the next start.
        User.LoadPlayerOwnedPacks();
        Assert.Empty(User.ownedPacks);
    }

    /// <summary>
    /// The first letter picks the kind of prize and the rest is its amount. An unknown letter such
    /// as q still opens the dialog, with nothing after "YOU GOT ".
    /// </summary>
    [Theory]
    [InlineData("c500", "YOU GOT <color=yellow>500</color> COINS")]
    [InlineData("g30", "YOU GOT <color=red>30</color> DIAMONDS")]
    [InlineData("x40", "YOU GOT <color=blue>40</color> XP")]
    [InlineData("none", "PROBLEM REDEEMING CODE")]
    [InlineData("nocode", "INCORRECT CODE")]
    [InlineData("redeemed", "THIS CODE IS ALREADY REDEEMED")]
    [InlineData("q7", "YOU GOT ")]
    public void ARedeemPrizeIsToldAndCreditedOnlyByTheServersAccount(string prize, string told)
    {
        User.RedeemResultHandler(prize);
        Assert.Equal(("REDEEM CODE", told), (StaticGeneralManager.messages[^1].Title, LastDialog()));
        // The server credited the prize and sent its account first; the answer itself changes nothing here.
        Assert.Equal((0, 0, 0), (User.coins, User.diamonds, User.xp));
    }

    [Fact]
    public void ARedeemedCardIsNamedAndAPackToldWithoutAddingEither()
    {
        // Card 3 is owned and card 56 is not, so the name in the dialog has to come from the
        // catalogue.
        User.ownedCards = [new Card(3) { cardUserID = 0 }];
        User.RedeemResultHandler("w56");
        Assert.Single(User.ownedCards);
        Assert.Equal("YOU GOT THE CARD \n<color=blue>" + StaticGeneralManager.FindCardInfo(56)!.cardName + "</color>", LastDialog());
        User.RedeemResultHandler("p2");
        Assert.Empty(User.ownedPacks);
        // A known letter followed by something that is no number throws instead of showing a
        // dialog.
        Assert.Throws<FormatException>(() => User.RedeemResultHandler("cabc"));
    }

    [Fact]
    public void AGiftCannotBeSentOrOpenedWithoutAConnection()
    {
        User.ownedGifts = ["g200$Rival$Player_1"];
        User.CollectUserGift("g200$Rival$Player_1");
        User.SendGiftToFriend("Player_1", "Rival");
        // The gift stays in the inbox unopened and pays nothing, so it can still be collected once
        // there is a connection.
        Assert.Equal((0, 1), (User.coins, User.ownedGifts.Count));
        Assert.Equal("COULDN'T SEND GIFT \n PLEASE CHECK YOUR INTERNET CONNECTION", LastDialog());
    }

    /// <summary>
    /// A whole account as the server sends it, with values unlike a fresh game's so that each one
    /// taken over shows. The deck's "1" is a per-player ID: it points at card 3, whose entry in the
    /// cards string ends in 1.
    /// </summary>
    static WireMessage ServerAccount(string isNew = "0") => new()
    {
        { "type", "getdata" }, { "coins", "120" }, { "crystals", "7" }, { "level", "4" }, { "xp", "33" },
        { "rtcprogress", "26" }, { "event2progress", "0_0" }, { "inbox", "1_inboxseparator_g200$R$P_1" },
        { "cards", "56$1$1$0_3$2$1$1" }, { "deckcards", "1" }, { "friends", "" }, { "newaccount", isNew },
    };

    [Fact]
    public void AWinTheServerDoesNotCreditSaysSoAndItsRewardsGo()
    {
        User.DepositCoins(20);
        var answer = ServerAccount();
        answer["type"] = "accountchange";
        // An account change carries the full account plus these fields about the request it
        // answers.
        foreach (var (key, value) in new[] { ("request", User.BattleRecordRequest), ("requestid", "r-1"), ("outcome", "refused"), ("reason", "no"), ("repeated", "0") })
            answer.Add(key, value);
        QueueHelper.ProcessServerMessage(answer);
        _game.RunFrames(2);
        Assert.Equal(("WIN NOT CREDITED", "THE SERVER COULD NOT CONFIRM YOUR WIN, SO ITS REWARDS WERE TAKEN BACK."),
            (StaticGeneralManager.messages[^1].Title, StaticGeneralManager.messages[^1].Content));
        // The account's 120 replaces the local 20; adding them would give 140.
        Assert.Equal(120, User.coins);
    }

    [Fact]
    public void TheServersAccountReplacesTheLocalOne()
    {
        User.DepositCoins(999);
        QueueHelper.ProcessServerMessage(ServerAccount());
        Assert.Equal((120, 7, 4, 33), (User.coins, User.diamonds, User.level, User.xp));
        // The new balances must reach the store as well, or the next start would bring back the
        // old ones.
        Assert.Equal((120, 7), (PreferenceStore.GetInt("coins"), PreferenceStore.GetInt("diamonds")));
        // The ladder number 26 in the message, spread over the three lists.
        Assert.Equal((24, 3, 0), Ladder());
        Assert.Equal("0_0_0_0_0_0", User.GetEvent2ProgressForServer());
        Assert.Equal("1_inboxseparator_g200$R$P_1", User.GetInboxString());
        Assert.Equal(("56$1$1$0_3$2$1$1", "1"), (User.GetCardsString(), User.GetDeckString()));
        Assert.True(GlobalVar.Get("canplayonline", false));
        // The default is 1, so a 0 shows that the flag was really written.
        Assert.Equal(0, PreferenceStore.GetInt("firstlogin", 1));
    }

    [Fact]
    public void TheProfilesWinsAndLossesAreTheOnesTheServerJudged()
    {
        // A local count that the server's 2 has to replace.
        User.wins = 9;
        var account = ServerAccount();
        account.Add("wins", "2");
        account.Add("losses", "1");
        QueueHelper.ProcessServerMessage(account);
        User.LoadPlayerProfileInfo();
        Assert.Equal((2, 1), (User.profileInfo.wins, User.profileInfo.losses));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ANewServerAccountIsTakenWhateverTheDeviceHeld(bool progress)
    {
        // The account is the server's: progress this device made on its own is not kept.
        if (progress)
        {
            User.DepositCoins(999);
            User.AddCardToPlayerOwnedCards(new Card(3), false);
        }
        QueueHelper.ProcessServerMessage(ServerAccount("1"));
        Assert.Equal((120, "56$1$1$0_3$2$1$1"), (User.coins, User.GetCardsString()));
        Assert.True(GlobalVar.Get("canplayonline", false));
    }

    [Fact]
    public void TheServersAccountIsIgnoredOutsideTheMenuAndStopsAtAMissingKey()
    {
        // In the battle scene the message is dropped whole, so the coins stay at 0.
        SceneManager.LoadScene(GameApp.BattleScene);
        _game.RunFrames(2);
        QueueHelper.ProcessServerMessage(ServerAccount());
        Assert.Equal(0, User.coins);

        SceneManager.LoadScene(GameApp.MainScene);
        _game.RunFrames(2);
        // Coins and crystals come before the level and are kept when "four" cannot be read; the
        // level stays at 1. The failure ends in a logged warning, not in an exception to the
        // caller.
        var partial = new WireMessage { { "type", "getdata" }, { "coins", "120" }, { "crystals", "7" }, { "level", "four" } };
        QueueHelper.ProcessServerMessage(partial);
        Assert.Equal((120, 7, 1), (User.coins, User.diamonds, User.level));
        Assert.True(_game.Logged(LogLevel.Warning, "Problem handling server request."));
    }
}

/*
 * Plays the menu's daily login prizes and daily objectives through its buttons, with the clock and
 * the stored preferences set beforehand. Each MenuHarness is one start of the menu, and its
 * prepare callback writes the preferences that the start will read. Collect and Claim stand for
 * the player's taps, after which the tests compare the user's holdings, the preferences and the
 * requests waiting for the server. Prize days are numbered from 1 on the buttons but stored from 0
 * in lastdailycollect, so Day3 belongs to the value 2.
 */
using Ringside.Game.Account;
using Ringside.Game.Foundation;
using Ringside.Game.Menu;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using Ringside.Testing;

namespace Ringside.Game.Tests.Menu;

public sealed class DailyTests
{
    /// <summary>
    /// Marks the introductions as done so that they do not stand between the start and the prize
    /// view.
    /// </summary>
    static void NoTutorial()
    {
        PreferenceStore.SetInt("tutorialdone", 1);
        PreferenceStore.SetInt("brakkdialoguedone", 1);
    }

    /// <summary>Starts the menu on <paramref name="day"/> in the shared folder, lets the prize view open or not, and hands it over.</summary>
    static MenuHarness StartOn(string dataDir, DateTime day)
    {
        // The folder carries the preferences from one start to the next, which is how a second
        // menu knows what the first one collected.
        var menu = new MenuHarness(now: day, dataDir: dataDir, prepare: NoTutorial);
        menu.Game.RunSeconds(0.5f);
        return menu;
    }

    /// <summary>
    /// Takes the day as its button shows it, counted from 1. The dialog that follows the prize is
    /// answered here, so that the next tap reaches the menu.
    /// </summary>
    static void Collect(MenuHarness menu, int day)
    {
        menu.Game.Tap("Day" + day);
        menu.Answer("OkButton");
        menu.Game.RunSeconds(0.5f);
    }

    [Theory]
    // Same day key: 2 January 2025 (2 + 2025) and 1 January 2026 (1 + 2026).
    [InlineData("2025-01-02", "2026-01-01", false, false)]
    [InlineData("2025-03-10", "2025-03-10", false, false)]
    [InlineData("2025-03-10", "2025-03-11", true, true)]
    // 31 December 2024 (366 + 2024) has a larger key than 1 January 2025 (1 + 2025): a different day,
    // yet not a later one, so only the prize button finds the new prize.
    [InlineData("2024-12-31", "2025-01-01", false, true)]
    public void ThePrizeViewOpensByItselfOnALaterDayKeyOnly(string collected, string next, bool opens, bool collectable)
    {
        // Each case gets a folder of its own, so no collected prize leaks into another case.
        var dir = Path.Combine(Path.GetTempPath(), "ringside-daily-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first menu is disposed before the second starts on the same folder. The starts
            // are at 10:00 and 20:00, so the row with equal dates also shows that a later hour is
            // not a new day.
            using (var first = StartOn(dir, DateTime.Parse(collected, System.Globalization.CultureInfo.InvariantCulture).AddHours(10)))
                Collect(first, 1);
            using var second = StartOn(dir, DateTime.Parse(next, System.Globalization.CultureInfo.InvariantCulture).AddHours(20));
            Assert.Equal(opens, second.M.shownDaily);
            // When the view did not open by itself, the button opens it, so that Day2 can be
            // checked in either case.
            if (!opens)
            {
                second.Game.Tap("DailyPrizeButton");
                second.Game.RunSeconds(0.5f);
            }
            // Day 1 was collected in the first start, so a new prize can only be on day 2.
            Assert.Equal(collectable, second.Game.Find<Button>("Day2").Interactable);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void OpenedFromItsButtonAfterCollectingTheViewShowsDayOneCollectedAndTheRestLocked()
    {
        using var menu = new MenuHarness(prepare: NoTutorial);
        menu.Game.RunSeconds(0.5f);
        Collect(menu, 1);
        menu.Game.Tap("DailyPrizeButton");
        menu.Game.RunSeconds(0.5f);
        Assert.True(menu.M.shownDaily);
        var day1 = menu.Game.Find("Day1");
        Assert.NotNull(day1.Child(MainManager.CollectedOverlayName));
        // The prize stays readable beside its COLLECTED caption.
        Assert.False(HeadlessGame.Overlap(day1.FindDescendant("OverlayText")!, day1.Child("PrizeText")!));
        // No button is left to press until another day: the first is collected, and the others,
        // which Skip(1) picks out, carry the lock overlay.
        Assert.All(menu.M.dailyButtons, b => Assert.False(b.Interactable));
        Assert.All(menu.M.dailyButtons.Skip(1), b => Assert.NotNull(b.Child(MainManager.LockedOverlayName)));
        menu.Game.PressKey(Key.Escape);
        // Closing takes some time, so the flag and the node are checked only after half a second.
        menu.Game.RunSeconds(0.5f);
        Assert.False(menu.M.shownDaily);
        Assert.False(menu.M.daily.view.ActiveSelf);
    }

    [Theory]
    [InlineData(Localization.English, "STORM FRONT (GREEN)", "ELLIOT FARR (PROMO)")]
    [InlineData(Localization.Arabic, "STORM FRONT (أخضر)", "ELLIOT FARR (ترويجية)")]
    public void ACardPrizeKeepsItsNameAndShowsItsKindInThePlayersLanguage(string language, string day3, string day24)
    {
        // The language has to be stored before the menu starts and builds its texts.
        using var menu = new MenuHarness(prepare: () =>
        {
            NoTutorial();
            PreferenceStore.SetString(Localization.LanguageKey, language);
        });
        menu.Game.RunSeconds(0.5f);

        // Reads the text without markup. Only the kind in brackets changes with the language; the
        // card's name stays.
        string Prize(int day) => ((TextNode)menu.Game.Find("Day" + day).Child("PrizeText")!).PlainText;
        Assert.Equal((day3, day24), (Prize(3), Prize(24)));
    }

    [Fact]
    public void ADayMissedNeverSkipsAPrize()
    {
        using var menu = new MenuHarness(prepare: () =>
        {
            NoTutorial();
            // The value 1 means that day 2 was the last prize taken. With the last check nine days
            // back the next prize is still day 3, since the cycle moves by collections and not by
            // days passed.
            PreferenceStore.SetInt("lastdailycollect", 1);
            PreferenceStore.SetInt("dailycollectable", 0);
            PreferenceStore.SetString("lastdailycheck", GameClock.ToTickText(MenuHarness.Today.AddDays(-9)));
        });
        menu.Game.RunSeconds(0.5f);
        Assert.True(menu.Game.Find<Button>("Day3").Interactable);
        // The player may already own this card, so the count is taken before collecting and
        // compared with one more.
        int owned = User.ownedCards.Count(c => c.cardID == 2);
        Collect(menu, 3);
        Assert.Equal(owned + 1, User.ownedCards.Count(c => c.cardID == 2));
        Assert.Equal(2, PreferenceStore.GetInt("lastdailycollect", -1));
        // The server pays the prize by its own cycle and clock: the collection asks it, and its account settles it.
        Assert.Single(User.PendingChanges, p => p.Type == User.CollectPrizeRequest);
    }

    [Fact]
    public void TheServersObjectivesAndPrizeStateReplaceTheDevicesWhenItsAnswerComes()
    {
        using var menu = new MenuHarness(prepare: NoTutorial);
        menu.Game.RunSeconds(0.5f);
        // The answer carries a whole account state, not just the prize; the fields that matter
        // here are the objectives and the two prize values at the end.
        var answer = new Ringside.Protocol.WireMessage
        {
            { "type", "accountchange" }, { "request", User.CollectPrizeRequest }, { "requestid", "x" }, { "outcome", "done" }, { "reason", "" },
            { "repeated", "0" }, { "coins", "5" }, { "crystals", "40" }, { "level", "1" }, { "xp", "0" }, { "rtcprogress", "0" },
            { "event2progress", "0_0_0_0_0_0" }, { "inbox", "" }, { "cards", "" }, { "deckcards", "" },
            { "objectives", """[{"objectiveType":2,"progress":1,"maxProgress":3,"claimed":false}]""" }, { "lastdailycollect", "0" }, { "dailycollectable", "0" },
        };

        // Passed straight to the message handler, as if it had arrived from the server.
        Ringside.Game.Net.QueueHelper.ProcessServerMessage(answer);

        Assert.Equal([(2, 1, 3)], StaticGeneralManager.dailyObjectives.Select(o => (o.objectiveType, o.progress, o.maxProgress)));
        // The defaults -1 and 1 differ from the expected zeros, so keys that were not written
        // would fail.
        Assert.Equal((0, 0), (PreferenceStore.GetInt("lastdailycollect", -1), PreferenceStore.GetInt("dailycollectable", 1)));
    }

    [Fact]
    public void TheTwentyEighthDayPaysAChampionsPackAndStartsTheCycleAgain()
    {
        using var menu = new MenuHarness(prepare: () =>
        {
            NoTutorial();
            // Day 27 is stored as 26, which leaves day 28 as the next prize.
            PreferenceStore.SetInt("lastdailycollect", 26);
        });
        menu.Game.RunSeconds(0.5f);
        Collect(menu, 28);
        Assert.Equal([3], User.ownedPacks);
        // -1 stands for nothing collected yet, so the next prize is day 1 again.
        Assert.Equal(-1, PreferenceStore.GetInt("lastdailycollect", 0));
    }

    [Fact]
    public void ANewDayClearsTheGiftListAndTheDiamondRefillCount()
    {
        using var menu = new MenuHarness(prepare: () =>
        {
            NoTutorial();
            // Leftovers from an earlier day. Only the two values are stored, with no time of a
            // last check, and this start counts as a new day.
            PreferenceStore.SetString("giftedfriends", "[\"x\"]");
            PreferenceStore.SetInt("diamondrefillsevent", 2);
        });
        menu.Game.RunFrames(2);
        Assert.Equal("[]", PreferenceStore.GetString("giftedfriends"));
        Assert.Equal(0, PreferenceStore.GetInt("diamondrefillsevent", -1));
    }

    [Fact]
    public void AClockSetBackADayMakesThePrizeCollectableWhenOpenedFromItsButton()
    {
        using var menu = new MenuHarness(prepare: NoTutorial);
        menu.Game.RunSeconds(0.5f);
        Collect(menu, 1);
        // Yesterday is a different day but not a later one, so the view does not open by itself,
        // while the button still finds a new prize. It is the same split as at the turn of the
        // year in the theory above.
        GameClock.Now = MenuHarness.Today.AddDays(-1);
        menu.M.ShowDailyLoginPrizes(false);
        Assert.False(menu.M.showingDaily);
        menu.Game.Tap("DailyPrizeButton");
        Assert.True(menu.Game.Find<Button>("Day2").Interactable);
        Assert.Equal(1, PreferenceStore.GetInt("dailycollectable", 0));
    }

    /// <summary>
    /// Progress equal to the target makes the objective complete; whether it can still be claimed
    /// depends on the flag.
    /// </summary>
    static Objective Done(int kind, int target, bool claimed = false) =>
        new() { objectiveType = kind, progress = target, maxProgress = target, claimed = claimed };

    static MenuHarness WithObjectives(params Objective[] objectives)
    {
        var menu = new MenuHarness(prepare: () =>
        {
            MenuStart.Settled();
            // The objectives must count as checked today. Otherwise opening the view would draw
            // new ones over those stored here.
            PreferenceStore.SetString("lastdailycheckobj", GameClock.ToTickText(MenuHarness.Today));
            PreferenceStore.SetString("dailyobjectives", StoredJson.Write(objectives.ToList()));
        });
        menu.Game.RunFrames(2);
        menu.Game.Tap("ObjectivesButton");
        menu.Game.RunSeconds(0.5f);
        return menu;
    }

    /// <summary>
    /// Rows are counted from 0, in the order in which the objectives were stored.
    /// </summary>
    static Button Claim(MenuHarness menu, int row) => (Button)menu.Game.Find("ObjectiveRow" + row).Find("ClaimButton")!;

    [Fact]
    public void AClaimPaysOnceAndTheLastOpenClaimPaysTheBonus()
    {
        // One row of each kind: ready to claim, already claimed and not complete.
        using var menu = WithObjectives(Done(Objective.PlayAnyMatch, 3), Done(Objective.SellCard, 1, claimed: true),
            new Objective { objectiveType = Objective.BuyPack, progress = 0, maxProgress = 2 });
        Assert.Equal("PLAY ANY MATCH", ((TextNode)menu.Game.Find("ObjectiveRow0").Find("ObjectiveText")!).PlainText);
        Assert.False(menu.Game.Find("ObjectiveRow2").Find("ClaimButton")!.ActiveSelf);
        Assert.Equal("0/2", ((TextNode)menu.Game.Find("ObjectiveRow2").Find("ProgressStuff/ProgressText")!).PlainText);
        Assert.False(Claim(menu, 1).Interactable);

        menu.Game.Tap(Claim(menu, 0));
        Assert.Equal("CLAIMED", MenuHarness.Newest.Title);
        // One claim pays 100 coins and 10 XP.
        Assert.Equal((100, 10), (User.coins, User.xp));
        menu.Answer("OkButton");
        // The second tap on the same row must pay nothing.
        menu.Game.Tap(Claim(menu, 0));
        Assert.Equal(100, User.coins);
        // The claim is in the preferences too, so it would outlast a restart.
        Assert.True(StoredJson.ReadList<Objective>(PreferenceStore.GetString("dailyobjectives"))[0].claimed);

        // Progress is capped at the target, so 7 becomes 2 and the row turns claimable.
        menu.M.dailyObjectivesItems[2].SetProgress(7);
        Assert.Equal(2, StaticGeneralManager.dailyObjectives[2].progress);
        Assert.True(Claim(menu, 2).ActiveSelf);
        menu.Game.Tap(Claim(menu, 2));
        Assert.Equal("CLAIMED ALL", MenuHarness.Newest.Title);
        // Two claims of 100 coins plus the bonus of 500 make 700. The XP below adds up likewise:
        // 10 + 10 and 50 from the bonus. The row claimed beforehand pays nothing but counts
        // towards the full set.
        Assert.Equal((700, 20), (User.coins, User.diamonds));
        Assert.Equal(70, User.xp);
        // Each claim asks the server, which pays from its own count; the second tap on a claimed row asks nothing.
        Assert.Equal(["0", "2"], ClaimsAsked());
    }

    /// <summary>
    /// Gives the row index of each claim waiting for the server, in order. The end mark has to be
    /// cut from the frame before the rest can be read as JSON.
    /// </summary>
    static List<string> ClaimsAsked() =>
        [.. User.PendingChanges.Where(p => p.Type == User.ClaimObjectiveRequest)
            .Select(p => Ringside.Game.Net.Client.MyJsonToDictionary(p.Frame.Replace("$eof$", ""))["index"])];

    [Fact]
    public void ClaimAllPaysEveryCompleteRowAndTheBonusOnceThenNothing()
    {
        using var menu = WithObjectives(Done(0, 1), Done(1, 2), Done(2, 3));
        menu.Game.Tap("ClaimAllButton");
        // Three rows of 100 coins each, plus the bonus of 500.
        Assert.Equal(300 + 500, User.coins);
        Assert.Equal(20, User.diamonds);
        Assert.Single(StaticGeneralManager.messages, d => d.Title == "CLAIMED ALL");
        // Called directly a second time: with all rows claimed, neither the rows nor the bonus may
        // pay again.
        menu.M.ClaimAllObjectives();
        Assert.Equal(800, User.coins);
    }

    [Fact]
    public void TheFirstOpeningOnANewDayDrawsNewObjectivesAndTheBackKeyLeavesTheViewOpen()
    {
        using var menu = new MenuHarness(prepare: () =>
        {
            MenuStart.Settled();
            // No time of a last objectives check is stored here, so opening the view replaces
            // these claimed objectives with new ones at zero progress.
            PreferenceStore.SetString("dailyobjectives", StoredJson.Write(new List<Objective> { Done(0, 1, true), Done(1, 1, true), Done(2, 3, true) }));
        });
        menu.Game.RunFrames(2);
        menu.Game.Tap("ObjectivesButton");
        menu.Game.RunSeconds(0.5f);
        Assert.All(StaticGeneralManager.dailyObjectives, o => Assert.Equal((0, false), (o.progress, o.claimed)));
        // The prize view closes on this key, but the objectives view must stay open.
        menu.Game.PressKey(Key.Escape);
        menu.Game.RunSeconds(0.5f);
        Assert.True(menu.M.shownObjectives);
    }
}

/*
 * Builds the menu headless in English or Arabic and reads its captions back from the node tree.
 * The language arrives in one of two ways: a test taps the settings switch in a running menu, or
 * it stores LanguageKey in the prepare callback, which runs before the first frame so that the
 * menu starts in that language. Most tests then open a screen, run a few frames and compare texts.
 * AssertNoneMissing is the shared last step, and it can only judge texts that have been built by
 * then, so the screens under test must be opened before it is called.
 */
using Ringside.Game.Account;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using Ringside.Testing;

namespace Ringside.Game.Tests.Menu;

public sealed class LanguageTests
{
    [Fact]
    public void TheSettingsSwitchTurnsTheMenuToArabicAndTheChoiceOutlivesARestart()
    {
        // Because the folder is passed in, MenuHarness does not delete it on Dispose. That lets
        // the second menu start from what the first one stored, and it leaves the clean-up to the
        // finally block.
        var dataDir = Path.Combine(Path.GetTempPath(), "ringside-lang-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var menu = new MenuHarness(dataDir: dataDir, prepare: MenuStart.Settled))
            {
                menu.TapAndSettle("SettingsButton");
                // The button of the language in use is the one that cannot be pressed, so this
                // also shows that the menu started in English.
                Assert.False(menu.M.englishButton.Interactable);

                menu.Game.Tap("LanguageArabicButton");

                Assert.Equal("الإعدادات", Caption(menu, "SettingsButton"));
                Assert.Equal("الإعدادات", Title(menu).PlainText);
                Assert.Equal(Typeface.Arabic, Title(menu).Typeface);
                Assert.False(menu.M.arabicButton.Interactable);
                Assert.True(menu.M.englishButton.Interactable);
                // Both the language and the font language are stored; the second start has only
                // the data folder to take them from.
                Assert.Equal(Localization.Arabic, PreferenceStore.GetString(Localization.LanguageKey));
                Assert.Equal(Localization.Arabic, PreferenceStore.GetString(Localization.FontLanguageKey));
                // Text boxes built in English take the new language's placeholder too.
                menu.TapAndSettle("BackButton");
                menu.TapAndSettle("StoreButton");
                Assert.Equal("رمز الاسترداد", menu.M.redeemField.Placeholder);
            }
            // No prepare callback here: nothing in this start chooses a language, so the Arabic
            // caption has to come from the choice made in the first menu.
            using (var again = new MenuHarness(dataDir: dataDir))
            {
                Assert.Equal("المتجر", Caption(again, "StoreButton"));
                again.TapAndSettle("SettingsButton");
                again.Game.Tap("LanguageEnglishButton");
                Assert.Equal("STORE", Caption(again, "StoreButton"));
            }
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    [Theory]
    [InlineData(Localization.English)]
    [InlineData(Localization.Arabic)]
    public void EveryTextTheMenuBuildsHasAnEntryInTheLanguage(string language)
    {
        // The language is stored after Settled has run, so whatever Settled writes cannot replace
        // it.
        using var menu = new MenuHarness(prepare: () =>
        {
            MenuStart.Settled();
            PreferenceStore.SetString(Localization.LanguageKey, language);
        });
        menu.Game.RunFrames(2);

        AssertNoneMissing(menu);
    }

    [Theory]
    [InlineData(Localization.English, "GIFT")]
    [InlineData(Localization.Arabic, "هدية")]
    public void TheSocialScreensAndTheirDialogsHaveAnEntryForEveryText(string language, string giftCaption)
    {
        using var menu = new MenuHarness(prepare: () =>
        {
            MenuStart.Settled();
            PreferenceStore.SetString(Localization.LanguageKey, language);
        });
        var m = menu.M;
        m.ShowFriends();
        // The loaders are called directly with text in the form they parse, so one friend and one
        // request appear without any server.
        m.LoadFriends("#id#Player_1#name#Ann");
        m.LoadFriendRequests("('7', 'Player_9', 'Player_me', 'Cy')");
        menu.Game.RunSeconds(0.5f);
        // Single fails on none as well as on two, so the one friend loaded above must give exactly
        // one ActionButton in the friends list.
        var gift = m.friendsContent.Content.Descendants().OfType<Button>().Single(b => b.Name == "ActionButton");
        Assert.Equal(giftCaption, gift.Label!.PlainText);
        menu.Game.Tap(gift);
        // Each answer leads to its own wording, so all of them are played through, with "unknown"
        // among them, to have every text looked up once.
        foreach (var answer in new[] { "sent", "self", "friend", "waiting", "incoming", "unknown" })
            m.FriendRequestAnswered("Bo", answer);
        m.SendFriendRequest();
        m.CopyIDToClipboard();
        m.HideFriends();
        m.ShowLeaderboardUI();
        m.LoadOwnRank("0", "0");
        m.ShowLocalUserProfile();
        menu.Game.RunSeconds(0.5f);

        AssertNoneMissing(menu);
        // The comparison is with each whole title and content, so a dialog fails when one of them
        // is the missing marker itself, not when the marker is part of a longer text.
        Assert.All(StaticGeneralManager.messages, d => Assert.DoesNotContain(Localization.Missing, new[] { d.Title, d.Content }));
    }

    // Card names and the game's own name are names, the same in every language.
    static readonly HashSet<string> Names = ["NameText", "MoveNameText", "PackLogo", "Logo", "OfferTitle"];

    /// <summary>
    /// Counts ASCII letters in each piece between spaces or line breaks, and two are enough. "x2"
    /// has one letter and passes as no word, "OK" has two and counts, and so does "1a2b", since the
    /// letters need not be adjacent.
    /// </summary>
    static bool HasLatinWord(string text) => text.Split(' ', '\n').Any(w => w.Count(char.IsAsciiLetter) >= 2);

    [Theory]
    [InlineData("StoreButton", null)]
    [InlineData("StoreButton", "StoreTabSpecialCards")]
    [InlineData("StoreButton", "StoreTabInbox")]
    [InlineData("LockerRoomButton", null)]
    public void InArabicTheStoreThePacksAndTheCardsReadInArabic(string stage, string? tab)
    {
        using var menu = new MenuHarness(prepare: () =>
        {
            MenuStart.Settled();
            PreferenceStore.SetInt("deckeditortutorialdone", 1);
            PreferenceStore.SetString(Localization.LanguageKey, Localization.Arabic);
        });
        // The pack is given when the menu is already running, so RefreshPacks has to follow for
        // the packs to be shown with it.
        User.AddPackToUserOwnedPacks(2, true);
        menu.M.RefreshPacks();
        menu.TapAndSettle(stage);
        if (tab != null)
            menu.Game.Tap(tab);
        menu.Game.RunFrames(2);

        // Only visible texts count, and the exceptions go by node name, not by wording. A new node
        // that shows a card's name must therefore be added to Names. The path is put before the
        // text so that a failure says where the English was found.
        var english = menu.M.activeStage.Descendants().OfType<TextNode>()
            .Where(t => t.ActiveInHierarchy && !Names.Contains(t.Name) && HasLatinWord(t.PlainText))
            .Select(t => t.Path + ": " + t.PlainText);
        Assert.Empty(english);
        AssertNoneMissing(menu);
    }

    [Fact]
    public void InArabicTheProfileSaysNoCardUsedYetAndKeepsItsLevelClearOfItsLabel()
    {
        using var menu = new MenuHarness(prepare: () =>
        {
            MenuStart.Settled();
            PreferenceStore.SetString(Localization.LanguageKey, Localization.Arabic);
        });
        menu.Game.Tap("MyProfileButton");
        menu.Game.RunSeconds(0.8f);

        var view = StaticGeneralManager.profileView!;
        // No battle is stored in this test, so the value must be the translated wording for an
        // empty statistic instead of a card name.
        Assert.Equal("لا شيء بعد", view.MostUsedCardValue.PlainText);
        // The label reads from its right edge and the number from its left: their boxes must not meet.
        Assert.False(HeadlessGame.Overlap(view.Node.FindDescendant("LevelLabel")!, view.LevelText));
    }

    [Theory]
    [InlineData(Localization.English, "MAR")]
    [InlineData(Localization.Arabic, "مارس")]
    public void TheRecentBattlesListNamesTheMonthInThePlayersLanguage(string language, string march)
    {
        // The battle is kept before the first frame, so it is already in the account when the
        // profile and its list are opened.
        using var menu = new MenuHarness(prepare: () =>
        {
            MenuStart.Settled();
            PreferenceStore.SetString(Localization.LanguageKey, language);
            // Midday in mid-March: the same month in every time zone.
            User.KeepBattle(new KeptBattle { at = new DateTimeOffset(2026, 3, 15, 12, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds(), kind = "rtc", won = true });
        });
        menu.Game.Tap("MyProfileButton");
        menu.Game.RunUntil(() => StaticGeneralManager.profileView is { shown: true }, 3, "the profile");
        menu.Game.Tap("RecentBattlesButton");
        menu.Game.RunFrames(2);

        var when = menu.Game.Find("BattleRow0").FindDescendant("BattleWhen")!;
        // Only the second word between spaces is compared, so this relies on the month standing
        // second in the text, in both languages.
        Assert.Equal(march, ((TextNode)when).PlainText.Split(' ')[1]);
        AssertNoneMissing(menu);
    }

    /// <summary>
    /// Looks in two places, because a missing entry can show in either. The log still tells of a
    /// lookup whose text has since been replaced or removed, while the walk from the root finds
    /// nodes that hold the marker now, hidden ones included.
    /// </summary>
    static void AssertNoneMissing(MenuHarness menu)
    {
        Assert.DoesNotContain(menu.Game.Logs, l => l.Message.Contains("has no entry"));
        var missing = Texts(menu.Game.Root).Where(t => t.Text == Localization.Missing).Select(t => t.Name);
        Assert.Empty(missing);
    }

    [Theory]
    [InlineData(Localization.English, "PRIZE: VANCE HOLLOW (MAIN EVENT)", "PRIZE: CASPIAN ROOK (CHAMPION)")]
    [InlineData(Localization.Arabic, "الجائزة: VANCE HOLLOW (الحدث الرئيسي)", "الجائزة: CASPIAN ROOK (بطل)")]
    public void TheIronPactsPrizesNameTheCardKindInThePlayersLanguage(string language, string third, string sixth)
    {
        using var menu = new MenuHarness(prepare: () =>
        {
            MenuStart.Settled();
            PreferenceStore.SetString(Localization.LanguageKey, language);
        });
        menu.TapAndSettle("IronPactTile");

        // Gives an empty string when the prize node is absent or holds no text, so the comparison
        // below fails with both values shown. Rivals are counted from 0: Prize(2) is the third and
        // Prize(5) the sixth.
        string Prize(int rival) => menu.Game.Find("Rival" + rival).FindDescendant("PrizeText") is TextNode t ? t.PlainText : "";
        Assert.Equal((third, sixth), (Prize(2), Prize(5)));
    }

    [Fact]
    public void CardsShownBeforeAChangeOfLanguageTakeItsCaptions()
    {
        using var menu = new MenuHarness(prepare: () =>
        {
            MenuStart.Settled();
            PreferenceStore.SetInt("deckeditortutorialdone", 1);
        });
        // The order matters: the locker room is opened once in English so that its cards exist
        // before the language changes, and opened again afterwards to see whether those captions
        // followed.
        menu.TapAndSettle("LockerRoomButton");
        menu.TapAndSettle("BackButton");
        menu.TapAndSettle("SettingsButton");
        menu.Game.Tap("LanguageArabicButton");
        menu.TapAndSettle("BackButton");
        menu.TapAndSettle("LockerRoomButton");

        // Not every card shows an attack badge, so the first active card with an active one is
        // taken; both badges are then read from that same card.
        var card = menu.M.deckList.Content.Children.First(c => c.ActiveSelf && c.FindDescendant("AttackBadge") is { ActiveSelf: true });
        string CaptionOf(string badge) => ((TextNode)card.FindDescendant(badge)!.Child(CardViewFactory.StatCaptionName)!).PlainText;
        Assert.Equal(("هجوم", "دفاع"), (CaptionOf("AttackBadge"), CaptionOf("DefenseBadge")));
    }

    static string Caption(MenuHarness menu, string button) => menu.Game.Find<Button>(button).Label!.PlainText;

    static TextNode Title(MenuHarness menu) => (TextNode)menu.M.OptionsStage.Child("StageTitle")!;

    /// <summary>
    /// Walks depth first, giving the node itself before its children's texts. Inactive nodes are
    /// not left out, so callers that care about visibility must filter.
    /// </summary>
    static IEnumerable<TextNode> Texts(Node node) =>
        (node is TextNode t ? [t] : Enumerable.Empty<TextNode>()).Concat(node.Children.SelectMany(Texts));
}

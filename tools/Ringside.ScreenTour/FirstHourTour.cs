/*
 * Steers headless games through fixed scripts of taps, drags and waits, and passes chosen moments
 * to the shot callback under a PNG name. Run plays the four scripts in turn; each creates its own
 * HeadlessGame, points its DrawFrame at the draw callback and disposes the game on return. Within
 * a script a tap relies on the screen that earlier steps left open, so steps cannot be moved on
 * their own. Only Menu is configured with a server, and there it waits for answers where a fixed
 * pause could be too short. Dialogs are reached through the static StaticGeneralManager.messages
 * list.
 */
using System.Numerics;
using Ringside.Game;
using Ringside.Game.Account;
using Ringside.Game.Battle;
using Ringside.Game.Foundation;
using Ringside.Game.Menu;
using Ringside.Game.Net;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using Ringside.Testing;

namespace Ringside.ScreenTour;

/// <summary>
/// What a new player meets in the first hour, where words and overlaps are easy to get wrong: the menu in Arabic
/// on first visit and on re-entry, the store's questions, a pack opening, the locker room's level-up, drop and
/// short deck, the day's prize once collected, lost lifepoints in a battle, the profile and the guest warning.
/// </summary>
public static class FirstHourTour
{
    /// <summary>
    /// The scripts reach the game through static state such as User, MainManager.Current and
    /// PreferenceStore, so they run strictly one after another, each game being disposed before the
    /// next is created.
    /// </summary>
    public static void Run(Action draw, Action<HeadlessGame, string> shot)
    {
        Arabic(draw, shot);
        Menu(draw, shot);
        Battle(draw, shot);
        Guest(draw, shot);
    }

    /// <summary>
    /// Lets the game run on so that what the last tap started can finish before the next tap or
    /// shot.
    /// </summary>
    static void Settle(HeadlessGame game, float seconds = 0.8f) => game.RunSeconds(seconds);

    /// <summary>
    /// Looks for the button inside the last open dialog only, so a button of the same name in
    /// another dialog or on the stage behind is not hit. A dialog must already be open: indexing an
    /// empty list with ^1 throws.
    /// </summary>
    static void Answer(HeadlessGame game, string button)
    {
        game.Tap(StaticGeneralManager.messages[^1].Node.FindDescendant(button)!);
        Settle(game, 0.4f);
    }

    static void Arabic(Action draw, Action<HeadlessGame, string> shot)
    {
        // The preferences are written before the first frame so that the menu is already built
        // with the Arabic text and font.
        using var game = new HeadlessGame(GameApp.MainScene, seed: 7, configure: o => o with { StarterDeck = true },
            beforeFirstFrame: () =>
            {
                MenuStart.Settled();
                PreferenceStore.SetInt("deckeditortutorialdone", 1);
                PreferenceStore.SetString(Localization.LanguageKey, Localization.Arabic);
                PreferenceStore.SetString(Localization.FontLanguageKey, Localization.Arabic);
            });
        game.DrawFrame = draw;
        Settle(game);
        User.DepositCoins(5000);
        User.AddPackToUserOwnedPacks(2, true);
        // The coins and the pack went straight into User after the menu was built, so the menu is
        // told to take up the new pack.
        MainManager.Current!.RefreshPacks();
        shot(game, "arabic-main.png");
        game.Tap("LadderTile");
        Settle(game);
        game.Tap("BackButton");
        Settle(game);
        // The ladder is entered a second time before its shot, because text can come out
        // differently on a stage that has been shown before.
        game.Tap("LadderTile");
        Settle(game);
        shot(game, "arabic-ladder-again.png");
        game.Tap("BackButton");
        Settle(game);
        game.Tap("StoreButton");
        Settle(game);
        shot(game, "arabic-store.png");
        // Offers each hold their own BuyButton, so the search starts from the wanted offer.
        game.Tap(game.Find("PackOffer2").FindDescendant("BuyButton")!);
        Settle(game, 0.4f);
        shot(game, "arabic-store-question.png");
        Answer(game, "NoButton");
        game.Tap("StoreTabInbox");
        Settle(game, 0.3f);
        shot(game, "arabic-inbox.png");
        game.Tap("BackButton");
        Settle(game);
        game.Tap("LockerRoomButton");
        Settle(game);
        shot(game, "arabic-locker-room.png");
        game.Tap("Button1DeckEditor");
        Settle(game);
        // The tap puts the focus in the field; the typed text then goes there.
        game.Tap("AttackFromField");
        game.TypeText("40");
        Settle(game, 0.3f);
        shot(game, "arabic-search-filter.png");
        game.Tap("FilterViewCloseButton");
        Settle(game);
        game.Tap("DeckOptionsButton");
        Settle(game);
        game.Tap("ExportDeckButton");
        Settle(game, 0.3f);
        shot(game, "arabic-deck-options.png");
        game.Tap("DeckOptionsCloseButton");
        Settle(game);
    }

    /// <summary>
    /// Against a server of the tour's own, as <c>./play</c> runs: the server gives the coins and the pack (through
    /// redeem codes typed in the store), draws the pack's cards and performs the level-up.
    /// </summary>
    static void Menu(Action draw, Action<HeadlessGame, string> shot)
    {
        // Declared before the game because the game needs its port, and because using disposes in
        // reverse order: the game goes first, while its server is still running.
        using var server = new TourServer();
        server.AddCode("TOURCOINS", "c20000");
        server.AddCode("TOURPACK", "p3");
        using var game = new HeadlessGame(GameApp.MainScene, seed: 5,
            configure: o => o with { Server = new ClientSettings { TcpPort = server.Port, LocalUdpPort = 0 } },
            beforeFirstFrame: () =>
            {
                MenuStart.Settled();
                PreferenceStore.SetInt("deckeditortutorialdone", 1);
            });
        game.DrawFrame = draw;
        // The flag reads as false until it is set, so this holds the script back until the account
        // is ready; the taps below need it.
        TourServer.WaitFor(game, () => GlobalVar.Get("canplayonline", false), "the server's account");
        Settle(game, 0.5f);
        var m = MainManager.Current!;

        game.Tap("DailyPrizeButton");
        Settle(game);
        game.Tap("Day1");
        TourServer.WaitFor(game, () => StaticGeneralManager.messages.Count > 0, "the day's prize");
        Settle(game, 0.5f);
        Answer(game, "OkButton");
        // The prize view is opened again only after the server has answered, so that the shot
        // shows the day as collected.
        TourServer.WaitForAnswers(game, "the day's prize");
        game.Tap("DailyPrizeButton");
        Settle(game);
        shot(game, "daily-collected.png");
        game.Tap("DailyViewCloseButton");
        Settle(game);

        game.Tap("StoreButton");
        Settle(game);
        TourServer.Redeem(game, "TOURCOINS");
        TourServer.Redeem(game, "TOURPACK");
        game.Tap(game.Find("PackOffer0").FindDescendant("BuyButton")!);
        Settle(game, 0.4f);
        shot(game, "store-question.png");
        Answer(game, "NoButton");
        game.Tap("StoreTabInbox");
        Settle(game, 0.3f);
        game.Tap("InboxPack0");
        Settle(game, 0.5f);
        game.Tap("PackButton");
        // The cards are drawn by the server, so the list stays empty until its answer arrives. The
        // 0.3 s after that catches the cards in flight; the further 1.2 s lets them land before
        // they are tapped.
        TourServer.WaitFor(game, () => m.OpenedPack!.CardViews.Count > 0, "the opened pack's cards");
        game.RunSeconds(0.3f);
        shot(game, "pack-cards-flying.png");
        game.RunSeconds(1.2f);
        // Four taps here and one after the loop make five. The last view is looked up afresh each
        // time, since a tap may change which one that is.
        for (int i = 0; i < 4; i++)
        {
            game.Tap(m.OpenedPack!.CardViews[^1]);
            game.RunSeconds(0.7f);
        }
        game.Tap(m.OpenedPack!.CardViews[^1]);
        game.RunSeconds(1f);
        shot(game, "pack-fanned.png");
        game.Tap("PackContinueButton");
        Settle(game);
        game.Tap("BackButton");
        Settle(game);

        game.Tap("LockerRoomButton");
        Settle(game);
        // Picks the leftmost wrestler by position on screen, not by order in the list; First
        // throws if the deck row holds none.
        var widget = m.deckRow.Widgets.OrderBy(w => w.Position.X).First(w => CardType.IsWrestler(w.GetBehaviour<CardUIHandler>()!.card._cardType));
        game.Tap(widget);
        Settle(game, 0.6f);
        game.Tap(m.LevelUpButton);
        Settle(game, 0.4f);
        Answer(game, "YesButton");
        // The result dialogs depend on the server's answer, so it is awaited before they are
        // closed. Their number is not assumed: the loop presses OK until the list is empty.
        TourServer.WaitForAnswers(game, "the level-up");
        Settle(game, 0.4f);
        while (StaticGeneralManager.messages.Count > 0)
            Answer(game, "OkButton");
        game.Tap("CardEditorCloseButton");
        Settle(game, 0.5f);
        shot(game, "locker-after-level-up.png");

        var last = m.inventoryRow.Cards.MaxBy(c => c._cardName, StringComparer.Ordinal)!;
        int index = m.inventoryRow.Cards.IndexOf(last);
        // Scrolls the card into view, since a drag needs its widget. The position is a fraction
        // from 0 to 1: with 10 cards, index 9 gives 9/9 = 1 and index 3 gives 0.33. Max keeps a
        // single card from dividing by zero, and the cast avoids integer division.
        m.inventoryList.NormalizedPosition = new Vector2(index / (float)Math.Max(1, m.inventoryRow.Cards.Count - 1), 1);
        game.RunFrames(2);
        // A point 100 units inside the deck list's right edge: for a list 1000 wide, 400 to the
        // right of its centre.
        var drop = HeadlessGame.CenterOf(m.deckList) + new Vector2(m.deckList.RectSize.X / 2 - 100, 0);
        game.Drag(m.inventoryRow.WidgetOf(last)!, drop, steps: 12, holdSeconds: 0.35f);
        TourServer.WaitForAnswers(game, "the dropped card");
        Settle(game, 0.4f);
        shot(game, "locker-dropped-in-view.png");

        // Two cards back out of the deck leave it one short of a battle's twenty.
        while (User.deckCards.Count > 19)
        {
            // A widget centred at 120 or less is passed over, so the grab starts clear of the left
            // edge. Waiting for the server on each round lets the loop test the updated deck
            // count.
            game.Drag(m.deckRow.Widgets.First(w => HeadlessGame.CenterOf(w).X > 120), HeadlessGame.CenterOf(m.inventoryList), steps: 12, holdSeconds: 0.35f);
            TourServer.WaitForAnswers(game, "the card taken out of the deck");
            Settle(game, 0.4f);
        }
        game.Tap("BackButton");
        Settle(game);
        game.Tap("LadderTile");
        Settle(game);
        game.Tap(m.rtcContent.Children[0].Children[0]);
        Settle(game, 0.4f);
        shot(game, "ladder-short-deck.png");
        Answer(game, "CloseButton");
        game.Tap("BackButton");
        Settle(game);

        game.Tap("MyProfileButton");
        Settle(game);
        var profile = StaticGeneralManager.profileView!;
        game.Tap(profile.picturePathField);
        game.TypeText("/no/such/picture.png");
        game.Tap(game.Find("UsePictureButton"));
        Settle(game, 0.4f);
        shot(game, "profile-missing-picture.png");
        profile.HideProfileView();
        Settle(game);

        m.ShowFriends();
        // The request is handed to the menu as text, so no second player has to exist on the
        // server.
        m.LoadFriendRequests("('7', 'Local_bea', 'Local_me', 'Buddy Bea')");
        Settle(game);
        shot(game, "friends-request-name.png");
    }

    static void Battle(Action draw, Action<HeadlessGame, string> shot)
    {
        using var game = new HeadlessGame(GameApp.BattleScene, seed: 5,
            configure: o => o with { Battle = new BattleRequest("rtc", 3, 1), StarterDeck = true });
        game.DrawFrame = draw;
        var gm = GameManager.Current!;
        // The pattern also fails while EnemyController.instance is null, so the wait covers the
        // time before the opponent exists as well as its turn.
        game.RunUntil(() => gm.localTurn && gm.curPhase == GameManager.PlacingPhase && EnemyController.instance is { playingTurn: false }, 20);
        game.RunSeconds(1.5f);
        // The damage is dealt directly instead of being played out, and the shot follows 0.35 s
        // later, while the loss is still being shown.
        gm.DamageOpponent(40);
        game.RunSeconds(0.35f);
        shot(game, "battle-lifepoints-lost.png");
    }

    static void Guest(Action draw, Action<HeadlessGame, string> shot)
    {
        // With nobody signed in and the prompt set before the first frame, the game opens by
        // asking, which brings up the GuestButton tapped below.
        using var game = new HeadlessGame(GameApp.MainScene, seed: 3, signInAs: null, beforeFirstFrame: () => GamesService.prompt = SignInPanel.Ask);
        game.DrawFrame = draw;
        Settle(game, 1f);
        game.ClickAt(HeadlessGame.CenterOf(game.Find("GuestButton")));
        Settle(game, 1f);
        shot(game, "guest-warning.png");
    }
}

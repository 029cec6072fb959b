/*
 * Turns the command line into a choice of tours and saves their pictures in one folder. Shot and
 * Draw work as a pair: Shot stores a file name and runs one frame, the game calls Draw through its
 * DrawFrame, and Draw saves the finished picture under that name and clears it. The tours in other
 * classes receive both as callbacks, while MenuTour and BattleTour are local functions that use
 * them directly. All of them share the one window, renderer and pendingShot, so they run in
 * sequence.
 */
using System.Numerics;
using Ringside.Desktop.Rendering;
using Ringside.Game;
using Ringside.Game.Account;
using Ringside.Game.Battle;
using Ringside.Game.Foundation;
using Ringside.Game.Menu;
using Ringside.Game.Platform;
using Ringside.Testing;

// Plays scripted moments of the game in a real window and saves a screenshot of each, for a person to look at.
var outDir = args.Length > 0 ? args[0] : "screenshots";
// Does nothing if the folder is already there.
Directory.CreateDirectory(outDir);
using var renderer = new RaylibRenderer(1280, 720, uncapped: true);
var drawer = new SceneDrawer(renderer);
// Null means that no picture is wanted; Shot sets it and Draw resets it.
string? pendingShot = null;

void Draw()
{
    renderer.BeginFrame();
    drawer.Draw(Engine.Roots, Letterbox.Fit(renderer.WindowSize, Engine.DesignSize));
    if (pendingShot != null)
    {
        // Saved after the scene is drawn and before the frame is ended, so the picture holds
        // exactly this frame. Clearing the name afterwards keeps later frames from saving it
        // again.
        renderer.SaveScreenshot(Path.Combine(outDir, pendingShot));
        Console.WriteLine("saved " + pendingShot);
        pendingShot = null;
    }
    renderer.EndFrame();
}

// Works only for a game whose DrawFrame is Draw; otherwise the name stays pending until some later
// frame is drawn. Each call also moves the game on by one frame.
void Shot(HeadlessGame game, string name)
{
    pendingShot = name;
    game.RunFrames(1);
}

// A name that matches no tour runs nothing and the program simply ends.
var only = args.Length > 1 ? args[1] : "all";
if (only is "all" or "menu")
    MenuTour();
if (only is "all" or "battle")
    BattleTour();
if (only is "all" or "collection")
    Ringside.ScreenTour.CollectionTour.Run(Draw, Shot);
if (only is "all" or "languages")
    Ringside.ScreenTour.LanguageTour.Run(Draw, Shot);
if (only is "all" or "social")
    Ringside.ScreenTour.SocialTour.Run(Draw, Shot);
if (only is "all" or "firsthour")
    Ringside.ScreenTour.FirstHourTour.Run(Draw, Shot);
// Not part of "all": it needs a server (its TCP port next) and takes minutes of real time (a "minute" in seconds last).
if (only == "newcomer")
    Ringside.ScreenTour.NewcomerTour.Run(Draw, Shot, int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture),
        args.Length > 3 ? float.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 60f);

void MenuTour()
{
    using var game = new HeadlessGame(GameApp.MainScene, seed: 3, configure: o => o with { StarterDeck = true });
    game.DrawFrame = Draw;
    game.RunSeconds(1f);
    Shot(game, "menu-daily.png");
    // The day's prize and then the tutorial lie over the menu at the start, so both are dealt with
    // before any tile is tapped.
    game.Tap("Day1");
    game.RunSeconds(0.6f);
    Shot(game, "menu-daily-collected.png");
    game.Tap("OkButton");
    game.RunSeconds(1.5f);
    Shot(game, "menu-main-tutorial.png");
    game.Tap("TutorialScreen/SkipTutorialButton");
    game.RunSeconds(0.4f);
    game.Tap("YesButton");
    game.RunSeconds(0.6f);
    Shot(game, "menu-main.png");
    // Taps a button, waits for the change of stage and shoots the result. It does not go back; the
    // caller does that before opening the next stage.
    void Stage(string button, string shot)
    {
        game.Tap(button);
        game.RunSeconds(0.8f);
        Shot(game, shot);
    }
    Stage("LadderTile", "menu-ladder.png");
    game.Tap("DifficultyMEDIUM");
    game.RunSeconds(0.3f);
    Shot(game, "menu-ladder-medium.png");
    game.Tap("RTCEnergyRefillButton");
    game.RunSeconds(0.5f);
    Shot(game, "menu-refill.png");
    // Answering no here leads to the rewarded advertisement. It is shot after 0.8 s and again
    // after a further 8.5 s, about 9.3 s in, when its close button can be used.
    game.Tap("NoButton");
    game.RunSeconds(0.8f);
    Shot(game, "menu-rewarded-ad.png");
    game.RunSeconds(8.5f);
    Shot(game, "menu-rewarded-ad-done.png");
    game.Tap("AdCloseButton");
    game.RunSeconds(0.5f);
    game.Tap("DifficultyEASY");
    game.RunSeconds(0.2f);
    game.Tap(game.Find("Opponent0").Children[0]);
    game.RunSeconds(0.4f);
    Shot(game, "menu-confirm.png");
    game.Tap("NoButton");
    game.RunSeconds(0.4f);
    Stage("BackButton", "menu-back-main.png");
    Stage("QuillonTile", "menu-score-event.png");
    game.Tap("BackButton");
    game.RunSeconds(0.8f);
    Stage("IronPactTile", "menu-iron-pact.png");
    game.Tap("BackButton");
    game.RunSeconds(0.8f);
    Stage("LockerRoomButton", "menu-locker-room.png");
    game.Tap("OkButton");
    game.RunSeconds(0.4f);
    Shot(game, "menu-locker-room-instruction.png");
    game.Tap("CloseButton");
    game.RunSeconds(0.4f);
    game.Tap("BackButton");
    game.RunSeconds(0.8f);
    Stage("SettingsButton", "menu-settings.png");
    game.Tap("MusicOffButton");
    game.RunSeconds(0.2f);
    Shot(game, "menu-settings-music-off.png");
    // Written straight into the preferences so that the settings have a code to show without a
    // server.
    PreferenceStore.SetString(User.RecoveryCodePreference, "7K2M-QX4P-0ZRT-9B3N-HW6C-D1FJ");
    game.Tap("RecoveryShowButton");
    game.RunSeconds(0.5f);
    Shot(game, "menu-settings-recovery-code.png");
    game.Tap("OkButton");
    game.RunSeconds(0.4f);
    // Called directly to raise the refusal dialog, which otherwise takes a server's answer.
    User.SessionRefused("wrongtoken", "its token does not belong to this player");
    game.RunSeconds(0.5f);
    Shot(game, "menu-session-refused.png");
    game.Tap("OkButton");
    game.RunSeconds(0.4f);
    Stage("HelpButton", "menu-help.png");
    game.Tap("OkButton");
    game.RunSeconds(0.4f);
    game.Tap("BackButton");
    game.RunSeconds(0.8f);
    // Today's objectives, part done.
    PreferenceStore.SetString("lastdailycheckobj", GameClock.ToTickText(GameClock.Now));
    // The first objective gets 10 steps so that its row can be claimed below; the second gets only
    // 1, to show partial progress.
    StaticGeneralManager.IncreaseObjective(StaticGeneralManager.dailyObjectives[0].objectiveType, 10);
    StaticGeneralManager.IncreaseObjective(StaticGeneralManager.dailyObjectives[1].objectiveType, 1);
    Stage("ObjectivesButton", "menu-objectives.png");
    game.Tap(game.Find("ObjectiveRow0").Find("ClaimButton")!);
    game.RunSeconds(0.5f);
    Shot(game, "menu-objective-claimed.png");
    game.Tap("OkButton");
    game.RunSeconds(0.4f);
    game.Tap("DailyObjectivesViewCloseButton");
    game.RunSeconds(0.6f);
    User.DepositXP(100);
    game.RunSeconds(0.5f);
    Shot(game, "menu-level-up.png");
    // Gives the level-up notice time to go before the store is opened.
    game.RunSeconds(5f);
    Stage("StoreButton", "menu-store.png");
    // The waiting room; with no server here the search request simply waits to be sent.
    GlobalVar.Set("canplayonline", true);
    MainManager.Current!.StartMatchmakingPN();
    game.RunSeconds(0.8f);
    Shot(game, "menu-matchmaking.png");
}

void BattleTour()
{
    using var game = new HeadlessGame(GameApp.BattleScene, seed: 5,
        configure: o => o with { Battle = new BattleRequest("rtc", 3, 1), StarterDeck = true });
    game.DrawFrame = Draw;
    var gm = GameManager.Current!;
    // Short enough to catch the cards while they are still being dealt.
    game.RunSeconds(0.45f);
    Shot(game, "battle-deal.png");
    game.RunUntil(() => gm.localTurn && gm.curPhase == GameManager.PlacingPhase && EnemyController.instance is { playingTurn: false }, 20);
    game.RunSeconds(1f);
    // The node is kept because it is used again for the full card view after the card has left the
    // hand.
    var wrestler = gm.playerHand.Children.First(c => CardType.IsWrestler(GameManager.CardOf(c)._cardType));
    var from = HeadlessGame.CenterOf(wrestler);
    var to = gm.playerRow.WorldPosition;
    // The drag is made from raw pointer events, not one Drag call, so that it can be photographed
    // halfway with the pointer still down.
    Input.QueuePointerDown(from);
    game.RunSeconds(0.35f);
    // Steps 1 to 12 of 20 bring the pointer 12/20 = 0.6 of the way: from x 100 to x 500 it stands
    // at 340 for the shot. The second loop goes on from 13, and step 20 lands exactly on the
    // target before the release.
    for (int i = 1; i <= 12; i++)
    {
        Input.QueuePointerMove(Vector2.Lerp(from, to, i / 20f));
        game.RunFrames(1);
    }
    Shot(game, "battle-drag.png");
    for (int i = 13; i <= 20; i++)
    {
        Input.QueuePointerMove(Vector2.Lerp(from, to, i / 20f));
        game.RunFrames(1);
    }
    Input.QueuePointerUp(to);
    game.RunSeconds(0.6f);
    gm.NextPhase();
    game.RunSeconds(0.4f);
    Shot(game, "battle-attack.png");
    gm.ShowFullCardView(wrestler);
    game.RunSeconds(0.5f);
    Shot(game, "battle-fullview.png");
    gm.HideFullCardView();
    game.RunSeconds(0.5f);
    // Enough damage in one blow to end the battle, so the win dialog appears without playing on.
    gm.DamageOpponent(1000);
    game.RunSeconds(0.4f);
    Shot(game, "battle-win.png");
}

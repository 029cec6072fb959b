using System.Numerics;
using Ringside.Desktop.Rendering;
using Ringside.Game;
using Ringside.Game.Battle;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Testing;

// Plays scripted moments of the game in a real window and saves a screenshot of each, for a person to look at.
var outDir = args.Length > 0 ? args[0] : "screenshots";
Directory.CreateDirectory(outDir);
using var renderer = new RaylibRenderer(1280, 720, uncapped: true);
var drawer = new SceneDrawer(renderer);
string? pendingShot = null;

void Draw()
{
    renderer.BeginFrame();
    drawer.Draw(Engine.Roots, Letterbox.Fit(renderer.WindowSize, Engine.DesignSize));
    if (pendingShot != null)
    {
        renderer.SaveScreenshot(Path.Combine(outDir, pendingShot));
        Console.WriteLine("saved " + pendingShot);
        pendingShot = null;
    }
    renderer.EndFrame();
}

void Shot(HeadlessGame game, string name)
{
    pendingShot = name;
    game.RunFrames(1);
}

BattleTour();

void BattleTour()
{
    using var game = new HeadlessGame(GameApp.BattleScene, seed: 5,
        configure: o => o with { Battle = new BattleRequest("rtc", 3, 1), StarterDeck = true });
    game.DrawFrame = Draw;
    var gm = GameManager.Current!;
    game.RunSeconds(0.45f);
    Shot(game, "battle-deal.png");
    game.RunUntil(() => gm.localTurn && gm.curPhase == GameManager.PlacingPhase && EnemyController.instance is { playingTurn: false }, 20);
    game.RunSeconds(1f);
    var wrestler = gm.playerHand.Children.First(c => CardType.IsWrestler(GameManager.CardOf(c)._cardType));
    var from = HeadlessGame.CenterOf(wrestler);
    var to = gm.playerRow.WorldPosition;
    Input.QueuePointerDown(from);
    game.RunSeconds(0.35f);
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
    gm.DamageOpponent(1000);
    game.RunSeconds(0.4f);
    Shot(game, "battle-win.png");
}

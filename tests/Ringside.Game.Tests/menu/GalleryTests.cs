/*
 * Runs the game without a display to check the splash sequence and the card gallery. Each test
 * owns a HeadlessGame, advances it by frames or seconds, then reads the active scene, nodes found
 * by name and the dialogs held in StaticGeneralManager.messages. Those values are static, so the
 * assertions rely on a game starting with no dialog open.
 */
using Ringside.Game.Battle;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Testing;

namespace Ringside.Game.Tests.Menu;

public sealed class GalleryTests
{
    [Fact]
    public void TheSplashIsSkippedWhenAskedTo()
    {
        using var game = new HeadlessGame(GameApp.SplashScene);
        Assert.True(game.Root.GetBehaviour<Ringside.Game.Services.PreloaderManager>()!.test);
        game.RunFrames(1);
        Assert.Equal(GameApp.MainScene, SceneManager.ActiveSceneName);
    }

    [Fact]
    public void SplashSequenceTakesAboutFiveSecondsBeforeTheMenu()
    {
        using var game = new HeadlessGame(boot: false);
        // The host was made with boot off, so this call decides the options, and SkipSplash =
        // false makes the sequence play.
        GameApp.Boot(new GameOptions { DataDir = game.DataDir, StartScene = GameApp.SplashScene, SkipSplash = false });
        game.RunFrames(1);
        game.RunSeconds(0.6f);
        Assert.Equal(1f, game.Find<FadingGroup>("Phase1").Alpha);
        game.RunSeconds(3f);
        Assert.Equal(GameApp.SplashScene, SceneManager.ActiveSceneName);
        Assert.True(game.Find<FadingGroup>("Phase2").Alpha > 0.9f);
        // About 3.6 seconds have run by now, so the menu must appear by roughly 6.1 seconds or the
        // wait fails.
        game.RunUntil(() => SceneManager.ActiveSceneName == GameApp.MainScene, 2.5f, "the menu");
    }

    [Fact]
    public void GalleryShowsEveryCardAndATapNamesIt()
    {
        using var game = new HeadlessGame();
        var content = game.Find<ScrollList>("Gallery").Content;
        Assert.Equal(StaticGeneralManager.cardsList.Count, content.Children.Count);
        var card = game.Find<Button>("Card_2");
        Assert.Equal("STORM FRONT", card.GetBehaviour<CardUIHandler>()!.card._cardName);
        game.Tap(card);
        var dialog = Assert.Single(StaticGeneralManager.messages);
        Assert.Equal("STORM FRONT", dialog.Title);
        Assert.True(dialog.OkButton.ActiveSelf);
    }

    [Fact]
    public void DraggingTheGalleryScrollsItAndDoesNotTapACard()
    {
        using var game = new HeadlessGame();
        var list = game.Find<ScrollList>("Gallery");
        var card = game.Find<Button>("Card_8");
        var from = HeadlessGame.CenterOf(card);
        game.Drag(card, from - new System.Numerics.Vector2(0, 300), holdSeconds: 0.05f);
        Assert.True(list.NormalizedPosition.Y < 1f);
        // The drag starts on a card, so an empty list shows that letting go was not taken for a
        // tap.
        Assert.Empty(StaticGeneralManager.messages);
    }
}

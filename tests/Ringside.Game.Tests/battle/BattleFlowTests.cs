using Ringside.Game.Battle;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Game.Services;

namespace Ringside.Game.Tests.Battle;

public sealed class BattleFlowTests
{
    [Fact]
    public void TheComputerMovesFirstAndTheLocalFirstTurnIsTurnOne()
    {
        using var b = new BattleHarness();
        b.Game.RunUntil(() => b.Gm.turnIndex == 0, 3, "the first switch");
        Assert.False(b.Gm.localTurn);
        Assert.Equal(5 + 1, b.Gm.opponentHand.Children.Count + b.Gm.opponentCardsOnField.Count);
        Assert.Equal(5, b.Gm.playerHand.Children.Count);
        b.AtLocalPlacing();
        Assert.Equal(1, b.Gm.turnIndex);
        Assert.Equal(6, b.Gm.playerHand.Children.Count);
        Assert.True(b.Gm.skipButton.Interactable);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void TheWinningKeyWorksOnlyWithDevelopmentKeysOn(bool developmentKeys, bool won)
    {
        using var b = new BattleHarness(developmentKeys: developmentKeys).AtLocalPlacing();
        int lifepoints = b.Gm.opponentHP;

        b.Game.PressKey(Key.D);
        b.Game.RunFrames(2);

        Assert.Equal(won, b.Gm.battleOver);
        Assert.Equal(won ? 0 : lifepoints, b.Gm.opponentHP);
    }

    [Fact]
    public void SkippingTheAttackPhaseHandsTheTurnToTheComputerAtOnce()
    {
        using var b = new BattleHarness().AtLocalPlacing();
        b.Gm.NextPhase();
        int hand = b.Gm.opponentHand.Children.Count;
        b.Gm.NextPhase();
        Assert.False(b.Gm.localTurn);
        Assert.Equal(GameManager.PlacingPhase, b.Gm.curPhase);
        Assert.Equal(hand + 1, b.Gm.opponentHand.Children.Count);
        Assert.False(b.Gm.skipButton.Interactable);
    }

    [Fact]
    public void AnEmptyDeckDrawsNothingAndThePhaseMovesOn()
    {
        using var b = new BattleHarness().AtLocalPlacing();
        b.Gm.playerCards = [];
        b.Gm.RefreshPlayerDeckRemainingCards(true);
        b.Gm.localTurn = true;
        b.Gm.ApplyPhase(GameManager.DrawPhase);
        Assert.Equal(GameManager.PlacingPhase, b.Gm.curPhase);
        Assert.Empty(StaticGeneralManager.messages);
    }

    [Fact]
    public void AfterTheLastBlowTheNextPhaseMovesNothing()
    {
        using var b = new BattleHarness().AtLocalPlacing();
        b.Gm.NextPhase();
        b.Gm.NextPhase();
        b.Game.RunUntil(() => b.Gm.curPhase == GameManager.AttackPhase, 10, "the computer's attack phase");
        b.Gm.DamageLocalPlayer(1000);

        // The computer's routine would pass its turn now: into a local draw phase of a battle whose rules take no move.
        b.Gm.NextPhase();

        Assert.Equal((false, GameManager.AttackPhase), (b.Gm.localTurn, b.Gm.curPhase));
        Assert.Single(StaticGeneralManager.messages, m => m.Title == "YOU LOSE");
    }

    [Fact]
    public void PauseStopsTheClockAfterItsFadeAndResumeStartsIt()
    {
        using var b = new BattleHarness().AtLocalPlacing();
        b.Game.PressKey(Key.Escape);
        var dialog = Assert.Single(StaticGeneralManager.messages);
        Assert.Equal(("PAUSED", "RESUME", "QUIT"), (dialog.Title, dialog.Yes, dialog.No));
        b.Game.PressKey(Key.Escape);
        Assert.Single(StaticGeneralManager.messages);
        b.Game.RunSeconds(0.3f);
        Assert.Equal(0f, GameTime.TimeScale);
        b.Game.Tap(dialog.NoButton);
        var quit = StaticGeneralManager.messages[^1];
        Assert.Equal(("QUIT", 1f), (quit.Title, quit.canvasGroup.Alpha));
        b.Game.Tap(quit.NoButton);
        Assert.Equal(new[] { dialog }, StaticGeneralManager.messages);
        b.Game.RunSeconds(0.3f);
        b.Game.Tap(dialog.YesButton);
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.False(b.Gm.paused);
    }

    [Fact]
    public void ResumingWithinTheFadeKeepsTheClockRunning()
    {
        using var b = new BattleHarness().AtLocalPlacing();
        b.Gm.Pause();
        b.Game.RunFrames(3);
        StaticGeneralManager.messages[0].YesButton.Click();
        b.Game.RunSeconds(0.5f);
        Assert.Equal(1f, GameTime.TimeScale);
    }

    [Fact]
    public void QuittingReturnsToTheMenuAndLateDealsDoNothing()
    {
        using var b = new BattleHarness();
        b.Gm.GoBackToMenu();
        b.Game.RunSeconds(3);
        Assert.Equal(GameApp.MainScene, SceneManager.ActiveSceneName);
        Assert.DoesNotContain(b.Game.Logs, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(10, 40, 1)]
    [InlineData(11, 40, 0)]
    public void TheTimerTurnsToItsSecondColourForTheLastQuarter(int value, int max, int colour)
    {
        using var b = new BattleHarness();
        b.Gm.UpdateTimer(value, max);
        Assert.Equal(b.Gm.layout.TimerColors[colour], b.Gm.timerFill.Color);
    }

    [Theory]
    [InlineData(149, 0)]
    [InlineData(150, 1)]
    [InlineData(299, 1)]
    [InlineData(300, 2)]
    public void LatencyColoursByRoundTrip(int ms, int colour)
    {
        using var b = new BattleHarness();
        GlobalVar.Set("latency", ms);
        b.Gm.UpdateLatency();
        Assert.Equal(b.Gm.layout.LatencyColors[colour], b.Gm.latencyText.Color);
    }

    [Fact]
    public void OwnChatLinesAreRedAndUnreadLinesAreCounted()
    {
        using var b = new BattleHarness();
        GlobalVar.Set("username", "ME");
        b.Gm.AddChatMessage("ME", "HI");
        b.Gm.AddChatMessage("RIVAL", "YO");
        b.Gm.AddChatMessage("<color=red>ME", "<color=yellow>WIN</color>");
        var lines = b.Gm.chatList.Content.Children.OfType<TextNode>().ToList();
        Assert.Equal(new[] { "ME: HI", "RIVAL: YO", "<color=red>ME: <color=yellow>WIN</color>" }, lines.Select(t => t.PlainText));
        Assert.Equal(new Rgba?[] { Rgba.Parse("red"), Rgba.Parse("blue"), Rgba.Parse("blue") },
            lines.Select(t => RichText.Parse(t.Text)[0].Color));
        Assert.Equal("3", b.Gm.chatUnreadText.Text);
        b.Gm.ToggleChat();
        Assert.False(b.Gm.chatUnreadBadge.ActiveSelf);
    }

    [Fact]
    public void AtHardTheComputerHitsTheWeakestDefenderLastOfEquals()
    {
        using var b = new BattleHarness(difficulty: 2).AtLocalPlacing();
        int w = BattleHarness.FirstOfType(CardType.Green);
        b.OnTable(w, true, defense: 30);
        b.OnTable(w, true, defense: 20);
        var third = b.OnTable(w, true, defense: 20);
        Assert.Same(third, EnemyController.instance!.ChooseTarget(b.Gm));
    }
}

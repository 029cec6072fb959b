using Ringside.Game.Battle;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using Ringside.Testing;

namespace Ringside.Game.Tests.Battle;

public sealed class BattleFlowTests
{
    [Fact]
    public void TheComputerMovesFirstAndTheLocalFirstTurnIsTurnOne()
    {
        using var b = new BattleHarness();
        b.Game.RunUntil(() => b.Gm.turnIndex == 0, 3, "the first switch");
        Assert.False(b.Gm.localTurn);
        // The computer has five dealt cards plus one drawn. Hand and field are added together
        // because it may already have placed some of them.
        Assert.Equal(5 + 1, b.Gm.opponentHand.Children.Count + b.Gm.opponentCardsOnField.Count);
        Assert.Equal(5, b.Gm.playerHand.Children.Count);
        b.AtLocalPlacing();
        Assert.Equal(1, b.Gm.turnIndex);
        Assert.Equal(6, b.Gm.playerHand.Children.Count);
        Assert.True(b.Gm.skipButton.Interactable);
    }

    /// <summary>
    /// Without development keys the D key must leave the lifepoints as they were; with them it wins
    /// the battle at once.
    /// </summary>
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

    /// <summary>
    /// No frames run between the calls, so the turn change, the computer's draw and the move to its
    /// placing phase all happen inside the second NextPhase.
    /// </summary>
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
        // Drawing from an empty deck neither ends the battle nor opens a message; the draw phase
        // simply leads on to placing.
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
        // The battle ends in the middle of the computer's turn, which leaves a phase change still
        // to come that must have no effect.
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
        // A second Escape while paused must not stack another dialog on the first.
        b.Game.PressKey(Key.Escape);
        Assert.Single(StaticGeneralManager.messages);
        // The clock stops only when the dialog's fade is over, so time has to run before the scale
        // reads 0.
        b.Game.RunSeconds(0.3f);
        Assert.Equal(0f, GameTime.TimeScale);
        b.Game.Tap(dialog.NoButton);
        var quit = StaticGeneralManager.messages[^1];
        // This dialog opens while the clock stands still, so it is at full alpha at once instead
        // of fading in. Answering no closes it alone and leaves the pause dialog below.
        Assert.Equal(("QUIT", 1f), (quit.Title, quit.canvasGroup.Alpha));
        b.Game.Tap(quit.NoButton);
        Assert.Equal(new[] { dialog }, StaticGeneralManager.messages);
        b.Game.RunSeconds(0.3f);
        b.Game.Tap(dialog.YesButton);
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.False(b.Gm.paused);
    }

    /// <summary>Offline the battle waits for a paused player; online the server's phase timer runs on, and the dialog says so.</summary>
    [Theory]
    [InlineData(false, "THE BATTLE WAITS FOR YOU", 0f)]
    [InlineData(true, "THE PHASE TIME KEEPS RUNNING", 1f)]
    public void ThePauseDialogSaysWhetherTheBattleWaits(bool online, string says, float clock)
    {
        using var b = new BattleHarness().AtLocalPlacing();
        MatchSetup.Current = MatchSetup.Current with { Online = online };
        b.Game.ClickAt(HeadlessGame.CenterOf(b.Game.Find("PauseButton")));
        var dialog = Assert.Single(StaticGeneralManager.messages);
        Assert.Contains(says, dialog.Content, StringComparison.Ordinal);
        Assert.DoesNotContain(online ? "WAITS FOR YOU" : "KEEPS RUNNING", dialog.Content, StringComparison.Ordinal);
        b.Game.RunSeconds(0.3f);
        Assert.Equal(clock, GameTime.TimeScale);
    }

    [Fact]
    public void ResumingWithinTheFadeKeepsTheClockRunning()
    {
        using var b = new BattleHarness().AtLocalPlacing();
        b.Gm.Pause();
        b.Game.RunFrames(3);
        // Resume comes after three frames, well inside the fade. The half second that follows
        // outlasts the fade and shows that the pending stop was dropped.
        StaticGeneralManager.messages[0].YesButton.Click();
        b.Game.RunSeconds(0.5f);
        Assert.Equal(1f, GameTime.TimeScale);
    }

    [Fact]
    public void QuittingReturnsToTheMenuAndLateDealsDoNothing()
    {
        using var b = new BattleHarness();
        // The harness has only just started, so cards are still being dealt when the scene
        // changes. Those delayed steps must end without logging an error.
        b.Gm.GoBackToMenu();
        b.Game.RunSeconds(3);
        Assert.Equal(GameApp.MainScene, SceneManager.ActiveSceneName);
        Assert.DoesNotContain(b.Game.Logs, l => l.Level == LogLevel.Error);
    }

    /// <summary>The phase timer shows the seconds left; in the last quarter it turns, and in the player's own turn it warns.</summary>
    [Theory]
    [InlineData(10, 40, true, 1, "10 S", "HURRY!")]
    [InlineData(10, 40, false, 1, "10 S", "PHASE TIME")]
    [InlineData(11, 40, true, 0, "11 S", "PHASE TIME")]
    [InlineData(-1, 40, true, 1, "0 S", "HURRY!")]
    public void TheTimerShowsTheSecondsLeftAndWarnsAsThePlayersTimeRunsOut(int value, int max, bool localTurn, int colour, string seconds, string caption)
    {
        using var b = new BattleHarness();
        b.Gm.localTurn = localTurn;
        b.Gm.UpdateTimer(value, max);
        Assert.Equal(b.Gm.layout.TimerColors[colour], b.Gm.timerFill.Color);
        Assert.Equal((seconds, caption), (b.Gm.timerSeconds.PlainText, b.Gm.timerCaption.PlainText));
    }

    /// <summary>
    /// Below 150 ms the first colour applies, from 150 to 299 the second, and from 300 the third.
    /// UpdateLatency reads the value from the global store.
    /// </summary>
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
        // The lowest defence, 20, is shared by the second and third cards. The later one has to
        // win the tie, so the test compares the node itself and not its defence.
        var third = b.OnTable(w, true, defense: 20);
        Assert.Same(third, EnemyController.instance!.ChooseTarget(b.Gm));
    }

    /// <summary>The battle's music and sounds play at the volumes of the settings' sliders.</summary>
    [Fact]
    public void BattleSoundsAndMusicFollowTheVolumeSliders()
    {
        using var b = new BattleHarness(beforeFirstFrame: () =>
        {
            StaticGeneralManager.SetSoundVolume(0.3f);
            StaticGeneralManager.SetMusicVolume(0.2f);
        }).AtLocalPlacing();
        var sources = b.Game.Root.Descendants().SelectMany(n => n.Behaviours.OfType<AudioSource>()).ToList();
        var music = Assert.Single(sources, s => s.clip == SoundBank.BattleMusic);
        var card = sources.First(s => s.clip == SoundBank.Card);
        Assert.Equal((0.2f, 0.3f), (Audio.EffectiveVolume(music), Audio.EffectiveVolume(card)));
    }

    [Fact]
    public void AnOpponentHoldingManyCardsKeepsThemOnScreenClearOfThePingAndTheDecks()
    {
        using var b = new BattleHarness().AtLocalPlacing();
        var gm = b.Gm;
        while (gm.opponentHand.Children.Count(c => !c.IsDestroyed) < 11)
            Assert.True(gm.DrawCardFromDeck(false, new Card(BattleHarness.FirstOfType(CardType.Red))));
        // The hand's cards move into their places one after another.
        b.Game.RunSeconds(6);

        var backs = gm.opponentHand.Children.Where(c => !c.IsDestroyed).ToList();
        Assert.Equal(11, backs.Count);
        var ping = b.Game.Find("LatencyCaption");
        foreach (var back in backs)
        {
            var (min, max) = Ringside.Testing.HeadlessGame.ScreenRect(back);
            Assert.True(min.X >= 0 && max.X <= Engine.DesignSize.X && min.Y >= 0, back.Name + " is off the screen");
            Assert.False(Ringside.Testing.HeadlessGame.Overlap(back, ping), back.Name + " covers the ping");
            Assert.False(Ringside.Testing.HeadlessGame.Overlap(back, gm.opponentDeck), back.Name + " covers the opponent's deck");
        }
        // The row stays at its height above the opponent's slots.
        Assert.All(backs, c => Assert.True(Ringside.Testing.HeadlessGame.ScreenRect(c).Max.Y <= Ringside.Testing.HeadlessGame.ScreenRect(gm.opponentRow).Min.Y + 20));
    }
}

using Ringside.Game.Account;
using Ringside.Game.Battle;
using Ringside.Game.Foundation;
using Ringside.Game.Net;
using Ringside.Game.Platform;
using Ringside.Testing;

namespace Ringside.Game.Tests.Battle;

public sealed class AttackTests : IDisposable
{
    readonly BattleHarness _b = new BattleHarness().AtLocalPlacing();
    GameManager Gm => _b.Gm;
    static int Wrestler => BattleHarness.FirstOfType(CardType.Red);

    public void Dispose() => _b.Dispose();

    void EnterAttackPhase()
    {
        Gm.NextPhase();
        Assert.Equal(GameManager.AttackPhase, Gm.curPhase);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void OnlyAFistThePlayerSawFliesOffTheAttackersMarker(bool local, int fistsLeft)
    {
        var attacker = _b.OnTable(Wrestler, local);
        Gm.localTurn = local;
        Gm.curPhase = GameManager.AttackPhase;
        Gm.ShowAttackOverlayOnCards(local ? Gm.playerCardsOnField : Gm.opponentCardsOnField);
        // Whatever the computer placed is out of the way: the attacker hits the side directly.
        Gm.Battle.Sides[local ? GameManager.OpponentSide : GameManager.LocalSide].TableCount = 0;

        Assert.NotEqual(0, Gm.AttackCard(attacker, null));
        _b.Game.RunFrames(2);

        // The computer's and a remote player's markers are never shown: their attacks leave no fist on the table either.
        Assert.Equal(fistsLeft, _b.Game.Root.Children.Count(c => c.Name == "Fist" && !c.IsDestroyed));
    }

    /// <summary>
    /// 50 against 60 returns -10 and leaves 10 defence. An exact 60 against 60 already knocks out
    /// but costs no lifepoints, and 75 against 60 passes the excess of 15 on to the opponent.
    /// </summary>
    [Theory]
    [InlineData(50, 60, -10, false, 10, 0)]
    [InlineData(60, 60, 0, true, 0, 0)]
    [InlineData(75, 60, 15, true, 0, 15)]
    public void AnAttackWearsDownOrKnocksOutAndTheExcessHitsTheSide(int attack, int defence, int returned, bool knockedOut, int defenceLeft, int hpLost)
    {
        var attacker = _b.OnTable(Wrestler, local: true, attack: attack);
        var defender = _b.OnTable(Wrestler, local: false, defense: defence);
        int hpBefore = Gm.opponentHP;
        EnterAttackPhase();
        Assert.Equal(returned, Gm.AttackCard(attacker, defender));
        // Game time runs on before the checks, since the beaten card's node need not be gone in
        // the very call that beats it.
        _b.Game.RunSeconds(0.5f);
        Assert.Equal(knockedOut, defender.IsDestroyed);
        Assert.Equal(knockedOut, !Gm.opponentCardsOnField.Contains(defender));
        if (!knockedOut)
            Assert.Equal(defenceLeft, GameManager.CardOf(defender)._curDefense);
        Assert.Equal(hpBefore - hpLost, Gm.opponentHP);
    }

    [Fact]
    public void ADirectAttackTakesTheWholeAttackFromTheLifepoints()
    {
        // The computer has moved before this point and may have cards out, so the field is cleared
        // to open the way for a direct attack. ToList gives the loop its own copy while cards
        // leave the field.
        foreach (var theirs in Gm.opponentCardsOnField.ToList())
            _b.OffTable(theirs);
        var attacker = _b.OnTable(Wrestler, local: true, attack: 40);
        int hp = Gm.opponentHP;
        EnterAttackPhase();
        // DirectAttackOnOpponent takes no card; it uses the attacker selected here.
        Gm.SelectAttackerCard(attacker);
        Gm.DirectAttackOnOpponent();
        Assert.Equal(hp - 40, Gm.opponentHP);
    }

    /// <summary>
    /// The first blow uses up the marker and takes 10 from 100 defence. The second finds no marker,
    /// returns 0 with a warning and leaves the defence at 90.
    /// </summary>
    [Fact]
    public void EachMarkerIsOneAttackAndAnAttackerWithoutOneFails()
    {
        var attacker = _b.OnTable(Wrestler, local: true, attack: 10);
        var defender = _b.OnTable(Wrestler, local: false, defense: 100);
        EnterAttackPhase();
        Assert.Equal(-90, Gm.AttackCard(attacker, defender));
        Assert.Equal(0, Gm.AttackCard(attacker, defender));
        Assert.Equal(90, GameManager.CardOf(defender)._curDefense);
        Assert.True(_b.Game.Logged(LogLevel.Warning, "Attack card error: "));
    }

    /// <summary>
    /// Turns count from 0, so index 1 is the second turn and index 2 the third. The second call has
    /// to take away the marker which the first one put on the same card.
    /// </summary>
    [Fact]
    public void AWrestlerPlacedThisTurnWaitsFromTheThirdTurnOn()
    {
        var fresh = _b.OnTable(Wrestler, local: true);
        Gm.turnIndex = 1;
        Gm.ShowAttackOverlayOnCards(Gm.playerCardsOnField);
        Assert.NotNull(fresh.FindDescendant(GameManager.MarkerName));
        Gm.turnIndex = 2;
        Gm.ShowAttackOverlayOnCards(Gm.playerCardsOnField);
        Assert.Null(fresh.FindDescendant(GameManager.MarkerName));
    }

    [Fact]
    public void AnExtraAttackLastsUntilTheWrestlerAttacksACard()
    {
        var w = _b.OnTable(Wrestler, local: true, attack: 5);
        var target = _b.OnTable(Wrestler, local: false, defense: 100);
        var manager = _b.Draw(62, local: true);
        Gm.PlaceCardOnField(manager, true, -1);
        Assert.Contains(w, GlobalVar.Get("brakkcards", new List<Node>()));
        EnterAttackPhase();
        Assert.NotNull(w.FindDescendant(GameManager.ExtraMarkerName));
        // Attacks without a target do not end the extra attack, however often they are made. Only
        // the blow against a real card does, after which the ordinary marker comes back.
        Gm.AttackCard(w, null);
        Gm.AttackCard(w, null);
        Gm.ShowAttackOverlayOnCards(Gm.playerCardsOnField);
        Assert.NotNull(w.FindDescendant(GameManager.ExtraMarkerName));
        Gm.AttackCard(w, target);
        Gm.ShowAttackOverlayOnCards(Gm.playerCardsOnField);
        Assert.NotNull(w.FindDescendant(GameManager.MarkerName));
        Assert.Null(w.FindDescendant(GameManager.ExtraMarkerName));
    }

    /// <summary>
    /// 1000 damage is far more than the lifepoints, so the value must stop at 0. The reward and the
    /// dialog come once, although both damage and a disconnect arrive after the end.
    /// </summary>
    [Fact]
    public void TheBattleEndsOnceAndShowsZeroLifepoints()
    {
        int coins = User.coins;
        Gm.DamageOpponent(1000);
        Gm.DamageOpponent(10);
        _b.Game.RunFrames(2);
        Assert.Equal(0, Gm.opponentHP);
        Assert.Equal("0", Gm.opponentHPText.Text);
        Assert.Single(StaticGeneralManager.messages, m => m.Title == "YOU WIN");
        Assert.True(User.coins > coins);
        int once = User.coins;
        Gm.DamageOpponent(10);
        Gm.OpponentDC();
        _b.Game.RunFrames(2);
        Assert.Equal(once, User.coins);
        Assert.Equal(["YOU WIN"], StaticGeneralManager.messages.Select(m => m.Title));
    }

    /// <summary>
    /// Here the disconnect comes first, so the later deadly damage may neither pay coins nor open a
    /// victory dialog.
    /// </summary>
    [Fact]
    public void ADisconnectedOpponentEndsTheBattleUncredited()
    {
        int coins = User.coins;
        Gm.OpponentDC();
        Gm.DamageOpponent(1000);
        _b.Game.RunFrames(2);
        Assert.Equal(["OPPONENT DISCONNECTED"], StaticGeneralManager.messages.Select(m => m.Title));
        Assert.Equal(coins, User.coins);
    }

    [Fact]
    public void AnOpponentWhoLeftABattleTheServerJudgedWonIsCreditedAsAWin()
    {
        MatchSetup.Current = MatchSetup.Current with { Pairing = Pairing.Random };
        var (coins, wins) = (User.coins, User.wins);
        Gm.OpponentDC(won: true);
        _b.Game.RunFrames(2);
        var dialog = Assert.Single(StaticGeneralManager.messages);
        Assert.Equal("OPPONENT DISCONNECTED", dialog.Title);
        Assert.Contains("YOU WIN", dialog.Content, StringComparison.Ordinal);
        Assert.Equal((coins + 200, wins + 1), (User.coins, User.wins));
    }

    [Fact]
    public void AnOnlineEndDialogShowsOkAndReportAsACentredPair()
    {
        MatchSetup.Current = MatchSetup.Current with { Online = true };
        Gm.OpponentDC(won: true);
        _b.Game.RunSeconds(0.5f);
        var dialog = Assert.Single(StaticGeneralManager.messages);
        var reportButton = (Button)dialog.Node.FindDescendant("EndReportButton")!;
        var (ok, report) = (HeadlessGame.ScreenRect(dialog.OkButton), HeadlessGame.ScreenRect(reportButton));
        var panel = HeadlessGame.ScreenRect(dialog.Node.Find("Panel")!);

        Assert.False(HeadlessGame.Overlap(ok, report));
        Assert.Equal(ok.Max.X - ok.Min.X, report.Max.X - report.Min.X, 0.5f);
        Assert.Equal(ok.Min.X - panel.Min.X, panel.Max.X - report.Max.X, 0.5f);
        Assert.Equal(dialog.OkButton.Label!.FontSize, reportButton.Label!.FontSize);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheServersCreditOfAnOnlineBattleCountsOnceWhetherItComesBeforeOrAfterTheEnd(bool serverFirst)
    {
        MatchSetup.Current = MatchSetup.Current with { Pairing = Pairing.Random };
        int coins = User.coins;
        var credit = new Protocol.WireMessage
        {
            { "type", "accountchange" }, { "request", GameManager.OnlineBattleCredit }, { "requestid", "online-1-ab" }, { "outcome", "done" },
            { "reason", "" }, { "repeated", "0" }, { "coinswon", "200" }, { "coins", (coins + 200).ToString() }, { "crystals", User.diamonds.ToString() },
            { "level", User.level.ToString() }, { "xp", User.xp.ToString() }, { "rtcprogress", "0" }, { "event2progress", "0_0_0_0_0_0" },
            { "inbox", User.GetInboxString() }, { "cards", User.GetCardsString() }, { "deckcards", User.GetDeckString() },
        };
        if (serverFirst)
            QueueHelper.ProcessServerMessage(credit);
        Gm.OpponentDC(won: true);
        _b.Game.RunFrames(2);
        if (!serverFirst)
            QueueHelper.ProcessServerMessage(credit);

        Assert.Contains("200", Assert.Single(StaticGeneralManager.messages).Content, StringComparison.Ordinal);
        Assert.Equal(coins + 200, User.coins);
    }

    [Fact]
    public void AttackingInTheFirstTurnIsRefused()
    {
        var attacker = _b.OnTable(Wrestler, local: true);
        // Index 0 is the first turn of the battle, in which attacks are turned down with a
        // message.
        Gm.turnIndex = 0;
        Assert.Equal(0, Gm.AttackCard(attacker, null));
        Assert.Contains(StaticGeneralManager.messages, m => m.Title == "CAN'T ATTACK");
    }
}

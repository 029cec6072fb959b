/*
 * These tests cover the rules for putting cards on the table, from the limits per turn to dragging
 * with the pointer. Each test gets its own battle, already in the local player's placing phase.
 * Most put chosen cards in a hand with Draw and pass them to PlaceCardOnField, where slot -1 names
 * no particular slot. A refused card stays in the hand and its reason appears as the newest
 * message, so the tests check both.
 */
using System.Numerics;
using Ringside.Game.Battle;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using Ringside.Testing;

namespace Ringside.Game.Tests.Battle;

public sealed class PlacingTests : IDisposable
{
    readonly BattleHarness _b = new BattleHarness().AtLocalPlacing();
    GameManager Gm => _b.Gm;
    static int Wrestler => BattleHarness.FirstOfType(CardType.Green);
    static int PlainMove => BattleHarness.FirstOfType(CardType.Move);

    public void Dispose() => _b.Dispose();

    /// <summary>
    /// Null while there are no messages, so a missing refusal can fail as a comparison where the
    /// access is null-conditional.
    /// </summary>
    MessageScript? Newest => StaticGeneralManager.messages.LastOrDefault();

    /// <summary>
    /// The harness clears the wrestler limit before placing but not after it, so the first wrestler
    /// counts as this turn's and the second is refused. The first move is accepted, and the second
    /// meets the limit shared by moves and managers.
    /// </summary>
    [Fact]
    public void OneWrestlerAndOneMovePerTurnWithTheirRefusals()
    {
        _b.OnTable(Wrestler, local: true);
        var second = _b.Draw(Wrestler, local: true);
        Gm.PlaceCardOnField(second, true, -1);
        Assert.Equal("LIMIT EXCEEDED", Newest?.Title);
        Assert.Same(Gm.playerHand, second.Parent);
        Gm.PlaceCardOnField(_b.Draw(PlainMove, local: true), true, -1);
        var move = _b.Draw(PlainMove, local: true);
        Gm.PlaceCardOnField(move, true, -1);
        Assert.Contains("MOVE/MANAGER", Newest!.Content);
        Assert.Same(Gm.playerHand, move.Parent);
    }

    [Fact]
    public void AMoveNeedsAWrestlerAndAWrestlerNeedsASlot()
    {
        Gm.PlaceCardOnField(_b.Draw(PlainMove, local: true), true, -1);
        Assert.Equal(("NO CARDS", "THERE ARE NO WRESTLER CARDS ON FIELD TO APPLY THIS MOVE CARD ON"), (Newest!.Title, Newest.Content));
        for (int i = 0; i < 5; i++)
            _b.OnTable(Wrestler, local: true);
        var sixth = _b.Draw(Wrestler, local: true);
        // Lifts the limit of one wrestler per turn; otherwise the sixth card would be refused for
        // that reason and the check for a free slot would not be reached.
        Gm.wrestlerCardPlayed = false;
        Gm.PlaceCardOnField(sixth, true, -1);
        Assert.Equal("NO SPACE", Newest!.Title);
    }

    /// <summary>
    /// Move 35 is restricted to certain wrestlers: 36 is among them and 37 is not.
    /// </summary>
    [Theory]
    [InlineData(36, true)]
    [InlineData(37, false)]
    public void AWrestlerSpecificMoveFitsOnlyItsWrestlers(int wrestler, bool allowed)
    {
        var w = _b.OnTable(wrestler, local: true);
        int before = GameManager.CardOf(w)._curAttack;
        Gm.PlaceCardOnField(_b.Draw(35, local: true), true, -1);
        // A refused move must not use up the turn's move, so the flag stays false along with the
        // unchanged attack.
        Assert.Equal(allowed, Gm.moveCardPlayed);
        Assert.Equal(allowed ? before + new Card(35)._abilityValue : before, GameManager.CardOf(w)._curAttack);
        if (!allowed)
            Assert.Equal("WRONG CARD", Newest!.Title);
    }

    /// <summary>
    /// Uses the same pair, move 35 on wrestler 37, that is refused for the local player. The
    /// restriction binds only the local side.
    /// </summary>
    [Fact]
    public void TheComputerMayPlayARestrictedMoveOnAnyWrestler()
    {
        var w = _b.OnTable(37, local: false);
        int before = GameManager.CardOf(w)._curAttack;
        _b.TurnOf(local: false);
        // The target is passed as a slot index, since the computer has no pointer to choose one
        // with.
        Gm.PlaceCardOnField(_b.Draw(35, local: false), false, Gm.SlotIndexOf(w));
        Assert.Equal(before + new Card(35)._abilityValue, GameManager.CardOf(w)._curAttack);
    }

    /// <summary>
    /// Marks a number in the test data that is only known at run time: for the card it means a
    /// plain move, for a gain the card's own ability value.
    /// </summary>
    const int ItsValue = -1;

    [Theory]
    [InlineData(66, 30, 30)]
    [InlineData(93, 50, 0)]
    [InlineData(67, 0, ItsValue)]
    [InlineData(ItsValue, ItsValue, 0)]
    public void MoveAndManagerCardsRaiseTheWrestlersCurrentNumbers(int played, int attackGain, int defenceGain)
    {
        // The card must be settled before its ability value is read, as the marker itself is no
        // card number.
        if (played == ItsValue)
            played = PlainMove;
        int value = new Card(played)._abilityValue;
        attackGain = attackGain == ItsValue ? value : attackGain;
        defenceGain = defenceGain == ItsValue ? value : defenceGain;
        // Fixed starting numbers make the sums plain: card 66 takes 40 and 25 to 70 and 55.
        var w = _b.OnTable(Wrestler, local: true, attack: 40, defense: 25);
        Gm.PlaceCardOnField(_b.Draw(played, local: true), true, -1);
        var c = GameManager.CardOf(w);
        Assert.Equal((40 + attackGain, 25 + defenceGain), (c._curAttack, c._curDefense));
        Assert.Equal((40 + attackGain).ToString(), GameManager.ViewOf(w).cardAttackText.Text);
        // Gives the played card time to disappear; after that the wrestler must be the only card
        // left in its slot.
        _b.Game.RunSeconds(1.2f);
        Assert.DoesNotContain(w.Parent!.Children, n => n != w && n.GetBehaviour<CardUIHandler>() != null);
    }

    /// <summary>
    /// Card 70 exchanges attack and defence, 60/30 to 30/60, only until the turn changes. The
    /// switch must also empty the list of swapped cards, or a later switch could swap them again.
    /// </summary>
    [Fact]
    public void SwappedNumbersReturnAtTheNextTurnSwitch()
    {
        var w = _b.OnTable(Wrestler, local: true, attack: 60, defense: 30);
        Gm.PlaceCardOnField(_b.Draw(70, local: true), true, -1);
        var c = GameManager.CardOf(w);
        Assert.Equal((30, 60), (c._curAttack, c._curDefense));
        Gm.SwitchTurn();
        Assert.Equal((60, 30), (c._curAttack, c._curDefense));
        Assert.Empty(GlobalVar.Get("odellcards", new List<Node>()));
    }

    [Fact]
    public void AMoveDroppedNearAnEmptySlotGoesOntoTheLastWrestler()
    {
        var first = _b.OnTable(Wrestler, local: true, attack: 10);
        var middle = _b.OnTable(Wrestler, local: true, attack: 10);
        var last = _b.OnTable(Wrestler, local: true, attack: 10);
        _b.Game.Find("PlayerRow");
        // Leaves a gap between two wrestlers, so the nearest slot to the pointer holds nothing to
        // play the move on.
        _b.OffTable(middle);
        var emptySlot = Gm.playerRow.Child("Slot1")!;
        // A queued pointer move takes effect when a frame runs, so one is needed before the card
        // is placed.
        Input.QueuePointerMove(emptySlot.WorldPosition);
        _b.Game.RunFrames(1);
        Gm.PlaceCardOnField(_b.Draw(PlainMove, local: true), true, -1);
        Assert.Equal(10, GameManager.CardOf(first)._curAttack);
        Assert.True(GameManager.CardOf(last)._curAttack > 10);
    }

    [Fact]
    public void AnOpponentWrestlerGoesToTheFirstFreeSlotWhateverSlotItNames()
    {
        // The computer has already moved once and may hold slots, so the first free one is looked
        // up instead of assumed to be 0.
        int firstFree = Enumerable.Range(0, 5).First(i => GameManager.WrestlerIn(Gm.opponentRow.Child("Slot" + i)!) == null);
        var w = _b.Draw(Wrestler, local: false);
        _b.TurnOf(local: false);
        Gm.PlaceCardOnField(w, false, 4);
        Assert.Equal(firstFree, Gm.SlotIndexOf(w));
        // The opponent's cards lie face down in the hand; placing one must remove its back.
        Assert.Null(w.Child(GameManager.CardBackName));
    }

    /// <summary>
    /// Both cases fit the index minus half the count, rounded down: with four cards 0 - 2 = -2 up
    /// to 3 - 2 = 1, and a single card sits at 0.
    /// </summary>
    [Fact]
    public void FourCardsInAHandSitAtMinusTwoStepsToPlusOne()
    {
        float dx = Gm.cardInHandDistanceX;
        Assert.Equal(new[] { -2 * dx, -dx, 0, dx }, Enumerable.Range(0, 4).Select(i => Gm.HandPosition(i, 4, true).X));
        Assert.Equal(0f, Gm.HandPosition(0, 1, true).X);
    }

    [Fact]
    public void DrawingTheLastCardThenRunsOut()
    {
        // Leaves one card in the deck, so the first draw succeeds and the second returns false. A
        // draw with no chosen card takes from this list, and only the draw through the interface
        // tells the player that the deck is empty.
        Gm.playerCards = [new Card(Wrestler)];
        Gm.RefreshPlayerDeckRemainingCards(true);
        Assert.True(Gm.DrawCardFromDeck(true, null));
        Assert.False(Gm.DrawCardFromDeck(true, null));
        Gm.DrawCardFromDeckThroughUI();
        Assert.Equal(("NO CARDS", "YOU RAN OUT OF CARDS"), (Newest!.Title, Newest.Content));
    }

    [Fact]
    public void ATapShowsTheFullViewButALongPressOutsideThePlacingPhaseDoesNothing()
    {
        var card = _b.Draw(Wrestler, local: true);
        // Lets the drawn card come to rest, so that the tap hits it where it lies.
        _b.Game.RunSeconds(1.5f);
        _b.Game.Tap(card);
        Assert.True(Gm.fullCardView.ActiveSelf);
        Gm.HideFullCardView();
        _b.Game.RunSeconds(0.5f);
        Assert.False(Gm.fullCardView.ActiveSelf);

        // Leaves the placing phase, as a long press may pick up a hand card only there.
        Gm.NextPhase();
        var at = HeadlessGame.CenterOf(card);
        Input.QueuePointerDown(at);
        _b.Game.RunSeconds(0.5f);
        Input.QueuePointerUp(at);
        _b.Game.RunFrames(2);
        Assert.False(Gm.fullCardView.ActiveSelf);
        // The fallback is true, so the check passes only if the flag is really stored as false
        // after the release.
        Assert.False(GlobalVar.Get("dragging", true));
    }

    [Fact]
    public void DraggingAHandCardOntoTheRowPlacesItAndBackOntoTheHandDoesNot()
    {
        var card = _b.Draw(Wrestler, local: true);
        _b.Game.RunSeconds(1.5f);
        // A release five units from where the card lay is still over the hand, so the card must go
        // back.
        var handAt = HeadlessGame.CenterOf(card) + new Vector2(0, -5);
        _b.Game.Drag(card, handAt);
        Assert.Same(Gm.playerHand, card.Parent);
        _b.Game.Drag(card, Gm.playerRow.WorldPosition);
        Assert.Contains(card, Gm.playerCardsOnField);
        // The card must be fully opaque again once the drag is over.
        Assert.Equal(1f, card.Opacity);
    }
}

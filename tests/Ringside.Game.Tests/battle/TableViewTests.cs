/*
 * Holds the drawn table against the rules state in gm.Battle while battles run, are rebuilt from a
 * copy, or receive refused moves. Disagreement does the comparison and returns the first
 * difference as text; the long runs call it inside their RunUntil condition, so a mismatch ends
 * the run at that moment. The refused-move test takes the text from Screen before and after the
 * move instead, because there nothing may change at all. Only hands and slots are covered by
 * Disagreement, so lifepoints and deck counts need assertions of their own.
 */
using Ringside.Game.Services;
using System.Globalization;
using System.Text;
using Ringside.Game.Battle;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;

namespace Ringside.Game.Tests.Battle;

/// <summary>The table shows the battle's rules state: the same cards in the same places with the same numbers, whatever happens.</summary>
public sealed class TableViewTests
{
    /// <summary>
    /// Looked up by type in the catalogue, so the tests do not depend on a particular card ID.
    /// </summary>
    static int Wrestler => BattleHarness.FirstOfType(CardType.Red);

    /// <summary>What the table shows that the state also says, side by side; null when they agree.</summary>
    internal static string? Disagreement(GameManager gm)
    {
        // Read anew on each call, since ShowBattle can put another battle object behind the same
        // GameManager.
        var b = gm.Battle;
        for (int side = 0; side < 2; side++)
        {
            bool local = side == GameManager.LocalSide;
            // A destroyed node can still be listed among the children, so it is filtered out, as
            // are nodes without a card handler. Both ID lists are sorted, which leaves the order
            // in the hand out of the comparison but still catches a missing or doubled card.
            var shown = (local ? gm.playerHand : gm.opponentHand).Children
                .Where(n => !n.IsDestroyed && n.GetBehaviour<CardUIHandler>() != null)
                .Select(n => GameManager.CardOf(n).cardUserID).Order().ToList();
            // HandOf gives positions in b.Cards, not card IDs; they have to be looked up there
            // before they can be compared with the nodes.
            var held = b.HandOf(side).ToArray().Select(p => b.Cards[p].UserId).Order().ToList();
            if (!shown.SequenceEqual(held))
                return $"hand of side {side}: shows [{string.Join(",", shown)}], the rules hold [{string.Join(",", held)}]";
            var slots = (local ? gm.playerRow : gm.opponentRow).Children.Where(c => c.Name.StartsWith("Slot", StringComparison.Ordinal)).ToList();
            for (int slot = 0; slot < slots.Count; slot++)
            {
                var view = GameManager.WrestlerIn(slots[slot]);
                // A negative place means that the rules have no wrestler in this slot.
                int place = b.WrestlerInSlot(side, slot);
                if (view == null || place < 0)
                {
                    // One side empty and the other filled is a mismatch. With both empty there are
                    // no numbers to compare, and the loop goes on to the next slot.
                    if (view != null || place >= 0)
                        return $"slot {slot} of side {side}: shows {(view == null ? "nothing" : "a card")}, the rules {(place < 0 ? "none" : "one")}";
                    continue;
                }
                var c = b.Cards[place];
                var face = GameManager.ViewOf(view);
                // A missing overlay node counts as -1, so it cannot pass for a wrestler with zero
                // markers.
                int markers = view.Child(GameManager.AttackOverlaysName)?.Children.Count(m => !m.IsDestroyed) ?? -1;
                var seen = (GameManager.CardOf(view).cardUserID, face.cardAttackText.Text, face.cardDefenseText.Text, markers);
                var truth = (c.UserId, Number(c.CurAttack), Number(c.CurDefense), c.Markers);
                if (seen != truth)
                    return $"slot {slot} of side {side}: shows {seen}, the rules {truth}";
            }
        }
        return null;
    }

    /// <summary>
    /// Invariant formatting keeps the expected texts the same whatever culture the test machine
    /// uses.
    /// </summary>
    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    [Theory]
    [InlineData("rtc", 0, 3)]
    [InlineData("rtc", 2, 5)]
    [InlineData("specialevent", 1, 8)]
    public void ThroughAWholeAutoplayedBattleTheTableShowsTheRulesState(string mode, int difficulty, int seed)
    {
        using var b = new BattleHarness(mode, opponent: 1, difficulty: difficulty, autoPlay: true, seed: seed);
        GameTime.TimeScale = 6;
        string? problem = null;
        // The assignment inside the condition keeps the message of the first mismatch. Once the
        // battle is over without one, problem is null and the next assertion passes.
        b.Game.RunUntil(() => (problem = Disagreement(b.Gm)) != null || b.Gm.battleOver, 900, "the end of the battle");
        Assert.Null(problem);
        // The counters get two more frames after the end before their texts are read.
        b.Game.RunFrames(2);
        Assert.Equal((Number(b.Gm.Battle.Sides[0].Lifepoints), Number(b.Gm.Battle.Sides[1].Lifepoints)), (b.Gm.playerHPText.Text, b.Gm.opponentHPText.Text));
        Assert.Equal(Number(b.Gm.Battle.Sides[0].DeckCount), b.Gm.playerDeckText.Text);
        Assert.True(b.Gm.Battle.Over);
    }

    [Fact]
    public void ATableRebuiltFromACopyOfTheStateShowsItAndPlaysOnToTheEnd()
    {
        using var b = new BattleHarness(difficulty: 1, autoPlay: true, seed: 4);
        GameTime.TimeScale = 6;
        // Waits for a state worth rebuilding: the local placing phase, several turns in, with at
        // least one wrestler on either side.
        b.Game.RunUntil(() => b.Gm is { localTurn: true, curPhase: GameManager.PlacingPhase, turnIndex: >= 5 }
            && b.Gm.Battle.Sides[0].TableCount + b.Gm.Battle.Sides[1].TableCount > 0, 600, "a table with wrestlers");
        var before = b.Gm.Battle;

        // A copy is handed over so that the NotSame check below can tell that the manager now runs
        // on the new state and not on the old object.
        b.Gm.ShowBattle(before.Copy(), b.Gm.remainingCardsOpponent);
        b.Game.RunFrames(1);

        Assert.NotSame(before, b.Gm.Battle);
        Assert.Null(Disagreement(b.Gm));
        Assert.True(b.Gm.playerHand.Children.OfType<Button>().All(c => c.Interactable));
        string? problem = null;
        b.Game.RunUntil(() => (problem = Disagreement(b.Gm)) != null || b.Gm.battleOver, 900, "the end of the battle");
        Assert.Null(problem);
        // Either result will do; the point is that the rebuilt battle reaches its end dialog.
        Assert.Contains(StaticGeneralManager.messages, m => m.Title is "YOU WIN" or "YOU LOSE");
    }

    public enum Refused { OpponentPlacesInTheLocalTurn, OpponentAttacksInTheLocalTurn, AttackOutsideTheAttackPhase, AttackOnOwnCard, DirectAttackPastDefenders }

    [Theory]
    [InlineData(Refused.OpponentPlacesInTheLocalTurn, "refused: NotYourTurn")]
    [InlineData(Refused.OpponentAttacksInTheLocalTurn, "Attack card error: NotYourTurn")]
    [InlineData(Refused.AttackOutsideTheAttackPhase, "Attack card error: WrongPhase")]
    [InlineData(Refused.AttackOnOwnCard, "Attack card error: TargetNotOnTable")]
    [InlineData(Refused.DirectAttackPastDefenders, "Attack card error: DirectAttackWithDefenders")]
    public void AMoveTheRulesRefuseChangesNothingOnTheTable(Refused move, string logged)
    {
        // The battle stands in the local player's placing phase, which is what makes the
        // opponent's moves and an early attack illegal.
        using var b = new BattleHarness().AtLocalPlacing();
        var gm = b.Gm;
        var mine = b.OnTable(Wrestler, local: true, attack: 90);
        var other = b.OnTable(Wrestler, local: true);
        var theirs = b.OnTable(Wrestler, local: false, attack: 90, defense: 10);
        var inHand = b.Draw(Wrestler, local: false);
        // These two attacks must get past the phase check to be refused for their target; in the
        // placing phase they would end in WrongPhase.
        if (move is Refused.AttackOnOwnCard or Refused.DirectAttackPastDefenders)
            gm.NextPhase();
        // Lets the setup settle before the first snapshot. The same wait after the move gives a
        // delayed change time to show.
        b.Game.RunSeconds(1);
        string screen = Screen(gm);

        switch (move)
        {
            case Refused.OpponentPlacesInTheLocalTurn:
                gm.PlaceCardOnField(inHand, false, -1);
                break;
            case Refused.OpponentAttacksInTheLocalTurn:
                gm.AttackCard(theirs, mine);
                break;
            case Refused.AttackOutsideTheAttackPhase:
                gm.AttackCard(mine, theirs);
                break;
            case Refused.AttackOnOwnCard:
                gm.AttackCard(mine, other);
                break;
            case Refused.DirectAttackPastDefenders:
                // A null target is a direct attack on the opponent, refused here because theirs
                // still stands as a defender.
                gm.AttackCard(mine, null);
                break;
        }
        b.Game.RunSeconds(1);

        Assert.Equal(screen, Screen(gm));
        // An unchanged screen alone could mean that the call did nothing; the warning shows that
        // the move was refused, and for the expected reason.
        Assert.True(b.Game.Logged(LogLevel.Warning, logged));
    }

    /// <summary>Everything the table shows of the battle, as text: hands, slots with their cards' numbers and markers, lifepoints, decks.</summary>
    static string Screen(GameManager gm)
    {
        var text = new StringBuilder();
        // Unlike Disagreement, this keeps the cards in hand order, so a reshuffled hand also
        // counts as a change.
        foreach (var hand in new[] { gm.playerHand, gm.opponentHand })
            text.AppendLine(string.Join(",", hand.Children.Where(n => !n.IsDestroyed).Select(n => GameManager.CardOf(n).cardUserID)));
        foreach (var row in new[] { gm.playerRow, gm.opponentRow })
        {
            foreach (var slot in row.Children.Where(c => c.Name.StartsWith("Slot", StringComparison.Ordinal)))
            {
                var w = GameManager.WrestlerIn(slot);
                // An empty slot gives "-", a wrestler its ID, attack, defense and markers, such as
                // "7:90/10:0". Without an overlay node the last part is blank.
                text.Append(w == null ? "-" : $"{GameManager.CardOf(w).cardUserID}:{GameManager.ViewOf(w).cardAttackText.Text}/{GameManager.ViewOf(w).cardDefenseText.Text}"
                    + $":{w.Child(GameManager.AttackOverlaysName)?.Children.Count(m => !m.IsDestroyed)}").Append(' ');
            }
            text.AppendLine();
        }
        text.AppendLine($"{gm.playerHPText.Text} {gm.opponentHPText.Text} {gm.playerDeckText.Text} {gm.opponentDeckText.Text}");
        return text.ToString();
    }
}

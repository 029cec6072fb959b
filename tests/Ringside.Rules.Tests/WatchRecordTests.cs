namespace Ringside.Rules.Tests;

public sealed class WatchRecordTests
{
    static readonly int[] MoveIds = [4, 35, 67];

    static CardState Fresh(int id) => MoveIds.Contains(id)
        ? CardState.Of(id, 0, CardState.Move, 0, 0, 20)
        : CardState.Of(id, 0, CardState.Red, 40, 30, 0);

    // A player's deck with move cards in it, so placements of both kinds are seen and unseen.
    static CardState[] PlayerDeck() =>
        [.. Enumerable.Range(1, 16).Select(i => Table.Wrestler(i, 90, 60)), .. Enumerable.Range(17, 4).Select(i => Table.Move(i, MoveIds[i % 3], 20))];

    /// <summary>A whole battle against the computer (200 lifepoints at this difficulty), the computer's deck as the battle had it.</summary>
    static (CardState[] Computer, List<BattleAction> Moves, int Winner) Played(long seed)
    {
        var dice = new SeededDice(seed);
        var computer = new ComputerDecks(Fresh, MoveIds).LadderOpponent(3, 1, dice);
        var (moves, winner) = DeviceBattle.Play(PlayerDeck(), 150, computer, dice, new SeededDice(seed + 1));
        return (computer.Deck, moves, winner);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(WatchRecord.Onlooker)]
    public void EachWatcherPlaysTheBattleAgainToItsEndSeeingNoCardItWasNotShown(int viewer)
    {
        var (computer, moves, winner) = Played(11);
        var record = WatchRecord.As(viewer, PlayerDeck(), computer, 150, 200, true, false, moves, winner);
        // Through its text form, as the server sends it and the device keeps it.
        var fields = record.Fields().ToDictionary(f => f.Key, f => f.Value);
        var read = WatchRecord.Parse(k => fields.GetValueOrDefault(k));

        var (battle, refused) = read.PlayAll();

        Assert.Equal(-1, refused);
        Assert.True(battle.Over);
        Assert.Equal(viewer == 1 ? BattleState.Other(winner) : winner, battle.Winner);
        Assert.Equal(read.Winner, battle.Winner);
        for (int side = 0; side < BattleState.SideCount; side++)
        {
            bool own = viewer != WatchRecord.Onlooker && side == 0;
            var seen = read.SideOf(side);
            var placedIds = read.Moves.Where(m => m.Side == side && m.Kind == ActionKind.Place).Select(m => m.Card).ToHashSet();
            if (!own)
            {
                // A hand the watcher did not see: no draw of it names a card, and the only faces are of cards it placed.
                Assert.Empty(seen.Drawn);
                Assert.All(read.Moves.Where(m => m.Side == side && m.Kind == ActionKind.Draw), m => Assert.Equal(WatchRecord.UnseenDraw, m.Card));
                Assert.All(seen.Placed, c => Assert.Contains(c.UserId, placedIds));
                Assert.All(battle.HandOf(side).ToArray(), p => Assert.True(battle.Cards[p].IsHidden));
            }
            else
            {
                Assert.NotEmpty(seen.Drawn);
                Assert.Empty(seen.Placed);
            }
        }
    }

    [Fact]
    public void AMoveOfACardNeverShownIsRefusedRatherThanGuessed()
    {
        var (computer, moves, winner) = Played(5);
        var record = WatchRecord.As(0, PlayerDeck(), computer, 150, 200, true, false, moves, winner);
        var forged = record with { Side1 = record.Side1 with { Placed = [] } };

        var (_, refused) = forged.PlayAll();

        Assert.True(refused >= 0);
        Assert.Equal(ActionKind.Place, forged.Moves[refused].Kind);
        Assert.Equal(1, forged.Moves[refused].Side);
    }
}

namespace Ringside.Rules.Tests;

/// <summary>Small battles with chosen cards: wrestlers get user IDs from 1, move cards from 50.</summary>
static class Table
{
    public static CardState Wrestler(int userId, int attack, int defense, int cardId = 100) => CardState.Of(cardId, userId, CardState.Red, attack, defense, 0);

    public static CardState Move(int userId, int cardId, int value = 0) => CardState.Of(cardId, userId, CardState.Move, 0, 0, value);

    /// <summary>
    /// A started battle in side 0's placing phase of turn <paramref name="turn"/> (0 or 2), each side holding its whole deck.
    /// </summary>
    public static BattleState Started(CardState[] deck0, CardState[] deck1, int turn = 0)
    {
        var b = BattleState.Create(deck0, deck1);
        foreach (var (deck, side) in new[] { (deck0, 0), (deck1, 1) })
            foreach (var c in deck)
                Assert.Equal(Refusal.None, b.Draw(side, c.UserId));
        Assert.Equal(Refusal.None, b.Start(0));
        for (int i = 0; i < turn * 3; i++)
            Assert.Equal(Refusal.None, b.NextPhase(b.Current));
        Assert.Equal(Refusal.None, b.NextPhase(0));
        return b;
    }

    /// <summary>Moves the battle on, phase by phase, to the next <paramref name="phase"/> of <paramref name="side"/>.</summary>
    public static void To(BattleState b, int side, int phase)
    {
        do
            Assert.Equal(Refusal.None, b.NextPhase(b.Current));
        while (b.Current != side || b.Phase != phase);
    }

    public const int Placing = BattleState.PlacingPhase, Attacking = BattleState.AttackPhase;

    public static ref CardState Card(BattleState b, int side, int userId) =>
        ref b.Card(b.Find(b.TableOf(side), userId) is var p and >= 0 ? p : b.Find(b.HandOf(side), userId));
}

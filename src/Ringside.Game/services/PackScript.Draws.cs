using Ringside.Game.Foundation;
using Ringside.Game.Platform;

namespace Ringside.Game.Services;

/// <summary>What a pack holds and how its cards are drawn; no screen is needed for any of it.</summary>
public sealed partial class PackScript
{
    public const int PowerUpPack = 0;
    public const int BasicPack = 1;
    public const int MainEventPack = 2;
    public const int ChampionsPack = 3;
    public const int GiftPack = 4;

    /// <summary>Manager cards a power-up pack never holds.</summary>
    static readonly int[] ManagersLeftOutOfPowerUps = [62, 93];

    /// <summary>The cards of one pack of a card-giving type, in the order drawn, no two of one catalogue card.</summary>
    public static List<Card> DrawPack(int type)
    {
        var won = new List<Card>();
        switch (type)
        {
            case PowerUpPack:
                for (int i = 0; i < 3; i++)
                    won.Add(DrawNew(won, PowerUpDraw));
                break;
            case BasicPack:
                won.Add(WithMoveBonus(FreshRandom(StaticGeneralManager.moveCards)));
                for (int i = 0; i < 4; i++)
                    won.Add(DrawNew(won, GetRandomCard_BasicPack));
                break;
            case MainEventPack:
                won.Add(FreshRandom(StaticGeneralManager.redCards));
                for (int i = 0; i < 4; i++)
                    won.Add(DrawNew(won, GetRandomCard_MainEventPack));
                break;
            case ChampionsPack:
                var champion = FreshRandom(StaticGeneralManager.championCards);
                Log.Info("Guaranteed champion card: " + champion._cardName + ", Card ID: " + champion.cardID + ", Card Type: " + champion._cardType);
                won.Add(champion);
                for (int i = 0; i < 4; i++)
                    won.Add(DrawNew(won, GetRandomCard_ChampPack));
                break;
        }
        return won;
    }

    /// <summary>Draws until the card is not yet in <paramref name="won"/>; each try rolls afresh.</summary>
    static Card DrawNew(List<Card> won, Func<Card> draw)
    {
        while (true)
        {
            var card = draw();
            if (!won.Exists(c => c.cardID == card.cardID))
                return card;
        }
    }

    /// <summary>15 % a manager card (two of them left out), else a move card; move cards roll for bonus levels.</summary>
    static Card PowerUpDraw()
    {
        var pool = GameRandom.Percent() < 15
            ? StaticGeneralManager.managerCards.Where(c => !ManagersLeftOutOfPowerUps.Contains(c.cardID)).ToList()
            : StaticGeneralManager.moveCards;
        return WithMoveBonus(FreshRandom(pool));
    }

    public static Card GetRandomCard_BasicPack()
    {
        int a = GameRandom.Percent();
        return FreshRandom(a switch
        {
            <= 2 => StaticGeneralManager.championCards,
            <= 8 => StaticGeneralManager.redCards,
            <= 54 => StaticGeneralManager.greenCards,
            _ => StaticGeneralManager.blueCards,
        });
    }

    public static Card GetRandomCard_MainEventPack()
    {
        int a = GameRandom.Percent();
        return FreshRandom(a switch
        {
            <= 2 => StaticGeneralManager.championCards,
            <= 8 => StaticGeneralManager.redCards,
            <= 40 => StaticGeneralManager.greenCards,
            <= 70 => StaticGeneralManager.blueCards,
            _ => StaticGeneralManager.moveCards,
        });
    }

    /// <summary>In this pack blue takes the lower band and green the upper one.</summary>
    public static Card GetRandomCard_ChampPack()
    {
        int a = GameRandom.Percent();
        var card = FreshRandom(a switch
        {
            <= 3 => StaticGeneralManager.championCards,
            <= 7 => StaticGeneralManager.redCards,
            <= 50 => StaticGeneralManager.blueCards,
            _ => StaticGeneralManager.greenCards,
        });
        Log.Info("Percentage hit for champion card: " + a + ", Card won: " + card._cardName + ", Card ID: " + card.cardID + ", Card Type: " + card._cardType);
        return card;
    }

    /// <summary>A new card of a random entry of the group: the catalogue lists themselves never change.</summary>
    static Card FreshRandom(List<Card> group) => new(group.GetRandomListElement().cardID);

    /// <summary>A move card gains a level at a roll of 71 or more and a second one at 91 or more.</summary>
    public static Card WithMoveBonus(Card card)
    {
        if (card._cardType != CardType.Move)
            return card;
        int d = GameRandom.Percent();
        if (d >= 71)
            Account.User.UpgradeCardLevel(card, false);
        if (d >= 91)
            Account.User.UpgradeCardLevel(card, false);
        return card;
    }

    /// <summary>The best (lowest) group priority among the cards: monster 0, champion 1, red 2, green 3, blue 4, move 5, manager 6.</summary>
    /// <exception cref="InvalidOperationException">No card belongs to any group.</exception>
    public static int GetHighestPriorityInCardGroup(IEnumerable<Card> cards)
    {
        List<Card>[] groups =
        [
            StaticGeneralManager.monsterCards, StaticGeneralManager.championCards, StaticGeneralManager.redCards,
            StaticGeneralManager.greenCards, StaticGeneralManager.blueCards, StaticGeneralManager.moveCards,
            StaticGeneralManager.managerCards,
        ];
        var priorities = cards
            .Select(card => Array.FindIndex(groups, g => g.Exists(c => c.cardID == card.cardID)))
            .Where(p => p >= 0)
            .ToList();
        if (priorities.Count == 0)
            throw new InvalidOperationException("None of the cards belongs to a card group.");
        return priorities.Min();
    }
}

using Ringside.Game.Foundation;
using Ringside.Rules;

namespace Ringside.Game.Menu;

/// <summary>The pack types, and the glow an opened pack shows; the server draws the cards.</summary>
public sealed partial class PackScript
{
    public const int PowerUpPack = PackDraws.PowerUpPack;
    public const int BasicPack = PackDraws.BasicPack;
    public const int MainEventPack = PackDraws.MainEventPack;
    public const int ChampionsPack = PackDraws.ChampionsPack;
    public const int GiftPack = PackDraws.GiftPack;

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

using Ringside.Game.Foundation;

namespace Ringside.Game.Account;

public static partial class User
{
    const int StarterDeckWrestlers = 15;

    /// <summary>
    /// Gives a player without cards a first collection drawn from the catalogue by type (8 green, 7 blue and
    /// 5 red wrestlers, 4 move cards playable on any wrestler, 1 manager card) and a 20-card deck of the
    /// manager, the move cards and the 15 strongest wrestlers. Saved and sent like any other change.
    /// </summary>
    /// <returns>False, changing nothing, when the player already owns cards.</returns>
    public static bool GiveStarterCollection()
    {
        if (ownedCards.Count > 0)
            return false;
        var wrestlers = PickDistinct(StaticGeneralManager.greenCards, 8)
            .Concat(PickDistinct(StaticGeneralManager.blueCards, 7))
            .Concat(PickDistinct(StaticGeneralManager.redCards, 5))
            .ToList();
        // A move card tied to some wrestlers would sit dead in a starter hand.
        var anyWrestlerMoves = StaticGeneralManager.moveCards
            .Where(c => !StaticGeneralManager.wrestlerSpecificMoveCards.ContainsKey(c.cardID))
            .ToList();
        var support = PickDistinct(anyWrestlerMoves, 4).Concat(PickDistinct(StaticGeneralManager.managerCards, 1)).ToList();
        foreach (var card in wrestlers.Concat(support))
        {
            ownedCards.Add(card);
            card.cardUserID = GenerateCardUserID();
        }
        deckCards = support
            .Concat(wrestlers.OrderByDescending(c => c.GetAttack() + c.GetDefense()).Take(StarterDeckWrestlers))
            .ToList();
        RefreshCardsInPreferenceStore();
        LoadPlayerOwnedCards();
        return true;
    }

    /// <summary>Copies of up to <paramref name="count"/> different cards of the list, drawn at random.</summary>
    static List<Card> PickDistinct(List<Card> from, int count)
    {
        var candidates = new List<Card>(from);
        var picked = new List<Card>();
        while (picked.Count < count && candidates.Count > 0)
        {
            var card = candidates.GetRandomListElement();
            candidates.Remove(card);
            picked.Add(card.Clone());
        }
        return picked;
    }
}

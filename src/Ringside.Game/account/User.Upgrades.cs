using Ringside.Protocol;
using Ringside.Rules;
using Ringside.Game.Foundation;
using Ringside.Game.Net;
using Ringside.Game.Platform;
using Ringside.Game.Services;

namespace Ringside.Game.Account;

/// <summary>
/// Card growth. A wrestler levels from 1 to 5 for coins and fuses with an equal level-5 card up to sublevel 3;
/// a move card gains value up to level 3 (packs, server rebuilds and the computer's decks only); a manager
/// card never changes. Stats grow in 32-bit floating point and round up, so 1.1 x 100 gives 110, not 111.
/// </summary>
public static partial class User
{
    public const int MaxCardLevel = 5;
    public const int MaxCardSubLevel = 3;
    public const int MaxMoveCardLevel = 3;

    /// <summary>What the card editor may offer for a card.</summary>
    public enum UpgradeState
    {
        /// <summary>"MAX LEVEL": level 5 and sublevel 3.</summary>
        MaxLevel = 0,
        /// <summary>"LEVEL UP": level 1 to 4, for coins.</summary>
        LevelUp = 1,
        /// <summary>"FUSE": level 5 below sublevel 3, with an equal partner card.</summary>
        Fuse = 2,
        /// <summary>"UNAVAILABLE": a move or manager card, level 5 without a partner, anything else.</summary>
        Unavailable = 3,
    }

    const string MissingOwnedCardWarning =
        "Didn't update card stats in ownedCards. Ignore this if card update was forced, or was for an opponent. \n Exception:";

    /// <summary>
    /// One level step. With <paramref name="userCard"/> the values computed from the given card go to the owned
    /// card with its <c>cardUserID</c>; without it the given card itself changes (packs, server, opponents).
    /// </summary>
    public static void UpgradeCardLevel(Card cardToUpgrade, bool userCard)
    {
        int type = cardToUpgrade.GetCardType();
        if (type == CardType.Manager)
            return;
        if (type == CardType.Move && cardToUpgrade.cardLevel >= MaxMoveCardLevel)
            return;
        var target = UpgradeTarget(cardToUpgrade, userCard);
        if (target == null)
            return;
        if (type == CardType.Move)
        {
            int value = cardToUpgrade.GetAbilityValue() + MoveCardStep(cardToUpgrade.cardID);
            if (userCard)
                Log.Info("Setting ability to " + value);
            target.SetAbilityValue(value);
        }
        else
        {
            float factor = CardGrowth.LevelFactor(type);
            int defense = CardGrowth.Grow(cardToUpgrade.GetDefense(), factor);
            int attack = CardGrowth.Grow(cardToUpgrade.GetAttack(), factor);
            target.SetDefense(defense);
            target.SetAttack(attack);
        }
        target.cardLevel++;
    }

    /// <summary>
    /// One fusion step: attack and defence x 1.05 rounded up, level back to 1, sublevel + 1. Returns the changed
    /// card, or null when <paramref name="userCard"/> names a card the player does not own.
    /// </summary>
    public static Card? UpgradeCardSublevel(Card cardToUpgrade, bool userCard)
    {
        if (cardToUpgrade.GetCardType() > CardType.Monster)
            Log.Info("Factor of upgrade is default. Shouldn't happen.");
        var target = UpgradeTarget(cardToUpgrade, userCard);
        if (target == null)
            return null;
        int defense = CardGrowth.Grow(cardToUpgrade.GetDefense(), CardGrowth.SubLevelFactor);
        int attack = CardGrowth.Grow(cardToUpgrade.GetAttack(), CardGrowth.SubLevelFactor);
        int subLevel = cardToUpgrade.cardSubLevel + 1;
        target.SetDefense(defense);
        target.SetAttack(attack);
        target.cardLevel = 1;
        target.cardSubLevel = subLevel;
        return target;
    }

    /// <summary>The coins a level-up costs.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The card's level is not 1 to 4; only those can be bought.</exception>
    public static int CoinsToLevelUpCard(Card cardToLevelUp) => CardGrowth.LevelUpPrice(cardToLevelUp.cardLevel, cardToLevelUp.cardSubLevel);

    /// <summary>
    /// The player's paid level-up of an owned card, after the editor's confirmation: shows the card a level up and
    /// the coins taken at once and asks the server, which charges and raises it itself; the editor's card is the
    /// owned one again. Without enough coins nothing changes and the player is told.
    /// </summary>
    public static void LevelUpCard(Card cardObject)
    {
        // A card no longer owned (sold, fused) must not cost coins for a level-up that cannot happen.
        if (FindOwnedCard(cardObject.cardUserID) == null)
        {
            Log.Warning(MissingOwnedCardWarning + " no owned card has cardUserID " + cardObject.cardUserID);
            return;
        }
        using (PreferenceStore.HoldWrites())
        {
            if (!ConsumeCoins(CoinsToLevelUpCard(cardObject)))
            {
                TryShowInfo(LocalizedText.Text("store.nocoins.title"), LocalizedText.Text("editor.nocoins"));
                return;
            }
            UpgradeCardLevel(cardObject, true);
            SaveOwnedCards();
            RequestChange(ToServer.LevelUpCard.Name, (ToServer.LevelUpCard.CardUserId, Decimal(cardObject.cardUserID)));
        }
        GlobalVar.Set("editorcard", FindOwnedCard(cardObject.cardUserID));
        if (!Client.IsConnected)
            ShowWaitingForServer();
    }

    /// <summary>The upgrade the editor may offer, with the fusion partner: the first other owned card of the same catalogue card at level 5 and the same sublevel.</summary>
    public static (UpgradeState state, Card? partner) GetCardUpgradeState(Card cardToCheck)
    {
        if (!CardType.IsWrestler(cardToCheck.GetCardType()))
            return (UpgradeState.Unavailable, null);
        if (cardToCheck.cardLevel < MaxCardLevel)
            return (UpgradeState.LevelUp, null);
        if (cardToCheck.cardLevel > MaxCardLevel)
            return (UpgradeState.Unavailable, null);
        if (cardToCheck.cardSubLevel == MaxCardSubLevel)
            return (UpgradeState.MaxLevel, null);
        var partner = ownedCards.Find(c => c.cardID == cardToCheck.cardID && c.cardUserID != cardToCheck.cardUserID
            && c.cardLevel == MaxCardLevel && c.cardSubLevel == cardToCheck.cardSubLevel);
        return partner == null ? (UpgradeState.Unavailable, null) : (UpgradeState.Fuse, partner);
    }

    /// <summary>
    /// Fuses an owned level-5 card with its partner, after the editor's confirmation: shows the partner gone and the
    /// card a sublevel up at level 1 at once and asks the server, which fuses them itself. Returns the fused card,
    /// or null (nothing consumed) when the card to upgrade is not owned.
    /// </summary>
    public static Card? FuseCard(Card cardToUpgrade, Card cardTofuseWith)
    {
        // The partner is only consumed when there is an owned card to receive the fusion.
        if (FindOwnedCard(cardToUpgrade.cardUserID) == null)
        {
            Log.Warning(MissingOwnedCardWarning + " no owned card has cardUserID " + cardToUpgrade.cardUserID);
            return null;
        }
        Card? fused;
        using (PreferenceStore.HoldWrites())
        {
            ownedCards.RemoveAll(c => c.cardUserID == cardTofuseWith.cardUserID);
            if (deckCards.RemoveAll(c => c.cardUserID == cardTofuseWith.cardUserID) == 0)
                Log.Warning("Didn't remove card from deck after fusing. Probably wasn't in deck. \n Exception: "
                    + "no deck card has cardUserID " + cardTofuseWith.cardUserID);
            fused = UpgradeCardSublevel(cardToUpgrade, true);
            RefreshCardsInPreferenceStore();
            LoadPlayerOwnedCards();
            RequestChange(ToServer.FuseCard.Name, (ToServer.FuseCard.CardUserId, Decimal(cardToUpgrade.cardUserID)), (ToServer.FuseCard.PartnerUserId, Decimal(cardTofuseWith.cardUserID)));
        }
        GlobalVar.Set("editorcard", FindOwnedCard(cardToUpgrade.cardUserID));
        if (!Client.IsConnected)
            ShowWaitingForServer();
        return fused;
    }

    /// <summary>The card that receives an upgrade, or null (with a warning) when an owned card is meant and missing.</summary>
    static Card? UpgradeTarget(Card cardToUpgrade, bool userCard)
    {
        if (!userCard)
            return cardToUpgrade;
        var owned = FindOwnedCard(cardToUpgrade.cardUserID);
        if (owned == null)
            Log.Warning(MissingOwnedCardWarning + " no owned card has cardUserID " + cardToUpgrade.cardUserID);
        return owned;
    }

    /// <summary>The ability value a move card gains per level.</summary>
    public static int MoveCardStep(int cardID)
    {
        if (StaticGeneralManager.moveCardWithIncrease5.Contains(cardID))
            return 5;
        if (StaticGeneralManager.moveCardWithIncrease10.Contains(cardID))
            return 10;
        if (StaticGeneralManager.moveCardWithIncrease20.Contains(cardID))
            return 20;
        return 0;
    }
}

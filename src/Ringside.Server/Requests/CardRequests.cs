using Ringside.Protocol;
using Ringside.Rules;
using Ringside.Server.Rules;
using Ringside.Server.Storage;

namespace Ringside.Server.Requests;

/// <summary>
/// The locker room's changes, performed by the server with the rules core's card rules, each in one transaction
/// (<see cref="AccountChanges"/>): a paid level-up, a fusion, selling, and the deck the player picks.
/// </summary>
public sealed class CardRequests(RequestContext context, AccountChanges changes)
{
    /// <summary>"levelupcard" with "carduserid": a wrestler card at level 1 to 4 goes up a level for its price.</summary>
    public Task LevelUpAsync(PlayerConnection connection, WireMessage request) =>
        changes.PerformAsync(connection, request, (account, _, _) =>
        {
            var owned = AccountTexts.ReadCards(account.Cards);
            int at = OwnedAt(owned, Fields.Int(request, "carduserid"));
            var card = owned[at];
            if (!IsWrestler(card))
                return Refused($"card user ID {card.UserId} is not a wrestler card, and only wrestlers level up");
            if (card.Level is < 1 or >= CardGrowth.MaxLevel)
                return Refused($"card user ID {card.UserId} is at level {card.Level}; only levels 1 to {CardGrowth.MaxLevel - 1} can be bought");
            int price = CardGrowth.LevelUpPrice(card.Level, card.SubLevel);
            if (account.Coins < price)
                return Refused("not enough coins");
            owned[at] = card with { Level = card.Level + 1 };
            return Done(account with { Coins = account.Coins - price, Cards = AccountTexts.WriteCards(owned) });
        });

    /// <summary>
    /// "fusecard" with "carduserid" and "partneruserid": two wrestler cards of one catalogue card, both at level 5
    /// and one sublevel below the top; the partner leaves the collection and the deck, the card goes up a sublevel
    /// at level 1.
    /// </summary>
    public Task FuseAsync(PlayerConnection connection, WireMessage request) =>
        changes.PerformAsync(connection, request, (account, _, _) =>
        {
            var owned = AccountTexts.ReadCards(account.Cards);
            int at = OwnedAt(owned, Fields.Int(request, "carduserid"));
            int partnerAt = OwnedAt(owned, Fields.Int(request, "partneruserid"));
            var (card, partner) = (owned[at], owned[partnerAt]);
            if (at == partnerAt)
                return Refused("a card cannot fuse with itself");
            if (!IsWrestler(card))
                return Refused($"card user ID {card.UserId} is not a wrestler card, and only wrestlers fuse");
            if (partner.CardId != card.CardId)
                return Refused($"the partner is card {partner.CardId}, not card {card.CardId}");
            if (card.Level != CardGrowth.MaxLevel || partner.Level != CardGrowth.MaxLevel)
                return Refused($"both cards must be at level {CardGrowth.MaxLevel}");
            if (card.SubLevel != partner.SubLevel || card.SubLevel >= CardGrowth.MaxSubLevel)
                return Refused($"both cards must be at the same fusion level, below the top ({CardGrowth.MaxSubLevel})");
            owned[at] = card with { Level = 1, SubLevel = card.SubLevel + 1 };
            owned.RemoveAt(partnerAt);
            var deck = AccountTexts.ReadDeck(account.DeckCards).Where(id => id != partner.UserId);
            return Done(account with { Cards = AccountTexts.WriteCards(owned), DeckCards = AccountTexts.WriteDeck(deck) });
        });

    /// <summary>"sellcards" with "carduserids" ("$"-joined, each once): pays each card's price and takes it out of the collection and the deck.</summary>
    public Task SellAsync(PlayerConnection connection, WireMessage request) =>
        changes.PerformAsync(connection, request, async (account, db, transaction) =>
        {
            var owned = AccountTexts.ReadCards(account.Cards);
            var sold = Ids(Fields.Text(request, "carduserids"), "carduserids");
            if (sold.Count == 0)
                return await Refused("no card is named");
            long coins = account.Coins;
            foreach (int userId in sold)
            {
                var card = owned[OwnedAt(owned, userId)];
                coins += CardGrowth.SellPrice(context.Catalogue.TypeOf(card.CardId) ?? -1, card.Level, card.SubLevel);
                owned.Remove(card);
            }
            var deck = AccountTexts.ReadDeck(account.DeckCards).Where(id => !sold.Contains(id));
            // Every card sold counts for the day's "sell a card".
            await PlayerStore.CountAsync(db, transaction, account.PlayerId, Enumerable.Repeat(DailyObjectives.SellCard, sold.Count));
            return await Done(account with { Coins = coins, Cards = AccountTexts.WriteCards(owned), DeckCards = AccountTexts.WriteDeck(deck) });
        });

    /// <summary>"setdeck" with "deckcards" ("$"-joined card user IDs): owned cards, each once, at most one manager card.</summary>
    public Task SetDeckAsync(PlayerConnection connection, WireMessage request) =>
        changes.PerformAsync(connection, request, (account, _, _) =>
        {
            var owned = AccountTexts.ReadCards(account.Cards);
            var deck = Ids(Fields.Text(request, "deckcards"), "deckcards");
            int managers = deck.Count(id => context.Catalogue.TypeOf(owned[OwnedAt(owned, id)].CardId) == CardState.Manager);
            if (managers > 1)
                return Refused($"the deck holds {managers} manager cards; a deck holds at most one");
            return Done(account with { DeckCards = AccountTexts.WriteDeck(deck) });
        });

    bool IsWrestler(OwnedCard card) => context.Catalogue.TypeOf(card.CardId) is { } type && CardState.IsWrestlerType(type);

    // The position of the owned card with that card user ID; a card the player does not own refuses the request.
    static int OwnedAt(List<OwnedCard> owned, int userId)
    {
        int at = owned.FindIndex(c => c.UserId == userId);
        return at >= 0 ? at : throw new RefusedRequestException($"the player owns no card with card user ID {userId}");
    }

    // "$"-joined card user IDs, each a number and named once; an empty text names none.
    static List<int> Ids(string text, string key)
    {
        var ids = new List<int>();
        foreach (string part in text.Split('$', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!int.TryParse(part, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int id))
                throw new RefusedRequestException($"\"{key}\" has \"{ServerLog.Value(part, 20)}\", which is not a card user ID");
            if (ids.Contains(id))
                throw new RefusedRequestException($"\"{key}\" names card user ID {id} twice");
            ids.Add(id);
        }
        return ids;
    }

    static Task<AccountChange> Done(PlayerRecord account) => Task.FromResult(AccountChange.Done(account));

    static Task<AccountChange> Refused(string reason) => Task.FromResult(AccountChange.Refused(reason));
}

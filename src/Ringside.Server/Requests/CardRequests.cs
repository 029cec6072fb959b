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
            int at = OwnedAt(owned, Fields.Int(request, ToServer.LevelUpCard.CardUserId));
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
            int at = OwnedAt(owned, Fields.Int(request, ToServer.FuseCard.CardUserId));
            int partnerAt = OwnedAt(owned, Fields.Int(request, ToServer.FuseCard.PartnerUserId));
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
            return Done(AccountDecks.Without(account with { Cards = AccountTexts.WriteCards(owned) }, new HashSet<int> { partner.UserId }));
        });

    /// <summary>"sellcards" with "carduserids" ("$"-joined, each once): pays each card's price and takes it out of the collection and the deck.</summary>
    public Task SellAsync(PlayerConnection connection, WireMessage request) =>
        changes.PerformAsync(connection, request, async (account, db, transaction) =>
        {
            var owned = AccountTexts.ReadCards(account.Cards);
            var sold = Ids(Fields.Text(request, ToServer.SellCards.CardUserIds), "carduserids");
            if (sold.Count == 0)
                return await Refused("no card is named");
            long coins = account.Coins;
            foreach (int userId in sold)
            {
                var card = owned[OwnedAt(owned, userId)];
                coins += CardGrowth.SellPrice(context.Catalogue.TypeOf(card.CardId) ?? -1, card.Level, card.SubLevel);
                owned.Remove(card);
            }
            // Every card sold counts for the day's "sell a card".
            await context.Players.CountAsync(db, transaction, account.PlayerId, Enumerable.Repeat(DailyObjectives.SellCard, sold.Count));
            return await Done(AccountDecks.Without(account with { Coins = coins, Cards = AccountTexts.WriteCards(owned) }, sold.ToHashSet()));
        });

    /// <summary>"setdeck" with "deckcards" ("$"-joined card user IDs): the active deck's cards (<see cref="SavedDecks.Refusal"/>).</summary>
    public Task SetDeckAsync(PlayerConnection connection, WireMessage request) =>
        changes.PerformAsync(connection, request, (account, _, _) =>
        {
            var deck = LegalDeck(account, request);
            return Done(account with { DeckCards = SavedDecks.WriteIds(deck) });
        });

    /// <summary>
    /// "savedeck" with "deck" (its number from 0; the number of decks adds one), "name" and "deckcards": a named
    /// deck, made, copied, imported or renamed, its cards held to the same rules as the active deck's.
    /// </summary>
    public Task SaveDeckAsync(PlayerConnection connection, WireMessage request) =>
        ChangeDecksAsync(connection, request, (account, decks) => decks.Save(Fields.Int(request, ToServer.SaveDeck.Deck), Fields.Text(request, ToServer.SaveDeck.DeckName), LegalDeck(account, request)));

    /// <summary>"deletedeck" with "deck": one of two or more decks goes; when it was the active one, the first deck is.</summary>
    public Task DeleteDeckAsync(PlayerConnection connection, WireMessage request) =>
        ChangeDecksAsync(connection, request, (_, decks) => decks.Delete(Fields.Int(request, ToServer.DeleteDeck.Deck)));

    /// <summary>"choosedeck" with "deck": the deck battles use from now on.</summary>
    public Task ChooseDeckAsync(PlayerConnection connection, WireMessage request) =>
        ChangeDecksAsync(connection, request, (_, decks) => decks.Choose(Fields.Int(request, ToServer.ChooseDeck.Deck)));

    Task ChangeDecksAsync(PlayerConnection connection, WireMessage request, Func<PlayerRecord, SavedDecks, string?> change) =>
        changes.PerformAsync(connection, request, (account, _, _) =>
        {
            var decks = AccountDecks.Of(account);
            return change(account, decks) is { } refusal ? Refused(refusal) : Done(AccountDecks.With(account, decks));
        });

    // The request's "deckcards", refused unless they can be a deck of this account.
    List<int> LegalDeck(PlayerRecord account, WireMessage request)
    {
        var deck = Ids(Fields.Text(request, ToServer.SetDeck.DeckCards), "deckcards");
        string? refusal = BattleDecks.Refusal(context.Catalogue, account.Cards, deck);
        return refusal == null ? deck : throw new RefusedRequestException(refusal);
    }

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

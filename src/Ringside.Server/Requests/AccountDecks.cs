using Ringside.Rules;
using Ringside.Server.Storage;

namespace Ringside.Server.Requests;

/// <summary>An account's named decks: the active one's cards are <c>DeckCards</c>, which battles read, and the others are kept beside them.</summary>
public static class AccountDecks
{
    public static SavedDecks Of(PlayerRecord account) =>
        SavedDecks.Read(account.Decks, (int)Math.Clamp(account.ActiveDeck, 0, SavedDecks.MaxDecks), SavedDecks.ReadIds(account.DeckCards));

    public static PlayerRecord With(PlayerRecord account, SavedDecks decks) => account with
    {
        Decks = decks.Write(withActiveCards: false),
        ActiveDeck = decks.Active,
        DeckCards = SavedDecks.WriteIds(decks.ActiveDeck.Cards),
    };

    /// <summary>The account without cards that left the collection, in every deck.</summary>
    public static PlayerRecord Without(PlayerRecord account, IReadOnlySet<int> gone)
    {
        var decks = Of(account);
        decks.RemoveCards(gone.Contains);
        return With(account, decks);
    }
}

using System.Globalization;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using Ringside.Protocol;
using Ringside.Rules;

namespace Ringside.Game.Account;

/// <summary>
/// The player's named decks. The active one is <see cref="deckCards"/>, which battles and the locker room use;
/// the others are kept beside it ("decks", in the <see cref="SavedDecks"/> text form without the active deck's
/// cards, and "activedeck"). Each change is shown at once and asked of the server, whose account settles it.
/// </summary>
public static partial class User
{
    const string DecksPreference = "decks";
    const string ActiveDeckPreference = "activedeck";

    /// <summary>The decks as they stand now, the active one holding <see cref="deckCards"/>, each without cards no longer owned.</summary>
    public static SavedDecks Decks
    {
        get
        {
            var decks = SavedDecks.Read(PreferenceStore.GetString(DecksPreference, ""), PreferenceStore.GetInt(ActiveDeckPreference, 0),
                deckCards.Select(c => c.cardUserID).ToList());
            var owned = ownedCards.Select(c => c.cardUserID).ToHashSet();
            decks.RemoveCards(id => !owned.Contains(id));
            return decks;
        }
    }

    /// <summary>The name a deck shows: its own, or "DECK" and its number when it has none; upper case, as the game's own texts.</summary>
    public static string DeckName(SavedDecks decks, int index) => DeckCaption(decks, index).ToString()!;

    /// <summary>
    /// The deck's name as a value of a text that stays on screen: a deck without a name follows a change of language.
    /// A typed name shows upper case beside the game's own texts; it is kept as typed.
    /// </summary>
    public static object DeckCaption(SavedDecks decks, int index) =>
        decks.Decks[index].Name is { Length: > 0 } name ? name.ToUpperInvariant() : LocalizedText.Term("decks.defaultname", (index + 1).ToString(CultureInfo.InvariantCulture));

    /// <summary>Makes another deck the one battles use.</summary>
    public static bool ChooseDeck(int index) =>
        ChangeDecks(d => d.Choose(index), ToServer.ChooseDeck.Name, (ToServer.ChooseDeck.Deck, Decimal(index)));

    /// <summary>Makes, copies, imports or renames a deck: <paramref name="index"/> is the number of decks for a new one.</summary>
    public static bool SaveDeck(int index, string name, IReadOnlyList<int> cards) =>
        ChangeDecks(d => d.Save(index, name, cards), ToServer.SaveDeck.Name, (ToServer.SaveDeck.Deck, Decimal(index)), (ToServer.SaveDeck.DeckName, SavedDecks.CleanName(name)), (ToServer.SaveDeck.DeckCards, SavedDecks.WriteIds(cards)));

    /// <summary>Deletes a deck; the last one stays.</summary>
    public static bool DeleteDeck(int index) =>
        ChangeDecks(d => d.Delete(index), ToServer.DeleteDeck.Name, (ToServer.DeleteDeck.Deck, Decimal(index)));

    /// <summary>The deck code of the active deck.</summary>
    public static string ActiveDeckCode() => DeckCode.Write(deckCards.Select(c => c.cardID));

    /// <summary>
    /// Makes a new deck, the active one, of the owned cards a code names (of several copies the highest levels),
    /// and lists the cards the player lacks by name; a deck takes one manager card, a second is listed too.
    /// Call it with room for a deck.
    /// </summary>
    public static DeckImport ImportDeck(string code)
    {
        var (problem, cards) = DeckCode.Read(code, id => StaticGeneralManager.FindCardInfo(id) != null);
        if (problem != DeckCodeProblem.None)
            return new DeckImport(problem, -1, 0, []);
        var chosen = new List<int>();
        var missing = new List<(int, int)>();
        bool manager = false;
        foreach (var (cardId, count) in cards)
        {
            var copies = ownedCards.Where(c => c.cardID == cardId)
                .OrderByDescending(c => c.cardSubLevel).ThenByDescending(c => c.cardLevel).Select(c => c.cardUserID).ToList();
            int take = Math.Min(count, copies.Count);
            var card = new Card(cardId);
            if (card._cardType == CardType.Manager)
            {
                take = manager ? 0 : Math.Min(take, 1);
                manager |= take > 0;
            }
            chosen.AddRange(copies.Take(take));
            if (take < count)
                missing.Add((cardId, count - take));
        }
        int deck = Decks.Decks.Count;
        if (!SaveDeck(deck, "", chosen) || !ChooseDeck(deck))
            return new DeckImport(DeckCodeProblem.None, -1, 0, missing);
        return new DeckImport(DeckCodeProblem.None, deck, chosen.Count, missing);
    }

    // Applies the change here and asks the server for it, both in one store write; a change the rules refuse
    // here is logged and not sent.
    static bool ChangeDecks(Func<SavedDecks, string?> change, string request, params (string Key, string Value)[] values)
    {
        var decks = Decks;
        if (change(decks) is { } refusal)
        {
            Log.Warning("The decks did not change (" + request + "): " + refusal);
            return false;
        }
        using (PreferenceStore.HoldWrites())
        {
            KeepDecks(decks);
            RequestChange(request, values);
        }
        return true;
    }

    /// <summary>Keeps the decks and makes the active one's owned cards the deck; cards no longer owned are left out.</summary>
    static void KeepDecks(SavedDecks decks)
    {
        PreferenceStore.SetString(DecksPreference, decks.Write(withActiveCards: false));
        PreferenceStore.SetInt(ActiveDeckPreference, decks.Active);
        deckCards = decks.ActiveDeck.Cards.Select(FindOwnedCard).OfType<Card>().ToList();
        SaveDeckCards();
    }

    /// <summary>
    /// The server's decks ("decks", "activedeck"), after its "deckcards" became the deck; a server from before
    /// named decks sends none and the one deck stays.
    /// </summary>
    static void AdoptServerDecks(WireMessage account)
    {
        if (!account.TryGetValue("decks", out var text))
            return;
        int active = account.TryGetValue("activedeck", out var number) && int.TryParse(number, NumberStyles.Integer, CultureInfo.InvariantCulture, out int a) ? a : 0;
        KeepDecks(SavedDecks.Read(text, active, deckCards.Select(c => c.cardUserID).ToList()));
    }
}

/// <summary>What importing a deck code did: the problem with the code, or the new deck's number and the catalogue cards the player lacks.</summary>
public sealed record DeckImport(DeckCodeProblem Problem, int Deck, int Added, IReadOnlyList<(int CardId, int Count)> Missing);

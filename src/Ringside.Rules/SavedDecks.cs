using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;

namespace Ringside.Rules;

/// <summary>One named deck: its name (empty shows as the deck's number) and its cards' user IDs in order.</summary>
public sealed record SavedDeck(string Name, IReadOnlyList<int> Cards);

/// <summary>
/// A player's named decks and the one battles use (the active deck). The game and the server change them
/// through the same steps, so the device shows what the server will store. Text form: decks joined by ";",
/// each "name:ids" with the card user IDs joined by "$"; names hold no separator (<see cref="CleanName"/>).
/// </summary>
public sealed class SavedDecks
{
    public const int MaxDecks = 5;
    public const int MaxNameLength = 16;

    readonly List<SavedDeck> _decks;

    SavedDecks(List<SavedDeck> decks, int active)
    {
        _decks = decks;
        Active = active;
    }

    public IReadOnlyList<SavedDeck> Decks => _decks;

    public int Active { get; private set; }

    public SavedDeck ActiveDeck => _decks[Active];

    /// <summary>
    /// Reads the text form. The active deck's cards are <paramref name="activeCards"/> (the deck battles use,
    /// kept on its own): an account from before named decks has no text, and its one deck becomes deck 1.
    /// Entries that cannot be read are left out; an active number out of range is the first deck.
    /// </summary>
    public static SavedDecks Read(string text, int active, IReadOnlyList<int> activeCards)
    {
        var decks = new List<SavedDeck>();
        foreach (string entry in text.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = entry.IndexOf(':');
            if (colon < 0 || decks.Count == MaxDecks)
                continue;
            decks.Add(new SavedDeck(CleanName(entry[..colon]), ReadIds(entry[(colon + 1)..])));
        }
        if (decks.Count == 0)
            decks.Add(new SavedDeck("", activeCards));
        if (active < 0 || active >= decks.Count)
            active = 0;
        decks[active] = decks[active] with { Cards = activeCards.ToList() };
        return new SavedDecks(decks, active);
    }

    /// <summary>The text form; without <paramref name="withActiveCards"/> the active deck's cards are left out, as they are kept on their own.</summary>
    public string Write(bool withActiveCards) =>
        string.Join(";", _decks.Select((d, i) => d.Name + ":" + (withActiveCards || i != Active ? WriteIds(d.Cards) : "")));

    /// <summary>Card user IDs joined by "$".</summary>
    public static string WriteIds(IEnumerable<int> ids)
    {
        // Written into one buffer: every account answer carries its decks, so a string per ID adds up.
        var text = new DefaultInterpolatedStringHandler(0, 0, CultureInfo.InvariantCulture, stackalloc char[256]);
        bool first = true;
        foreach (int id in ids)
        {
            if (!first)
                text.AppendLiteral("$");
            text.AppendFormatted(id);
            first = false;
        }
        return text.ToStringAndClear();
    }

    /// <summary>Card user IDs joined by "$"; parts that are not numbers are left out.</summary>
    public static List<int> ReadIds(string text)
    {
        var ids = new List<int>();
        foreach (var range in text.AsSpan().Split('$'))
            if (int.TryParse(text.AsSpan(range), NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
                ids.Add(id);
        return ids;
    }

    /// <summary>
    /// A deck name as kept: letters and digits of any script, spaces and <c>- . ' !</c>, without spaces at either
    /// end and at most <see cref="MaxNameLength"/> characters; everything else is dropped.
    /// </summary>
    public static string CleanName(string name)
    {
        var kept = new StringBuilder(name.Length);
        foreach (char c in name)
            if (char.IsLetterOrDigit(c) || c is ' ' or '-' or '.' or '\'' or '!')
                kept.Append(c);
        string clean = kept.ToString().Trim();
        return clean.Length <= MaxNameLength ? clean : clean[..MaxNameLength].TrimEnd();
    }

    /// <summary>
    /// Why the cards cannot be a deck, or null: each must be owned (<paramref name="typeOfOwned"/> gives an owned
    /// card's type, null for one not owned), named once, and at most one a manager card. Any size is kept: the
    /// editor builds a deck card by card, and only battles against the computer ask for 20.
    /// </summary>
    public static string? Refusal(IReadOnlyList<int> cards, Func<int, int?> typeOfOwned)
    {
        int managers = 0;
        var seen = new HashSet<int>();
        foreach (int id in cards)
        {
            if (!seen.Add(id))
                return $"the deck names card user ID {id} twice";
            if (typeOfOwned(id) is not { } type)
                return $"the player owns no card with card user ID {id}";
            if (type == CardState.Manager)
                managers++;
        }
        return managers > 1 ? $"the deck holds {managers} manager cards; a deck holds at most one" : null;
    }

    /// <summary>Puts a deck at <paramref name="index"/>, or adds one when it is the number of decks; returns why not, or null.</summary>
    public string? Save(int index, string name, IReadOnlyList<int> cards)
    {
        if (index < 0 || index > _decks.Count)
            return $"there is no deck {index}";
        if (index == _decks.Count && _decks.Count == MaxDecks)
            return $"a player keeps at most {MaxDecks} decks";
        var deck = new SavedDeck(CleanName(name), cards.ToList());
        if (index == _decks.Count)
            _decks.Add(deck);
        else
            _decks[index] = deck;
        return null;
    }

    /// <summary>Takes a deck away; deleting the active deck makes the first one active. Returns why not, or null.</summary>
    public string? Delete(int index)
    {
        if (index < 0 || index >= _decks.Count)
            return $"there is no deck {index}";
        if (_decks.Count == 1)
            return "the last deck cannot be deleted";
        _decks.RemoveAt(index);
        if (index == Active)
            Active = 0;
        else if (index < Active)
            Active--;
        return null;
    }

    /// <summary>Makes a deck the one battles use; returns why not, or null.</summary>
    public string? Choose(int index)
    {
        if (index < 0 || index >= _decks.Count)
            return $"there is no deck {index}";
        Active = index;
        return null;
    }

    /// <summary>Takes cards that left the collection (sold, fused away) out of every deck.</summary>
    public void RemoveCards(Func<int, bool> gone)
    {
        for (int i = 0; i < _decks.Count; i++)
            _decks[i] = _decks[i] with { Cards = _decks[i].Cards.Where(id => !gone(id)).ToList() };
    }
}

using System.Text.Json;
using Ringside.Rules;

namespace Ringside.Server.Rules;

/// <summary>The game's card catalogue as far as the server needs it: which card IDs exist, of what type, with what numbers.</summary>
public sealed class CardCatalogue
{
    public const int Red = 0, Green = 1, Blue = 2, Champion = 3, Move = 5, Manager = 6;

    readonly Dictionary<int, Entry> _byId;

    CardCatalogue(Dictionary<int, Entry> byId) => _byId = byId;

    /// <summary>The catalogue shipped beside the server.</summary>
    public static CardCatalogue LoadDefault() => Load(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "cards.json")));

    /// <exception cref="JsonException">The text is not a list of cards.</exception>
    public static CardCatalogue Load(string json)
    {
        var entries = JsonSerializer.Deserialize<List<Entry>>(json) ?? throw new JsonException("The catalogue is empty.");
        return new CardCatalogue(entries.GroupBy(e => e.cardID).ToDictionary(g => g.Key, g => g.First()));
    }

    public bool Contains(int cardID) => _byId.ContainsKey(cardID);

    /// <summary>The card's type, or null when the catalogue has no such card.</summary>
    public int? TypeOf(int cardID) => _byId.TryGetValue(cardID, out var e) ? e.cardType : null;

    /// <summary>The card IDs of one type, lowest first.</summary>
    public IReadOnlyList<int> OfType(int cardType) => _byId.Values.Where(e => e.cardType == cardType).Select(e => e.cardID).Order().ToList();

    /// <summary>The groups packs draw from.</summary>
    public CardGroups PackGroups() => new(OfType(Manager), OfType(Move), OfType(Champion), OfType(Red), OfType(Green), OfType(Blue));

    /// <summary>A stored card with the numbers of its level and sublevel, or null when the catalogue has no such card.</summary>
    public CardState? Build(int cardID, int cardUserID, int level, int subLevel) =>
        _byId.TryGetValue(cardID, out var e) ? CardGrowth.Build(cardID, cardUserID, e.cardType, e.cardAttack, e.cardDefense, level, subLevel) : null;

    // Member names are those of the catalogue file.
    sealed record Entry(int cardID, int cardType, int cardAttack, int cardDefense);
}

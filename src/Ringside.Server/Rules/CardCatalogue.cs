using System.Text.Json;

namespace Ringside.Server.Rules;

/// <summary>The game's card catalogue as far as the server needs it: which card IDs exist and of what type.</summary>
public sealed class CardCatalogue
{
    public const int Red = 0, Green = 1, Blue = 2, Move = 5, Manager = 6;

    readonly Dictionary<int, int> _typeById;

    CardCatalogue(Dictionary<int, int> typeById) => _typeById = typeById;

    /// <summary>The catalogue shipped beside the server.</summary>
    public static CardCatalogue LoadDefault() => Load(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "cards.json")));

    /// <exception cref="JsonException">The text is not a list of cards.</exception>
    public static CardCatalogue Load(string json)
    {
        var entries = JsonSerializer.Deserialize<List<Entry>>(json) ?? throw new JsonException("The catalogue is empty.");
        return new CardCatalogue(entries.GroupBy(e => e.cardID).ToDictionary(g => g.Key, g => g.First().cardType));
    }

    public bool Contains(int cardID) => _typeById.ContainsKey(cardID);

    /// <summary>The card IDs of one type, lowest first.</summary>
    public IReadOnlyList<int> OfType(int cardType) => _typeById.Where(e => e.Value == cardType).Select(e => e.Key).Order().ToList();

    // Member names are those of the catalogue file.
    sealed record Entry(int cardID, int cardType);
}

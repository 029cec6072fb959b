using Ringside.Rules;
using System.Text.Json;
using Ringside.Game.Platform;

namespace Ringside.Game.Foundation;

/// <summary>A card catalogue that cannot be used; the game cannot start without one.</summary>
public sealed class CatalogueException : Exception
{
    public CatalogueException(string message) : base(message) { }
}

public static partial class StaticGeneralManager
{
    /// <summary>What this class keeps for one world; the static names above and below read the current world's.</summary>
    internal sealed class WorldState
    {
        public Dictionary<int, CardInfo> _cardInfoById = new();
        public string txt;
        public List<CardInfo> cardsList = new();
        public List<Card> redCards = new();
        public List<Card> greenCards = new();
        public List<Card> blueCards = new();
        public List<Card> championCards = new();
        public List<Card> monsterCards = new();
        public List<Card> moveCards = new();
        public List<Card> managerCards = new();
        public readonly List<int> moveCardsForSpecific = new(MoveCards.SpecificMoves);
        public readonly List<List<int>> wrestlersListForMoveCards = MoveCards.SpecificWrestlers.Select(w => w.ToList()).ToList();
        public readonly Dictionary<int, List<int>> wrestlerSpecificMoveCards = new();
        public readonly List<int> moveCardWithIncrease5 = new(CardGrowth.Increase5);
        public readonly List<int> moveCardWithIncrease10 = new(CardGrowth.Increase10);
        public readonly List<int> moveCardWithIncrease20 = new(CardGrowth.Increase20);
        public readonly List<int> MoveCardsThatIncreaseDefence = new(MoveCards.DefenceMoves);
        public string? _catalogueReadError;

        public WorldState() => (txt, _catalogueReadError) = ReadCatalogueText();
    }

    static WorldState S => World.Current.Part<WorldState>();

    const string CatalogueResource = "cards";

    static ref Dictionary<int, CardInfo> _cardInfoById => ref S._cardInfoById;

    /// <summary>The text of the catalogue resource, read when the class is first used ("" when it could not be read).</summary>
    public static ref string txt => ref S.txt;

    public static ref List<CardInfo> cardsList => ref S.cardsList;
    public static ref List<Card> redCards => ref S.redCards;
    public static ref List<Card> greenCards => ref S.greenCards;
    public static ref List<Card> blueCards => ref S.blueCards;
    public static ref List<Card> championCards => ref S.championCards;
    public static ref List<Card> monsterCards => ref S.monsterCards;
    public static ref List<Card> moveCards => ref S.moveCards;
    public static ref List<Card> managerCards => ref S.managerCards;

    /// <summary>Move cards that may only be played on some wrestlers, parallel to <see cref="wrestlersListForMoveCards"/>.</summary>
    public static List<int> moveCardsForSpecific => S.moveCardsForSpecific;

    public static List<List<int>> wrestlersListForMoveCards => S.wrestlersListForMoveCards;

    /// <summary>Move card ID to the wrestler IDs it may be played on; filled by Init.</summary>
    public static Dictionary<int, List<int>> wrestlerSpecificMoveCards => S.wrestlerSpecificMoveCards;

    public static List<int> moveCardWithIncrease5 => S.moveCardWithIncrease5;
    public static List<int> moveCardWithIncrease10 => S.moveCardWithIncrease10;
    public static List<int> moveCardWithIncrease20 => S.moveCardWithIncrease20;
    /// <summary>These add their value to the current defence rather than the attack.</summary>
    public static List<int> MoveCardsThatIncreaseDefence => S.MoveCardsThatIncreaseDefence;

    static ref string? _catalogueReadError => ref S._catalogueReadError;

    /// <summary>The catalogue resource's text, or "" and why it could not be read.</summary>
    static (string Text, string? Error) ReadCatalogueText()
    {
        try
        {
            return (Resources.LoadText(CatalogueResource), null);
        }
        catch (IOException e)
        {
            return ("", e.Message);
        }
    }

    /// <summary>The catalogue entry of an ID, or null.</summary>
    public static CardInfo? FindCardInfo(int cardID) => _cardInfoById.GetValueOrDefault(cardID);

    /// <summary>Loads the catalogue into the per-type lists and folds the wrestler-specific table.</summary>
    /// <exception cref="CatalogueException">The resource is missing or malformed.</exception>
    static void LoadCatalogue()
    {
        cardsList = ParseCatalogue(txt);
        _cardInfoById = cardsList.GroupBy(c => c.cardID).ToDictionary(g => g.Key, g => g.First());
        GlobalVar.Set("cardslist", cardsList);
        foreach (var info in cardsList)
            ListForType(info.cardType)?.Add(new Card(info.cardID));
        for (int k = 0; k < moveCardsForSpecific.Count; k++)
            wrestlerSpecificMoveCards[moveCardsForSpecific[k]] = wrestlersListForMoveCards[k];
    }

    /// <summary>The per-type list of a type code, or null for a code outside 0 to 6.</summary>
    public static List<Card>? ListForType(int cardType) => cardType switch
    {
        CardType.Red => redCards,
        CardType.Green => greenCards,
        CardType.Blue => blueCards,
        CardType.Champion => championCards,
        CardType.Monster => monsterCards,
        CardType.Move => moveCards,
        CardType.Manager => managerCards,
        _ => null,
    };

    /// <summary>Reads and checks the catalogue text: an array of complete entries with unique dense IDs from 0.</summary>
    public static List<CardInfo> ParseCatalogue(string text)
    {
        string where = CatalogueLocation();
        if (_catalogueReadError != null && text.Length == 0)
            throw new CatalogueException($"The card catalogue {where} could not be read: {_catalogueReadError}");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            throw new CatalogueException($"The card catalogue {where} is not valid JSON: {e.Message}");
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
                throw new CatalogueException($"The card catalogue {where} must be a JSON array of cards.");
            var list = new List<CardInfo>();
            int index = 0;
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                list.Add(ReadEntry(e, index, where));
                index++;
            }
            var ids = list.Select(c => c.cardID).ToHashSet();
            var duplicate = list.GroupBy(c => c.cardID).FirstOrDefault(g => g.Count() > 1);
            if (duplicate != null)
                throw new CatalogueException($"The card catalogue {where} has card ID {duplicate.Key} more than once.");
            var missing = Enumerable.Range(0, list.Count).FirstOrDefault(i => !ids.Contains(i), -1);
            if (missing >= 0)
                throw new CatalogueException($"The card catalogue {where} must number its cards 0 to {list.Count - 1}; card ID {missing} is missing.");
            return list;
        }
    }

    static CardInfo ReadEntry(JsonElement e, int index, string where)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw new CatalogueException($"The card catalogue {where}: entry {index} is not an object.");
        int Int(string name) =>
            e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i)
                ? i
                : throw new CatalogueException($"The card catalogue {where}: entry {index} needs a whole number \"{name}\".");
        string Text(string name) =>
            e.TryGetProperty(name, out var v) && v.ValueKind is JsonValueKind.String or JsonValueKind.Null
                ? v.GetString() ?? ""
                : throw new CatalogueException($"The card catalogue {where}: entry {index} needs a text \"{name}\".");
        return new CardInfo
        {
            cardID = Int("cardID"),
            cardType = Int("cardType"),
            cardAttack = Int("cardAttack"),
            cardDefense = Int("cardDefense"),
            cardName = Text("cardName"),
            cardAbility = Text("cardAbility"),
        };
    }

    static string CatalogueLocation()
    {
        try
        {
            return Resources.TextPath(CatalogueResource);
        }
        catch (FileNotFoundException)
        {
            return Path.Combine(Resources.Root, CatalogueResource + ".json");
        }
    }

    /// <summary>Forgets the loaded catalogue, so the next Init loads it again (tests).</summary>
    internal static void ResetCatalogue(string? text = null)
    {
        (txt, _catalogueReadError) = text != null ? (text, null) : ReadCatalogueText();
        cardsList = new();
        _cardInfoById = new();
        foreach (var l in new[] { redCards, greenCards, blueCards, championCards, monsterCards, moveCards, managerCards })
            l.Clear();
        wrestlerSpecificMoveCards.Clear();
    }
}

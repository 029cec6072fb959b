using System.Text.Json;
using Ringside.Game.Platform;

namespace Ringside.Game.Menu;

/// <summary>The menu scene's values from the layout data: stages with their help, texts, colours, prices and scales.</summary>
public sealed class MenuLayout
{
    /// <summary>
    /// MainScene.Build copies this and the next value into the MainManager when it creates it.
    /// </summary>
    public float StageTransSpeed { get; private init; }
    public bool ResetObjectivesOnRun { get; private init; }
    /// <summary>Stage names in order, each with its help text.</summary>
    public IReadOnlyList<(string Name, string Help)> Stages { get; private init; } = [];
    /// <summary>
    /// Colours by background name. MainScene.Build needs a "menu" entry with at least two colours:
    /// the first is the image's colour, the second its GradientBottom.
    /// </summary>
    public IReadOnlyDictionary<string, Rgba[]> Backgrounds { get; private init; } = new Dictionary<string, Rgba[]>();
    /// <summary>
    /// Both refill prices are whole numbers from the data's "energy" object.
    /// </summary>
    public int RefillPrice { get; private init; }
    public int EventRefillPriceAfterTwo { get; private init; }
    /// <summary>
    /// Scales by name; the lookup is case-sensitive, so a key must be spelled as in the data.
    /// </summary>
    public IReadOnlyDictionary<string, float> CardScales { get; private init; } = new Dictionary<string, float>();
    /// <summary>The cards each play tile of the main stage shows, by tile.</summary>
    public IReadOnlyDictionary<string, int[]> TileCards { get; private init; } = new Dictionary<string, int[]>();
    public IReadOnlyList<string> TutorialTexts { get; private init; } = [];
    public string CharacterName { get; private init; } = "";
    public IReadOnlyList<string> CharacterTexts { get; private init; } = [];
    /// <summary>
    /// Starts with five empty lists; Load replaces the whole object.
    /// </summary>
    public StoreOffers Store { get; private init; } = new();
    /// <summary>How each pack type looks, by pack type 0 to 4 (4: a gift).</summary>
    public IReadOnlyList<PackLook> Packs { get; private init; } = [];
    /// <summary>
    /// Both card editor speeds come from the data's "cardEditor" object.
    /// </summary>
    public float CardEditorShowSpeed { get; private init; }
    public float CardEditorFadeSpeed { get; private init; }

    /// <summary>
    /// Parses the data afresh on each call and returns a new object, so code that should see the
    /// same values has to pass one instance along, as MainScene.Build does.
    /// </summary>
    public static MenuLayout Load()
    {
        // The document is disposed when Load returns, so nothing in the result may still read from
        // it. That is why every query below ends in ToList, ToArray or ToDictionary: a lazy one
        // would run later and fail on the disposed document.
        using var doc = JsonDocument.Parse(Resources.LoadText("layouts/menu"));
        var r = doc.RootElement;
        // A JSON null passes through as a null string despite the "!", while a number or an object
        // throws.
        static List<string> Strings(JsonElement e) => e.EnumerateArray().Select(x => x.GetString()!).ToList();
        var energy = r.GetProperty("energy");
        var store = r.GetProperty("store");
        // Accepts only whole numbers in the int range; a value such as 1.5 throws.
        static List<int> Ints(JsonElement e) => e.EnumerateArray().Select(x => x.GetInt32()).ToList();
        var editor = r.GetProperty("cardEditor");
        // Arrays keep the order of the data, which matters because stages are added to the manager
        // in that order and packs are found by index: the third entry is pack type 2. A stage name
        // must match a case in MainScene.BuildStage, or the build throws. ToDictionary throws when
        // a name occurs twice in one object.
        return new MenuLayout
        {
            StageTransSpeed = r.GetProperty("stageTransSpeed").GetSingle(),
            ResetObjectivesOnRun = r.GetProperty("resetObjectivesOnRun").GetBoolean(),
            Stages = r.GetProperty("stages").EnumerateArray()
                .Select(s => (s.GetProperty("name").GetString()!, s.GetProperty("help").GetString()!)).ToList(),
            Backgrounds = r.GetProperty("backgrounds").EnumerateObject()
                .ToDictionary(p => p.Name, p => p.Value.EnumerateArray().Select(c => Rgba.Parse(c.GetString()!)).ToArray()),
            RefillPrice = energy.GetProperty("refillPrice").GetInt32(),
            EventRefillPriceAfterTwo = energy.GetProperty("eventRefillPriceAfterTwo").GetInt32(),
            CardScales = r.GetProperty("cardScales").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetSingle()),
            TileCards = r.GetProperty("tileCards").EnumerateObject()
                .ToDictionary(p => p.Name, p => p.Value.EnumerateArray().Select(c => c.GetInt32()).ToArray()),
            TutorialTexts = Strings(r.GetProperty("tutorialTexts")),
            CharacterName = r.GetProperty("characterName").GetString()!,
            CharacterTexts = Strings(r.GetProperty("characterTexts")),
            Store = new StoreOffers
            {
                packPrices = Ints(store.GetProperty("packPrices")),
                specialCardIDs = Ints(store.GetProperty("specialCardIDs")),
                specialPrices = Ints(store.GetProperty("specialPrices")),
                coinPrices = Ints(store.GetProperty("coinPrices")),
                coinPackValues = Ints(store.GetProperty("coinPackValues")),
            },
            Packs = r.GetProperty("packs").EnumerateArray().Select(p => new PackLook(
                p.GetProperty("name").GetString()!, p.GetProperty("caption").GetString()!,
                p.GetProperty("cards").GetString()!, Rgba.Parse(p.GetProperty("color").GetString()!))).ToList(),
            CardEditorShowSpeed = editor.GetProperty("showSpeed").GetSingle(),
            CardEditorFadeSpeed = editor.GetProperty("fadeSpeed").GetSingle(),
        };
    }
}

/// <summary>The store's prices: packs by pack type, special cards and coin packs by offer index.</summary>
public sealed class StoreOffers
{
    /// <summary>
    /// Indexed by pack type, so the order of the prices in the data is the order of the types.
    /// </summary>
    public List<int> packPrices = new();
    /// <summary>
    /// A special offer is spread over this list and specialPrices: offer 1 takes entry 1 of both,
    /// so an insertion or removal has to be made in both.
    /// </summary>
    public List<int> specialCardIDs = new();
    public List<int> specialPrices = new();
    /// <summary>
    /// Coin offers pair up with coinPackValues by index in the same way.
    /// </summary>
    public List<int> coinPrices = new();
    public List<int> coinPackValues = new();
}

/// <summary>A pack type's look: its name in texts, its caption, what it holds and its colour.</summary>
/// <summary>A pack type's look: the entries of its name, caption and contents line, and its colour.</summary>
public sealed record PackLook(string Name, string Caption, string Contents, Rgba Color);

using System.Text.Json;

namespace Ringside.Server.Rules;

/// <summary>
/// The store's prices, read from the game's own menu layout so the server charges what the game shows: packs by
/// pack type, special cards and coin packs by offer index, and the diamond prices of an energy refill.
/// </summary>
public sealed record StoreOffers(
    IReadOnlyList<int> PackPrices,
    IReadOnlyList<int> SpecialCardIds,
    IReadOnlyList<int> SpecialPrices,
    IReadOnlyList<int> CoinPrices,
    IReadOnlyList<int> CoinPackValues,
    int RefillPrice,
    int EventRefillPriceAfterTwo)
{
    /// <summary>The layout shipped beside the server.</summary>
    public static StoreOffers LoadDefault() => Load(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "menu.json")));

    /// <exception cref="JsonException">The text is not a menu layout with a store and energy prices.</exception>
    /// <exception cref="KeyNotFoundException">A price list is missing.</exception>
    public static StoreOffers Load(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var store = doc.RootElement.GetProperty("store");
        var energy = doc.RootElement.GetProperty("energy");
        List<int> Ints(string name) => store.GetProperty(name).EnumerateArray().Select(e => e.GetInt32()).ToList();
        return new StoreOffers(Ints("packPrices"), Ints("specialCardIDs"), Ints("specialPrices"), Ints("coinPrices"), Ints("coinPackValues"),
            energy.GetProperty("refillPrice").GetInt32(), energy.GetProperty("eventRefillPriceAfterTwo").GetInt32());
    }
}

/*
 * Reads the card catalogue into records holding the four JSON properties named here.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ringside.ArtGen;

/// <summary>One row of assets/cards.json, as far as the pictures need it.</summary>
internal sealed record CardEntry(
    [property: JsonPropertyName("cardID")] int Id,
    [property: JsonPropertyName("cardType")] CardKind Kind,
    [property: JsonPropertyName("cardName")] string Name,
    [property: JsonPropertyName("cardAbility")] string Ability)
{
    /// <summary>
    /// A file holding the JSON literal null throws here, whereas an empty array passes and gives an
    /// empty list.
    /// </summary>
    public static IReadOnlyList<CardEntry> LoadAll(string path) =>
        JsonSerializer.Deserialize<List<CardEntry>>(File.ReadAllText(path))
        ?? throw new InvalidDataException($"{path} holds no cards.");
}

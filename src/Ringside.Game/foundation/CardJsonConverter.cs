/*
 * Reads and writes a card's fields directly, without the catalogue or the card's own setters. Read
 * walks the object name by name and hands each value to Int or Text, which throw a JsonException
 * on a value of the wrong kind. Write emits the same names, so the two lists must change together
 * or a member is lost on a round trip.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ringside.Game.Foundation;

/// <summary>
/// The stored form of a <see cref="Card"/>: its 13 members by name, in member order. Reading sets every member
/// the text holds; a text member that is null reads as empty, and names the card does not have are skipped.
/// </summary>
public sealed class CardJsonConverter : JsonConverter<Card>
{
    public override Card Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException("A stored card must be an object.");
        // The blank card supplies the defaults: a member missing from the text stays zero or
        // empty.
        var card = new Card();
        // Each pass starts on a member name and must end on the last token of its value. The loop
        // stops on the closing brace, where the serializer expects a converter to leave the
        // reader.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            string name = reader.GetString()!;
            reader.Read();
            // Names match by exact case, whatever the options say, and a repeated name overwrites
            // the earlier value.
            switch (name)
            {
                case "cardID": card.cardID = Int(ref reader, name); break;
                case "cardUserID": card.cardUserID = Int(ref reader, name); break;
                case "cardLevel": card.cardLevel = Int(ref reader, name); break;
                case "cardSubLevel": card.cardSubLevel = Int(ref reader, name); break;
                case "cardTurns": card.cardTurns = Int(ref reader, name); break;
                case "_attack": card._attack = Int(ref reader, name); break;
                case "_defense": card._defense = Int(ref reader, name); break;
                case "_curAttack": card._curAttack = Int(ref reader, name); break;
                case "_curDefense": card._curDefense = Int(ref reader, name); break;
                case "_cardType": card._cardType = Int(ref reader, name); break;
                case "_abilityValue": card._abilityValue = Int(ref reader, name); break;
                case "_ability": card._ability = Text(ref reader, name); break;
                case "_cardName": card._cardName = Text(ref reader, name); break;
                // Steps over a whole nested object or array, so its inner names are not taken for
                // the card's.
                default: reader.Skip(); break;
            }
        }
        return card;
    }

    public override void Write(Utf8JsonWriter writer, Card card, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber("cardID", card.cardID);
        writer.WriteNumber("cardUserID", card.cardUserID);
        writer.WriteNumber("cardLevel", card.cardLevel);
        writer.WriteNumber("cardSubLevel", card.cardSubLevel);
        writer.WriteNumber("cardTurns", card.cardTurns);
        writer.WriteNumber("_attack", card._attack);
        writer.WriteNumber("_defense", card._defense);
        writer.WriteNumber("_curAttack", card._curAttack);
        writer.WriteNumber("_curDefense", card._curDefense);
        writer.WriteNumber("_cardType", card._cardType);
        writer.WriteNumber("_abilityValue", card._abilityValue);
        // The raw field is written, since GetAbility can rewrite a move card's text.
        writer.WriteString("_ability", card._ability);
        writer.WriteString("_cardName", card._cardName);
        writer.WriteEndObject();
    }

    /// <summary>
    /// The token kind is tested first because TryGetInt32 throws on a non-number; it returns false
    /// for 1.5 or 3000000000, which then raise the JsonException too.
    /// </summary>
    static int Int(ref Utf8JsonReader reader, string name) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int v)
            ? v
            : throw new JsonException($"The card member \"{name}\" must be a whole number.");

    static string Text(ref Utf8JsonReader reader, string name) => reader.TokenType switch
    {
        JsonTokenType.String => reader.GetString()!,
        JsonTokenType.Null => "",
        _ => throw new JsonException($"The card member \"{name}\" must be a text."),
    };
}

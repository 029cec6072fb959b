using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Ringside.Game.Foundation;

/// <summary>
/// The compact JSON form of every value kept in the <see cref="Platform.PreferenceStore"/>: no spaces, fields
/// in declaration order, markup such as "&lt;color=red&gt;" written as it is, cards by <see cref="CardJsonConverter"/>.
/// </summary>
public static class StoredJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        RespectNullableAnnotations = true,
        // The stored texts are read by the game and the server, never embedded in a page.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Converters = { new CardJsonConverter() },
        TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
    };

    /// <summary>
    /// Reads and writes the kinds <paramref name="compiled"/> knows with its code rather than by reflection, which
    /// writes the same text; call before the first value is read or written.
    /// </summary>
    /// <exception cref="InvalidOperationException">A value was already read or written.</exception>
    public static void Prefer(IJsonTypeInfoResolver compiled) => Options.TypeInfoResolverChain.Insert(0, compiled);

    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>Reads a stored value.</summary>
    /// <exception cref="JsonException">The text is not a value of that kind, or is null.</exception>
    public static T Read<T>(string text) =>
        JsonSerializer.Deserialize<T>(text, Options) ?? throw new JsonException("The stored text holds null.");

    /// <summary>Reads a stored list whose entries are all present.</summary>
    /// <exception cref="JsonException">The text is not such a list, or an entry is null.</exception>
    public static List<T> ReadList<T>(string text) where T : class
    {
        var list = Read<List<T?>>(text);
        if (list.Contains(null))
            throw new JsonException("The stored list has an empty entry.");
        return list!;
    }
}

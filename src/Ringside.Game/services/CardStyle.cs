/*
 * Looks up a card type's main and accent colour in two arrays indexed by the type number. The
 * first use of Current reads them from the layout data, and later uses share that one instance.
 */
using System.Text.Json;
using Ringside.Game.Platform;

namespace Ringside.Game.Services;

/// <summary>Colours of the card types, from the layout data; their names are texts of the languages.</summary>
public sealed class CardStyle
{
    static CardStyle? _current;

    readonly Rgba[] _colors, _accents;

    CardStyle(Rgba[] colors, Rgba[] accents)
    {
        _colors = colors;
        _accents = accents;
    }

    public static CardStyle Current => _current ??= Load();

    public Rgba TypeColor(int type) => At(_colors, type, Rgba.Gray);
    public Rgba AccentColor(int type) => At(_accents, type, Rgba.White);

    /// <summary>
    /// Each array is checked against its own length, so a negative type or one past the end gets
    /// gray or white instead of throwing.
    /// </summary>
    static T At<T>(T[] values, int type, T fallback) => type >= 0 && type < values.Length ? values[type] : fallback;

    static CardStyle Load()
    {
        using var doc = JsonDocument.Parse(Resources.LoadText("layouts/cardstyle"));
        var root = doc.RootElement;
        string[] Strings(string n) => root.GetProperty(n).EnumerateArray().Select(e => e.GetString()!).ToArray();
        // ToArray parses every colour now, before the JSON document is disposed on return.
        return new CardStyle(Strings("typeColors").Select(Rgba.Parse).ToArray(),
            Strings("typeAccentColors").Select(Rgba.Parse).ToArray());
    }
}

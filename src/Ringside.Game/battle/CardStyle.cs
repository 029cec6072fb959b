/*
 * Serves each card type's label, frame colour and accent from three arrays indexed by type number.
 * Current parses the layout on first use and keeps the result for later calls.
 */
using System.Text.Json;
using Ringside.Game.Platform;

namespace Ringside.Game.Battle;

/// <summary>Colours and names of the card types, from the layout data.</summary>
public sealed class CardStyle
{
    static CardStyle? _current;

    readonly string[] _names;
    readonly Rgba[] _colors, _accents;

    CardStyle(string[] names, Rgba[] colors, Rgba[] accents)
    {
        _names = names;
        _colors = colors;
        _accents = accents;
    }

    public static CardStyle Current => _current ??= Load();

    public string TypeName(int type) => At(_names, type, "CARD");
    public Rgba TypeColor(int type) => At(_colors, type, Rgba.Gray);
    public Rgba AccentColor(int type) => At(_accents, type, Rgba.White);

    /// <summary>
    /// Each array is checked against its own length: with three names, type 3 or -1 yields "CARD".
    /// </summary>
    static T At<T>(T[] values, int type, T fallback) => type >= 0 && type < values.Length ? values[type] : fallback;

    static CardStyle Load()
    {
        using var doc = JsonDocument.Parse(Resources.LoadText("layouts/cardstyle"));
        var root = doc.RootElement;
        // ToArray reads the values out before the using disposes the document they come from.
        string[] Strings(string n) => root.GetProperty(n).EnumerateArray().Select(e => e.GetString()!).ToArray();
        return new CardStyle(Strings("typeNames"), Strings("typeColors").Select(Rgba.Parse).ToArray(),
            Strings("typeAccentColors").Select(Rgba.Parse).ToArray());
    }
}

/*
 * Turns the card style JSON into two colour tables indexed by the number behind each CardKind.
 * Load checks and parses the file up front, so Base and Accent are plain array reads.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Raylib_cs;

namespace Ringside.ArtGen;

/// <summary>The per-type colours from assets/layouts/cardstyle.json, so the art matches the card frames.</summary>
internal sealed class CardPalette
{
    private readonly Color[] _base;
    private readonly Color[] _accent;

    private CardPalette(Color[] baseColors, Color[] accentColors)
    {
        _base = baseColors;
        _accent = accentColors;
    }

    public Color Base(CardKind kind) => _base[(int)kind];

    public Color Accent(CardKind kind) => _accent[(int)kind];

    public static CardPalette Load(string path)
    {
        var file = JsonSerializer.Deserialize<StyleFile>(File.ReadAllText(path))
            ?? throw new InvalidDataException($"{path} is empty.");
        // The lookups cast a kind to an index, so each table needs at least one entry per kind.
        // With codes 0 to 6 that means seven; extra entries pass, but are parsed too and must be
        // valid hex.
        var kinds = Enum.GetValues<CardKind>().Length;
        if (file.TypeColors.Length < kinds || file.TypeAccentColors.Length < kinds)
        {
            throw new InvalidDataException($"{path} needs {kinds} typeColors and typeAccentColors.");
        }

        return new CardPalette(
            file.TypeColors.Select(ParseHex).ToArray(),
            file.TypeAccentColors.Select(ParseHex).ToArray());
    }

    /// <summary>Reads "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color ParseHex(string hex)
    {
        var digits = hex.TrimStart('#');
        if (digits.Length is not (6 or 8) || !uint.TryParse(digits, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var value))
        {
            throw new FormatException($"'{hex}' is not an RGB or RGBA hex colour.");
        }

        if (digits.Length == 6)
        {
            // Moves RGB up a byte and appends full opacity, so both lengths unpack alike:
            // "#102030" becomes 0x102030FF, giving red 16, green 32, blue 48, alpha 255.
            value = (value << 8) | 0xFF;
        }

        return new Color((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
    }

    private sealed record StyleFile(
        [property: JsonPropertyName("typeColors")] string[] TypeColors,
        [property: JsonPropertyName("typeAccentColors")] string[] TypeAccentColors);
}

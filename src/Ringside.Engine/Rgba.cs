/*
 * Blends immutable colour values and reads them from text. The operations work channel by channel,
 * alpha included, and return new values without clamping, so keeping channels within 0 to 1 is up
 * to the caller. Parse and TryParse share one set of rules and differ only in how they report bad
 * text.
 */
using System.Globalization;

namespace Ringside.Game.Platform;

/// <summary>A colour with float channels from 0 to 1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);
    public static readonly Rgba Red = new(1, 0, 0);
    public static readonly Rgba Green = new(0, 1, 0);
    public static readonly Rgba Blue = new(0, 0, 1);
    public static readonly Rgba Yellow = new(1, 0.92f, 0.016f);
    public static readonly Rgba Gray = new(0.5f, 0.5f, 0.5f);

    public Rgba WithAlpha(float a) => this with { A = a };

    public Rgba Multiply(Rgba other) => new(R * other.R, G * other.G, B * other.B, A * other.A);

    /// <summary>
    /// A t outside 0 to 1 extrapolates: from 0 to 1 with t = 1.5, a channel becomes 1.5.
    /// </summary>
    public static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Reads "#rgb", "#rrggbb", "#rrggbbaa" or one of the colour names the text markup allows.</summary>
    public static bool TryParse(string text, out Rgba color)
    {
        // Text that fails to parse leaves White in the out parameter.
        color = White;
        var s = text.Trim();
        if (s.StartsWith('#'))
        {
            var hex = s[1..];
            // Doubles each digit, so "#f80" becomes "ff8800".
            if (hex.Length == 3)
                hex = string.Concat(hex.Select(c => new string(c, 2)));
            // The length test is needed because uint parsing alone would also accept shorter runs
            // such as "12345".
            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
                return false;
            // Six digits carry no alpha, so an opaque byte is appended: FF8000 becomes FF8000FF,
            // the same layout as eight digits.
            if (hex.Length == 6)
                v = (v << 8) | 0xFF;
            color = new Rgba(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
            return true;
        }
        switch (s.ToLowerInvariant())
        {
            case "red": color = Red; return true;
            case "green": color = Green; return true;
            // A light blue: pure blue can hardly be read on the game's dark panels.
            case "blue": color = new Rgba(0.38f, 0.64f, 1f); return true;
            case "yellow": color = Yellow; return true;
            case "white": color = White; return true;
            case "black": color = Black; return true;
            case "grey":
            case "gray": color = Gray; return true;
            case "orange": color = new Rgba(1f, 0.65f, 0f); return true;
            case "purple": color = new Rgba(0.5f, 0f, 0.5f); return true;
            case "cyan": color = new Rgba(0f, 1f, 1f); return true;
            case "magenta": color = new Rgba(1f, 0f, 1f); return true;
            default: return false;
        }
    }

    public static Rgba Parse(string text) =>
        TryParse(text, out var c) ? c : throw new FormatException($"Not a colour: '{text}'");
}

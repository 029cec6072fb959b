using System.Numerics;
using Raylib_cs;

namespace Ringside.ArtGen;

/// <summary>
/// The border of a card face, drawn over the card with its middle clear: a bevelled band in the kind's
/// colour with a pattern of its own (a twisted rope for red, studs for green, a double rule for blue,
/// a gold belt with plates for champions, teeth for monsters, hazard stripes for moves, pinstripes for managers).
/// </summary>
internal static class KindFrame
{
    // Twice the card's 200 x 280 units, so the band stays crisp on a card shown large.
    public const int Width = 400;
    public const int Height = 560;
    private const float Radius = 28;
    private const float Band = 20;

    private static readonly Color Ink = new(18, 14, 22, 255);

    /// <summary>The border alone, clear inside; or, with <paramref name="inside"/>, filled with its colours within.</summary>
    public static Canvas Paint(CardKind kind, Color baseColor, Color accent, Func<Vector2, Color>? inside = null)
    {
        var canvas = Canvas.Blank(Width, Height);
        var half = new Vector2(Width, Height) / 2;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var depth = -RoundedBoxDistance(p - half, half, Radius);
                if (depth < -0.5f)
                {
                    continue;
                }

                var along = Along(p);
                var inner = Band + (kind == CardKind.Monster ? Teeth(along) : 0);
                if (inside != null && depth > inner)
                {
                    canvas.Pixel(x, y, inside(p));
                    continue;
                }

                var cover = Math.Clamp(depth + 0.5f, 0, 1) * (inside != null ? 1 : Math.Clamp(inner - depth + 0.5f, 0, 1));
                if (cover <= 0)
                {
                    continue;
                }

                var color = Pattern(kind, p, depth, inner, along, baseColor, accent);
                canvas.Pixel(x, y, color with { A = (byte)(color.A * cover) });
            }
        }

        return canvas;
    }

    /// <summary>Signed distance from a rounded rectangle centred on the origin; negative inside.</summary>
    public static float RoundedBoxDistance(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - (half - new Vector2(radius));
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    // Position along the nearest edge, so patterns run around the card.
    private static float Along(Vector2 p)
    {
        var side = MathF.Min(p.X, Width - p.X);
        var end = MathF.Min(p.Y, Height - p.Y);
        return side < end ? p.Y : p.X;
    }

    private static float Teeth(float along)
    {
        var phase = along / 26f % 1f;
        return 12 * (1 - MathF.Abs(phase * 2 - 1));
    }

    private static Color Pattern(CardKind kind, Vector2 p, float depth, float inner, float along, Color baseColor, Color accent)
    {
        var bevel = Raylib.ColorLerp(Raylib.ColorBrightness(baseColor, 0.3f), Raylib.ColorBrightness(baseColor, -0.4f), Math.Clamp(depth / inner, 0, 1));
        // Every kind keeps a thin ink rim outside and a lip of its accent inside.
        if (depth < 1.5f || depth > inner - 1.5f)
        {
            return Ink;
        }

        if (depth > inner - 4f)
        {
            return accent;
        }

        var middle = Band / 2;
        switch (kind)
        {
            case CardKind.Red when (p.X + p.Y) % 16 < 7:
                return Raylib.ColorBrightness(bevel, -0.3f);
            case CardKind.Green when Stud(along, 30, depth - middle, 4.5f):
                return Raylib.ColorLerp(accent, Color.White, 0.4f);
            case CardKind.Blue when MathF.Abs(depth - 5) < 1.2f:
                return accent;
            case CardKind.Champion when Stud(along, 56, depth - middle, 7.5f):
                return Raylib.ColorLerp(accent, Color.White, 0.55f);
            case CardKind.Champion when Stud(along, 56, depth - middle, 9.5f):
                return Ink;
            case CardKind.Monster when depth > Band - 2:
                return Raylib.ColorBrightness(baseColor, -0.6f);
            case CardKind.Move:
                return (p.X + p.Y) % 28 < 14 ? accent : Ink;
            case CardKind.Manager when MathF.Abs(depth - 6) < 0.8f || MathF.Abs(depth - 11) < 0.8f:
                return Raylib.ColorLerp(bevel, accent, 0.7f);
            default:
                return bevel;
        }
    }

    private static bool Stud(float along, float spacing, float across, float radius)
    {
        var offset = along % spacing - spacing / 2;
        return offset * offset + across * across < radius * radius;
    }
}

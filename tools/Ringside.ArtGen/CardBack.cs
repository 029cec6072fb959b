/*
 * Paints the shared card back in layers, back to front. Paint gets a framed canvas from KindFrame,
 * with Field supplying the colour at each point, then adds the ring, the initial and the name. The
 * order matters because later shapes cover earlier ones. The caller receives the canvas and must
 * dispose it, while each font is released as soon as its text is drawn.
 */
using System.Numerics;
using Raylib_cs;

namespace Ringside.ArtGen;

/// <summary>
/// The back every card shows face down: a gold belt border around a night-blue field with a faint
/// lattice, a ring seen from above in the middle with the game's initial on its canvas, and the name below.
/// </summary>
internal static class CardBack
{
    public const string FileName = "cardback.png";

    private static readonly Color Gold = new(212, 160, 23, 255);
    private static readonly Color PaleGold = new(255, 226, 122, 255);

    public static Canvas Paint(string displayFontPath)
    {
        var centre = new Vector2(KindFrame.Width, KindFrame.Height) / 2;
        var canvas = KindFrame.Paint(CardKind.Champion, Gold, PaleGold, p => Field(p, centre));
        PaintRing(canvas, centre + new Vector2(0, -30));
        using (var initial = LetterFont.Load(displayFontPath, 190))
        {
            Outlined(canvas, initial, "R", centre + new Vector2(0, -30), 6, PaleGold);
        }

        using (var name = LetterFont.Load(displayFontPath, 64))
        {
            Outlined(canvas, name, "RINGSIDE", centre + new Vector2(0, 180), 4, Gold);
        }

        return canvas;
    }

    private static Color Field(Vector2 p, Vector2 centre)
    {
        // The blend reaches the dark colour 300 units from the centre and stays there; at 150 it
        // is halfway.
        var t = Math.Clamp(Vector2.Distance(p, centre) / 300f, 0, 1);
        var color = Raylib.ColorLerp(new Color(48, 42, 128, 255), new Color(12, 10, 38, 255), t);
        // Two sets of diagonal stripes, repeating every 36. C#'s % keeps the dividend's sign, so
        // 1000 is added to keep the difference positive: at (10, 60), -50 % 36 is -14 and would
        // count as a stripe, whereas 950 % 36 is 14 and does not.
        var lattice = (p.X + p.Y) % 36 < 2 || (p.X - p.Y + 1000) % 36 < 2;
        return lattice ? Raylib.ColorBrightness(color, 0.18f) : color;
    }

    private static void PaintRing(Canvas canvas, Vector2 centre)
    {
        const float half = 118;
        // Each smaller box overwrites the middle of the last, leaving only a rim of it visible.
        canvas.Polygon(Geometry.RoundedBox(centre, half + 6, half + 6, 14), Figure.Ink);
        canvas.Polygon(Geometry.RoundedBox(centre, half, half, 10), new Color(30, 60, 140, 255));
        canvas.Polygon(Geometry.RoundedBox(centre, half - 16, half - 16, 6), new Color(226, 226, 236, 255));
        canvas.Polygon(Geometry.RoundedBox(centre, half - 22, half - 22, 4), new Color(40, 80, 170, 255));
        Color[] ropes = [new(214, 40, 52, 255), Color.White, new(214, 40, 52, 255)];
        for (var i = 0; i < ropes.Length; i++)
        {
            // Gives 114, 109 and 104, so the ropes lie between the blue box's edge at 118 and the
            // light box's at 102.
            var r = half - 4 - i * 5;
            foreach (var (from, to) in Sides(centre, r))
            {
                new Limb(from, to, 1.6f).Fill(canvas, 0, ropes[i]);
            }
        }

        foreach (var sx in new[] { -1f, 1f })
        {
            foreach (var sy in new[] { -1f, 1f })
            {
                // Posts sit on the outermost rope's corners and are painted last to cover the rope
                // ends.
                var post = centre + new Vector2(sx, sy) * (half - 4);
                canvas.Circle(post, 11, Figure.Ink);
                canvas.Circle(post, 8, PaleGold);
            }
        }
    }

    private static IEnumerable<(Vector2, Vector2)> Sides(Vector2 c, float r)
    {
        yield return (c + new Vector2(-r, -r), c + new Vector2(r, -r));
        yield return (c + new Vector2(r, -r), c + new Vector2(r, r));
        yield return (c + new Vector2(r, r), c + new Vector2(-r, r));
        yield return (c + new Vector2(-r, r), c + new Vector2(-r, -r));
    }

    /// <summary>Text centred on a point, with an ink outline of the given width around each letter.</summary>
    public static void Outlined(Canvas canvas, LetterFont font, string text, Vector2 centre, float outline, Color color)
    {
        var size = font.Font.BaseSize;
        var corner = centre - new Vector2(font.Measure(text), size) / 2;
        // Sixteen ink copies, 22.5 degrees apart on a circle of the outline's radius, form the
        // rim; the coloured text must follow to cover their middle.
        for (var i = 0; i < 16; i++)
        {
            var angle = i * MathF.Tau / 16;
            canvas.Text(font.Font, text, corner + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * outline, size, 0, Figure.Ink);
        }

        canvas.Text(font.Font, text, corner, size, 0, color);
    }
}

/*
 * Paints the title picture in layers from back to front: strap, stitches, two side plates, centre
 * plate, then the lettering. Everything is laid out around the centre of a double-size canvas and
 * shrunk once at the end, so offsets and radii are in doubled pixels. The caller owns the returned
 * canvas and disposes of it.
 */
using System.Numerics;
using Raylib_cs;

namespace Ringside.ArtGen;

/// <summary>The title as a championship belt: a leather strap with side plates, and the name on the gold centre plate.</summary>
internal static class Logo
{
    public const string FileName = "logo.png";
    public const int Width = 1200;
    public const int Height = 420;
    // Painted at twice the size and shrunk, which softens the solid-colour edges.
    private const int Scale = 2;

    private static readonly Color Gold = new(222, 170, 32, 255);
    private static readonly Color PaleGold = new(255, 228, 130, 255);
    private static readonly Color DeepGold = new(150, 104, 14, 255);
    private static readonly Color Leather = new(46, 28, 22, 255);
    private static readonly Color Red = new(206, 32, 44, 255);

    public static Canvas Paint(string displayFontPath)
    {
        var canvas = Canvas.Blank(Width * Scale, Height * Scale);
        // The centre in doubled pixels, (1200, 420). The strap reaches 1060 + 120 = 1180 to each
        // side of it, and its ink rim 1190.
        var c = new Vector2(Width, Height) * Scale / 2;
        var strapEnd = 1060f;
        var strap = new Limb(c - new Vector2(strapEnd, 0), c + new Vector2(strapEnd, 0), 120);
        strap.Fill(canvas, 10, Figure.Ink);
        strap.Fill(canvas, 0, Leather);
        // Stitches start every 44 and are 22 long, so gaps show between them. At 96 from the
        // middle they stay inside the strap's half-height of 120.
        for (var x = -strapEnd; x <= strapEnd; x += 44)
        {
            foreach (var y in new[] { -96f, 96f })
            {
                new Limb(c + new Vector2(x, y), c + new Vector2(x + 22, y), 3).Fill(canvas, 0, new Color(150, 120, 96, 255));
            }
        }

        foreach (var side in new[] { -1f, 1f })
        {
            // The ink disc begins at 830 - 158 = 672, just clear of the centre plate's rim at 640
            // * 1.04, about 666.
            var at = c + new Vector2(side * 830, 0);
            canvas.Circle(at, 158, Figure.Ink);
            canvas.Circle(at, 148, DeepGold);
            canvas.Circle(at, 136, Gold);
            canvas.Polygon(Geometry.Star(at, 8, 110, 70, 0), PaleGold);
            canvas.Circle(at, 52, Figure.Ink);
            canvas.Circle(at, 44, Red);
            canvas.Circle(at - new Vector2(12, 14), 12, new Color(255, 160, 160, 255));
        }

        Vector2[] plate =
        [
            new(-480, -320), new(480, -320), new(640, -130), new(640, 130), new(480, 320), new(-480, 320), new(-640, 130), new(-640, -130),
        ];
        canvas.Polygon(plate.Select(p => c + p * 1.04f).ToArray(), Figure.Ink);
        canvas.Polygon(plate.Select(p => c + p).ToArray(), DeepGold);
        // Shifted up and left, so more of the deep gold beneath shows at the lower right and reads
        // as a bevel.
        canvas.Polygon(plate.Select(p => c + p * 0.94f + new Vector2(-6, -8)).ToArray(), Gold);
        canvas.Polygon(plate.Select(p => c + p * 0.84f).ToArray(), DeepGold);
        canvas.Polygon(plate.Select(p => c + p * 0.82f + new Vector2(-4, -6)).ToArray(), PaleGold);
        foreach (var (x, y) in new[] { (-520f, -200f), (520f, -200f), (-520f, 200f), (520f, 200f) })
        {
            canvas.Polygon(Geometry.Star(c + new Vector2(x, y), 5, 34, 14, 0), Red);
        }

        // Size 340 is in doubled pixels too, so the letters end up at half that.
        using (var font = LetterFont.Load(displayFontPath, 340))
        {
            CardBack.Outlined(canvas, font, "RINGSIDE", c + new Vector2(0, 16), 14, Red);
        }

        canvas.Resize(Width, Height);
        return canvas;
    }
}

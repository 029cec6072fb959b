using System.Numerics;
using Raylib_cs;

namespace Ringside.ArtGen;

/// <summary>
/// The badge of a ranked tier: a shield in the tier's metal. The three metals climb by chevrons (one to three),
/// platinum bears a star, diamond a cut gem, and champion a crown over a star, so the bands read apart at a glance
/// even at the size of a list row.
/// </summary>
internal static class TierEmblem
{
    public const int Size = 128;
    // Painted at twice the size and shrunk, which softens the solid-colour edges.
    private const int Painted = Size * 2;

    /// <summary>The tiers lowest first, as the game names them: their metal and the mark on the shield.</summary>
    public static readonly (string Name, Color Metal)[] Tiers =
    [
        ("bronze", new Color(176, 110, 58, 255)),
        ("silver", new Color(172, 184, 198, 255)),
        ("gold", new Color(232, 182, 40, 255)),
        ("platinum", new Color(118, 214, 206, 255)),
        ("diamond", new Color(96, 170, 255, 255)),
        ("champion", new Color(186, 80, 236, 255)),
    ];

    public static Canvas Paint(int tier)
    {
        var metal = Tiers[tier].Metal;
        var canvas = Canvas.Blank(Painted, Painted);
        var centre = new Vector2(Painted / 2f, Painted / 2f + 6);
        var figure = new Figure();
        figure.Add(new Polygon(Shield(1f)), Raylib.ColorBrightness(metal, 0.15f), shaded: true);
        figure.Add(new Polygon(Shield(0.8f)), Raylib.ColorBrightness(metal, -0.5f), edge: 1.5f);
        figure.Add(new Polygon(Shield(0.7f)), Raylib.ColorBrightness(metal, -0.3f));
        Mark(figure, tier, metal);
        figure.Transform(Matrix3x2.CreateTranslation(centre)).Draw(canvas, 6);
        canvas.Resize(Size, Size);
        return canvas;
    }

    // A heater shield: a flat top with raised corners, straight sides, and a curved point at the bottom.
    private static Vector2[] Shield(float scale)
    {
        var points = new List<Vector2> { new(-96, -92), new(0, -108), new(96, -92), new(96, -10) };
        for (var i = 1; i < 12; i++)
        {
            var t = i / 12f;
            // Two quadratic curves meet at the point.
            points.Add(Vector2.Lerp(Vector2.Lerp(new(96, -10), new(92, 64), t), Vector2.Lerp(new(92, 64), new(0, 112), t), t));
        }

        points.Add(new Vector2(0, 112));
        for (var i = 11; i >= 1; i--)
        {
            var t = i / 12f;
            points.Add(Vector2.Lerp(Vector2.Lerp(new(-96, -10), new(-92, 64), t), Vector2.Lerp(new(-92, 64), new(0, 112), t), t));
        }

        points.Add(new Vector2(-96, -10));
        return [.. points.Select(p => p * scale)];
    }

    private static void Mark(Figure figure, int tier, Color metal)
    {
        var bright = Raylib.ColorBrightness(metal, 0.35f);
        switch (tier)
        {
            case <= 2:
                for (var i = 0; i <= tier; i++)
                {
                    var y = 30 - (tier * 22f) + i * 44;
                    figure.Add(new Polygon(new(-54, y - 12), new(0, y - 44), new(54, y - 12), new(54, y + 8), new(0, y - 24), new(-54, y + 8)), bright, edge: 1.5f, shaded: true);
                }

                break;
            case 3:
                figure.Add(new Polygon(Geometry.Star(new Vector2(0, 2), 5, 58, 24, 0)), bright, edge: 1.5f, shaded: true);
                break;
            case 4:
                figure.Add(new Polygon(new(-52, -22), new(-26, -50), new(26, -50), new(52, -22), new(0, 56)), bright, edge: 1.5f, shaded: true);
                figure.Add(new Polygon(new(-26, -22), new(0, -50), new(26, -22), new(0, 56)), Raylib.ColorBrightness(metal, 0.7f));
                figure.Add(new Polygon(new(-52, -22), new(52, -22), new(50, -18), new(-50, -18)), Figure.Ink);
                break;
            default:
                figure.Add(new Polygon(Geometry.Star(new Vector2(0, 26), 5, 40, 17, 0)), new Color(250, 214, 80, 255), edge: 1.5f, shaded: true);
                figure.Add(KindEmblem.Crown(new Color(250, 214, 80, 255)).Transform(Matrix3x2.CreateScale(0.55f) * Matrix3x2.CreateTranslation(0, -50)));
                break;
        }
    }
}

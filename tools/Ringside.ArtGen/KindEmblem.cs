/*
 * Paints the round badge of one card kind on an oversized canvas and shrinks it to its final size.
 * Paint lays down the discs of the badge, asks Build for the symbol, then moves that symbol to the
 * middle and draws it over them. Build takes the fist, shield and bolt from Emblems and has the
 * other symbols drawn here. Those are laid out around the origin with y pointing down, so they
 * must be translated before they are drawn. TierEmblem borrows the crown for its top badge.
 */
using System.Numerics;
using Raylib_cs;

namespace Ringside.ArtGen;

/// <summary>
/// The round badge that names a card's kind at a glance: a fist for red, speed chevrons for green, a shield
/// for blue, a crown for champions, claw marks for monsters, a bolt for moves and a microphone for managers.
/// </summary>
internal static class KindEmblem
{
    public const int Size = 128;
    // Painted at twice the size and shrunk, which softens the solid-colour edges.
    private const int Painted = Size * 2;

    public static Canvas Paint(CardKind kind, Color baseColor, Color accent)
    {
        var canvas = Canvas.Blank(Painted, Painted);
        var centre = new Vector2(Painted / 2f);
        // Each disc covers the middle of the one before, so the differences in radius are what
        // shows: 126 - 119 leaves 7 pixels of ink and 119 - 108 leaves 11 of accent, both halved
        // by the final resize.
        canvas.Circle(centre, 126, Figure.Ink);
        canvas.Circle(centre, 119, accent);
        canvas.Circle(centre, 108, Raylib.ColorBrightness(baseColor, -0.45f));
        // The lighter disc sits 10 pixels off centre, towards the light at the upper left. It
        // reaches 10 + 92 = 102, so it stays within the 108 disc and leaves a crescent of shade at
        // the lower right.
        canvas.Circle(centre - new Vector2(6, 8), 92, Raylib.ColorBrightness(baseColor, -0.25f));
        var figure = Build(kind, accent, baseColor);
        // The scale comes first in the product, so the symbol shrinks about its own origin and
        // only then moves to the centre. The outline of 5 is given to Draw in canvas pixels and
        // ends up 2.5 wide after the resize.
        figure.Transform(Matrix3x2.CreateScale(0.98f) * Matrix3x2.CreateTranslation(centre)).Draw(canvas, 5);
        canvas.Resize(Size, Size);
        return canvas;
    }

    /// <summary>
    /// The dice get a fixed seed on each call, so a repaint rolls the same numbers. The last arm
    /// serves Manager and would also take a kind added to the enum without an arm of its own.
    /// </summary>
    private static Figure Build(CardKind kind, Color accent, Color baseColor) => kind switch
    {
        CardKind.Red => Emblems.Build(Emblem.Fist, accent, baseColor, new Dice(1)),
        CardKind.Green => Chevrons(accent),
        CardKind.Blue => Emblems.Build(Emblem.Shield, accent, baseColor, new Dice(1)),
        CardKind.Champion => Crown(accent),
        CardKind.Monster => Claws(accent),
        CardKind.Move => Emblems.Build(Emblem.Bolt, accent, baseColor, new Dice(1)),
        _ => Microphone(accent),
    };

    private static Figure Chevrons(Color accent)
    {
        var figure = new Figure();
        // Each chevron is 28 wide along a level line and the next starts 46 further right, which
        // leaves a gap of 18 between them.
        foreach (var x in new[] { -52f, -6f, 40f })
        {
            figure.Add(new Polygon(new Vector2(x - 22, -62), new Vector2(x + 6, -62), new Vector2(x + 40, 0), new Vector2(x + 6, 62), new Vector2(x - 22, 62), new Vector2(x + 12, 0)), accent, shaded: true);
        }

        return figure;
    }

    internal static Figure Crown(Color accent)
    {
        var figure = new Figure();
        // Order matters: the band is added after the spikes to cover their base, and the balls
        // follow so that they sit over the tips.
        figure.Add(new Polygon(
            new Vector2(-74, 48), new Vector2(-82, -40), new Vector2(-40, 2), new Vector2(0, -66),
            new Vector2(40, 2), new Vector2(82, -40), new Vector2(74, 48)), accent, shaded: true);
        figure.Add(new Polygon(Geometry.RoundedBox(new Vector2(0, 58), 78, 14, 6)), Raylib.ColorBrightness(accent, -0.2f), edge: 1.5f, shaded: true);
        foreach (var (x, y, r) in new[] { (-82f, -46f, 10f), (0f, -74f, 11f), (82f, -46f, 10f) })
        {
            figure.Add(new Disc(new Vector2(x, y), r), Color.White, edge: 1.5f);
        }

        figure.Add(new Disc(new Vector2(0, 14), 13), new Color(214, 40, 52, 255), edge: 1.5f);
        return figure;
    }

    private static Figure Claws(Color accent)
    {
        var figure = new Figure();
        foreach (var x in new[] { -46f, 0f, 46f })
        {
            // The corners run from a blunt top to a single point at the lower left, so each slash
            // tapers like a scratch.
            figure.Add(new Polygon(new Vector2(x + 30, -80), new Vector2(x + 14, -74), new Vector2(x - 34, 80), new Vector2(x + 2, -4)), accent, shaded: true);
        }

        return figure;
    }

    private static Figure Microphone(Color accent)
    {
        var figure = new Figure();
        var metal = new Color(70, 70, 84, 255);
        figure.Add(new Limb(new Vector2(0, 10), new Vector2(0, 86), 13, 9), metal, shaded: true);
        figure.Add(new Limb(new Vector2(-16, 14), new Vector2(16, 14), 6), accent);
        figure.Add(new Disc(new Vector2(0, -34), 46), Raylib.ColorLerp(metal, Color.White, 0.55f), shaded: true);
        for (var i = -2; i <= 2; i++)
        {
            // The grille lines shorten away from the middle to stay inside the round head: half a
            // line is 34 long at i = 0 and 34 - 12 = 22 at i = 2, where the disc is still about 36
            // wide to each side.
            figure.Add(new Limb(new Vector2(-34 + MathF.Abs(i) * 6, -34 + i * 14), new Vector2(34 - MathF.Abs(i) * 6, -34 + i * 14), 1.6f), metal);
        }

        return figure;
    }
}

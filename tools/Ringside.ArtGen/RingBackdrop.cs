/*
 * Paints the wrestlers' background from back to front: spotlight, camera flashes, mat, then posts
 * and ropes. The order matters because each step paints over the last, so the posts stand in front
 * of the mat's edge. Flashes and rope tilt come from the caller's dice, flashes first.
 */
using System.Numerics;
using Raylib_cs;

namespace Ringside.ArtGen;

/// <summary>The wrestlers' setting: a lit ring with camera flashes in the dark crowd, ropes and a canvas mat.</summary>
internal static class RingBackdrop
{
    private const float MatTop = 188;
    private const float MatBands = 8;

    private static readonly Color Flash = new(255, 250, 230, 255);
    private static readonly Color Steel = new(70, 74, 84, 255);

    public static Canvas Paint(Color typeColor, Color accent, Dice dice)
    {
        var canvas = Spotlight.For(typeColor).Paint();
        PaintFlashes(canvas, dice);
        PaintMat(canvas, typeColor);
        Ropes(typeColor, accent, dice).Draw(canvas, 1.5f);
        return canvas;
    }

    private static void PaintFlashes(Canvas canvas, Dice dice)
    {
        for (var i = 0; i < 16; i++)
        {
            // The margin of 4 leaves room for the cross's arms, one pixel out on each side.
            var x = 4 + dice.Roll(Canvas.Size - 8);
            var y = 4 + dice.Roll(70);
            canvas.Pixel(x, y, Flash);
            if (dice.Chance(40))
            {
                // A bigger flash shows as a small cross.
                canvas.Pixel(x - 1, y, Flash);
                canvas.Pixel(x + 1, y, Flash);
                canvas.Pixel(x, y - 1, Flash);
                canvas.Pixel(x, y + 1, Flash);
            }
        }
    }

    private static void PaintMat(Canvas canvas, Color typeColor)
    {
        var lit = Raylib.ColorLerp(new Color(236, 232, 224, 255), typeColor, 0.18f);
        var dark = Raylib.ColorBrightness(typeColor, -0.75f);
        var centre = new Vector2(Canvas.Size / 2f, MatTop + 20);
        for (var y = (int)MatTop; y < Canvas.Size; y++)
        {
            for (var x = 0; x < Canvas.Size; x++)
            {
                // Flat bands, like the spotlight, so the mat stays cheap to store.
                var fade = Math.Clamp(Vector2.Distance(new Vector2(x, y * 2.2f), new Vector2(centre.X, centre.Y * 2.2f)) / 150f, 0, 1);
                // Squaring keeps the middle lit for longer, and rounding gives steps of an eighth.
                // At 75 pixels sideways, fade is 0.5, its square 0.25, and the band 2/8.
                var band = MathF.Round(fade * fade * MatBands) / MatBands;
                canvas.Pixel(x, y, Raylib.ColorLerp(lit, dark, band));
            }
        }

        canvas.Rectangle(0, MatTop, Canvas.Size, 2, Figure.Ink);
    }

    private static Figure Ropes(Color typeColor, Color accent, Dice dice)
    {
        var rope = Raylib.ColorLerp(typeColor, Color.White, 0.55f);
        // Rolled once, so the three ropes stay parallel. A tilt of 8 puts the top rope at y 92 on
        // the left and 108 on the right.
        var tilt = dice.Between(-8, 8);
        var ropes = new Figure();
        // The posts are added first so that the ropes and corner pads lie over them.
        foreach (var x in new[] { 12f, Canvas.Size - 12f })
        {
            ropes.Add(new Limb(new Vector2(x, 84), new Vector2(x, MatTop + 4), 5), Steel, shaded: true);
        }

        for (var i = 0; i < 3; i++)
        {
            var y = 100 + i * 27;
            var left = new Vector2(12, y - tilt);
            var right = new Vector2(Canvas.Size - 12, y + tilt);
            ropes.Add(new Limb(left, right, 2.5f), rope, shaded: true);
            foreach (var end in new[] { left, right })
            {
                ropes.Add(new Polygon(Geometry.RoundedBox(end, 7, 6, 3)), accent, edge: 1, shaded: true);
            }
        }

        return ropes;
    }
}

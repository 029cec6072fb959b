/*
 * Fills the canvas pixel by pixel, taking light or dark rays from the angle and the fade from the
 * distance to a slightly off-centre point.
 */
using System.Numerics;
using Raylib_cs;

namespace Ringside.ArtGen;

/// <summary>The move cards' comic-book impact background: alternating rays that darken in flat bands outwards.</summary>
internal static class Sunburst
{
    private const int Bands = 9;

    public static Canvas Paint(Color typeColor, Dice dice)
    {
        // The counts are even so that light and dark still alternate where the circle closes.
        var rays = dice.Pick([12, 14, 16, 18]);
        var turn = dice.Between(0, MathF.Tau);
        var centre = new Vector2(Canvas.Size / 2f + dice.Between(-14, 14), Canvas.Size / 2f + dice.Between(-14, 14));
        var lit = Raylib.ColorBrightness(typeColor, 0.05f);
        var dark = Raylib.ColorBrightness(typeColor, -0.85f);
        var canvas = Canvas.Plain(dark);
        for (var y = 0; y < Canvas.Size; y++)
        {
            for (var x = 0; x < Canvas.Size; x++)
            {
                var offset = new Vector2(x, y) - centre;
                // Adding pi keeps the angle from going negative, where the cast would round the
                // other way. With 12 rays and no turn, an angle of 0 gives 6, an even and so
                // lighter ray.
                var ray = (int)((MathF.Atan2(offset.Y, offset.X) + MathF.PI + turn) / MathF.Tau * rays) % 2;
                // At distance 50, 50 / 165 * 9 is about 2.7, which rounds up to band 3/9. From 165
                // outwards it is fully dark.
                var band = MathF.Ceiling(Math.Clamp(offset.Length() / 165f, 0, 1) * Bands) / Bands;
                var color = Raylib.ColorLerp(lit, dark, band);
                canvas.Pixel(x, y, ray == 0 ? color : Raylib.ColorBrightness(color, -0.3f));
            }
        }

        return canvas;
    }
}

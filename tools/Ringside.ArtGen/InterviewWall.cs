/*
 * Paints a spotlight in the card's type colour and covers it with a staggered grid of small
 * diamonds.
 */
using System.Numerics;
using Raylib_cs;

namespace Ringside.ArtGen;

/// <summary>The managers' setting: a backstage interview wall of logos under a spotlight.</summary>
internal static class InterviewWall
{
    private const float Spacing = 40;

    public static Canvas Paint(Color typeColor, Dice dice)
    {
        var light = Spotlight.For(typeColor);
        var canvas = light.Paint();
        // A single roll shifts the whole grid sideways, keeping its spacing regular.
        var shift = dice.Between(0, Spacing);
        for (var row = 0; row * Spacing * 0.5f < Canvas.Size + Spacing; row++)
        {
            var y = row * Spacing * 0.5f;
            // Rows are 20 apart and odd ones start 20 further right; starting a full spacing back
            // covers the left edge.
            for (var x = shift + (row % 2) * Spacing / 2 - Spacing; x < Canvas.Size + Spacing; x += Spacing)
            {
                var centre = new Vector2(x, y);
                // Brightening the local light makes the logos fade with it.
                var logo = Raylib.ColorBrightness(light.At(centre), 0.12f);
                canvas.Polygon(
                [
                    centre + new Vector2(0, -7), centre + new Vector2(7, 0),
                    centre + new Vector2(0, 7), centre + new Vector2(-7, 0),
                ], logo);
            }
        }

        return canvas;
    }
}

using System.Numerics;

namespace Ringside.Desktop.Rendering;

/// <summary>A glyph's coverage bitmap (0-255 per pixel, rows top to bottom) and where its top-left corner sits from the pen, in pixels.</summary>
public sealed record GlyphBitmap(int Width, int Height, byte[] Coverage, Vector2 Offset);

/// <summary>
/// Fills closed polygons with exact area coverage, so edges are smooth without multisampling: each edge adds
/// the signed area it covers to the cells it crosses, and a running sum along the rows gives each pixel's
/// coverage. Overlapping contours of one winding stay fully covered.
/// </summary>
public static class GlyphRaster
{
    /// <summary>The polygons (in pixels, y down, pen at the origin) as a bitmap one pixel larger on every side.</summary>
    public static GlyphBitmap Fill(IReadOnlyList<IReadOnlyList<Vector2>> contours)
    {
        var points = contours.SelectMany(c => c).ToList();
        if (points.Count == 0)
            return new GlyphBitmap(0, 0, [], Vector2.Zero);
        var left = MathF.Floor(points.Min(p => p.X)) - 1;
        var top = MathF.Floor(points.Min(p => p.Y)) - 1;
        var width = (int)(MathF.Ceiling(points.Max(p => p.X)) - left) + 1;
        var height = (int)(MathF.Ceiling(points.Max(p => p.Y)) - top) + 1;
        var origin = new Vector2(left, top);
        var area = new float[width * height + 2];
        foreach (var contour in contours)
        {
            for (var i = 0; i < contour.Count; i++)
                Edge(area, width, height, contour[i] - origin, contour[(i + 1) % contour.Count] - origin);
        }
        var coverage = new byte[width * height];
        float sum = 0;
        for (var i = 0; i < coverage.Length; i++)
        {
            sum += area[i];
            coverage[i] = (byte)(MathF.Min(1f, MathF.Abs(sum)) * 255f + 0.5f);
        }
        return new GlyphBitmap(width, height, coverage, origin);
    }

    static void Edge(float[] area, int width, int height, Vector2 a, Vector2 b)
    {
        if (a.Y == b.Y)
            return;
        var direction = 1f;
        if (a.Y > b.Y)
        {
            (a, b) = (b, a);
            direction = -1f;
        }
        var dxdy = (b.X - a.X) / (b.Y - a.Y);
        var x = a.X;
        var firstRow = Math.Max(0, (int)a.Y);
        if (a.Y < 0)
            x -= a.Y * dxdy;
        var lastRow = Math.Min(height, (int)MathF.Ceiling(b.Y));
        for (var row = firstRow; row < lastRow; row++)
        {
            var rowStart = row * width;
            var dy = MathF.Min(row + 1, b.Y) - MathF.Max(row, a.Y);
            var xNext = x + dxdy * dy;
            var d = dy * direction;
            var (x0, x1) = x < xNext ? (x, xNext) : (xNext, x);
            var x0Floor = MathF.Floor(x0);
            var x0i = (int)x0Floor;
            var x1i = (int)MathF.Ceiling(x1);
            if (x1i <= x0i + 1)
            {
                // The edge stays in one cell on this row: split its area by where its middle falls.
                var middle = 0.5f * (x + xNext) - x0Floor;
                area[rowStart + x0i] += d - d * middle;
                area[rowStart + x0i + 1] += d * middle;
            }
            else
            {
                var s = 1f / (x1 - x0);
                var x0f = x0 - x0Floor;
                var a0 = 0.5f * s * (1 - x0f) * (1 - x0f);
                var x1f = x1 - x1i + 1;
                var aEnd = 0.5f * s * x1f * x1f;
                area[rowStart + x0i] += d * a0;
                if (x1i == x0i + 2)
                {
                    area[rowStart + x0i + 1] += d * (1 - a0 - aEnd);
                }
                else
                {
                    var a1 = s * (1.5f - x0f);
                    area[rowStart + x0i + 1] += d * (a1 - a0);
                    for (var xi = x0i + 2; xi < x1i - 1; xi++)
                        area[rowStart + xi] += d * s;
                    var a2 = a1 + (x1i - x0i - 3) * s;
                    area[rowStart + x1i - 1] += d * (1 - a2 - aEnd);
                }
                area[rowStart + x1i] += d * aEnd;
            }
            x = xNext;
        }
    }
}

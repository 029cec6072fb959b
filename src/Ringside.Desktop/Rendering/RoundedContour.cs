using System.Numerics;

namespace Ringside.Desktop.Rendering;

/// <summary>
/// The edge of a rounded rectangle as points, clockwise from the top-right corner. Every contour made with the
/// same corner segment count has the same number of points, so two of them can be stitched into a band.
/// </summary>
public static class RoundedContour
{
    /// <summary>The contour grown outward by <paramref name="by"/> (inward when negative); corners grow with it.</summary>
    public static Vector2[] Offset(Vector2 min, Vector2 max, float radius, float by, int segments)
    {
        var centre = (min + max) / 2;
        var grownMin = Vector2.Min(min - new Vector2(by), centre);
        var grownMax = Vector2.Max(max + new Vector2(by), centre);
        return Points(grownMin, grownMax, MathF.Max(0, radius + by), segments);
    }

    /// <summary>With <paramref name="segments"/> 0 each corner is one sharp point.</summary>
    public static Vector2[] Points(Vector2 min, Vector2 max, float radius, int segments)
    {
        radius = MathF.Min(radius, MathF.Min(max.X - min.X, max.Y - min.Y) / 2);
        var perCorner = segments + 1;
        var points = new Vector2[perCorner * 4];
        Corner(0, new Vector2(max.X - radius, min.Y + radius), -90, new Vector2(1, -1));
        Corner(1, new Vector2(max.X - radius, max.Y - radius), 0, new Vector2(1, 1));
        Corner(2, new Vector2(min.X + radius, max.Y - radius), 90, new Vector2(-1, 1));
        Corner(3, new Vector2(min.X + radius, min.Y + radius), 180, new Vector2(-1, -1));
        return points;

        void Corner(int index, Vector2 centre, float startDegrees, Vector2 sharp)
        {
            if (segments == 0)
            {
                points[index] = centre + sharp * radius;
                return;
            }
            for (var i = 0; i <= segments; i++)
            {
                var a = (startDegrees + 90f * i / segments) * MathF.PI / 180f;
                points[index * perCorner + i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            }
        }
    }
}

using System.Numerics;

namespace Ringside.ArtGen;

/// <summary>Point helpers shared by the painters.</summary>
internal static class Geometry
{
    /// <summary>How much a transform scales lengths (uniform scale assumed).</summary>
    public static float ScaleOf(Matrix3x2 matrix) => MathF.Sqrt(MathF.Abs(matrix.GetDeterminant()));

    /// <summary>Corners of a rounded rectangle, for boxes, fists and briefcases.</summary>
    public static Vector2[] RoundedBox(Vector2 center, float halfWidth, float halfHeight, float corner)
    {
        var insetX = halfWidth - corner;
        var insetY = halfHeight - corner;
        var points = new List<Vector2>();
        (float X, float Y, float StartDegrees)[] corners =
        [
            (insetX, insetY, 0), (-insetX, insetY, 90), (-insetX, -insetY, 180), (insetX, -insetY, 270),
        ];
        foreach (var (x, y, start) in corners)
        {
            for (var step = 0; step <= 3; step++)
            {
                var angle = (start + step * 30) * MathF.PI / 180;
                points.Add(center + new Vector2(x + MathF.Cos(angle) * corner, y + MathF.Sin(angle) * corner));
            }
        }

        return [.. points];
    }

    /// <summary>Points along a circular arc, angles in degrees with 0 pointing right and 90 down.</summary>
    public static IEnumerable<Vector2> Arc(Vector2 center, float radius, float fromDegrees, float toDegrees, int steps)
    {
        for (var i = 0; i <= steps; i++)
        {
            var angle = (fromDegrees + (toDegrees - fromDegrees) * i / steps) * MathF.PI / 180;
            yield return center + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }
    }

    /// <summary>A star with alternating outer and inner corners.</summary>
    public static Vector2[] Star(Vector2 center, int points, float outer, float inner, float turnDegrees)
    {
        var corners = new Vector2[points * 2];
        for (var i = 0; i < corners.Length; i++)
        {
            var angle = (turnDegrees - 90 + 180f * i / points) * MathF.PI / 180;
            var radius = i % 2 == 0 ? outer : inner;
            corners[i] = center + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }

        return corners;
    }
}

using System.Numerics;

namespace Ringside.Desktop.Rendering;

/// <summary>The shown part of a rectangle filled clockwise from the top, as a triangle fan.</summary>
public static class RadialFill
{
    /// <summary>The centre, then points on the rectangle's edge from the top middle clockwise to the fill angle.</summary>
    public static List<Vector2> Fan(Vector2 min, Vector2 max, float amount)
    {
        var centre = (min + max) / 2;
        var half = (max - min) / 2;
        var end = MathF.Tau * Math.Clamp(amount, 0f, 1f);
        var corner = MathF.Atan2(half.X, half.Y);
        var points = new List<Vector2>(7) { centre, EdgePoint(0) };
        foreach (var angle in new[] { corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner })
            if (angle < end)
                points.Add(EdgePoint(angle));
        points.Add(EdgePoint(end));
        return points;

        // Angles run clockwise on screen from straight up; y grows down.
        Vector2 EdgePoint(float angle)
        {
            var dir = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
            var tx = MathF.Abs(dir.X) > 1e-6f ? half.X / MathF.Abs(dir.X) : float.PositiveInfinity;
            var ty = MathF.Abs(dir.Y) > 1e-6f ? half.Y / MathF.Abs(dir.Y) : float.PositiveInfinity;
            return centre + dir * MathF.Min(tx, ty);
        }
    }
}

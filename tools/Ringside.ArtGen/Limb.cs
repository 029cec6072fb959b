/*
 * Draws a rounded bar as two end circles joined by a four-cornered polygon, and answers insets and
 * transforms with new bars.
 */
using System.Numerics;
using Raylib_cs;

namespace Ringside.ArtGen;

/// <summary>A capsule that may taper from one end to the other: arms, legs, ropes, handles.</summary>
internal sealed record Limb(Vector2 From, Vector2 To, float FromRadius, float ToRadius) : IShape
{
    public Limb(Vector2 from, Vector2 to, float radius)
        : this(from, to, radius, radius)
    {
    }

    public void Fill(Canvas canvas, float grow, Color color)
    {
        var fromRadius = FromRadius + grow;
        var toRadius = ToRadius + grow;
        canvas.Circle(From, fromRadius, color);
        canvas.Circle(To, toRadius, color);
        var along = To - From;
        // Ends less than 0.1 apart give no usable direction to normalize, and the circles already
        // cover the shape.
        if (along.LengthSquared() < 0.01f)
        {
            return;
        }

        // Unit normal to the axis. Each end is pushed out along it by its own radius, which makes
        // the taper.
        var side = Vector2.Normalize(new Vector2(-along.Y, along.X));
        canvas.Polygon([From + side * fromRadius, To + side * toRadius, To - side * toRadius, From - side * fromRadius], color);
    }

    /// <summary>
    /// The 0.5 floor stops a large inset from turning a radius negative.
    /// </summary>
    public IShape Inset(Vector2 shift, float amount) =>
        new Limb(From + shift, To + shift, MathF.Max(FromRadius - amount, 0.5f), MathF.Max(ToRadius - amount, 0.5f));

    public IShape Transform(Matrix3x2 matrix)
    {
        var scale = Geometry.ScaleOf(matrix);
        return new Limb(Vector2.Transform(From, matrix), Vector2.Transform(To, matrix), FromRadius * scale, ToRadius * scale);
    }
}

/*
 * A circle as a figure part, immutable, so Inset and Transform return new discs.
 */
using System.Numerics;
using Raylib_cs;

namespace Ringside.ArtGen;

internal sealed record Disc(Vector2 Center, float Radius) : IShape
{
    public void Fill(Canvas canvas, float grow, Color color) => canvas.Circle(Center, Radius + grow, color);

    /// <summary>
    /// The floor keeps small discs visible: radius 2 less 2.5 gives 0.5.
    /// </summary>
    public IShape Inset(Vector2 shift, float amount) => new Disc(Center + shift, MathF.Max(Radius - amount, 0.5f));

    public IShape Transform(Matrix3x2 matrix) =>
        new Disc(Vector2.Transform(Center, matrix), Radius * Geometry.ScaleOf(matrix));
}

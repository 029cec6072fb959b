using System.Numerics;
using Raylib_cs;

namespace Ringside.ArtGen;

/// <summary>
/// Shapes painted back to front as one inked sticker: the union of all parts gets a dark outline,
/// parts marked with an edge also get their own line, and shaded parts get a cel shadow on the lower right.
/// </summary>
internal sealed class Figure
{
    public static readonly Color Ink = new(22, 16, 26, 255);

    // The light comes from the upper left, so the lit face of each shaded part sits up and to the left.
    private static readonly Vector2 LightShift = new(-1.5f, -2f);
    private const float ShadowWidth = 2.5f;

    private readonly List<Part> _parts = [];

    public Figure Add(IShape shape, Color color, float edge = 0, bool shaded = false)
    {
        _parts.Add(new Part(shape, color, edge, shaded));
        return this;
    }

    /// <summary>Another figure's parts painted over this one's, under one outline.</summary>
    public Figure Add(Figure other)
    {
        _parts.AddRange(other._parts);
        return this;
    }

    public Figure Transform(Matrix3x2 matrix)
    {
        var moved = new Figure();
        moved._parts.AddRange(_parts.Select(p => p with { Shape = p.Shape.Transform(matrix) }));
        return moved;
    }

    public void Draw(Canvas canvas, float outline)
    {
        foreach (var part in _parts)
        {
            part.Shape.Fill(canvas, outline, Ink);
        }

        foreach (var part in _parts)
        {
            if (part.Edge > 0)
            {
                part.Shape.Fill(canvas, part.Edge, Ink);
            }

            if (part.Shaded)
            {
                part.Shape.Fill(canvas, 0, Raylib.ColorBrightness(part.Color, -0.28f));
                part.Shape.Inset(LightShift, ShadowWidth).Fill(canvas, 0, part.Color);
            }
            else
            {
                part.Shape.Fill(canvas, 0, part.Color);
            }
        }
    }

    private sealed record Part(IShape Shape, Color Color, float Edge, bool Shaded);
}

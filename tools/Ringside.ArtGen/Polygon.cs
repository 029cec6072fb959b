using System.Numerics;
using Raylib_cs;

namespace Ringside.ArtGen;

/// <summary>
/// Any simple polygon. Insetting pulls corners towards the centroid, which keeps the shape for convex and
/// star-like outlines (torsos, stars, shields) and is close enough for the rest.
/// </summary>
internal sealed class Polygon : IShape
{
    private readonly Vector2[] _corners;
    private readonly Vector2 _centroid;

    public Polygon(params Vector2[] corners)
    {
        _corners = corners;
        _centroid = corners.Aggregate(Vector2.Zero, (sum, p) => sum + p) / corners.Length;
    }

    public void Fill(Canvas canvas, float grow, Color color)
    {
        canvas.Polygon(_corners, color);
        if (grow <= 0)
        {
            return;
        }

        for (var i = 0; i < _corners.Length; i++)
        {
            new Limb(_corners[i], _corners[(i + 1) % _corners.Length], grow).Fill(canvas, 0, color);
        }
    }

    public IShape Inset(Vector2 shift, float amount) =>
        new Polygon(_corners.Select(p => p + shift + TowardsCentroid(p, amount)).ToArray());

    public IShape Transform(Matrix3x2 matrix) =>
        new Polygon(_corners.Select(p => Vector2.Transform(p, matrix)).ToArray());

    private Vector2 TowardsCentroid(Vector2 corner, float amount)
    {
        var inward = _centroid - corner;
        return inward.Length() <= amount ? inward : Vector2.Normalize(inward) * amount;
    }
}

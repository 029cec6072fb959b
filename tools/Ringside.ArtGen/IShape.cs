using System.Numerics;
using Raylib_cs;

namespace Ringside.ArtGen;

/// <summary>A filled outline that can be grown for inking and moved for cel shading.</summary>
internal interface IShape
{
    /// <summary>Fills the shape, widened on every side by <paramref name="grow"/> pixels.</summary>
    void Fill(Canvas canvas, float grow, Color color);

    /// <summary>The same shape pulled in by <paramref name="amount"/> and moved by <paramref name="shift"/>.</summary>
    IShape Inset(Vector2 shift, float amount);

    IShape Transform(Matrix3x2 matrix);
}

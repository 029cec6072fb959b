using System.Numerics;
using Raylib_cs;

namespace Ringside.ArtGen;

/// <summary>
/// A centred pool of light fading to dark edges in flat rings. The rings read as stage lighting and keep the
/// PNGs small, which a smooth gradient would not.
/// </summary>
internal sealed record Spotlight(Color Inner, Color Outer)
{
    private const int Rings = 14;
    private const float LitRadius = 24;
    private const float DarkRadius = 170;

    private static readonly Vector2 Centre = new(Canvas.Size / 2f, Canvas.Size / 2f);

    public static Spotlight For(Color typeColor) =>
        new(Raylib.ColorBrightness(typeColor, 0.1f), Raylib.ColorBrightness(typeColor, -0.85f));

    public Canvas Paint()
    {
        var canvas = Canvas.Plain(Outer);
        for (var ring = Rings - 1; ring >= 0; ring--)
        {
            canvas.Circle(Centre, LitRadius + (DarkRadius - LitRadius) * ring / Rings, Shade(ring));
        }

        return canvas;
    }

    /// <summary>The colour of the ring under <paramref name="point"/>, for props that should fade with the light.</summary>
    public Color At(Vector2 point)
    {
        var ring = (int)MathF.Ceiling((Vector2.Distance(point, Centre) - LitRadius) / (DarkRadius - LitRadius) * Rings);
        return ring >= Rings ? Outer : Shade(Math.Max(ring, 0));
    }

    private Color Shade(int ring) => Raylib.ColorLerp(Inner, Outer, MathF.Pow((float)ring / Rings, 1.3f));
}

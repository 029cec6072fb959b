using System.Numerics;

namespace Ringside.Desktop.Rendering;

/// <summary>Where the fixed design surface sits in the window: one uniform scale and a centring offset, in window pixels.</summary>
public readonly record struct Letterbox(float Scale, Vector2 Offset, Vector2 DesignSize)
{
    public static Letterbox Fit(Vector2 window, Vector2 design)
    {
        var scale = MathF.Max(1e-3f, MathF.Min(window.X / design.X, window.Y / design.Y));
        // Whole-pixel offsets keep the bars' edges and the text sharp.
        var offset = new Vector2(MathF.Floor((window.X - design.X * scale) / 2), MathF.Floor((window.Y - design.Y * scale) / 2));
        return new Letterbox(scale, offset, design);
    }

    public Vector2 ToDesign(Vector2 windowPixel) => (windowPixel - Offset) / Scale;

    /// <summary>The design surface in window pixels.</summary>
    public PixelRect Area => new(Offset, Offset + DesignSize * Scale);
}

/// <summary>An axis-aligned rectangle in render-target pixels.</summary>
public readonly record struct PixelRect(Vector2 Min, Vector2 Max)
{
    public bool IsEmpty => Max.X <= Min.X || Max.Y <= Min.Y;

    public PixelRect Intersect(PixelRect other) => new(Vector2.Max(Min, other.Min), Vector2.Min(Max, other.Max));

    /// <summary>The bounds of a local rectangle after a transform (rotation makes them larger than the rectangle).</summary>
    public static PixelRect Bounds(Vector2 min, Vector2 max, Matrix3x2 transform)
    {
        var a = Vector2.Transform(min, transform);
        var b = Vector2.Transform(new Vector2(max.X, min.Y), transform);
        var c = Vector2.Transform(max, transform);
        var d = Vector2.Transform(new Vector2(min.X, max.Y), transform);
        return new PixelRect(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }
}

using System.Numerics;
using Raylib_cs;

namespace Ringside.ArtGen;

/// <summary>
/// A square picture being painted with raylib's CPU image calls. Those calls overwrite pixels rather
/// than blend, so everything drawn here is solid colour.
/// </summary>
internal sealed class Canvas : IDisposable
{
    public const int Size = 240;

    private Image _image;

    private Canvas(Image image) => _image = image;

    public static Canvas Spotlight(Color inner, Color outer, float density) =>
        new(Raylib.GenImageGradientRadial(Size, Size, density, inner, outer));

    public static Canvas Plain(Color color) => new(Raylib.GenImageColor(Size, Size, color));

    public void Pixel(int x, int y, Color color) => Raylib.ImageDrawPixel(ref _image, x, y, color);

    public void Rectangle(float x, float y, float width, float height, Color color) =>
        Raylib.ImageDrawRectangle(ref _image, Round(x), Round(y), Round(width), Round(height), color);

    public void Circle(Vector2 center, float radius, Color color) =>
        Raylib.ImageDrawCircle(ref _image, Round(center.X), Round(center.Y), Math.Max(Round(radius), 1), color);

    /// <summary>
    /// Fills any simple polygon, convex or not, one pixel row at a time. Rows of rectangles leave no seams
    /// where neighbouring pieces meet, which splitting into triangles did.
    /// </summary>
    public void Polygon(ReadOnlySpan<Vector2> corners, Color color)
    {
        var top = float.MaxValue;
        var bottom = float.MinValue;
        foreach (var corner in corners)
        {
            top = MathF.Min(top, corner.Y);
            bottom = MathF.Max(bottom, corner.Y);
        }

        Span<float> crossings = stackalloc float[corners.Length];
        var firstRow = Math.Max(0, (int)MathF.Ceiling(top - 0.5f));
        var lastRow = Math.Min(Size - 1, (int)MathF.Floor(bottom - 0.5f));
        for (var row = firstRow; row <= lastRow; row++)
        {
            var y = row + 0.5f;
            var count = 0;
            for (var i = 0; i < corners.Length; i++)
            {
                var a = corners[i];
                var b = corners[(i + 1) % corners.Length];
                if ((a.Y <= y) != (b.Y <= y))
                {
                    crossings[count++] = a.X + (y - a.Y) / (b.Y - a.Y) * (b.X - a.X);
                }
            }

            crossings[..count].Sort();
            for (var i = 0; i + 1 < count; i += 2)
            {
                var from = Math.Max(0, (int)MathF.Ceiling(crossings[i] - 0.5f));
                var to = Math.Min(Size - 1, (int)MathF.Floor(crossings[i + 1] - 0.5f));
                if (to >= from)
                {
                    Raylib.ImageDrawRectangle(ref _image, from, row, to - from + 1, 1, color);
                }
            }
        }
    }

    /// <summary>Writes an opaque PNG; dropping the unused alpha channel keeps the files smaller.</summary>
    public void SavePng(string path)
    {
        Raylib.ImageFormat(ref _image, PixelFormat.UncompressedR8G8B8);
        if (!Raylib.ExportImage(_image, path))
        {
            throw new IOException($"Could not write {path}.");
        }
    }

    public void Dispose() => Raylib.UnloadImage(_image);

    private static int Round(float value) => (int)MathF.Round(value);
}

using System.Numerics;
using Raylib_cs;

namespace Ringside.ArtGen;

/// <summary>
/// A picture being painted with raylib's CPU image calls, square for card art. Those calls overwrite
/// pixels rather than blend, so everything drawn here is solid colour (or, on a blank canvas, clear).
/// </summary>
internal sealed class Canvas : IDisposable
{
    public const int Size = 240;

    private Image _image;

    private Canvas(Image image) => _image = image;

    public int Width => _image.Width;

    public int Height => _image.Height;

    /// <summary>A clear picture of any size, for pieces drawn over other things: frames, emblems, the logo.</summary>
    public static Canvas Blank(int width, int height) => new(Raylib.GenImageColor(width, height, new Color(0, 0, 0, 0)));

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
        var lastRow = Math.Min(Height - 1, (int)MathF.Floor(bottom - 0.5f));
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
                var to = Math.Min(Width - 1, (int)MathF.Floor(crossings[i + 1] - 0.5f));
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

    /// <summary>Writes a PNG that keeps its clear parts.</summary>
    public void SaveTransparentPng(string path)
    {
        if (!Raylib.ExportImage(_image, path))
        {
            throw new IOException($"Could not write {path}.");
        }
    }

    /// <summary>Text in a font, blended over what is there.</summary>
    public unsafe void Text(Font font, string text, Vector2 topLeft, float size, float spacing, Color color)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(text + "\0");
        fixed (Image* image = &_image)
        fixed (byte* letters = bytes)
        {
            Raylib.ImageDrawTextEx(image, font, (sbyte*)letters, topLeft, size, spacing, color);
        }
    }

    /// <summary>Shrinks the picture to a new size, smoothing as it goes: shapes painted large come out with soft edges.</summary>
    public void Resize(int width, int height) => Raylib.ImageResize(ref _image, width, height);

    public void Dispose() => Raylib.UnloadImage(_image);

    private static int Round(float value) => (int)MathF.Round(value);
}

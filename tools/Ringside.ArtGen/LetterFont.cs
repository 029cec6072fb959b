using Raylib_cs;

namespace Ringside.ArtGen;

/// <summary>
/// A font for painting text into pictures, loaded without a window: glyphs rasterized at the one size
/// they are painted at, each kept as its own clear-backed image as raylib's image text calls expect.
/// </summary>
internal sealed unsafe class LetterFont : IDisposable
{
    private readonly int _count;

    private LetterFont(Font font, int count)
    {
        Font = font;
        _count = count;
    }

    public Font Font { get; }

    public static LetterFont Load(string path, int size)
    {
        var bytes = File.ReadAllBytes(path);
        var codepoints = Enumerable.Range(32, 95).ToArray();
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* points = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, bytes.Length, size, points, codepoints.Length, FontType.Default);
        }

        if (glyphs == null)
        {
            throw new InvalidDataException($"Could not read the font {path}.");
        }

        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, 4, 0);
        // The atlas holds coverage as alpha over white; the loose glyph images hold it as grey on black.
        for (var i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }

        Raylib.UnloadImage(atlas);
        var font = new Font { BaseSize = size, GlyphCount = codepoints.Length, GlyphPadding = 4, Glyphs = glyphs, Recs = recs };
        return new LetterFont(font, codepoints.Length);
    }

    public float Measure(string text) => Raylib.MeasureTextEx(Font, text, Font.BaseSize, 0).X;

    public void Dispose()
    {
        Raylib.UnloadFontData(Font.Glyphs, _count);
        Raylib.MemFree(Font.Recs);
    }
}

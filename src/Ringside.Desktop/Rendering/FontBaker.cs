using Raylib_cs;

namespace Ringside.Desktop.Rendering;

/// <summary>
/// Rasterizes a font file into a glyph atlas with its mipmaps on a worker thread, which needs no window,
/// so the fonts are ready when the window opens; only the upload to the GPU waits for the window.
/// </summary>
public sealed unsafe class FontBaker
{
    // Raylib's own padding for fonts it loads from a file.
    const int GlyphPadding = 4;

    readonly Task<Baked?> _work;

    sealed class Baked
    {
        public required GlyphInfo* Glyphs;
        public required Rectangle* Recs;
        public required Image Atlas;
        public required int Count;
    }

    FontBaker(Task<Baked?> work) => _work = work;

    /// <summary>Starts baking <paramref name="path"/> at <paramref name="size"/> pixels with the given glyphs.</summary>
    public static FontBaker Start(string path, int size, int[] codepoints) => new(Task.Run(() => Bake(path, size, codepoints)));

    static Baked? Bake(string path, int size, int[] codepoints)
    {
        var bytes = File.ReadAllBytes(path);
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(data, bytes.Length, size, points, codepoints.Length, FontType.Default);
        if (glyphs == null)
            return null;
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        // Mipmaps keep small text from shimmering; made here rather than on the GPU after the window opens.
        Raylib.ImageMipmaps(&atlas);
        return new Baked { Glyphs = glyphs, Recs = recs, Atlas = atlas, Count = codepoints.Length };
    }

    /// <summary>Waits for the bake and uploads it; call on the thread that owns the window. Null when the file could not be read.</summary>
    public Font? Finish(int size)
    {
        if (_work.Result is not { } baked)
            return null;
        var texture = Raylib.LoadTextureFromImage(baked.Atlas);
        Raylib.UnloadImage(baked.Atlas);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return new Font
        {
            BaseSize = size,
            GlyphCount = baked.Count,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = baked.Recs,
            Glyphs = baked.Glyphs,
        };
    }
}

using System.Numerics;
using Raylib_cs;
using Ringside.Desktop.Rendering;

namespace Ringside.Desktop.Tests;

public sealed class GlyphAtlasTests : IDisposable
{
    readonly ShapedFont _font = new(FontFiles.Find("NotoSansArabic-Regular.ttf") ?? throw new FileNotFoundException("The Arabic font is not shipped."));

    public void Dispose() => _font.Dispose();

    /// <summary>Textures as the card keeps them, and the draws of the frame, which it samples only when the frame ends.</summary>
    sealed class FrameTextures : IGlyphTextures
    {
        uint _next = 1;
        public readonly HashSet<uint> Alive = new();
        public readonly List<uint> Drawn = new();

        public uint Create(int side, byte[] pixels)
        {
            Alive.Add(_next);
            return _next++;
        }

        public void Update(uint texture, byte[] pixels) => Assert.Contains(texture, Alive);

        public void Release(uint texture) => Alive.Remove(texture);

        public void Draw(uint texture, Rectangle source, Rectangle destination, Color color) => Drawn.Add(texture);
    }

    void DrawWord(GlyphAtlas atlas, string word)
    {
        var run = _font.Shape(word);
        atlas.Prepare(_font, run);
        foreach (var g in run.Glyphs)
            atlas.Draw(_font, g.Glyph, Vector2.Zero, 20, Color.White);
    }

    [Fact]
    public void WordsDrawnEarlierInAFrameStillHaveTheirTextureWhenALaterWordBakesNewGlyphs()
    {
        var textures = new FrameTextures();
        using var atlas = new GlyphAtlas(textures);

        // A top bar in one frame: each word brings letters the atlas has not baked yet.
        DrawWord(atlas, "رجوع");
        DrawWord(atlas, "البريد");
        DrawWord(atlas, "الأصدقاء");

        Assert.NotEmpty(textures.Drawn);
        Assert.All(textures.Drawn, t => Assert.Contains(t, textures.Alive));
    }
}

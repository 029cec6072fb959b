using System.Numerics;
using Raylib_cs;

namespace Ringside.Desktop.Rendering;

/// <summary>
/// What the glyph atlas needs of the graphics card: square grey-and-alpha textures it can make, write again,
/// release and draw from, named by a number.
/// </summary>
public interface IGlyphTextures
{
    uint Create(int side, byte[] pixels);
    void Update(uint texture, byte[] pixels);
    void Release(uint texture);
    void Draw(uint texture, Rectangle source, Rectangle destination, Color color);
}

/// <summary>
/// The glyphs of shaped fonts, drawn from their outlines into one texture the first time each is needed and
/// drawn from there like any picture. Baked large and drawn at any size, with mipmaps for small text.
/// </summary>
public sealed class GlyphAtlas : IDisposable
{
    /// <summary>Pixels per em of a baked glyph.</summary>
    public const int BakeSize = 64;
    const int Side = 2048;
    const int Gap = 2;

    sealed record Slot(Rectangle Source, Vector2 Offset);

    readonly IGlyphTextures _textures;
    readonly Dictionary<(ShapedFont Font, uint Glyph), Slot?> _slots = new();
    readonly byte[] _pixels = new byte[Side * Side * 2];
    // One texture for the atlas's whole life: glyphs drawn earlier in a frame wait in the draw batch and are
    // sampled when it is flushed, so a texture swapped for a new one would leave them drawing from a dead one.
    readonly uint _texture;
    bool _dirty, _full;
    int _shelfX, _shelfY, _shelfHeight;

    public GlyphAtlas(IGlyphTextures textures)
    {
        _textures = textures;
        _texture = textures.Create(Side, _pixels);
    }

    /// <summary>Bakes the run's glyphs that are not in the atlas yet, so a new word costs one upload.</summary>
    public void Prepare(ShapedFont font, ShapedRun run)
    {
        foreach (var g in run.Glyphs)
            Find(font, g.Glyph);
        if (_dirty)
        {
            _textures.Update(_texture, _pixels);
            _dirty = false;
        }
    }

    /// <summary>Draws a prepared glyph with its pen at <paramref name="pen"/> (on the baseline), <paramref name="emPixels"/> units to the em.</summary>
    public void Draw(ShapedFont font, uint glyph, Vector2 pen, float emPixels, Color color)
    {
        if (!_slots.TryGetValue((font, glyph), out var slot) || slot == null)
            return;
        var scale = emPixels / BakeSize;
        var min = pen + slot.Offset * scale;
        var size = new Vector2(slot.Source.Width, slot.Source.Height) * scale;
        _textures.Draw(_texture, slot.Source, new Rectangle(min, size), color);
    }

    Slot? Find(ShapedFont font, uint glyph)
    {
        if (_slots.TryGetValue((font, glyph), out var slot))
            return slot;
        var contours = font.Outline(glyph).Select(c => (IReadOnlyList<Vector2>)c.Select(p => p * BakeSize).ToList()).ToList();
        var bitmap = GlyphRaster.Fill(contours);
        slot = bitmap.Width == 0 ? null : Place(bitmap);
        _slots[(font, glyph)] = slot;
        return slot;
    }

    Slot? Place(GlyphBitmap bitmap)
    {
        if (_shelfX + bitmap.Width > Side)
        {
            _shelfX = 0;
            _shelfY += _shelfHeight + Gap;
            _shelfHeight = 0;
        }
        if (_shelfY + bitmap.Height > Side)
        {
            if (!_full)
                Ringside.Game.Platform.Log.Warning("The glyph atlas is full; further Arabic glyphs are not drawn.");
            _full = true;
            return null;
        }
        for (var y = 0; y < bitmap.Height; y++)
        {
            for (var x = 0; x < bitmap.Width; x++)
            {
                var i = ((_shelfY + y) * Side + _shelfX + x) * 2;
                _pixels[i] = 255;
                _pixels[i + 1] = bitmap.Coverage[y * bitmap.Width + x];
            }
        }
        var slot = new Slot(new Rectangle(_shelfX, _shelfY, bitmap.Width, bitmap.Height), bitmap.Offset);
        _shelfX += bitmap.Width + Gap;
        _shelfHeight = Math.Max(_shelfHeight, bitmap.Height);
        _dirty = true;
        return slot;
    }

    public void Dispose() => _textures.Release(_texture);
}

/// <summary>The atlas's textures on the window's graphics card, with mipmaps so small text stays clean.</summary>
public sealed class RaylibGlyphTextures : IGlyphTextures
{
    readonly Dictionary<uint, Texture2D> _textures = new();

    public unsafe uint Create(int side, byte[] pixels)
    {
        var image = new Image { Width = side, Height = side, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        Texture2D texture;
        fixed (byte* p = pixels)
        {
            image.Data = p;
            texture = Raylib.LoadTextureFromImage(image);
        }
        _textures[texture.Id] = texture;
        Update(texture.Id, pixels);
        return texture.Id;
    }

    public void Update(uint texture, byte[] pixels)
    {
        var t = _textures[texture];
        Raylib.UpdateTexture(t, pixels);
        Raylib.GenTextureMipmaps(ref t);
        Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        _textures[texture] = t;
    }

    public void Release(uint texture)
    {
        if (_textures.Remove(texture, out var t))
            Raylib.UnloadTexture(t);
    }

    public void Draw(uint texture, Rectangle source, Rectangle destination, Color color) =>
        Raylib.DrawTexturePro(_textures[texture], source, destination, Vector2.Zero, 0, color);
}

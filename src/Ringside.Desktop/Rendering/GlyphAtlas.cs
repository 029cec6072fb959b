using System.Numerics;
using Raylib_cs;

namespace Ringside.Desktop.Rendering;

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

    readonly Dictionary<(ShapedFont Font, uint Glyph), Slot?> _slots = new();
    readonly byte[] _pixels = new byte[Side * Side * 2];
    Texture2D _texture;
    bool _dirty, _full;
    int _shelfX, _shelfY, _shelfHeight;

    public GlyphAtlas()
    {
        var image = new Image { Width = Side, Height = Side, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        unsafe
        {
            fixed (byte* p = _pixels)
            {
                image.Data = p;
                _texture = Raylib.LoadTextureFromImage(image);
            }
        }
    }

    /// <summary>Bakes the run's glyphs that are not in the atlas yet, so a new word costs one upload.</summary>
    public void Prepare(ShapedFont font, ShapedRun run)
    {
        foreach (var g in run.Glyphs)
            Find(font, g.Glyph);
        if (_dirty)
            Upload();
    }

    /// <summary>Draws a prepared glyph with its pen at <paramref name="pen"/> (on the baseline), <paramref name="emPixels"/> units to the em.</summary>
    public void Draw(ShapedFont font, uint glyph, Vector2 pen, float emPixels, Color color)
    {
        if (!_slots.TryGetValue((font, glyph), out var slot) || slot == null)
            return;
        var scale = emPixels / BakeSize;
        var min = pen + slot.Offset * scale;
        var size = new Vector2(slot.Source.Width, slot.Source.Height) * scale;
        Raylib.DrawTexturePro(_texture, slot.Source, new Rectangle(min, size), Vector2.Zero, 0, color);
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

    void Upload()
    {
        Raylib.UnloadTexture(_texture);
        var image = new Image { Width = Side, Height = Side, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        unsafe
        {
            fixed (byte* p = _pixels)
            {
                image.Data = p;
                _texture = Raylib.LoadTextureFromImage(image);
            }
        }
        Raylib.GenTextureMipmaps(ref _texture);
        Raylib.SetTextureFilter(_texture, TextureFilter.Trilinear);
        _dirty = false;
    }

    public void Dispose() => Raylib.UnloadTexture(_texture);
}

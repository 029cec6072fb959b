/*
 * Draws a fixed grid of cards with direct Raylib calls, giving a frame cost to compare other
 * drawing with. The constructor prepares one texture per grid cell and a single font, and
 * DrawFrame places each card through CardGrid, whose scale applies to everything on it. The window
 * must be open from construction until Dispose.
 */
using System.Numerics;
using Raylib_cs;
using Ringside.Desktop.Rendering;

namespace Ringside.Bench.Gallery;

/// <summary>
/// The baseline: each card drawn straight with Raylib every frame, a rounded shape, its picture and six
/// labels, with no node tree and no caching.
/// </summary>
public sealed class BareLoop : IDisposable
{
    /// <summary>
    /// Positions and sizes are in the unscaled 200 x 280 card space.
    /// </summary>
    static readonly (string Text, Vector2 At, float Size)[] Labels =
    [
        ("45", new(30, 236), 26),
        ("30", new(140, 236), 26),
        ("3**", new(14, 10), 18),
        ("+20 ATTACK TO A WRESTLER", new(14, 214), 12),
        ("STEEL CHAIR", new(40, 188), 18),
        ("7", new(176, 10), 11),
    ];

    readonly Texture2D[] _pictures;
    readonly Font _font;

    public BareLoop(IReadOnlyList<string> picturePaths)
    {
        // Each card gets a texture of its own even when paths repeat: with 20 paths, cards 0, 20
        // and 40 load the same file three times.
        _pictures = Enumerable.Range(0, CardGrid.Count).Select(i => LoadPicture(picturePaths, i)).ToArray();
        var path = FontFiles.PathOf(new FontChoice(Ringside.Game.Platform.Typeface.Body, true));
        var codepoints = FontFiles.Codepoints();
        _font = path != null ? Raylib.LoadFontEx(path, 64, codepoints, codepoints.Length) : Raylib.GetFontDefault();
        // Same atlas treatment as the game's renderer, so only the drawing differs.
        Raylib.GenTextureMipmaps(ref _font.Texture);
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
    }

    static Texture2D LoadPicture(IReadOnlyList<string> paths, int index)
    {
        Texture2D texture;
        if (paths.Count > 0)
        {
            texture = Raylib.LoadTexture(paths[index % paths.Count]);
        }
        else
        {
            // Without picture files each card gets a generated gradient. Turning it 6 degrees per
            // card spreads 60 cards over 0 to 354 degrees, so no two match.
            var image = Raylib.GenImageGradientLinear(176, 168, index * 6, Color.Orange, Color.DarkBlue);
            texture = Raylib.LoadTextureFromImage(image);
            // The image is only the copy in main memory; once uploaded as a texture it can be
            // freed.
            Raylib.UnloadImage(image);
        }
        // Mipmaps must exist before trilinear filtering can blend between them, which matters
        // because the cards are drawn well below full size.
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    public void DrawFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(24, 26, 36, 255));
        var s = CardGrid.Scale;
        for (var i = 0; i < CardGrid.Count; i++)
        {
            var at = CardGrid.TopLeft(i);
            // CardGrid.Scale is min(128 / 200, 120 / 280) * 0.94, about 0.403, so a card covers
            // roughly 81 x 113 units of its 128 x 120 cell.
            var size = CardGrid.CardSize * s;
            Raylib.DrawRectangleRounded(new Rectangle(at, size), 0.14f, 8, new Color(200, 48, 47, 255));
            var picture = _pictures[i];
            Raylib.DrawTexturePro(picture, new Rectangle(0, 0, picture.Width, picture.Height),
                new Rectangle(at + new Vector2(12, 12) * s, new Vector2(176, 168) * s), Vector2.Zero, 0, Color.White);
            foreach (var (text, offset, fontSize) in Labels)
                Raylib.DrawTextEx(_font, text, at + offset * s, fontSize * s, 0, Color.White);
        }
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        foreach (var p in _pictures)
            Raylib.UnloadTexture(p);
        // The fallback font is Raylib's own and is left alone; a matching texture id identifies
        // it.
        if (_font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            Raylib.UnloadFont(_font);
    }
}

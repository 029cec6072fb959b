/*
 * Draws a fixed imitation of the locker room: the surrounding boxes, two scrolling card rows, the
 * search text and the carried card. What moves is worked out by Motion from the time t, so a frame
 * depends only on t, the two row points passed in and what the constructor was given. Coordinates
 * are for a 1280 by 720 surface and are not fitted to the window. The constructor loads textures
 * and a font, so the Raylib window must be open before it runs and until Dispose.
 */
using System.Numerics;
using Raylib_cs;
using Ringside.Desktop.Rendering;

namespace Ringside.Bench.DeckEditor;

/// <summary>
/// The baseline: the locker room's visible cards drawn straight with Raylib every frame, each a rounded
/// shape, its picture and six labels, with the same rows, scroll positions, count labels and carried card
/// as the game's loop, the search field holding the same typed text, and no node tree, no game logic and no caching.
/// </summary>
public sealed class BareLockerRoom : IDisposable
{
    const float Scale = 0.62f;
    /// <summary>
    /// Distance from one card's left edge to the next: 124 for the scaled card plus a gap of 10, so
    /// 134.
    /// </summary>
    const float Step = 200 * Scale + 10;
    const float RowWidth = 1232;
    static readonly Vector2 CardSize = new(200 * Scale, 280 * Scale);
    /// <summary>
    /// Tops of the cards, 228 for the deck and 494 for the inventory; each row's backdrop starts 12
    /// higher.
    /// </summary>
    static readonly float[] RowTops = [84 + 132 + 12, 84 + 398 + 12];
    /// <summary>
    /// Places and sizes are in the unscaled 200 by 280 card; DrawCard multiplies both by Scale, so
    /// size 26 is drawn at 16.12.
    /// </summary>
    static readonly (string Text, Vector2 At, float Size)[] Labels =
    [
        ("45", new(30, 236), 26),
        ("30", new(140, 236), 26),
        ("1", new(14, 10), 18),
        ("GREEN", new(150, 160), 12),
        ("HAMMER HOLT", new(40, 188), 18),
        ("DEF", new(150, 226), 11),
    ];

    /// <summary>The screen around the rows: the top bar's buttons and pills, the header and the mode buttons.</summary>
    static readonly (Rectangle Box, string Text, float Size)[] Chrome =
    [
        (new Rectangle(16, 12, 118, 52), "BACK", 22),
        (new Rectangle(150, 8, 230, 60), "RINGSIDE", 40),
        (new Rectangle(390, 20, 250, 36), "CONNECTING TO SERVER...", 15),
        (new Rectangle(660, 14, 166, 48), "20000", 22),
        (new Rectangle(838, 14, 166, 48), "300", 22),
        (new Rectangle(1014, 14, 88, 48), "INBOX", 17),
        (new Rectangle(1110, 14, 100, 48), "FRIENDS", 17),
        (new Rectangle(1220, 12, 52, 52), "?", 26),
        (new Rectangle(880, 114, 180, 52), "FILTER", 20),
        (new Rectangle(1076, 114, 180, 52), "QUICK SELL", 20),
        (new Rectangle(196, 181, 132, 34), "DECK 1", 16),
        (new Rectangle(336, 181, 132, 34), "+ NEW", 16),
        (new Rectangle(1076, 181, 180, 34), "DECK OPTIONS", 16),
        (new Rectangle(600, 446, 120, 36), "CLEAR", 16),
        (new Rectangle(40, 94, 700, 52), "LOCKER ROOM", 44),
        (new Rectangle(42, 146, 770, 28), "YOUR DECK AND THE CARDS YOU KEEP ASIDE. TAP A CARD TO SEE WHAT IT DOES.", 18),
    ];

    readonly Texture2D[] _pictures;
    readonly Font _font;
    readonly int[] _rowCounts;

    public BareLockerRoom(IReadOnlyList<string> picturePaths, int deckCount, int inventoryCount)
    {
        // At least one path is needed, because DrawCard picks a picture by the remainder of
        // dividing by their number.
        _pictures = picturePaths.Select(LoadPicture).ToArray();
        _rowCounts = [deckCount, inventoryCount];
        var path = FontFiles.Find("DejaVuSans-Bold.ttf");
        var codepoints = FontFiles.Codepoints();
        _font = path != null ? Raylib.LoadFontEx(path, 64, codepoints, codepoints.Length) : Raylib.GetFontDefault();
        Raylib.GenTextureMipmaps(ref _font.Texture);
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
    }

    static Texture2D LoadPicture(string path)
    {
        var texture = Raylib.LoadTexture(path);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    public void DrawFrame(double t, Vector2 inventoryPoint, Vector2 deckPoint)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(24, 26, 36, 255));
        Raylib.DrawRectangleGradientV(0, 0, 1280, 720, new Color(26, 29, 46, 255), new Color(10, 11, 18, 255));
        Raylib.DrawRectangle(0, 0, 1280, 76, new Color(0, 0, 0, 102));
        foreach (var (box, text, size) in Chrome)
        {
            Raylib.DrawRectangleRounded(box, 0.3f, 8, new Color(58, 65, 96, 255));
            // Text starts 8 in from the left and is centred by height: size 22 in a box 52 high at
            // y 12 starts at y 27.
            Raylib.DrawTextEx(_font, text, new Vector2(box.X + 8, box.Y + (box.Height - size) / 2), size, 0, Color.White);
        }
        // Index 0 is the deck and 1 the inventory, in the same order as RowTops, _rowCounts and
        // the captions.
        float[] scrolls = [Motion.DeckScroll(t), Motion.InventoryScroll(t)];
        string[] captions = ["DECK (" + _rowCounts[0] + ")", "INVENTORY (" + _rowCounts[1] + ")"];
        for (int row = 0; row < 2; row++)
        {
            float top = RowTops[row];
            Raylib.DrawRectangleRounded(new Rectangle(24, top - 12, RowWidth, CardSize.Y + 24), 0.08f, 8, new Color(0, 0, 0, 77));
            Raylib.DrawTextEx(_font, captions[row], new Vector2(40, top - 46), 22, 0, Color.White);
            // The furthest a row can scroll, or 0 when its cards fit: 30 cards give 16 + 4020 -
            // 1232 = 2804. Motion swings up to 3000, so the offset is held at that end.
            float overflow = MathF.Max(0, 16 + _rowCounts[row] * Step - RowWidth);
            float offset = MathF.Min(scrolls[row], overflow);
            // Cards wholly off to the left are skipped: at offset 300 the first is 2, since card 1
            // would end at x -10. The loop below stops at the first card starting past the row's
            // right edge, so cost follows the visible cards, not the count.
            int first = Math.Max(0, (int)(offset / Step));
            // Cuts off cards that stick out at the row's ends. It must be closed before the next
            // row, or that row would be clipped to this one.
            Raylib.BeginScissorMode(24, (int)top - 8, (int)RowWidth, (int)CardSize.Y + 16);
            for (int i = first; i < _rowCounts[row] && 32 + i * Step - offset < 24 + RowWidth; i++)
                DrawCard(new Vector2(32 + i * Step - offset, top), i);
            Raylib.EndScissorMode();
        }
        // The search field with what has been typed by now, as the game's loop types it.
        Raylib.DrawRectangleRounded(new Rectangle(260, 446, 330, 36), 0.2f, 8, new Color(255, 255, 255, 30));
        // The text is rebuilt from the key count each frame: at t = 1.9 three keys are due, "er<",
        // which leaves "e".
        Raylib.DrawTextEx(_font, Motion.Typed(Motion.KeysBy(t)), new Vector2(272, 455), 18, 0, Color.White);
        // Drawn last so the card passes over both rows. CarriedAt gives its centre, hence the half
        // size taken off; 7 only selects the picture.
        if (Motion.Carrying(t))
            DrawCard(Motion.CarriedAt(t, inventoryPoint, deckPoint) - CardSize / 2, 7);
        Raylib.EndDrawing();
    }

    void DrawCard(Vector2 at, int index)
    {
        Raylib.DrawRectangleRounded(new Rectangle(at, CardSize), 0.14f, 8, new Color(200, 48, 47, 255));
        // Pictures repeat along the row when there are more cards than pictures.
        var picture = _pictures[index % _pictures.Length];
        Raylib.DrawTexturePro(picture, new Rectangle(0, 0, picture.Width, picture.Height),
            new Rectangle(at + new Vector2(12, 12) * Scale, new Vector2(176, 168) * Scale), Vector2.Zero, 0, Color.White);
        foreach (var (text, offset, fontSize) in Labels)
            Raylib.DrawTextEx(_font, text, at + offset * Scale, fontSize * Scale, 0, Color.White);
    }

    public void Dispose()
    {
        foreach (var p in _pictures)
            Raylib.UnloadTexture(p);
        // The built-in font belongs to Raylib, so only a font loaded from a file is unloaded here.
        if (_font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            Raylib.UnloadFont(_font);
    }
}

using System.Numerics;
using Raylib_cs;
using Ringside.Desktop.Rendering;

namespace Ringside.Bench.DeckEditor;

/// <summary>
/// The baseline: the locker room's visible cards drawn straight with Raylib every frame, each a rounded
/// shape, its picture and six labels, with the same rows, scroll positions, count labels and carried card
/// as the game's loop, and no node tree, no game logic and no caching.
/// </summary>
public sealed class BareLockerRoom : IDisposable
{
    const float Scale = 0.62f;
    const float Step = 200 * Scale + 10;
    const float RowWidth = 1232;
    static readonly Vector2 CardSize = new(200 * Scale, 280 * Scale);
    static readonly float[] RowTops = [84 + 132 + 12, 84 + 398 + 12];
    static readonly (string Text, Vector2 At, float Size)[] Labels =
    [
        ("45", new(30, 236), 26),
        ("30", new(140, 236), 26),
        ("1", new(14, 10), 18),
        ("GREEN", new(150, 160), 12),
        ("HAMMER HOLT", new(40, 188), 18),
        ("DEF", new(150, 226), 11),
    ];

    readonly Texture2D[] _pictures;
    readonly Font _font;
    readonly int[] _rowCounts;

    public BareLockerRoom(IReadOnlyList<string> picturePaths, int deckCount, int inventoryCount)
    {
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
        Raylib.DrawTextEx(_font, "LOCKER ROOM", new Vector2(40, 94), 44, 0, Color.Gold);
        float[] scrolls = [Motion.DeckScroll(t), Motion.InventoryScroll(t)];
        string[] captions = ["DECK (" + _rowCounts[0] + ")", "INVENTORY (" + _rowCounts[1] + ")"];
        for (int row = 0; row < 2; row++)
        {
            float top = RowTops[row];
            Raylib.DrawRectangleRounded(new Rectangle(24, top - 12, RowWidth, CardSize.Y + 24), 0.08f, 8, new Color(0, 0, 0, 77));
            Raylib.DrawTextEx(_font, captions[row], new Vector2(40, top - 46), 22, 0, Color.White);
            float overflow = MathF.Max(0, 16 + _rowCounts[row] * Step - RowWidth);
            float offset = MathF.Min(scrolls[row], overflow);
            int first = Math.Max(0, (int)(offset / Step));
            Raylib.BeginScissorMode(24, (int)top - 8, (int)RowWidth, (int)CardSize.Y + 16);
            for (int i = first; i < _rowCounts[row] && 32 + i * Step - offset < 24 + RowWidth; i++)
                DrawCard(new Vector2(32 + i * Step - offset, top), i);
            Raylib.EndScissorMode();
        }
        if (Motion.Carrying(t))
            DrawCard(Motion.CarriedAt(t, inventoryPoint, deckPoint) - CardSize / 2, 7);
        Raylib.EndDrawing();
    }

    void DrawCard(Vector2 at, int index)
    {
        Raylib.DrawRectangleRounded(new Rectangle(at, CardSize), 0.14f, 8, new Color(200, 48, 47, 255));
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
        if (_font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            Raylib.UnloadFont(_font);
    }
}

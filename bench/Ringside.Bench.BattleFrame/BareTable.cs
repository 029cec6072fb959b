/*
 * Walks the node trees once, in the constructor, and flattens them into a list of shapes already
 * placed in screen pixels; DrawFrame then replays that list. Take recurses with the parent's
 * transform, opacity and in-card flag, while TakeImage and TakeText append the shapes. List order
 * is paint order, so whatever is taken later lies on top. Changes to the tree after construction
 * do not show. Textures and fonts are loaded through Raylib while shapes are taken, so the window
 * must be open from construction until Dispose.
 */
using Ringside.Game.Services;
using System.Numerics;
using Raylib_cs;
using Ringside.Desktop.Rendering;
using Ringside.Game.Battle;
using Ringside.Game.Platform;

namespace Ringside.Bench.BattleFrame;

/// <summary>
/// The baseline: the battle's visible cards and labels at one moment, taken from the live tree once, then
/// drawn every frame with straight Raylib calls: each part of a card as a rounded rectangle or a texture,
/// each text piece (and its shadow) as a string; no table under them, no node tree, no engine step, no caching.
/// </summary>
public sealed class BareTable : IDisposable
{
    abstract record Shape;
    sealed record Panel(Rectangle Rect, float Roundness, Color Color) : Shape;
    sealed record Outline(Rectangle Rect, float Roundness, float Width, Color Color) : Shape;
    sealed record Sprite(Texture2D Texture, Rectangle Rect, Color Tint) : Shape;
    sealed record Label(Font Font, string Text, Vector2 At, float Size, Color Color) : Shape;

    readonly List<Shape> _shapes = new();
    readonly Dictionary<string, Texture2D> _textures = new();
    readonly Dictionary<FontChoice, Font> _fonts = new();
    readonly RaylibRenderer _renderer;

    public int Cards { get; private set; }
    public int Labels { get; private set; }

    public BareTable(IEnumerable<Node> roots, RaylibRenderer renderer, Letterbox box)
    {
        _renderer = renderer;
        // Row-vector matrices apply left to right, so scale comes before offset: with scale 2 and
        // offset (10, 0), the point (100, 50) lands on (210, 100).
        var screen = Matrix3x2.CreateScale(box.Scale) * Matrix3x2.CreateTranslation(box.Offset);
        foreach (var root in roots)
            Take(root, screen, 1f, inCard: false);
    }

    void Take(Node node, Matrix3x2 parentToScreen, float opacity, bool inCard)
    {
        // Returning here drops the whole subtree, because children are reached only through their
        // parent.
        if (!node.ActiveSelf || node.IsDestroyed || node.Opacity <= 0)
            return;
        // Opacity multiplies down the tree: 0.5 inside a parent at 0.5 gives 0.25.
        opacity *= node.Opacity;
        var pivot = node.PivotInParent;
        // The node is scaled and turned about its own origin, then moved to its pivot in the
        // parent, then carried on by the parent's transform. Changing the order would make a
        // scaled node drift from its pivot.
        var toScreen = Matrix3x2.CreateScale(node.Scale) * Matrix3x2.CreateRotation(node.Rotation * MathF.PI / 180f)
            * Matrix3x2.CreateTranslation(pivot) * parentToScreen;
        var (min, max) = node.LocalRect;
        var a = Vector2.Transform(min, toScreen);
        var b = Vector2.Transform(max, toScreen);
        // A negative scale swaps the corners, so Min and Abs restore a top-left position and a
        // positive size.
        var rect = new Rectangle(Vector2.Min(a, b), Vector2.Abs(b - a));
        // The determinant is the area factor, so its root is the length factor: scale 2 on both
        // axes gives 4, then 2. Corner radii, outline widths and font sizes use it.
        var scale = MathF.Sqrt(MathF.Abs(toScreen.GetDeterminant()));
        var isCard = node.GetBehaviour<CardUIHandler>() != null;
        if (isCard && !inCard)
            Cards++;
        // Set after the count, so a card nested in another is not counted again, and before the
        // switch, so an image that is itself the card still passes the inCard test.
        inCard |= isCard;
        switch (node)
        {
            // Images count only inside a card, while text is taken anywhere. The size test also
            // keeps TakeImage from dividing by a zero side.
            case ImageNode image when inCard && rect.Width > 0 && rect.Height > 0:
                TakeImage(image, rect, scale, opacity);
                break;
            case TextNode text when text.Text.Length > 0 && rect.Width > 0:
                TakeText(text, rect, scale, opacity);
                break;
        }
        foreach (var child in node.Children)
            Take(child, toScreen, opacity, inCard);
    }

    void TakeImage(ImageNode image, Rectangle rect, float scale, float opacity)
    {
        var color = Rgb(image.Color, opacity);
        // Raylib wants the radius as a share of half the shorter side: radius 10 at scale 1 on a
        // 100 by 40 box gives 20 / 40 = 0.5.
        var roundness = Math.Clamp(image.CornerRadius * scale * 2 / MathF.Min(rect.Width, rect.Height), 0, 1);
        if (image.Picture is { SourcePath: { } path } && color.A > 0)
        {
            // Keyed by path, so cards with the same picture share one texture and Dispose unloads
            // it once.
            if (!_textures.TryGetValue(path, out var texture))
            {
                texture = Raylib.LoadTexture(path);
                Raylib.GenTextureMipmaps(ref texture);
                Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
                _textures[path] = texture;
            }
            _shapes.Add(new Sprite(texture, rect, color));
        }
        else if (color.A > 0)
        {
            _shapes.Add(new Panel(rect, roundness, color));
        }
        // Added after the fill, so the border is painted over its edge; an image with a
        // transparent fill can still have an outline.
        if (image.OutlineWidth > 0 && image.OutlineColor.A > 0)
            _shapes.Add(new Outline(rect, roundness, image.OutlineWidth * scale, Rgb(image.OutlineColor, opacity)));
    }

    void TakeText(TextNode text, Rectangle rect, float scale, float opacity)
    {
        var choice = new FontChoice(text.Typeface, text.Bold);
        var font = FontOf(choice);
        var style = new TextStyle(text.FontSize, choice, text.Wrap, text.ShrinkToFit, text.HAlign, text.VAlign);
        var (min, max) = text.LocalRect;
        // Layout runs in the node's own units; the scale is applied afterwards to each piece's
        // offset and to the font size.
        var block = TextLayout.Lay(RichText.Parse(text.Text), style, max - min, _renderer);
        Labels++;
        var color = Rgb(text.Color, opacity);
        foreach (var line in block.Lines)
            foreach (var piece in line.Pieces)
            {
                var at = rect.Position + (line.Origin + new Vector2(piece.X, 0)) * scale;
                // The shadow is added first so that it lies under its text, 2 pixels right and
                // down whatever the scale. 153 is 60 % of 255; at opacity 0.5 the alpha becomes
                // 76.
                if (text.Shadow)
                    _shapes.Add(new Label(font, piece.Text, at + new Vector2(2), block.FontSize * scale, new Color(0, 0, 0, (int)(153 * opacity))));
                _shapes.Add(new Label(font, piece.Text, at, block.FontSize * scale, color));
            }
    }

    Font FontOf(FontChoice choice)
    {
        if (_fonts.TryGetValue(choice, out var font))
            return font;
        // A choice without a file of its own falls back to the body font's file, and without that
        // to Raylib's built-in font.
        var path = FontFiles.PathOf(choice) ?? FontFiles.PathOf(FontChoice.Body);
        var codepoints = FontFiles.Codepoints();
        font = path != null ? Raylib.LoadFontEx(path, RaylibRenderer.FontBakeSize, codepoints, codepoints.Length) : Raylib.GetFontDefault();
        // Same atlas treatment as the game's renderer, so only the drawing differs.
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return _fonts[choice] = font;
    }

    /// <summary>
    /// Channels are clamped before the cast, so values above 1 become 255 instead of wrapping;
    /// fractions are cut, so 0.5 gives 127.
    /// </summary>
    static Color Rgb(Rgba c, float opacity) =>
        new((byte)Math.Clamp(c.R * 255, 0, 255), (byte)Math.Clamp(c.G * 255, 0, 255), (byte)Math.Clamp(c.B * 255, 0, 255), (byte)Math.Clamp(c.A * opacity * 255, 0, 255));

    public void DrawFrame(string? screenshot = null)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        foreach (var shape in _shapes)
        {
            switch (shape)
            {
                case Panel p when p.Roundness > 0:
                    Raylib.DrawRectangleRounded(p.Rect, p.Roundness, 8, p.Color);
                    break;
                case Panel p:
                    Raylib.DrawRectangleRec(p.Rect, p.Color);
                    break;
                case Outline o:
                    Raylib.DrawRectangleRoundedLinesEx(o.Rect, o.Roundness, 8, o.Width, o.Color);
                    break;
                case Sprite s:
                    Raylib.DrawTexturePro(s.Texture, new Rectangle(0, 0, s.Texture.Width, s.Texture.Height), s.Rect, Vector2.Zero, 0, s.Tint);
                    break;
                case Label l:
                    Raylib.DrawTextEx(l.Font, l.Text, l.At, l.Size, 0, l.Color);
                    break;
            }
        }
        // Taken before EndDrawing, which presents the frame and swaps the buffers.
        if (screenshot != null)
            _renderer.SaveScreenshot(screenshot);
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        foreach (var texture in _textures.Values)
            Raylib.UnloadTexture(texture);
        // Several choices may hold the same built-in font, so fonts are told apart by texture id
        // and each is unloaded once.
        foreach (var font in _fonts.Values.DistinctBy(f => f.Texture.Id))
            Raylib.UnloadFont(font);
    }
}

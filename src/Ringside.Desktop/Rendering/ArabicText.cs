using System.Numerics;
using Raylib_cs;
using Ringside.Game.Platform;

namespace Ringside.Desktop.Rendering;

/// <summary>
/// Draws text that holds Arabic letters: the Arabic stretches shaped in the Arabic face and drawn glyph by
/// glyph from the atlas, everything else handed back to the Latin font. A right-to-left piece is drawn from
/// its end, so its stretches come out in reading order from the right.
/// </summary>
public sealed class ArabicText : IDisposable
{
    // Arabic letters look small beside Latin capitals of the same em, so the face is set a little larger.
    const float EmPerPixelSize = 0.95f;

    readonly ShapedFont _regular, _bold;
    readonly GlyphAtlas _atlas = new(new RaylibGlyphTextures());

    ArabicText(ShapedFont regular, ShapedFont bold)
    {
        _regular = regular;
        _bold = bold;
    }

    /// <summary>
    /// Opens the shaped faces on a worker, since loading the shaping library and its faces takes as long as opening
    /// the window; <see cref="Finish"/> makes the drawer once the window is there.
    /// </summary>
    public static Task<(ShapedFont Regular, ShapedFont Bold)?> StartFaces() => Task.Run(OpenFaces);

    /// <summary>The drawer over faces opened by <see cref="StartFaces"/>; call on the thread that owns the window.</summary>
    public static ArabicText? Finish(Task<(ShapedFont Regular, ShapedFont Bold)?> faces) =>
        faces.Result is var (regular, bold) ? new ArabicText(regular, bold) : null;

    /// <summary>The shaped faces of the font table, or null (with a warning) when their files are missing.</summary>
    static (ShapedFont Regular, ShapedFont Bold)? OpenFaces()
    {
        var regular = FontFiles.ShapedTable.FirstOrDefault(r => !r.Font.Bold) is { } r0 ? FontFiles.Find(r0.FileName) : null;
        var bold = FontFiles.ShapedTable.FirstOrDefault(r => r.Font.Bold) is { } r1 ? FontFiles.Find(r1.FileName) : null;
        if (regular == null)
        {
            Log.Warning($"No Arabic font in {FontFiles.Folder}; Arabic texts are not drawn.");
            return null;
        }
        var regularFont = new ShapedFont(regular);
        return (regularFont, bold == null ? regularFont : new ShapedFont(bold));
    }

    public static bool Holds(string text) => text.Any(Bidi.IsArabicScript);

    public float Measure(string text, float size, bool bold, Func<string, float> latinWidth)
    {
        float width = 0;
        foreach (var (start, length, arabic) in Bidi.ScriptSegments(text))
        {
            var part = text.Substring(start, length);
            width += arabic ? Face(bold).Shape(part).Advance * size * EmPerPixelSize : latinWidth(part);
        }
        return width;
    }

    /// <param name="baseline">How far below the top of the line the Latin font's baseline lies, as a share of its size.</param>
    /// <param name="drawLatin">Draws a Latin stretch at a top-left corner and returns its width.</param>
    public void Draw(string text, Vector2 at, float size, bool bold, bool rightToLeft, Color color, float baseline,
        Func<string, Vector2, float> drawLatin)
    {
        var segments = Bidi.ScriptSegments(text);
        if (rightToLeft)
            segments.Reverse();
        var face = Face(bold);
        var em = size * EmPerPixelSize;
        var x = at.X;
        foreach (var (start, length, arabic) in segments)
        {
            var part = text.Substring(start, length);
            if (!arabic)
            {
                x += drawLatin(rightToLeft ? Bidi.Reversed(part) : part, new Vector2(x, at.Y));
                continue;
            }
            var run = face.Shape(part);
            _atlas.Prepare(face, run);
            var pen = new Vector2(x, at.Y + size * baseline);
            foreach (var g in run.Glyphs)
                _atlas.Draw(face, g.Glyph, pen + new Vector2(g.X, -g.Y) * em, em, color);
            x += run.Advance * em;
        }
    }

    ShapedFont Face(bool bold) => bold ? _bold : _regular;

    public void Dispose()
    {
        _atlas.Dispose();
        _regular.Dispose();
        if (_bold != _regular)
            _bold.Dispose();
    }
}

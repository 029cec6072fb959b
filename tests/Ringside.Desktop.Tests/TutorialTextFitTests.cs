/*
 * Lays out each English tutorial and character text in the box the real tutorial screen gives it
 * and checks its height and width. Entries picks the texts from english.xml, the theory builds the
 * screen for one of them, and AdvanceMeasure supplies the widths from the font file.
 */
using Ringside.Game.Battle;
using System.Numerics;
using System.Xml.Linq;
using HarfBuzzSharp;
using Ringside.Desktop.Rendering;
using Ringside.Game.Menu;
using Ringside.Game.Platform;

namespace Ringside.Desktop.Tests;

/// <summary>
/// The coach's texts type themselves into a box of a fixed size, so each must fit it at its own size: a
/// line that runs past the bottom is drawn over the buttons.
/// </summary>
public sealed class TutorialTextFitTests : IDisposable
{
    readonly AdvanceMeasure _measure = new(FontFiles.Find("DejaVuSans.ttf") ?? throw new FileNotFoundException("The body font is not shipped."));

    public void Dispose() => _measure.Dispose();

    /// <summary>
    /// Keyed by the name attribute; a missing or repeated name throws here, before any text is
    /// checked.
    /// </summary>
    static readonly Dictionary<string, string> English = XDocument.Load(Path.Combine(Resources.Root, "Localization", "english.xml"))
        .Descendants("text").ToDictionary(t => (string)t.Attribute("name")!, t => t.Value);

    /// <summary>
    /// New entries under these prefixes are covered without a change here; "character.name" alone
    /// is left out.
    /// </summary>
    public static TheoryData<string> Entries() =>
        new(English.Keys.Where(e => e.StartsWith("tutorial.menu.") || e.StartsWith("tutorial.battle.") || (e.StartsWith("character.") && e != "character.name")));

    [Theory]
    [MemberData(nameof(Entries))]
    public void EveryTutorialTextFitsItsBoxUnshrunk(string entry)
    {
        // Builds the screen itself, so a change to the box's size or font in the layout is tested
        // too.
        var handler = TutorialScreen.Build(new Node("Root"), null, "TutorialScreen", "tutorial.coach", [entry], custom: true, Vector2.Zero);
        var box = handler.typer!.targetText!;
        // Takes the box's own style but turns shrinking off, since a shrunk text would fit and
        // hide the overflow.
        var style = new TextStyle(box.FontSize, new FontChoice(box.Typeface, box.Bold), box.Wrap, ShrinkToFit: false, box.HAlign, box.VAlign);

        var block = TextLayout.Lay(RichText.Parse(English[entry]), style, box.RectSize, _measure);

        // Counts each line as one font size high: at size 20, a box 100 high holds five lines.
        Assert.True(block.Lines.Count * block.FontSize <= box.RectSize.Y, $"{entry} takes {block.Lines.Count} lines, the box holds {box.RectSize.Y / box.FontSize:0.#}");
        Assert.All(block.Lines, line => Assert.True(line.Width <= box.RectSize.X + 0.5f, $"{entry}: a line is {line.Width:0} wide"));
    }

    /// <summary>Widths as the window measures them: the sum of the glyphs' advances, without kerning.</summary>
    sealed class AdvanceMeasure : ITextMeasure, IDisposable
    {
        readonly Blob _blob;
        readonly Face _face;
        readonly HarfBuzzSharp.Font _font;

        public AdvanceMeasure(string path)
        {
            _blob = Blob.FromFile(path);
            _face = new Face(_blob, 0);
            _font = new HarfBuzzSharp.Font(_face);
            // With the scale set to the units per em, advances come back in font units, which
            // MeasureWidth then converts: 1024 units of 2048 at size 20 are 10 wide.
            _font.SetScale(_face.UnitsPerEm, _face.UnitsPerEm);
        }

        public float MeasureWidth(string text, float fontSize, FontChoice font) =>
            text.Sum(c => _font.TryGetGlyph(c, out var glyph) ? _font.GetHorizontalGlyphAdvance(glyph) : 0) * fontSize / _face.UnitsPerEm;

        public void Dispose()
        {
            // Released in reverse order of creation, as the font is built on the face and the face
            // on the blob.
            _font.Dispose();
            _face.Dispose();
            _blob.Dispose();
        }
    }
}

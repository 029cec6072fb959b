/*
 * Checks Arabic shaping with a real font, then the filling of outlines into coverage bitmaps. The
 * shaping tests compare glyph numbers with each other instead of with fixed values, so they don't
 * depend on how the font numbers its glyphs. One test carries a shaped glyph's outline into
 * GlyphRaster.Fill, and GlyphRasterTests fills simple squares whose coverage can be worked out by
 * hand.
 */
using System.Numerics;
using Ringside.Desktop.Rendering;

namespace Ringside.Desktop.Tests;

public sealed class ShapingTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each one loads its own font and Dispose
    /// releases it. A missing font fails every test here.
    /// </summary>
    readonly ShapedFont _font = new(FontFiles.Find("NotoSansArabic-Regular.ttf") ?? throw new FileNotFoundException("The Arabic font is not shipped."));

    public void Dispose() => _font.Dispose();

    /// <summary>
    /// The glyph of the letter's isolated form, which the tests compare the joined forms with.
    /// </summary>
    uint Alone(string letter) => Assert.Single(_font.Shape(letter).Glyphs).Glyph;

    [Theory]
    [InlineData("ب")]
    [InlineData("ع")]
    [InlineData("ه")]
    public void ALetterTakesItsInitialMiddleAndFinalFormsInAWord(string letter)
    {
        var word = _font.Shape(letter + letter + letter).Glyphs;

        // Drawn left to right, so the word's last letter (its final form) comes first.
        var forms = word.Select(g => g.Glyph).ToList();
        Assert.Equal(3, forms.Count);
        // Four distinct glyphs mean that the three forms in the word differ from each other and
        // from the isolated one.
        Assert.Equal(4, forms.Append(Alone(letter)).Distinct().Count());
        // Cluster is the letter's index in the typed text, so it runs backwards when the glyphs
        // are listed from left to right.
        Assert.Equal([2, 1, 0], word.Select(g => g.Cluster));
    }

    [Fact]
    public void ANonJoiningLetterLeavesTheNextOneInItsStartingForm()
    {
        // Alef does not join to the left, so the beh after it stands alone; the first beh joins the alef.
        var glyphs = _font.Shape("باب").Glyphs;

        Assert.Equal(3, glyphs.Count);
        Assert.Equal(Alone("ب"), glyphs[0].Glyph);
        // The last glyph is the word's first letter, the one that joins the alef.
        Assert.NotEqual(Alone("ب"), glyphs[2].Glyph);
    }

    [Fact]
    public void LamAndAlefBecomeOneLigature() =>
        Assert.Single(_font.Shape("لا").Glyphs);

    [Fact]
    public void AGlyphOutlineFillsToAnInkedBitmap()
    {
        var glyph = Alone("ب");
        // The outline is enlarged 64 times before filling; the width range below belongs to that
        // scale.
        var contours = _font.Outline(glyph).Select(c => (IReadOnlyList<Vector2>)c.Select(p => p * 64).ToList()).ToList();

        var bitmap = GlyphRaster.Fill(contours);

        Assert.NotEmpty(contours);
        Assert.InRange(bitmap.Width, 20, 80);
        // Full and empty pixels must both occur, which rules out a blank bitmap as well as a solid
        // block.
        Assert.Contains(bitmap.Coverage, c => c == 255);
        Assert.Contains(bitmap.Coverage, c => c == 0);
    }
}

public sealed class GlyphRasterTests
{
    /// <summary>
    /// Reversing the corners keeps the shape and changes only its winding direction.
    /// </summary>
    static GlyphBitmap Square(float x0, float y0, float x1, float y1, bool clockwise = true)
    {
        List<Vector2> square = [new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1)];
        if (!clockwise)
            square.Reverse();
        return GlyphRaster.Fill([square]);
    }

    /// <summary>
    /// Turns a point in outline coordinates into an index, with Offset as the bitmap's top left
    /// corner. The point must lie inside the bitmap, as a column beyond the right edge would read
    /// from the next row.
    /// </summary>
    static byte At(GlyphBitmap b, float x, float y) => b.Coverage[(int)(y - b.Offset.Y) * b.Width + (int)(x - b.Offset.X)];

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASquareIsFullInsideEmptyOutsideEitherWayRound(bool clockwise)
    {
        var b = Square(2, 2, 6, 5, clockwise);

        Assert.Equal(255, At(b, 3.5f, 3.5f));
        Assert.Equal(0, At(b, 1.5f, 3.5f));
        Assert.Equal(0, At(b, 6.5f, 3.5f));
        // The square is 4 by 3 with edges on whole pixels, so twelve full pixels make up the
        // entire sum and nothing spills over.
        Assert.Equal(12 * 255, b.Coverage.Sum(c => c));
    }

    [Fact]
    public void AnEdgeHalfwayAcrossAPixelCoversHalfOfIt()
    {
        var b = Square(2.5f, 2, 6, 3);

        // Half of 255 is 127.5; the range leaves room for rounding.
        Assert.InRange(At(b, 2.5f, 2.5f), 126, 129);
        Assert.Equal(255, At(b, 3.5f, 2.5f));
    }

    [Fact]
    public void AHoleWoundTheOtherWayStaysEmpty()
    {
        List<Vector2> outer = [new(0, 0), new(6, 0), new(6, 6), new(0, 6)];
        // These corners run in the opposite direction to the outer ones, and the test depends on
        // that order.
        List<Vector2> hole = [new(2, 2), new(2, 4), new(4, 4), new(4, 2)];

        var b = GlyphRaster.Fill([outer, hole]);

        Assert.Equal(0, At(b, 3f, 3f));
        Assert.Equal(255, At(b, 1f, 1f));
    }
}

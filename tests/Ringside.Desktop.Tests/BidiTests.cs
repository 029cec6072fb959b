/*
 * Checks how lines that mix Arabic with Latin text and digits are ordered for drawing. The first
 * tests call Bidi directly for runs, paragraph direction and reversal. The later ones go through
 * RichText.Parse and TextLayout.Lay, with a measure that makes each character one unit wide, so
 * expected positions can be counted by hand.
 */
using System.Numerics;
using Ringside.Desktop.Rendering;
using Ringside.Game.Platform;

namespace Ringside.Desktop.Tests;

public sealed class BidiTests
{
    // Expected runs left to right as drawn, "<" marking a right-to-left run (its text in reading order).
    [Theory]
    [InlineData("DECK (20)", false, ">DECK (20)")]
    [InlineData("DAY 12", false, ">DAY 12")]
    [InlineData("لديك 20 عملة", true, "< عملة|>20|<لديك ")]
    [InlineData("فاز Sam اليوم", true, "< اليوم|>Sam|<فاز ")]
    [InlineData("دعاك Big Sam للمباراة", true, "< للمباراة|>Big Sam|<دعاك ")]
    [InlineData("النقاط: 1,500", true, ">1,500|<النقاط: ")]
    [InlineData("الخصم 50% أقوى", true, "< أقوى|>50%|<الخصم ")]
    [InlineData("WAITING FOR سامي", false, ">WAITING FOR |<سامي")]
    [InlineData("سامي WINS 3 TIMES", false, "<سامي|> WINS 3 TIMES")]
    [InlineData("المتجر ", true, "<المتجر ")]
    [InlineData("0/3 سهل", true, "< سهل|>0/3")]
    public void RunsComeOutInDrawingOrder(string line, bool rightToLeft, string expected)
    {
        var runs = Bidi.VisualRuns(line, rightToLeft);

        // Start and Length point into the line as typed, so the text of each run reads in order;
        // only the sequence of the runs is visual.
        var drawn = string.Join("|", runs.Select(r => (r.RightToLeft ? "<" : ">") + line.Substring(r.Start, r.Length)));
        Assert.Equal(expected, drawn);
    }

    /// <summary>
    /// Digits, spaces and punctuation before the first letter don't decide, and "123", with no
    /// letter at all, counts as left to right.
    /// </summary>
    [Theory]
    [InlineData("SCORE: 20", false)]
    [InlineData("20 نقطة", true)]
    [InlineData("  المتجر STORE", true)]
    [InlineData("123", false)]
    public void AParagraphTakesTheDirectionOfItsFirstLetter(string text, bool rightToLeft) =>
        Assert.Equal(rightToLeft, Bidi.IsRightToLeft(text));

    /// <summary>
    /// Reversing the characters alone would give "): 3(", so each bracket is also swapped for its
    /// partner.
    /// </summary>
    [Fact]
    public void AnUnshapedRightToLeftStretchIsReversedWithItsBracketsTurned() =>
        Assert.Equal("(: 3)", Bidi.Reversed("(3 :)"));

    /// <summary>
    /// Ignores font and size, so a width is simply the character count.
    /// </summary>
    sealed class OneUnitPerCharacter : ITextMeasure
    {
        public float MeasureWidth(string text, float fontSize, FontChoice font) => text.Length;
    }

    [Fact]
    public void AColouredNumberInAnArabicLineKeepsItsColourAndItsPlace()
    {
        var runs = RichText.Parse("لديك <color=yellow>20</color> عملة");
        var style = new TextStyle(10, FontChoice.Body, Wrap: false, ShrinkToFit: false, TextAlign.Start, TextAlign.Start);

        var line = Assert.Single(TextLayout.Lay(runs, style, new Vector2(100, 20), new OneUnitPerCharacter()).Lines);

        var pieces = line.Pieces.Select(p => (p.Text, p.X, p.RightToLeft, Yellow: p.Color != null)).ToList();
        // From the left, the last word with its space takes 0 to 5, the number 5 to 7, and the
        // first word starts at 7. Only the number has a colour.
        Assert.Equal([(" عملة", 0f, true, false), ("20", 5f, false, true), ("لديك ", 7f, true, false)], pieces);
    }

    [Fact]
    public void ANumberThatOpensAnArabicLineIsDrawnAtItsRight()
    {
        var style = new TextStyle(10, FontChoice.Body, Wrap: false, ShrinkToFit: true, TextAlign.Center, TextAlign.Center);

        var line = Assert.Single(TextLayout.Lay(RichText.Parse("0/3 سهل"), style, new Vector2(100, 20), new OneUnitPerCharacter()).Lines);

        // X counts from the line's own left end: the line is centred in 100 units, yet its first
        // piece is at 0.
        Assert.Equal([(" سهل", 0f, true), ("0/3", 4f, false)], line.Pieces.Select(p => (p.Text, p.X, p.RightToLeft)));
    }

    [Fact]
    public void WrappedArabicKeepsItsFirstWordsOnTheFirstLine()
    {
        var runs = RichText.Parse("واحد اثنان ثلاثة");
        var style = new TextStyle(10, FontChoice.Body, Wrap: true, ShrinkToFit: false, TextAlign.Start, TextAlign.Start);

        // The first two words take 4 + 1 + 5 = 10 of the 11 units; the third would make it 16, so
        // it wraps.
        var lines = TextLayout.Lay(runs, style, new Vector2(11, 40), new OneUnitPerCharacter()).Lines;

        // Each line is one right-to-left run, so its text reads in order.
        Assert.Equal(["واحد اثنان", "ثلاثة"], lines.Select(l => Assert.Single(l.Pieces).Text.Trim()));
    }
}

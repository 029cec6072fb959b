using System.Numerics;
using Ringside.Game.Platform;

namespace Ringside.Desktop.Rendering;

/// <summary>Measures a single line of text in one font at one size.</summary>
public interface ITextMeasure
{
    float MeasureWidth(string text, float fontSize, FontChoice font);
}

/// <summary>A stretch of one colour and one direction on a line; X is from the line's start. Text is in reading order.</summary>
public readonly record struct TextPiece(string Text, Rgba? Color, float X, float Width, bool RightToLeft = false);

/// <summary>A laid-out line; Origin is its top-left corner measured from the box's top-left corner.</summary>
public sealed record TextLine(IReadOnlyList<TextPiece> Pieces, float Width, Vector2 Origin);

/// <summary>Text broken into lines and aligned in its box, at the size that was finally used; lines are one size apart.</summary>
public sealed record TextBlock(float FontSize, IReadOnlyList<TextLine> Lines);

public sealed record TextStyle(float FontSize, FontChoice Font, bool Wrap, bool ShrinkToFit, TextAlign HAlign, TextAlign VAlign);

/// <summary>
/// Breaks coloured runs into lines (at "\n", and at spaces when wrapping), shrinks the size until the
/// text fits when asked to, and aligns the lines in the box. A word longer than the box keeps its line.
/// Lines holding right-to-left text are broken in reading order, then put in the order they are drawn.
/// </summary>
public static class TextLayout
{
    const float MinFontSize = 4f;
    // Measurements are sums of rounded glyph advances, so allow a hair of slack before breaking.
    const float Slack = 0.5f;

    public static TextBlock Lay(IReadOnlyList<TextRun> runs, TextStyle style, Vector2 box, ITextMeasure measure)
    {
        var size = style.FontSize;
        var lines = Break(runs, size, style, box.X, measure);
        for (var attempt = 0; style.ShrinkToFit && attempt < 32 && size > MinFontSize; attempt++)
        {
            var widest = lines.Count == 0 ? 0 : lines.Max(l => l.Width);
            var height = lines.Count * size;
            var widthRatio = widest > box.X + Slack ? box.X / widest : 1f;
            var heightRatio = height > box.Y + Slack ? box.Y / height : 1f;
            if (widthRatio >= 1f && heightRatio >= 1f)
                break;
            // Wrapped text loses height with the square of the size, since lines also get longer.
            var ratio = MathF.Min(widthRatio, style.Wrap ? MathF.Sqrt(heightRatio) : heightRatio);
            size = MathF.Max(MinFontSize, size * Math.Clamp(ratio, 0.5f, 0.97f));
            lines = Break(runs, size, style, box.X, measure);
        }
        return new TextBlock(size, Align(lines, size, style, box));
    }

    static List<TextLine> Align(List<TextLine> lines, float size, TextStyle style, Vector2 box)
    {
        var blockHeight = lines.Count * size;
        var top = Offset(style.VAlign, box.Y, blockHeight);
        var aligned = new List<TextLine>(lines.Count);
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            aligned.Add(line with { Origin = new Vector2(Offset(style.HAlign, box.X, line.Width), top + i * size) });
        }
        return aligned;
    }

    static float Offset(TextAlign align, float room, float used) => align switch
    {
        TextAlign.Start => 0,
        TextAlign.Center => (room - used) / 2,
        _ => room - used,
    };

    static List<TextLine> Break(IReadOnlyList<TextRun> runs, float size, TextStyle style, float maxWidth, ITextMeasure measure)
    {
        var lines = BreakInReadingOrder(runs, size, style, maxWidth, measure);
        var paragraphRightToLeft = Bidi.IsRightToLeft(string.Concat(runs.Select(r => r.Text)));
        for (var i = 0; i < lines.Count; i++)
        {
            var text = string.Concat(lines[i].Pieces.Select(p => p.Text));
            if (Bidi.NeedsReordering(text, paragraphRightToLeft))
                lines[i] = InDrawingOrder(lines[i], text, paragraphRightToLeft, size, style.Font, measure);
        }
        return lines;
    }

    /// <summary>The line cut where its colours or directions change, the pieces placed left to right as drawn.</summary>
    static TextLine InDrawingOrder(TextLine line, string text, bool paragraphRightToLeft, float size, FontChoice font, ITextMeasure measure)
    {
        var colorAt = new Rgba?[text.Length];
        var at = 0;
        foreach (var piece in line.Pieces)
        {
            Array.Fill(colorAt, piece.Color, at, piece.Text.Length);
            at += piece.Text.Length;
        }
        var pieces = new List<TextPiece>();
        float x = 0;
        foreach (var run in Bidi.VisualRuns(text, paragraphRightToLeft))
        {
            // Colour changes inside a right-to-left run are met from its right end first.
            var cuts = new List<(int Start, int Length)>();
            for (var i = run.Start; i < run.Start + run.Length;)
            {
                var j = i + 1;
                while (j < run.Start + run.Length && colorAt[j] == colorAt[i])
                    j++;
                cuts.Add((i, j - i));
                i = j;
            }
            if (run.RightToLeft)
                cuts.Reverse();
            foreach (var (start, length) in cuts)
            {
                var part = text.Substring(start, length);
                var width = measure.MeasureWidth(part, size, font);
                pieces.Add(new TextPiece(part, colorAt[start], x, width, run.RightToLeft));
                x += width;
            }
        }
        return new TextLine(pieces, x, line.Origin);
    }

    static List<TextLine> BreakInReadingOrder(IReadOnlyList<TextRun> runs, float size, TextStyle style, float maxWidth, ITextMeasure measure)
    {
        var breaker = new LineBreaker(size, style.Font, style.Wrap ? maxWidth + Slack : float.PositiveInfinity, measure);
        foreach (var run in runs)
        {
            var text = run.Text;
            var start = 0;
            while (start < text.Length)
            {
                var c = text[start];
                if (c == '\n')
                {
                    breaker.NewLine();
                    start++;
                    continue;
                }
                var isSpace = c == ' ';
                var end = start + 1;
                while (end < text.Length && text[end] != '\n' && (text[end] == ' ') == isSpace)
                    end++;
                var part = text[start..end];
                if (isSpace)
                    breaker.Space(part, run.Color);
                else
                    breaker.WordPart(part, run.Color);
                start = end;
            }
        }
        return breaker.Finish();
    }

    /// <summary>Greedy line filling: a word goes on the current line unless it would overflow a non-empty one.</summary>
    sealed class LineBreaker(float size, FontChoice font, float maxWidth, ITextMeasure measure)
    {
        readonly List<TextLine> _lines = new();
        readonly List<TextPiece> _line = new();
        readonly List<(string Text, Rgba? Color)> _spaces = new(), _word = new();
        float _x;

        public void Space(string text, Rgba? color)
        {
            PlaceWord();
            _spaces.Add((text, color));
        }

        public void WordPart(string text, Rgba? color) => _word.Add((text, color));

        public void NewLine()
        {
            PlaceWord();
            _spaces.Clear();
            _lines.Add(new TextLine(_line.ToArray(), _x, Vector2.Zero));
            _line.Clear();
            _x = 0;
        }

        public List<TextLine> Finish()
        {
            PlaceWord();
            if (_line.Count > 0 || _lines.Count > 0)
                _lines.Add(new TextLine(_line.ToArray(), _x, Vector2.Zero));
            return _lines;
        }

        void PlaceWord()
        {
            if (_word.Count == 0)
                return;
            var spaces = _spaces.Select(s => (s.Text, s.Color, Width: measure.MeasureWidth(s.Text, size, font))).ToList();
            var word = _word.Select(w => (w.Text, w.Color, Width: measure.MeasureWidth(w.Text, size, font))).ToList();
            var spaceWidth = spaces.Sum(s => s.Width);
            var wordWidth = word.Sum(w => w.Width);
            if (_line.Count > 0 && _x + spaceWidth + wordWidth > maxWidth)
            {
                _lines.Add(new TextLine(_line.ToArray(), _x, Vector2.Zero));
                _line.Clear();
                _x = 0;
                spaces.Clear();
            }
            foreach (var piece in spaces.Concat(word))
                Append(piece.Text, piece.Color, piece.Width);
            _spaces.Clear();
            _word.Clear();
        }

        /// <summary>Neighbouring text of one colour becomes one piece, so it is drawn in one call.</summary>
        void Append(string text, Rgba? color, float width)
        {
            if (_line.Count > 0 && _line[^1].Color == color)
            {
                var last = _line[^1];
                _line[^1] = last with { Text = last.Text + text, Width = last.Width + width };
            }
            else
            {
                _line.Add(new TextPiece(text, color, _x, width));
            }
            _x += width;
        }
    }
}

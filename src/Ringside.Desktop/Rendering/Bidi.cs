namespace Ringside.Desktop.Rendering;

/// <summary>A stretch of a line in one direction: characters [Start, Start + Length) in reading order.</summary>
public readonly record struct DirectionRun(int Start, int Length, bool RightToLeft);

/// <summary>
/// The ordering of mixed right-to-left and left-to-right text on one line, after the usual bidirectional
/// rules: strong letters set the direction, numbers (with the separators between their digits) read left to
/// right even inside Arabic, and spaces and marks between two stretches of one direction take it, otherwise
/// the direction of the paragraph. No explicit embedding marks: the game's texts carry none.
/// </summary>
public static class Bidi
{
    enum Kind { Left, Right, Number, Separator, Terminator, Neutral }

    /// <summary>True for letters of the right-to-left scripts (Arabic and Hebrew, with their presentation forms).</summary>
    public static bool IsRightToLeftLetter(char c) =>
        c is >= '\u0590' and <= '\u08FF' or >= '\uFB1D' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF'
        && !IsArabicDigit(c);

    /// <summary>True for letters of the Arabic script, which are drawn shaped.</summary>
    public static bool IsArabicScript(char c) =>
        c is >= '\u0600' and <= '\u06FF' or >= '\u0750' and <= '\u077F' or >= '\u08A0' and <= '\u08FF'
            or >= '\uFB50' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF';

    /// <summary>The text cut where it passes into or out of the Arabic script, in reading order.</summary>
    public static List<(int Start, int Length, bool Arabic)> ScriptSegments(string text)
    {
        var segments = new List<(int, int, bool)>();
        for (var i = 0; i < text.Length;)
        {
            var arabic = IsArabicScript(text[i]);
            var j = i + 1;
            while (j < text.Length && IsArabicScript(text[j]) == arabic)
                j++;
            segments.Add((i, j - i, arabic));
            i = j;
        }
        return segments;
    }

    /// <summary>A paragraph reads right to left when its first strong letter does.</summary>
    public static bool IsRightToLeft(string text)
    {
        foreach (var c in text)
        {
            var kind = Classify(c);
            if (kind == Kind.Right)
                return true;
            if (kind == Kind.Left)
                return false;
        }
        return false;
    }

    /// <summary>True when the text needs reordering at all: it has a right-to-left letter or the paragraph reads right to left.</summary>
    public static bool NeedsReordering(string text, bool paragraphRightToLeft) =>
        paragraphRightToLeft || text.Any(IsRightToLeftLetter);

    /// <summary>The line's runs in the order they are drawn, left to right.</summary>
    public static List<DirectionRun> VisualRuns(string line, bool paragraphRightToLeft)
    {
        var levels = Levels(line, paragraphRightToLeft);
        var runs = new List<(int Start, int Length, int Level)>();
        for (var i = 0; i < line.Length;)
        {
            var j = i + 1;
            while (j < line.Length && levels[j] == levels[i])
                j++;
            runs.Add((i, j - i, levels[i]));
            i = j;
        }
        // From the highest level down to the lowest odd one, reverse every stretch at that level or above.
        var highest = runs.Count == 0 ? 0 : runs.Max(r => r.Level);
        for (var level = highest; level >= 1; level--)
        {
            for (var i = 0; i < runs.Count;)
            {
                if (runs[i].Level < level)
                {
                    i++;
                    continue;
                }
                var j = i;
                while (j < runs.Count && runs[j].Level >= level)
                    j++;
                runs.Reverse(i, j - i);
                i = j;
            }
        }
        return runs.Select(r => new DirectionRun(r.Start, r.Length, r.Level % 2 == 1)).ToList();
    }

    static int[] Levels(string line, bool paragraphRightToLeft)
    {
        var kinds = line.Select(Classify).ToArray();
        ResolveNumbers(kinds);
        var paragraph = paragraphRightToLeft ? Kind.Right : Kind.Left;
        // A number after a left-to-right letter is part of that text.
        var lastStrong = paragraph;
        for (var i = 0; i < kinds.Length; i++)
        {
            if (kinds[i] is Kind.Left or Kind.Right)
                lastStrong = kinds[i];
            else if (kinds[i] == Kind.Number && lastStrong == Kind.Left)
                kinds[i] = Kind.Left;
        }
        ResolveNeutrals(kinds, paragraph);
        var levels = new int[kinds.Length];
        for (var i = 0; i < kinds.Length; i++)
        {
            levels[i] = (paragraphRightToLeft, kinds[i]) switch
            {
                (false, Kind.Left) => 0,
                (false, Kind.Right) => 1,
                (false, _) => 2,
                (true, Kind.Right) => 1,
                _ => 2,
            };
        }
        // Spaces at the end of a line sit at the paragraph's level, on its trailing side.
        for (var i = line.Length - 1; i >= 0 && line[i] == ' '; i--)
            levels[i] = paragraphRightToLeft ? 1 : 0;
        return levels;
    }

    // One separator between two digits ("1,500") and terminators next to a number ("50%") belong to it.
    static void ResolveNumbers(Kind[] kinds)
    {
        for (var i = 1; i + 1 < kinds.Length; i++)
        {
            if (kinds[i] == Kind.Separator && kinds[i - 1] == Kind.Number && kinds[i + 1] == Kind.Number)
                kinds[i] = Kind.Number;
        }
        for (var i = 0; i < kinds.Length; i++)
        {
            if (kinds[i] != Kind.Terminator)
                continue;
            var j = i;
            while (j < kinds.Length && kinds[j] == Kind.Terminator)
                j++;
            var touchesNumber = (i > 0 && kinds[i - 1] == Kind.Number) || (j < kinds.Length && kinds[j] == Kind.Number);
            for (var k = i; k < j; k++)
                kinds[k] = touchesNumber ? Kind.Number : Kind.Neutral;
            i = j - 1;
        }
        for (var i = 0; i < kinds.Length; i++)
        {
            if (kinds[i] == Kind.Separator)
                kinds[i] = Kind.Neutral;
        }
    }

    // Neutrals between two stretches of one direction take it (numbers count as right-to-left here);
    // otherwise they take the paragraph's.
    static void ResolveNeutrals(Kind[] kinds, Kind paragraph)
    {
        for (var i = 0; i < kinds.Length; i++)
        {
            if (kinds[i] != Kind.Neutral)
                continue;
            var j = i;
            while (j < kinds.Length && kinds[j] == Kind.Neutral)
                j++;
            var before = i > 0 ? Strong(kinds[i - 1]) : paragraph;
            var after = j < kinds.Length ? Strong(kinds[j]) : paragraph;
            var resolved = before == after ? before : paragraph;
            for (var k = i; k < j; k++)
                kinds[k] = resolved;
            i = j - 1;
        }
    }

    static Kind Strong(Kind kind) => kind == Kind.Number ? Kind.Right : kind;

    static bool IsArabicDigit(char c) => c is >= '\u0660' and <= '\u0669' or >= '\u06F0' and <= '\u06F9';

    static Kind Classify(char c)
    {
        if (char.IsAsciiDigit(c) || IsArabicDigit(c))
            return Kind.Number;
        if (IsRightToLeftLetter(c))
            return Kind.Right;
        if (c is ',' or '.' or ':' or '/')
            return Kind.Separator;
        if (c is '%' or '+' or '-' or '#' or '$' or '\u20AC' or '\u066A')
            return Kind.Terminator;
        return char.IsLetter(c) ? Kind.Left : Kind.Neutral;
    }

    static readonly Dictionary<char, char> Mirrors = new()
    {
        ['('] = ')',
        [')'] = '(',
        ['['] = ']',
        [']'] = '[',
        ['{'] = '}',
        ['}'] = '{',
        ['<'] = '>',
        ['>'] = '<',
        ['\u00AB'] = '\u00BB',
        ['\u00BB'] = '\u00AB',
    };

    /// <summary>A right-to-left stretch drawn by a font without shaping: its characters reversed, brackets turned round.</summary>
    public static string Reversed(string text)
    {
        var chars = text.ToCharArray();
        Array.Reverse(chars);
        for (var i = 0; i < chars.Length; i++)
            chars[i] = Mirrors.GetValueOrDefault(chars[i], chars[i]);
        return new string(chars);
    }
}

namespace Ringside.Game.Platform;

/// <summary>One run of text in a single colour; <see cref="Color"/> null means the widget's own colour.</summary>
public readonly record struct TextRun(string Text, Rgba? Color);

/// <summary>
/// Parses the game's inline colour markup: "&lt;color=NAME&gt;" or "&lt;color=#RRGGBBAA&gt;" opens a colour,
/// "&lt;/color&gt;" closes the innermost one; tags are case-insensitive. Anything that is not a well-formed
/// tag is kept as text, so a stray "&lt;" never swallows a message.
/// </summary>
public static class RichText
{
    // Marks the '<' after it as a letter; it never reaches the screen.
    const char LiteralMark = '\uE000';

    /// <summary>
    /// <paramref name="data"/> as text that shows exactly as written: a name or message from elsewhere put into
    /// marked-up text can hold tags, but they are read, never obeyed.
    /// </summary>
    public static string Escape(string data) => data.Replace(LiteralMark.ToString(), "").Replace("<", LiteralMark + "<");

    public static List<TextRun> Parse(string text)
    {
        var runs = new List<TextRun>();
        var stack = new Stack<Rgba>();
        var current = new System.Text.StringBuilder();
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == LiteralMark)
            {
                i++;
                if (i < text.Length)
                    current.Append(text[i++]);
                continue;
            }
            if (text[i] == '<' && TryReadTag(text, i, out var end, out var open, out var color))
            {
                Flush();
                if (open)
                    stack.Push(color);
                else if (stack.Count > 0)
                    stack.Pop();
                i = end;
                continue;
            }
            current.Append(text[i]);
            i++;
        }
        Flush();
        return runs;

        void Flush()
        {
            if (current.Length == 0)
                return;
            runs.Add(new TextRun(current.ToString(), stack.Count > 0 ? stack.Peek() : null));
            current.Clear();
        }
    }

    /// <summary>The text without markup, as a player reads it.</summary>
    public static string Strip(string text) => string.Concat(Parse(text).Select(r => r.Text));

    static bool TryReadTag(string text, int start, out int end, out bool open, out Rgba color)
    {
        end = start;
        open = false;
        color = Rgba.White;
        int close = text.IndexOf('>', start);
        if (close < 0)
            return false;
        var body = text.Substring(start + 1, close - start - 1);
        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            end = close + 1;
            return true;
        }
        const string prefix = "color=";
        if (!body.StartsWith(prefix, StringComparison.OrdinalIgnoreCase))
            return false;
        if (!Rgba.TryParse(body[prefix.Length..].Trim('"'), out color))
            return false;
        open = true;
        end = close + 1;
        return true;
    }
}

using System.Text;

namespace Ringside.Server;

/// <summary>
/// The server's log: one line per event, warnings marked. Safe from any thread. Lines are cleaned before they are
/// written: control characters are escaped, so text a client sent can never start a line of its own, and a line
/// is cut to <see cref="MaxLineChars"/>.
/// </summary>
public sealed class ServerLog(Action<string> write)
{
    public const int MaxLineChars = 1000;

    public void Info(string text) => write(Clean(text));

    public void Warning(string text) => write(Clean("WARNING " + text));

    /// <summary>A value a client sent, fit for a log line: escaped and cut to <paramref name="maxChars"/>, the rest counted.</summary>
    public static string Value(string? value, int maxChars = 80)
    {
        if (value == null)
            return "";
        string shown = value.Length <= maxChars ? value : $"{value[..maxChars]}... ({value.Length} characters)";
        return Escape(shown);
    }

    static string Clean(string line) =>
        Escape(line.Length <= MaxLineChars ? line : $"{line[..MaxLineChars]}... ({line.Length} characters)");

    static string Escape(string text)
    {
        if (!text.Any(char.IsControl))
            return text;
        var escaped = new StringBuilder(text.Length + 16);
        foreach (char c in text)
        {
            escaped.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ when char.IsControl(c) => $"\\u{(int)c:x4}",
                _ => c.ToString(),
            });
        }
        return escaped.ToString();
    }
}

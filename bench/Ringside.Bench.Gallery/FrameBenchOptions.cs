using System.Globalization;

namespace Ringside.Bench.Gallery;

/// <summary>The frame benches' command line: "--seconds N" per loop, and "--screenshot DIR" where a bench takes pictures.</summary>
public sealed record FrameBenchOptions(double Seconds, string? Screenshot)
{
    /// <summary>The options, or null (after printing <paramref name="usage"/>) when an argument is unknown or its value unreadable.</summary>
    public static FrameBenchOptions? Parse(string[] args, bool screenshots, params string[] usage)
    {
        var options = new FrameBenchOptions(5.0, null);
        for (var i = 0; i < args.Length; i += 2)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            if (args[i] == "--seconds" && double.TryParse(value, CultureInfo.InvariantCulture, out var s) && s > 0)
                options = options with { Seconds = s };
            else if (screenshots && args[i] == "--screenshot" && value != null)
                options = options with { Screenshot = value };
            else
            {
                foreach (var line in usage)
                    Console.Error.WriteLine(line);
                return null;
            }
        }
        return options;
    }
}

using Ringside.Game.Platform;

namespace Ringside.Desktop.Rendering;

/// <summary>One drawable font: a typeface in its regular or bold weight.</summary>
public readonly record struct FontChoice(Typeface Face, bool Bold)
{
    public static readonly FontChoice Body = new(Typeface.Body, false);
}

/// <summary>A row of the font table: which file draws a font, from the game's fonts folder.</summary>
public sealed record FontFile(FontChoice Font, string FileName);

/// <summary>
/// The fonts the game ships in assets/fonts, one row per font. A font whose file is missing falls back to
/// the body font of its weight, then to the same file installed with the system.
/// </summary>
public static class FontFiles
{
    public static readonly IReadOnlyList<FontFile> Table =
    [
        new(new FontChoice(Typeface.Body, false), "DejaVuSans.ttf"),
        new(new FontChoice(Typeface.Body, true), "DejaVuSans-Bold.ttf"),
        new(new FontChoice(Typeface.Display, false), "BebasNeue-Regular.otf"),
        new(new FontChoice(Typeface.Display, true), "BebasNeue-Bold.otf"),
    ];

    /// <summary>The fonts drawn shaped, by weight: Arabic letters in any face are drawn with these.</summary>
    public static readonly IReadOnlyList<FontFile> ShapedTable =
    [
        new(new FontChoice(Typeface.Arabic, false), "NotoSansArabic-Regular.ttf"),
        new(new FontChoice(Typeface.Arabic, true), "NotoSansArabic-Bold.ttf"),
    ];

    static readonly string[] SystemFolders =
    [
        "/usr/share/fonts/truetype/dejavu",
        "/usr/share/fonts/dejavu",
        "/usr/share/fonts/TTF",
        "/usr/share/fonts/truetype",
        "/usr/local/share/fonts",
        "/usr/share/fonts",
    ];

    /// <summary>The game's fonts folder.</summary>
    public static string Folder => Path.Combine(Resources.Root, "fonts");

    /// <summary>The file of a font in the table, shipped or installed; null when neither has it.</summary>
    public static string? PathOf(FontChoice font) =>
        Table.FirstOrDefault(row => row.Font == font) is { } row ? Find(row.FileName) : null;

    /// <summary>A font file by name: the game's own copy first, then one installed with the system.</summary>
    public static string? Find(string fileName)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var folders = SystemFolders.Prepend(Folder)
            .Append(Path.Combine(home, ".local", "share", "fonts")).Append(Path.Combine(home, ".fonts"));
        return folders.Select(f => Path.Combine(f, fileName)).FirstOrDefault(File.Exists);
    }

    static readonly HashSet<int> Baked = Codepoints().ToHashSet();

    /// <summary>Whether the baked atlas has the character (what a player's name may keep).</summary>
    public static bool CanDraw(char c) => Baked.Contains(c);

    /// <summary>The glyphs baked into the font atlas: ASCII, Latin-1 and the typographic marks the game's texts may use.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
            list.Add(c);
        for (var c = 160; c <= 255; c++)
            list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193]);
        return list.ToArray();
    }
}

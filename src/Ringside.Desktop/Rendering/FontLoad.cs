namespace Ringside.Desktop.Rendering;

/// <summary>The font table's files, each baked on a worker thread from the moment the load starts.</summary>
public sealed class FontLoad
{
    readonly List<(FontChoice Font, string Path, FontBaker Baker)> _rows = new();

    // Opening them takes a worker as long as a font bake, which an English start needs nowhere near its first frame.
    readonly Lazy<Task<(ShapedFont Regular, ShapedFont Bold)?>> _arabicFaces = new(ArabicText.StartFaces);

    /// <summary>The Arabic faces, opening on a worker since <see cref="OpenArabicFaces"/> or from now.</summary>
    internal Task<(ShapedFont Regular, ShapedFont Bold)?> ArabicFaces => _arabicFaces.Value;

    /// <summary>Starts opening the Arabic faces on a worker, if nothing has yet.</summary>
    public void OpenArabicFaces() => _ = _arabicFaces.Value;

    FontLoad() { }

    /// <summary>Starts baking every font of the table that has a file; start it early, it needs no window.</summary>
    public static FontLoad Start()
    {
        var load = new FontLoad();
        var codepoints = FontFiles.Codepoints();
        var bakers = new Dictionary<string, FontBaker>();
        foreach (var row in FontFiles.Table)
        {
            if (FontFiles.PathOf(row.Font) is not { } path)
                continue;
            if (!bakers.TryGetValue(path, out var baker))
                bakers[path] = baker = FontBaker.Start(path, RaylibRenderer.FontBakeSize, codepoints);
            load._rows.Add((row.Font, path, baker));
        }
        return load;
    }

    /// <summary>Uploads the baked fonts; each file's font is added once to <paramref name="owned"/>, to be unloaded by the caller.</summary>
    internal Dictionary<FontChoice, Raylib_cs.Font> Finish(int size, List<Raylib_cs.Font> owned)
    {
        var byPath = new Dictionary<string, Raylib_cs.Font?>();
        var fonts = new Dictionary<FontChoice, Raylib_cs.Font>();
        foreach (var (choice, path, baker) in _rows)
        {
            if (!byPath.TryGetValue(path, out var font))
            {
                byPath[path] = font = baker.Finish(size);
                if (font is { } made)
                    owned.Add(made);
                else
                    Ringside.Game.Platform.Log.Warning($"Couldn't read the font {path}.");
            }
            if (font is { } f)
                fonts[choice] = f;
        }
        return fonts;
    }
}

namespace Ringside.Game.Platform;

/// <summary>The game's read-only assets: text resources and picture folders under one root folder.</summary>
public static class Resources
{
    static string? _root;
    // A file is one picture for the whole run, so a scene built again draws the textures it made before.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Picture> _pictures = new();

    /// <summary>The assets folder. Found next to the program, or by walking up from it, unless set.</summary>
    public static string Root
    {
        get => _root ??= FindDefaultRoot();
        set => _root = value;
    }

    /// <summary>The text of a resource by name, without extension (".json", ".xml" or ".txt").</summary>
    public static string LoadText(string name) => File.ReadAllText(TextPath(name));

    public static string TextPath(string name)
    {
        foreach (var ext in new[] { ".json", ".xml", ".txt", "" })
        {
            var p = Path.Combine(Root, name + ext);
            if (File.Exists(p))
                return p;
        }
        throw new FileNotFoundException($"No resource named '{name}' in {Root}");
    }

    /// <summary>Every PNG picture of a folder, in name order.</summary>
    public static List<Picture> LoadAllPictures(string folder)
    {
        var dir = Path.Combine(Root, folder);
        if (!Directory.Exists(dir))
            return new List<Picture>();
        return Directory.GetFiles(dir, "*.png").Order(StringComparer.Ordinal).Select(Cached).ToList();
    }

    public static Picture LoadPicture(string relativePath) => Cached(Path.Combine(Root, relativePath));

    static Picture Cached(string path) => _pictures.GetOrAdd(Path.GetFullPath(path), Picture.FromFile);

    static string FindDefaultRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (File.Exists(Path.Combine(candidate, "cards.json")))
                return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }
}

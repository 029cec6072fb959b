namespace Ringside.Game.Platform;

/// <summary>
/// A picture the renderer can draw: a PNG file or PNG bytes in memory. The size is read from the PNG
/// header, so pictures can be listed and laid out without a window.
/// </summary>
public sealed class Picture
{
    Picture(string name, int width, int height, string? path, byte[]? png)
    {
        Name = name;
        Width = width;
        Height = height;
        SourcePath = path;
        Png = png;
        if (path != null)
            Prepared = PrepareFile?.Invoke(this);
    }

    /// <summary>
    /// Set by a host that draws: starts turning a new picture file into pixels on a worker, so that its first draw
    /// only uploads them. What it returns is the renderer's, kept in <see cref="Prepared"/>.
    /// </summary>
    public static Func<Picture, object?>? PrepareFile { get; set; }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public string? SourcePath { get; }
    public byte[]? Png { get; }
    /// <summary>What <see cref="PrepareFile"/> started for this picture, or null.</summary>
    public object? Prepared { get; }
    /// <summary>The renderer's own texture for this picture, created on first draw.</summary>
    public object? RendererData { get; set; }

    public static Picture FromFile(string path)
    {
        var header = new byte[24];
        using (var f = File.OpenRead(path))
            f.ReadExactly(header);
        var (w, h) = PngSize(header, path);
        return new Picture(System.IO.Path.GetFileNameWithoutExtension(path), w, h, path, null);
    }

    public static Picture FromPng(string name, byte[] png)
    {
        var (w, h) = PngSize(png, name);
        return new Picture(name, w, h, null, png);
    }

    static (int, int) PngSize(byte[] bytes, string what)
    {
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (bytes.Length < 24 || !bytes.AsSpan(0, 8).SequenceEqual(signature))
            throw new InvalidDataException($"{what} is not a PNG picture");
        int w = (bytes[16] << 24) | (bytes[17] << 16) | (bytes[18] << 8) | bytes[19];
        int h = (bytes[20] << 24) | (bytes[21] << 16) | (bytes[22] << 8) | bytes[23];
        return (w, h);
    }
}

using Raylib_cs;
using Ringside.Game.Platform;

namespace Ringside.Desktop.Rendering;

/// <summary>
/// Decodes picture files and makes their mipmaps on workers as soon as the game names them, which needs no
/// window; the renderer's first draw of a picture then only uploads it. A picture whose decode failed is
/// read again at its first draw, which logs why.
/// </summary>
public static class PictureDecoder
{
    /// <summary>From now on, every picture file the game loads starts decoding at once.</summary>
    public static void Install() => Picture.PrepareFile = picture => Task.Run(() => Decode(picture.SourcePath!));

    static Image? Decode(string path)
    {
        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image))
            return null;
        // Mipmaps keep card art clean when it is shown smaller than it was painted.
        Raylib.ImageMipmaps(ref image);
        return image;
    }

    /// <summary>The decoded picture, waiting for it if it is still being decoded; null when there is none.</summary>
    internal static Image? Take(Picture picture) => picture.Prepared is Task<Image?> work ? work.Result : null;
}

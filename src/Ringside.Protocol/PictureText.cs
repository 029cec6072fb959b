using StbImageSharp;
using StbImageWriteSharp;

namespace Ringside.Protocol;

/// <summary>A decoded picture: width by height pixels of red, green, blue and alpha bytes, row by row from the top.</summary>
public sealed record Pixels(int Width, int Height, byte[] Rgba);

/// <summary>
/// Player pictures as they travel: standard base64 text of a PNG (JPEG is read too). Both ends decode what they
/// get and pass on only pictures they encoded themselves, so a file that merely starts like a picture goes no further.
/// </summary>
public static class PictureText
{
    /// <summary>The side of a picture the game chooses and sends.</summary>
    public const int ProfileSide = 128;

    /// <summary>The pixels of a PNG or JPEG file, or null with the reason when it is not one, or a side is above <paramref name="maxSide"/>.</summary>
    public static Pixels? Decode(ReadOnlySpan<byte> file, int maxSide, out string? problem)
    {
        var data = file.ToArray();
        ImageInfo? info;
        using (var stream = new MemoryStream(data, writable: false))
            info = ImageInfo.FromStream(stream);
        if (info is not { } header)
        {
            problem = "it is neither a PNG nor a JPEG picture";
            return null;
        }
        // The size is checked before decoding, so a small file cannot make the decoder claim a huge buffer.
        if (header.Width is < 1 || header.Height is < 1 || header.Width > maxSide || header.Height > maxSide)
        {
            problem = $"its size {header.Width} by {header.Height} is outside 1 to {maxSide}";
            return null;
        }
        try
        {
            var image = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            problem = null;
            return new Pixels(image.Width, image.Height, image.Data);
        }
        catch (Exception e) when (e is InvalidOperationException or IndexOutOfRangeException or ArgumentException or OverflowException)
        {
            problem = "it does not decode: " + e.Message;
            return null;
        }
    }

    /// <summary>The pixels of base64 picture text, or null with the reason.</summary>
    public static Pixels? DecodeText(string base64, int maxSide, out string? problem)
    {
        var bytes = new byte[base64.Length * 3 / 4 + 3];
        if (!Convert.TryFromBase64String(base64, bytes, out int length))
        {
            problem = "it is not base64 text";
            return null;
        }
        return Decode(bytes.AsSpan(0, length), maxSide, out problem);
    }

    public static byte[] EncodePng(Pixels pixels)
    {
        using var output = new MemoryStream();
        new ImageWriter().WritePng(pixels.Rgba, pixels.Width, pixels.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }

    public static string EncodeText(Pixels pixels) => Convert.ToBase64String(EncodePng(pixels));

    /// <summary>
    /// The whole source sampled with bilinear filtering onto exactly <paramref name="width"/> by
    /// <paramref name="height"/> pixels: the picture is stretched, its aspect ratio is not kept.
    /// </summary>
    public static Pixels Resize(Pixels source, int width, int height)
    {
        var target = new byte[width * height * 4];
        float sx = (float)source.Width / width, sy = (float)source.Height / height;
        for (int y = 0; y < height; y++)
        {
            // Pixel centres map onto pixel centres.
            float fy = Math.Clamp((y + 0.5f) * sy - 0.5f, 0, source.Height - 1);
            int y0 = (int)fy, y1 = Math.Min(y0 + 1, source.Height - 1);
            float ty = fy - y0;
            for (int x = 0; x < width; x++)
            {
                float fx = Math.Clamp((x + 0.5f) * sx - 0.5f, 0, source.Width - 1);
                int x0 = (int)fx, x1 = Math.Min(x0 + 1, source.Width - 1);
                float tx = fx - x0;
                for (int c = 0; c < 4; c++)
                {
                    float top = Lerp(At(source, x0, y0, c), At(source, x1, y0, c), tx);
                    float bottom = Lerp(At(source, x0, y1, c), At(source, x1, y1, c), tx);
                    target[(y * width + x) * 4 + c] = (byte)MathF.Round(Lerp(top, bottom, ty));
                }
            }
        }
        return new Pixels(width, height, target);
    }

    static float At(Pixels p, int x, int y, int channel) => p.Rgba[(y * p.Width + x) * 4 + channel];

    static float Lerp(float a, float b, float t) => a + (b - a) * t;
}

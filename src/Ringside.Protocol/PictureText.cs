using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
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
        if (IsPng(data) && PngInflateProblem(data) is { } inflated)
        {
            problem = inflated;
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

    static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    static bool IsPng(ReadOnlySpan<byte> data) => data.StartsWith(PngSignature);

    // The decoder inflates a PNG's whole pixel stream whatever its header declares, so a tiny picture can carry
    // gigabytes. The stream is inflated here first, through a small buffer, and refused once it passes the size
    // its header allows.
    static string? PngInflateProblem(byte[] data)
    {
        if (data.Length < 33 || !data.AsSpan(12, 4).SequenceEqual("IHDR"u8))
            return "its PNG header is missing";
        long width = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(16)), height = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(20));
        int depth = data[24], channels = data[25] switch { 0 or 3 => 1, 2 => 3, 4 => 2, _ => 4 };
        long allowed = InflatedSize(width, height, channels * depth, interlaced: data[28] == 1);
        using var pixels = new MemoryStream();
        for (int at = 8; at + 12 <= data.Length;)
        {
            int length = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at)), int.MaxValue);
            if (length > data.Length - at - 12)
                return "its PNG chunks are cut short";
            if (data.AsSpan(at + 4, 4).SequenceEqual("IEND"u8))
                break;
            if (data.AsSpan(at + 4, 4).SequenceEqual("IDAT"u8))
                pixels.Write(data, at + 8, length);
            at += 12 + length;
        }
        pixels.Position = 0;
        var buffer = new byte[16 * 1024];
        long inflated = 0;
        try
        {
            using var zlib = new ZLibStream(pixels, CompressionMode.Decompress);
            int read;
            while ((read = zlib.Read(buffer)) > 0)
            {
                inflated += read;
                if (inflated > allowed)
                    return $"its pixel data inflates to more than the {allowed} bytes its size allows";
            }
        }
        catch (InvalidDataException e)
        {
            return "it does not decode: " + e.Message;
        }
        return null;
    }

    // The filtered rows of every pass: one filter byte and the packed pixels per row.
    static long InflatedSize(long width, long height, int bitsPerPixel, bool interlaced)
    {
        if (!interlaced)
            return height * (1 + (width * bitsPerPixel + 7) / 8);
        ReadOnlySpan<(int X, int Y, int Dx, int Dy)> passes = [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];
        long size = 0;
        foreach (var (x, y, dx, dy) in passes)
        {
            long w = (width - x + dx - 1) / dx, h = (height - y + dy - 1) / dy;
            if (w > 0 && h > 0)
                size += h * (1 + (w * bitsPerPixel + 7) / 8);
        }
        return size;
    }

    /// <summary>
    /// A short name of a picture text, the same wherever it is worked out: lists name a player's picture by it, and a
    /// game that holds the picture of that name asks for it no more. Empty for no picture.
    /// </summary>
    public static string Reference(string text) =>
        text.Length == 0 ? "" : Convert.ToHexStringLower(SHA256.HashData(System.Text.Encoding.ASCII.GetBytes(text)).AsSpan(0, 8));

    /// <summary>The pixels as a baseline JPEG of the given quality (1 to 100), laid over black where they are transparent.</summary>
    public static byte[] EncodeJpeg(Pixels pixels, int quality)
    {
        var rgb = new byte[pixels.Width * pixels.Height * 3];
        for (int i = 0, o = 0; o < rgb.Length; i += 4)
        {
            int alpha = pixels.Rgba[i + 3];
            for (int c = 0; c < 3; c++)
                rgb[o++] = (byte)(pixels.Rgba[i + c] * alpha / 255);
        }
        using var output = new MemoryStream();
        new ImageWriter().WriteJpg(rgb, pixels.Width, pixels.Height, StbImageWriteSharp.ColorComponents.RedGreenBlue, output, quality);
        return output.ToArray();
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

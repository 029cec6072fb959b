using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Ringside.Protocol;

namespace Ringside.Server.Tests;

/// <summary>Small picture files for the upload tests, as base64 text.</summary>
static class Pictures
{
    /// <summary>A complete RGBA PNG of the given size: all pixels transparent, or, with a seed, a pattern made from it.</summary>
    public static string Png(int width, int height, int seed = 0) => Convert.ToBase64String(PngBytes(width, height, seed));

    /// <summary>A PNG of seeded noise, which no encoder packs small: its size is about four bytes a pixel.</summary>
    public static string NoisePng(int width, int height)
    {
        var random = new Random(width * 31 + height);
        var pixels = new byte[width * height * 4];
        random.NextBytes(pixels);
        return PictureText.EncodeText(new Pixels(width, height, pixels));
    }

    /// <summary>The server's own encoding of an uploaded picture, as it keeps and sends it.</summary>
    public static string AsKept(string base64) => Rules.PictureCheck.Reencode(base64, new ServerLimits(), out _)!;

    /// <summary>A PNG whose header is sound and whose compressed pixels are noise.</summary>
    public static string WithGarbageBody(int width, int height)
    {
        var bytes = PngBytes(width, height, seed: 1);
        for (int i = 41; i < bytes.Length - 16; i++)
            bytes[i] = (byte)(i * 37);
        return Convert.ToBase64String(bytes);
    }

    /// <summary>A JPEG of seeded noise at a high quality: small to upload, costly to keep as it came.</summary>
    public static string NoiseJpeg(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        new Random(width).NextBytes(pixels);
        for (int i = 3; i < pixels.Length; i += 4)
            pixels[i] = 255;
        return Convert.ToBase64String(PictureText.EncodeJpeg(new Pixels(width, height, pixels), 95));
    }

    /// <summary>A PNG of the given size whose pixel data inflates to <paramref name="inflated"/> zero bytes, whatever its size needs.</summary>
    public static string InflationBomb(int width, int height, int inflated)
    {
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = 6;
        using var packed = new MemoryStream();
        using (var zlib = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var zeros = new byte[1 << 20];
            for (int written = 0; written < inflated; written += zeros.Length)
                zlib.Write(zeros, 0, Math.Min(zeros.Length, inflated - written));
        }
        using var file = new MemoryStream();
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", []);
        return Convert.ToBase64String(file.ToArray());
    }

    public static byte[] PngBytes(int width, int height, int seed = 0)
    {
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = 6;
        var raw = new byte[height * (1 + width * 4)];
        if (seed != 0)
            for (int i = 0; i < raw.Length; i++)
                raw[i] = i % (1 + width * 4) == 0 ? (byte)0 : (byte)(i * seed);
        using var packed = new MemoryStream();
        using (var zlib = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
            zlib.Write(raw);
        using var file = new MemoryStream();
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>A JPEG's segments up to its frame header, which is what the server reads.</summary>
    public static string Jpeg(int width, int height)
    {
        var bytes = new List<byte> { 0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10 };
        bytes.AddRange("JFIF\0"u8.ToArray());
        bytes.AddRange(new byte[] { 1, 1, 0, 0, 1, 0, 1, 0, 0 });
        bytes.AddRange(new byte[] { 0xFF, 0xC0, 0x00, 0x0B, 8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 1, 1, 0x11, 0 });
        bytes.AddRange(new byte[] { 0xFF, 0xD9 });
        return Convert.ToBase64String(bytes.ToArray());
    }

    static void Chunk(Stream file, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        file.Write(number);
        byte[] typed = [.. Encoding.ASCII.GetBytes(type), .. data];
        file.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc32(typed));
        file.Write(number);
    }

    static uint Crc32(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}

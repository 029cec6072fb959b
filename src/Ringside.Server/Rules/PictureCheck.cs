using System.Buffers.Binary;
using Ringside.Protocol;

namespace Ringside.Server.Rules;

/// <summary>
/// Whether a picture a player uploads is one: base64 text of a PNG or JPEG file with a sound header that decodes
/// whole within its declared size. Other players are sent the server's own encoding, never the bytes as uploaded:
/// a JPEG of <see cref="PictureText.ProfileSide"/> pixels square, at the best quality that keeps it within the
/// byte cap, so what a picture costs to keep and send is the same whatever was uploaded.
/// </summary>
public static class PictureCheck
{
    // Tried best first; even noise fits a few kilobytes at the last.
    static readonly int[] Qualities = [85, 70, 55, 40, 25, 10, 1];

    /// <summary>The picture to keep, as base64 JPEG text; null with the reason when it is refused.</summary>
    public static string? Reencode(string base64, ServerLimits limits, out string? problem)
    {
        problem = Problem(base64, limits.MaxPictureChars, limits.MaxPictureSide);
        if (problem != null)
            return null;
        var pixels = PictureText.DecodeText(base64, limits.MaxPictureSide, out problem);
        if (pixels == null)
            return null;
        var square = PictureText.Resize(pixels, PictureText.ProfileSide, PictureText.ProfileSide);
        int smallest = int.MaxValue;
        foreach (int quality in Qualities)
        {
            byte[] jpeg = PictureText.EncodeJpeg(square, quality);
            if (jpeg.Length <= limits.MaxPictureBytes)
                return Convert.ToBase64String(jpeg);
            smallest = jpeg.Length;
        }
        problem = $"its encoding takes {smallest} bytes even at the lowest quality, more than {limits.MaxPictureBytes}";
        return null;
    }

    static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Null when the text and the file's header are acceptable, else why they are not.</summary>
    static string? Problem(string base64, int maxChars, int maxSide)
    {
        if (base64.Length > maxChars)
            return $"it is {base64.Length} characters long, more than {maxChars}";
        var bytes = new byte[base64.Length * 3 / 4 + 3];
        if (!Convert.TryFromBase64String(base64, bytes, out int length))
            return "it is not base64 text";
        var data = bytes.AsSpan(0, length);
        if (data.StartsWith(PngSignature))
            return PngProblem(data, maxSide);
        if (data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF)
            return JpegProblem(data, maxSide);
        return "it is neither a PNG nor a JPEG file";
    }

    static string? PngProblem(ReadOnlySpan<byte> data, int maxSide)
    {
        // The first chunk must be a 13-byte IHDR: width, height, bit depth, colour type, then three zero-or-one bytes.
        if (data.Length < 33 || BinaryPrimitives.ReadUInt32BigEndian(data[8..]) != 13 || !data[12..16].SequenceEqual("IHDR"u8))
            return "its PNG header is missing";
        uint width = BinaryPrimitives.ReadUInt32BigEndian(data[16..]);
        uint height = BinaryPrimitives.ReadUInt32BigEndian(data[20..]);
        byte depth = data[24], colour = data[25];
        bool depthFits = colour switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            3 => depth is 1 or 2 or 4 or 8,
            2 or 4 or 6 => depth is 8 or 16,
            _ => false,
        };
        if (!depthFits || data[26] != 0 || data[27] != 0 || data[28] > 1)
            return "its PNG header is malformed";
        return SizeProblem(width, height, maxSide);
    }

    static string? JpegProblem(ReadOnlySpan<byte> data, int maxSide)
    {
        // Walk the segments after the start marker up to the frame header, which holds the size.
        int at = 2;
        while (at + 4 <= data.Length)
        {
            if (data[at] != 0xFF)
                return "its JPEG segments are malformed";
            byte marker = data[at + 1];
            if (marker == 0xFF)
            {
                at++;
                continue;
            }
            int length = BinaryPrimitives.ReadUInt16BigEndian(data[(at + 2)..]);
            if (length < 2)
                return "its JPEG segments are malformed";
            bool frameHeader = marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC;
            if (frameHeader)
            {
                if (length < 8 || at + 9 > data.Length)
                    return "its JPEG frame header is cut short";
                uint height = BinaryPrimitives.ReadUInt16BigEndian(data[(at + 5)..]);
                uint width = BinaryPrimitives.ReadUInt16BigEndian(data[(at + 7)..]);
                return SizeProblem(width, height, maxSide);
            }
            if (marker is 0xD9 or 0xDA)
                break;
            at += 2 + length;
        }
        return "its JPEG frame header is missing";
    }

    static string? SizeProblem(uint width, uint height, int maxSide) =>
        width is 0 || width > maxSide || height is 0 || height > maxSide ? $"its size {width} by {height} is outside 1 to {maxSide}" : null;
}

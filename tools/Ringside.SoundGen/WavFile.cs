/*
 * Writes samples as a WAV file in one pass, with the sizes computed up front so the header never
 * needs patching.
 */
using System.Text;

namespace Ringside.SoundGen;

/// <summary>Writes 16-bit mono PCM WAV files.</summary>
static class WavFile
{
    public static void Write(string path, float[] samples, int sampleRate)
    {
        using var w = new BinaryWriter(File.Create(path));
        int dataBytes = samples.Length * 2;
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // Counts the bytes after this field: 36 of remaining header plus the data.
        w.Write(36 + dataBytes);
        w.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(dataBytes);
        // Full scale maps to 32767, and louder samples are clamped instead of wrapping around.
        foreach (var s in samples)
            w.Write((short)Math.Clamp(Math.Round(s * 32767.0), -32767, 32767));
    }
}

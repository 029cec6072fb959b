using Ringside.Game.Platform;

namespace Ringside.Game.Tests.Services;

/// <summary>Nobody can listen in CI, so these hold the generated sounds to what the ear would check.</summary>
public sealed class SoundAssetTests
{
    const int FullScale = 32767;
    // 1% of full scale: inaudible as a click.
    const int SilenceTolerance = 330;
    // A seam shows as a jump far above what a note's own waveform does between two samples.
    const int SeamTolerance = 600;

    public static TheoryData<string> AllClips =>
        new("click", "card", "kick", "punch", "sparkle", "drumbass", "battlemusic", "eventmusic", "victorymusic", "menumusic");

    [Theory]
    [MemberData(nameof(AllClips))]
    public void EveryClipIsMono16BitAudibleAndNeverClips(string name)
    {
        var pcm = Pcm.Read(Load(name).SourcePath);
        Assert.Equal((1, 16), (pcm.Channels, pcm.BitsPerSample));
        int peak = pcm.Samples.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, FullScale / 4, FullScale - 1);
    }

    [Theory]
    [InlineData("click", 0.04, 0.1)]
    [InlineData("card", 0.12, 0.25)]
    [InlineData("kick", 0.2, 0.4)]
    [InlineData("punch", 0.15, 0.3)]
    [InlineData("sparkle", 0.4, 0.8)]
    [InlineData("drumbass", 1.0, 2.0)]
    public void EffectsAreShortAndStartAndEndInSilence(string name, double minSeconds, double maxSeconds)
    {
        var clip = Load(name);
        var samples = Pcm.Read(clip.SourcePath).Samples;
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        Assert.InRange(Math.Abs((int)samples[0]), 0, SilenceTolerance);
        Assert.InRange(Math.Abs((int)samples[^1]), 0, SilenceTolerance);
    }

    [Theory]
    [InlineData("battlemusic", 140, 8, 12, 20)]
    [InlineData("eventmusic", 120, 8, 12, 20)]
    [InlineData("victorymusic", 120, 4, 6, 10)]
    [InlineData("menumusic", 112, 8, 12, 20)]
    public void MusicIsWholeBarsAndLoopsWithoutAJump(string name, double bpm, int bars, double minSeconds, double maxSeconds)
    {
        var clip = Load(name);
        var pcm = Pcm.Read(clip.SourcePath);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        // Off by a sample at most, or the beat stumbles each time the loop comes round.
        double expected = bars * 4 * 60 / bpm * pcm.SampleRate;
        Assert.InRange(pcm.Samples.Length, expected - 1, expected + 1);
        Assert.InRange(Math.Abs(pcm.Samples[^1] - pcm.Samples[0]), 0, SeamTolerance);
    }

    static SoundClip Load(string name) => SoundClip.FromWav(Path.Combine(Resources.Root, "Sounds", name + ".wav"));

    /// <summary>The samples of a PCM WAV file, which the game itself leaves to the audio backend.</summary>
    sealed record Pcm(int Channels, int SampleRate, int BitsPerSample, short[] Samples)
    {
        public static Pcm Read(string path)
        {
            using var r = new BinaryReader(File.OpenRead(path));
            r.ReadBytes(12);
            int channels = 0, rate = 0, bits = 0;
            while (true)
            {
                var id = new string(r.ReadChars(4));
                int size = r.ReadInt32();
                if (id == "fmt ")
                {
                    r.ReadInt16();
                    channels = r.ReadInt16();
                    rate = r.ReadInt32();
                    r.ReadBytes(6);
                    bits = r.ReadInt16();
                    r.ReadBytes(size - 16);
                }
                else if (id == "data")
                {
                    var bytes = r.ReadBytes(size);
                    var samples = new short[size / 2];
                    Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 2);
                    return new Pcm(channels, rate, bits, samples);
                }
                else
                {
                    r.ReadBytes(size + (size & 1));
                }
            }
        }
    }
}

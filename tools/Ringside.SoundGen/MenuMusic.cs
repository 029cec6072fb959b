/*
 * Renders eight bars at 112 beats per minute, about 17 seconds, as one seamless loop. Render walks
 * the bars and mixes drums, bass and chords into a Loop, adds bells in the first four bars, then
 * lays the tune over the last four. Tails past the end wrap to the start, so mastering must come
 * last, once every voice is in.
 */
namespace Ringside.SoundGen;

/// <summary>The menu loop: soft electric piano in G over a light groove, with a gentle tune in the second half.</summary>
static class MenuMusic
{
    // G Em C D twice; the chords keep their top notes close so they glide.
    static readonly int[] Roots = [43, 40, 36, 38, 43, 40, 36, 38];
    static readonly int[][] Chords = [[55, 59, 62, 66], [55, 59, 62, 64], [55, 59, 60, 64], [54, 57, 62, 64]];

    /// <summary>
    /// Beats count from the start of bar 4, where Render places the tune; the last note ends at
    /// 15.5 of 16.
    /// </summary>
    static readonly Note[] Tune =
    [
        new(0, 1, 74), new(1, 0.5, 71), new(1.5, 0.5, 74), new(2, 1.5, 76), new(3.5, 0.5, 74),
        new(4, 1.5, 71), new(5.5, 0.5, 69), new(6, 2, 67),
        new(8, 1, 72), new(9, 0.5, 71), new(9.5, 0.5, 72), new(10, 1.5, 76), new(11.5, 0.5, 74),
        new(12, 1, 74), new(13, 1, 69), new(14, 1.5, 66),
    ];

    static readonly int[] BellTops = [79, 76, 76, 78];

    public static float[] Render()
    {
        var loop = new Loop(112, 8);
        int sr = loop.SampleRate;
        for (int bar = 0; bar < loop.Bars; bar++)
        {
            double at = Loop.Bar(bar);
            // A bar uses 20 seeds, two kicks, two snares and 16 hats, so steps of 32 keep bars
            // from sharing any.
            uint seed = (uint)(bar * 32 + 19);
            foreach (var beat in new[] { 0, 2.5 })
                loop.Add(at + beat, Drums.Kick(sr, seed++), 0.6);
            foreach (var beat in new[] { 1, 3 })
                loop.Add(at + beat, Drums.Snare(sr, seed++), 0.28);
            for (int step = 0; step < 16; step++)
                loop.Add(at + step * 0.25, Drums.Hat(sr, false, seed++), step % 2 == 0 ? 0.13 : 0.07);

            int root = Roots[bar];
            // Offsets are semitones above the root: 7 is the fifth, 12 the octave. Bar 0 plays 43,
            // 43, 50, 55, 50.
            foreach (var (beat, beats, offset) in new[] { (0.0, 1.2, 0), (1.5, 0.4, 0), (2.0, 0.9, 7), (3.0, 0.4, 12), (3.5, 0.4, 7) })
                loop.Add(at + beat, Instruments.Bass(sr, root + offset, loop.Seconds(beats)), 0.45);
            foreach (var (beat, beats) in new[] { (0.0, 1.4), (1.5, 0.4), (2.0, 1.4), (3.5, 0.35) })
                loop.Add(at + beat, Instruments.Keys(sr, Chords[bar % 4], loop.Seconds(beats)), 0.3);
            if (bar < 4)
                loop.Add(at, Instruments.Bell(sr, BellTops[bar], 0.4), 0.08);
        }
        loop.Melody(Loop.Bar(4), Tune, (midi, gate) => Instruments.Lead(sr, midi, gate, Shape.Triangle, 2500), 0.3);
        return loop.Master(1.1, 0.8);
    }
}

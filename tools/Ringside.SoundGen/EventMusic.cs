namespace Ringside.SoundGen;

/// <summary>The special events' loop: the battle band in a half-time E Phrygian, under a low pad and cold bells.</summary>
static class EventMusic
{
    // E F E D, E F G F: the F a half step above pulls back down to E at the loop point.
    static readonly int[] Roots = [40, 41, 40, 38, 40, 41, 43, 41];

    static readonly int[][] Chords =
    [
        [52, 55, 59], [53, 57, 60], [52, 55, 59], [50, 53, 57],
        [52, 55, 59], [53, 57, 60], [55, 59, 62], [53, 57, 60],
    ];

    // Enters in the second half; the B flat is the tritone over E.
    static readonly Note[] Theme =
    [
        new(0, 1.5, 64), new(1.5, 0.5, 65), new(2, 2, 64),
        new(4, 1, 65), new(5, 1, 67), new(6, 1, 65), new(7, 1, 64),
        new(8, 1.5, 67), new(9.5, 0.5, 70), new(10, 2, 71),
        new(12, 1, 69), new(13, 1, 65), new(14, 1.5, 64),
    ];

    static readonly (int Bar, double Beat, int Midi)[] Bells = [(0, 0, 76), (1, 2, 77), (2, 0, 76), (3, 2, 70)];

    public static float[] Render()
    {
        var loop = new Loop(120, 8);
        int sr = loop.SampleRate;
        for (int bar = 0; bar < loop.Bars; bar++)
        {
            double at = Loop.Bar(bar);
            bool last = bar == loop.Bars - 1;
            uint seed = (uint)(bar * 32 + 7);
            foreach (var beat in new[] { 0, 0.75, 2.5 })
                loop.Add(at + beat, Drums.Kick(sr, seed++), 0.95);
            foreach (var beat in last ? new[] { 2, 3, 3.25, 3.5 } : [2])
                loop.Add(at + beat, Drums.Snare(sr, seed++), beat == 2 ? 0.65 : 0.4);
            for (int step = 0; step < 4; step++)
                loop.Add(at + step, Drums.Hat(sr, false, seed++), 0.25);
            if (bar % 4 == 0)
                loop.Add(at, Drums.Crash(sr, seed), 0.3);

            for (int step = 0; step < 8; step++)
                loop.Add(at + step * 0.5, Instruments.Bass(sr, Roots[bar], loop.Seconds(0.4)), step % 2 == 0 ? 0.6 : 0.45);
            loop.Add(at, Instruments.Pad(sr, Chords[bar], loop.Seconds(3.5), 650), 0.35);
        }
        foreach (var (bar, beat, midi) in Bells)
            loop.Add(Loop.Bar(bar) + beat, Instruments.Bell(sr, midi, 0.6), 0.14);
        loop.Melody(Loop.Bar(4), Theme, (midi, gate) => Instruments.Lead(sr, midi, gate, Shape.Saw, 1500), 0.3);
        return loop.Master(1.4, 0.85);
    }
}

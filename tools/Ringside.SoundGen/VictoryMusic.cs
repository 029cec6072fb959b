namespace Ringside.SoundGen;

/// <summary>The win loop: a brass fanfare in C over a marching beat.</summary>
static class VictoryMusic
{
    const double Third = 1 / 3.0;

    // The triplet pickup opens the loop, so the last bar ends on G to lead into it again.
    static readonly Note[] Fanfare =
    [
        new(0, Third, 67), new(Third, Third, 67), new(2 * Third, Third, 67), new(1, 1.5, 72), new(2.5, 0.5, 67), new(3, 1, 72),
        new(4, 1, 77), new(5, 0.5, 76), new(5.5, 0.5, 74), new(6, 2, 72),
        new(8, 0.5, 74), new(8.5, 0.5, 76), new(9, 0.5, 77), new(9.5, 0.5, 79), new(10, 1, 79), new(11, 1, 74),
        new(12, 2, 76), new(14, 0.5, 74), new(14.5, 0.5, 71), new(15, 0.5, 67),
    ];

    // Chords and bass on the half bars: C C, F F, G G, C G.
    static readonly int[][] Chords = [[48, 52, 55, 60], [48, 53, 57, 60], [47, 50, 55, 59], [48, 52, 55, 60], [47, 50, 55, 59]];
    static readonly (int Chord, int Bass)[] HalfBars = [(0, 36), (0, 36), (1, 41), (1, 41), (2, 43), (2, 43), (3, 36), (4, 43)];

    public static float[] Render()
    {
        var loop = new Loop(120, 4);
        int sr = loop.SampleRate;
        for (int bar = 0; bar < loop.Bars; bar++)
        {
            double at = Loop.Bar(bar);
            bool last = bar == loop.Bars - 1;
            uint seed = (uint)(bar * 32 + 13);
            foreach (var beat in new[] { 0, 2 })
                loop.Add(at + beat, Drums.Kick(sr, seed++), 0.85);
            foreach (var beat in last ? new[] { 1, 3, 3.25, 3.5 } : [1, 3])
                loop.Add(at + beat, Drums.Snare(sr, seed++), beat % 1 == 0 ? 0.55 : 0.4);
            for (int step = 0; step < 8; step++)
                loop.Add(at + step * 0.5, Drums.Hat(sr, false, seed++), step % 2 == 0 ? 0.22 : 0.14);
            if (bar % 2 == 0)
                loop.Add(at, Drums.Crash(sr, seed), 0.3);
        }
        for (int half = 0; half < HalfBars.Length; half++)
        {
            var (chord, bass) = HalfBars[half];
            // The very last half bar is held shorter, so it has died away by the loop point.
            double beats = half == HalfBars.Length - 1 ? 1.4 : 1.9;
            loop.Add(half * 2, Instruments.Brass(sr, Chords[chord], loop.Seconds(beats)), 0.3);
            loop.Add(half * 2, Instruments.Bass(sr, bass, loop.Seconds(beats)), 0.5);
        }
        loop.Melody(0, Fanfare, (midi, gate) => Instruments.Brass(sr, [midi], gate), 0.4);
        int[] sparkle = [84, 88, 91, 96];
        for (int i = 0; i < sparkle.Length; i++)
            loop.Add(0.25 * i, Instruments.Bell(sr, sparkle[i], 0.25), 0.1);
        return loop.Master(1.2, 0.85);
    }
}

namespace Ringside.SoundGen;

/// <summary>The fight loop: a straight rock beat in E minor with a square-wave riff, answered on a saw.</summary>
static class BattleMusic
{
    // Em Em C D, then Em Em C B so the last bar pulls back to the first.
    static readonly int[] Roots = [40, 40, 36, 38, 40, 40, 36, 35];

    static readonly Note[] Riff =
    [
        new(0, 0.5, 64), new(0.5, 0.5, 67), new(1, 0.5, 69), new(1.5, 0.5, 67), new(2, 0.75, 71), new(2.75, 0.25, 69), new(3, 1, 67),
        new(4, 0.5, 64), new(4.5, 0.5, 64), new(5, 0.5, 74), new(5.5, 0.5, 71), new(6, 1, 69), new(7, 0.5, 67), new(7.5, 0.5, 69),
        new(8, 0.75, 67), new(8.75, 0.25, 64), new(9, 0.5, 67), new(9.5, 0.5, 72), new(10, 1.5, 71), new(11.5, 0.5, 67),
        new(12, 0.5, 69), new(12.5, 0.5, 74), new(13, 0.5, 72), new(13.5, 0.5, 71), new(14, 1, 69), new(15, 0.5, 66), new(15.5, 0.5, 67),
    ];

    // Over B major; it stops half a beat early so nothing bright rings across the loop point.
    static readonly Note[] Turnaround = [new(0, 0.5, 71), new(0.5, 0.5, 75), new(1, 0.5, 78), new(1.5, 0.5, 75), new(2, 1.5, 71)];

    public static float[] Render()
    {
        var loop = new Loop(140, 8);
        int sr = loop.SampleRate;
        for (int bar = 0; bar < loop.Bars; bar++)
        {
            double at = Loop.Bar(bar);
            bool last = bar == loop.Bars - 1;
            uint seed = (uint)(bar * 32 + 1);
            foreach (var beat in bar % 2 == 1 ? new[] { 0, 1.75, 2, 2.5 } : [0, 2, 2.5])
                loop.Add(at + beat, Drums.Kick(sr, seed++), 0.9);
            foreach (var beat in last ? new[] { 1, 2.5, 3, 3.25, 3.5 } : [1, 3])
                loop.Add(at + beat, Drums.Snare(sr, seed++), beat is 1 or 3 ? 0.6 : 0.45);
            for (int step = 0; step < 8; step++)
            {
                bool open = step == 7 && bar % 2 == 1 && !last;
                loop.Add(at + step * 0.5, Drums.Hat(sr, open, seed++), step % 2 == 0 ? 0.3 : 0.2);
            }
            if (bar % 4 == 0)
                loop.Add(at, Drums.Crash(sr, seed), 0.35);

            int root = Roots[bar];
            for (int step = 0; step < 8; step++)
            {
                int note = step == 7 ? root + 12 : root;
                if (last && step >= 6)
                    note = step == 6 ? 38 : 39; // D, D sharp: climbing into the E of the first bar
                loop.Add(at + step * 0.5, Instruments.Bass(sr, note, loop.Seconds(0.42)), 0.55);
            }
            foreach (var (beat, beats) in new[] { (0.0, 0.9), (1.5, 0.4), (2.0, 0.9), (3.0, 0.4), (3.5, 0.4) })
                loop.Add(at + beat, Instruments.PowerChord(sr, root + 12, loop.Seconds(beats)), 0.2);
        }
        loop.Melody(0, Riff, (midi, gate) => Instruments.Lead(sr, midi, gate, Shape.Square, 3000), 0.28);
        loop.Melody(16, Riff.Where(n => n.Beat < 12), (midi, gate) => Instruments.Lead(sr, midi, gate, Shape.Saw, 3200), 0.26);
        loop.Melody(28, Turnaround, (midi, gate) => Instruments.Lead(sr, midi, gate, Shape.Saw, 3200), 0.26);
        return loop.Master(1.3, 0.85);
    }
}

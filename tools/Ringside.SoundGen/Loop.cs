namespace Ringside.SoundGen;

/// <summary>
/// A whole number of 4/4 bars that voices are mixed into on a beat grid. A voice that runs past the end
/// carries on from the start, so the file loops without a seam.
/// </summary>
sealed class Loop
{
    const int BeatsPerBar = 4;
    /// <summary>Half the effects' rate: music has no sharp transients worth the doubled file size.</summary>
    public const int MusicSampleRate = 22050;
    readonly double[] _mix;
    readonly double _samplesPerBeat;

    public Loop(double bpm, int bars, int sampleRate = MusicSampleRate)
    {
        SampleRate = sampleRate;
        Bpm = bpm;
        Bars = bars;
        _samplesPerBeat = sampleRate * 60.0 / bpm;
        _mix = new double[(int)Math.Round(bars * BeatsPerBar * _samplesPerBeat)];
    }

    public int SampleRate { get; }
    public double Bpm { get; }
    public int Bars { get; }

    public double Seconds(double beats) => beats * 60.0 / Bpm;

    public void Add(double beat, float[] voice, double gain)
    {
        int start = (int)Math.Round(beat * _samplesPerBeat);
        for (int i = 0; i < voice.Length; i++)
            _mix[(start + i) % _mix.Length] += gain * voice[i];
    }

    /// <summary>Plays notes from <paramref name="beat"/>, each held for <paramref name="legato"/> of its length.</summary>
    public void Melody(double beat, IEnumerable<Note> notes, Func<int, double, float[]> voice, double gain, double legato = 0.9)
    {
        foreach (var n in notes)
            Add(beat + n.Beat, voice(n.Midi, Seconds(n.Beats * legato)), gain);
    }

    /// <summary>The beat where a bar starts.</summary>
    public static double Bar(int bar) => bar * BeatsPerBar;

    public float[] Master(double drive, double peak) => Mastering.Glue(_mix, drive, peak);
}

/// <summary>A note of a melody: when, for how many beats, and which MIDI pitch.</summary>
readonly record struct Note(double Beat, double Beats, int Midi);

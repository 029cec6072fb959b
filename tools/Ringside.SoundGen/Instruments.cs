/*
 * Synthesizes single notes and chords as arrays of samples that callers mix into a clip. Most
 * methods step oscillators through a filter inside the function given to Voice.Render, while Bell
 * and Keys compute their phase straight from the time. Oscillators and filters are created per
 * call and advance once per sample, so the order of samples matters and notes share no state. The
 * methods that take a gate render the release on top of it, so the array is longer than the held
 * note.
 */
namespace Ringside.SoundGen;

/// <summary>The pitched voices of the music; gate is how long the note is held, in seconds.</summary>
static class Instruments
{
    public static float[] Bass(int sampleRate, int midi, double gate)
    {
        const double release = 0.03;
        double f = Pitch.Hz(midi);
        var saw = new Oscillator(sampleRate, Shape.Saw);
        var sub = new Oscillator(sampleRate, Shape.Sine);
        var filter = new StateVariable(sampleRate);
        // Adsr reaches zero exactly at gate + release, so the render must last that long; a
        // shorter one would cut the release off.
        return Voice.Render(sampleRate, gate + release, t =>
        {
            // The cutoff drops from 1360 Hz towards 260 Hz, so each note starts with a bright
            // pluck and turns dull. The sine in the next line bypasses the filter and keeps the
            // bottom steady.
            double cutoff = 260 + 1100 * Math.Exp(-t / 0.07);
            double tone = filter.Next(saw.Next(f), cutoff, 0.7).Low + 0.6 * sub.Next(f);
            return Math.Tanh(1.3 * tone) * Envelope.Adsr(t, gate, 0.004, 0.15, 0.75, release);
        });
    }

    /// <summary>A singing lead: two slightly detuned oscillators with a late vibrato.</summary>
    public static float[] Lead(int sampleRate, int midi, double gate, Shape shape, double brightness)
    {
        const double release = 0.06;
        var a = new Oscillator(sampleRate, shape);
        var b = new Oscillator(sampleRate, shape);
        var filter = new StateVariable(sampleRate);
        return Voice.Render(sampleRate, gate + release, t =>
        {
            // Depth is 0.12 of a semitone at 5.5 Hz. Counting the sine from 0.18 s makes it start
            // at zero, so the pitch does not jump when the vibrato sets in; notes that end sooner
            // have none.
            double vibrato = t > 0.18 ? 0.12 * Math.Sin(2 * Math.PI * 5.5 * (t - 0.18)) : 0;
            double f = Pitch.Hz(midi + vibrato);
            // The ratio 1.004 is about 7 cents: at 440 Hz the two drift against each other roughly
            // 1.8 times a second.
            double tone = a.Next(f) + b.Next(f * 1.004);
            return filter.Next(tone, brightness, 1.0).Low * Envelope.Adsr(t, gate, 0.005, 0.12, 0.7, release);
        });
    }

    /// <summary>A distorted root, fifth and octave, like an overdriven guitar.</summary>
    public static float[] PowerChord(int sampleRate, int midi, double gate)
    {
        const double release = 0.04;
        int[] notes = [midi, midi + 7, midi + 12];
        var strings = notes.Select(_ => new Oscillator(sampleRate, Shape.Saw)).ToArray();
        var cabinet = new StateVariable(sampleRate);
        return Voice.Render(sampleRate, gate + release, t =>
        {
            double sum = 0;
            for (int i = 0; i < notes.Length; i++)
                sum += strings[i].Next(Pitch.Hz(notes[i]));
            // The strings are summed before the tanh, so they distort together and produce tones
            // between the notes; shaping each one alone would lose that. The low-pass after it
            // takes off the harsh top.
            double driven = Math.Tanh(2.5 * sum);
            return cabinet.Next(driven, 1700, 1.1).Low * Envelope.Adsr(t, gate, 0.003, 0.25, 0.6, release);
        });
    }

    /// <summary>Slow, soft, detuned saws: a bed under the other parts.</summary>
    public static float[] Pad(int sampleRate, int[] notes, double gate, double brightness)
    {
        const double release = 0.5;
        // Each note gets two saws, 0.08 of a semitone below and above it, so a triad runs six.
        // ToArray is essential: a lazy query would build new oscillators for every sample, each
        // stuck at phase zero.
        var voices = notes.SelectMany(n => new[] { (Hz: Pitch.Hz(n - 0.08), Osc: new Oscillator(sampleRate, Shape.Saw)),
            (Hz: Pitch.Hz(n + 0.08), Osc: new Oscillator(sampleRate, Shape.Saw)) }).ToArray();
        var filter = new StateVariable(sampleRate);
        return Voice.Render(sampleRate, gate + release, t =>
        {
            // Dividing by the number of voices keeps the level from growing with the size of the
            // chord.
            double sum = voices.Sum(v => v.Osc.Next(v.Hz)) / voices.Length;
            return filter.Next(sum, brightness, 1.2).Low * Envelope.Adsr(t, gate, 0.35, 0.5, 0.8, release);
        });
    }

    /// <summary>Chords with a swelling filter, like a brass section.</summary>
    public static float[] Brass(int sampleRate, int[] notes, double gate)
    {
        const double release = 0.12;
        var horns = notes.Select(n => (Hz: Pitch.Hz(n), Osc: new Oscillator(sampleRate, Shape.Saw))).ToArray();
        var filter = new StateVariable(sampleRate);
        return Voice.Render(sampleRate, gate + release, t =>
        {
            // Rises to 1 in 0.06 s, then settles towards 0.55. The cutoff below thus goes from 350
            // Hz up to 3350 and back towards 2000.
            double swell = t < 0.06 ? t / 0.06 : 0.55 + 0.45 * Math.Exp(-(t - 0.06) / 0.15);
            // One wobble is shared by the whole chord, so the intervals between the horns stay in
            // tune.
            double wobble = 1 + 0.003 * Math.Sin(2 * Math.PI * 5 * t);
            double sum = horns.Sum(h => h.Osc.Next(h.Hz * wobble)) / horns.Length;
            return filter.Next(sum, 350 + 3000 * swell, 1.0).Low * Envelope.Adsr(t, gate, 0.03, 0.2, 0.8, release);
        });
    }

    /// <summary>An FM bell: the bright metallic edge dies away faster than the tone.</summary>
    public static float[] Bell(int sampleRate, double midi, double decay)
    {
        double f = Pitch.Hz(midi);
        // There is no gate: the bell rings for five decay times, when exp(-5) leaves under 1%. A
        // decay of 0.4 gives 2 s.
        return Voice.Render(sampleRate, decay * 5, t =>
        {
            double index = 2.5 * Math.Exp(-t / (0.4 * decay));
            // Phase is frequency times t, which holds only because f is constant; a gliding pitch
            // would need an accumulating Oscillator. The modulator at 3.5 times f adds partials
            // off the harmonic series, hence the metallic sound.
            double tone = Math.Sin(2 * Math.PI * f * t + index * Math.Sin(2 * Math.PI * 3.5 * f * t));
            return tone * Envelope.Hit(t, 0.002, decay);
        });
    }

    /// <summary>A soft electric piano: FM at a 1:1 ratio, brighter at the strike.</summary>
    public static float[] Keys(int sampleRate, int[] notes, double gate)
    {
        const double release = 0.15;
        var freqs = notes.Select(n => Pitch.Hz(n)).ToArray();
        return Voice.Render(sampleRate, gate + release, t =>
        {
            // The modulation falls from 1.5 towards 0.3 but never to zero, so a held note keeps
            // some colour.
            double index = 0.3 + 1.2 * Math.Exp(-t / 0.25);
            double sum = freqs.Sum(f => Math.Sin(2 * Math.PI * f * t + index * Math.Sin(2 * Math.PI * f * t))) / freqs.Length;
            return sum * Envelope.Adsr(t, gate, 0.003, 0.5, 0.35, release);
        });
    }
}

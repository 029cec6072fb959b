namespace Ringside.SoundGen;

/// <summary>The short sounds of the game, at full rate so the transients stay crisp.</summary>
static class Effects
{
    public const int SampleRate = 44100;

    /// <summary>A UI tap: a tiny high blip with a tick on top.</summary>
    public static float[] Click()
    {
        var blip = new Oscillator(SampleRate, Shape.Sine);
        var body = new Oscillator(SampleRate, Shape.Sine);
        var noise = new Noise(11);
        var tick = new OnePole(SampleRate);
        var samples = Voice.Render(SampleRate, 0.06, t =>
            blip.Next(2200) * Envelope.Hit(t, 0.0008, 0.008)
            + 0.35 * body.Next(620) * Envelope.Hit(t, 0.001, 0.012)
            + 0.4 * tick.HighPass(noise.Next(), 3000) * Envelope.Hit(t, 0.0003, 0.002));
        return Mastering.Normalize(samples, 0.55);
    }

    /// <summary>A card swishing through the air (noise through a rising band-pass) and landing softly.</summary>
    public static float[] Card()
    {
        const double swish = 0.16, landing = 0.13;
        var noise = new Noise(23);
        var band = new StateVariable(SampleRate);
        var tap = new Oscillator(SampleRate, Shape.Sine);
        var samples = Voice.Render(SampleRate, 0.18, t =>
        {
            double cutoff = 700 * Math.Pow(6000 / 700.0, Math.Min(t / swish, 1));
            double air = band.Next(noise.Next(), cutoff, 0.35).Band;
            double shape = t < swish ? Math.Pow(Math.Sin(Math.PI * t / swish), 1.5) : 0;
            double land = t > landing ? tap.Next(150) * Envelope.Hit(t - landing, 0.001, 0.012) : 0;
            return air * shape + 0.5 * land;
        });
        return Mastering.Normalize(samples, 0.6);
    }

    /// <summary>A deep thud: a sine falling in pitch, with a short beater noise.</summary>
    public static float[] Kick()
    {
        var body = new Oscillator(SampleRate, Shape.Sine);
        var noise = new Noise(37);
        var beater = new OnePole(SampleRate);
        var samples = Voice.Render(SampleRate, 0.3, t =>
        {
            double thud = body.Next(40 + 120 * Math.Exp(-t / 0.04)) * Envelope.Hit(t, 0.001, 0.085);
            double hit = beater.LowPass(noise.Next(), 2500) * Envelope.Hit(t, 0.0005, 0.01);
            return Math.Tanh(2 * (thud + 0.9 * hit));
        });
        return Mastering.Normalize(samples, 0.9);
    }

    /// <summary>A sharper hit than the kick: a band of noise over a short mid-range thump.</summary>
    public static float[] Punch()
    {
        var thump = new Oscillator(SampleRate, Shape.Sine);
        var noise = new Noise(41);
        var band = new StateVariable(SampleRate);
        var samples = Voice.Render(SampleRate, 0.22, t =>
        {
            double smack = band.Next(noise.Next(), 1500, 0.9).Band * Envelope.Hit(t, 0.0005, 0.03);
            double mid = thump.Next(110 + 160 * Math.Exp(-t / 0.02)) * Envelope.Hit(t, 0.001, 0.04);
            return Math.Tanh(1.6 * (1.5 * smack + mid));
        });
        return Mastering.Normalize(samples, 0.85);
    }

    /// <summary>A rising bell arpeggio under a high shimmer.</summary>
    public static float[] Sparkle()
    {
        const double length = 0.6;
        var mix = new float[(int)(length * SampleRate)];
        int[] notes = [84, 88, 91, 96];
        for (int i = 0; i < notes.Length; i++)
            AddAt(mix, 0.06 * i, Instruments.Bell(SampleRate, notes[i], i == notes.Length - 1 ? 0.16 : 0.09), 0.5);
        var partials = new[] { 5200.0, 6500, 7900 }.Select(f => (Hz: f, Osc: new Oscillator(SampleRate, Shape.Sine))).ToArray();
        var shimmer = Voice.Render(SampleRate, length, t =>
        {
            double twinkle = partials.Select((p, i) => p.Osc.Next(p.Hz) * (0.5 + 0.5 * Math.Sin(2 * Math.PI * (17 + 6 * i) * t))).Sum();
            return twinkle * Envelope.Adsr(t, 0.2, 0.12, 0.1, 0.6, length - 0.2);
        });
        AddAt(mix, 0, shimmer, 0.12);
        return Mastering.Normalize(Voice.FadeOut(mix, SampleRate, 0.05), 0.6);
    }

    /// <summary>The level-up sting: one big drum hit, a bass note with a chord on it, and a cymbal washing out.</summary>
    public static float[] DrumBass()
    {
        const double length = 1.5;
        var mix = new float[(int)(length * SampleRate)];
        AddAt(mix, 0, Drums.Kick(SampleRate, 5), 1.0);
        AddAt(mix, 0, Drums.Snare(SampleRate, 6), 0.5);
        AddAt(mix, 0, Drums.Crash(SampleRate, 7), 0.45);
        AddAt(mix, 0, Instruments.Bass(SampleRate, 40, 1.0), 0.8);
        AddAt(mix, 0, Instruments.PowerChord(SampleRate, 52, 0.9), 0.3);
        return Mastering.Normalize(Voice.FadeOut(mix, SampleRate, 0.25), 0.9);
    }

    /// <summary>Mixes a voice in from <paramref name="seconds"/>; what runs past the end is dropped.</summary>
    static void AddAt(float[] mix, double seconds, float[] voice, double gain)
    {
        int start = (int)Math.Round(seconds * SampleRate);
        for (int i = 0; i < voice.Length && start + i < mix.Length; i++)
            mix[start + i] += (float)(gain * voice[i]);
    }
}

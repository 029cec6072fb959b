/*
 * Synthesizes one-shot drum hits as arrays of samples. Each method creates its own oscillators,
 * noise and filters, then hands Voice.Render a function that steps them once per sample, so no
 * state carries over between hits. Equal arguments give equal samples; a different seed changes
 * only the noise part.
 */
namespace Ringside.SoundGen;

/// <summary>The drum kit of the music. The seed varies the noise so repeated hits are not identical copies.</summary>
static class Drums
{
    public static float[] Kick(int sampleRate, uint seed)
    {
        var body = new Oscillator(sampleRate, Shape.Sine);
        var noise = new Noise(seed);
        var click = new OnePole(sampleRate);
        return Voice.Render(sampleRate, 0.35, t =>
        {
            // The pitch falls from 158 Hz towards 48 Hz with a 0.03 s time constant, faster than
            // the loudness, which leaves a low tail.
            double thump = body.Next(48 + 110 * Math.Exp(-t / 0.03)) * Envelope.Hit(t, 0.001, 0.12);
            double beater = click.LowPass(noise.Next(), 3000) * Envelope.Hit(t, 0.0005, 0.006);
            return Math.Tanh(1.6 * (thump + 0.7 * beater));
        });
    }

    public static float[] Snare(int sampleRate, uint seed)
    {
        var low = new Oscillator(sampleRate, Shape.Sine);
        var high = new Oscillator(sampleRate, Shape.Sine);
        var noise = new Noise(seed);
        var wires = new OnePole(sampleRate);
        return Voice.Render(sampleRate, 0.25, t =>
        {
            double shell = (low.Next(185) + 0.5 * high.Next(330)) * Envelope.Hit(t, 0.001, 0.035);
            double rattle = wires.HighPass(noise.Next(), 1200) * Envelope.Hit(t, 0.001, 0.055);
            return 0.45 * shell + 0.8 * rattle;
        });
    }

    public static float[] Hat(int sampleRate, bool open, uint seed)
    {
        var noise = new Noise(seed);
        var first = new OnePole(sampleRate);
        var second = new OnePole(sampleRate);
        // The render length must leave room for this decay: a closed hat gets 0.09 s, five time
        // constants, so under 1% is left at the cut.
        double decay = open ? 0.11 : 0.018;
        return Voice.Render(sampleRate, open ? 0.4 : 0.09, t =>
            second.HighPass(first.HighPass(noise.Next(), 6000), 6000) * Envelope.Hit(t, 0.0005, decay));
    }

    public static float[] Crash(int sampleRate, uint seed)
    {
        var noise = new Noise(seed);
        var first = new OnePole(sampleRate);
        var body = new StateVariable(sampleRate);
        return Voice.Render(sampleRate, 1.8, t =>
        {
            double hiss = first.HighPass(noise.Next(), 3500);
            // 3400 Hz stays under the filter's cap of a sixth of the rate, 3675 Hz at 22050.
            double ring = body.Next(hiss, 3400, 0.5).Band;
            return (hiss + 0.4 * ring) * Envelope.Hit(t, 0.002, 0.45);
        });
    }
}

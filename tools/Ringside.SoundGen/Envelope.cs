namespace Ringside.SoundGen;

/// <summary>Loudness over time, in seconds; every shape starts from silence so nothing clicks.</summary>
static class Envelope
{
    /// <summary>A linear rise then an exponential fall with time constant <paramref name="decay"/>.</summary>
    public static double Hit(double t, double attack, double decay) =>
        t < attack ? t / attack : Math.Exp(-(t - attack) / decay);

    /// <summary>Attack, decay to a sustain level while the key is held for <paramref name="gate"/>, then release to zero.</summary>
    public static double Adsr(double t, double gate, double attack, double decay, double sustain, double release)
    {
        double held = Held(Math.Min(t, gate), attack, decay, sustain);
        if (t <= gate)
            return held;
        return t >= gate + release ? 0 : held * (1 - (t - gate) / release);
    }

    static double Held(double t, double attack, double decay, double sustain) =>
        t < attack ? t / attack : sustain + (1 - sustain) * Math.Exp(-(t - attack) / decay);
}

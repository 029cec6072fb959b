namespace Ringside.SoundGen;

/// <summary>A gentle 6 dB/octave low-pass; its high-pass is what it removes.</summary>
sealed class OnePole(int sampleRate)
{
    double _y;

    public double LowPass(double x, double cutoff)
    {
        _y += (1 - Math.Exp(-2 * Math.PI * cutoff / sampleRate)) * (x - _y);
        return _y;
    }

    public double HighPass(double x, double cutoff) => x - LowPass(x, cutoff);
}

/// <summary>A resonant 12 dB/octave filter whose cutoff can sweep per sample.</summary>
sealed class StateVariable(int sampleRate)
{
    double _low, _band;

    /// <summary>Steps the filter; <paramref name="resonance"/> near 0.1 rings, near 1.4 is flat.</summary>
    public (double Low, double Band, double High) Next(double x, double cutoff, double resonance)
    {
        // Above a sixth of the rate this form turns unstable.
        double f = 2 * Math.Sin(Math.PI * Math.Min(cutoff, sampleRate / 6.0) / sampleRate);
        _low += f * _band;
        double high = x - _low - resonance * _band;
        _band += f * high;
        return (_low, _band, high);
    }
}

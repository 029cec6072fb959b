namespace Ringside.SoundGen;

enum Shape { Sine, Triangle, Saw, Square }

/// <summary>A phase-accumulating oscillator. Saw and square are band-limited (polyBLEP) so high notes do not alias.</summary>
sealed class Oscillator(int sampleRate, Shape shape)
{
    double _phase;

    public double Next(double frequency)
    {
        double dt = frequency / sampleRate;
        double p = _phase;
        _phase = (p + dt) % 1.0;
        return shape switch
        {
            Shape.Sine => Math.Sin(2 * Math.PI * p),
            // Shifted a quarter so it starts at zero, like the sine.
            Shape.Triangle => 1 - 4 * Math.Abs((p + 0.25) % 1.0 - 0.5),
            Shape.Saw => 2 * p - 1 - Blep(p, dt),
            Shape.Square => (p < 0.5 ? 1 : -1) + Blep(p, dt) - Blep((p + 0.5) % 1.0, dt),
            _ => throw new ArgumentOutOfRangeException(nameof(shape)),
        };
    }

    /// <summary>Rounds off the jump of a naive saw or square over the sample either side of it.</summary>
    static double Blep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}

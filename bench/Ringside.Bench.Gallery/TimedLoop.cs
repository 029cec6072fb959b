using System.Diagnostics;

namespace Ringside.Bench.Gallery;

/// <summary>Runs a frame function for stretches of wall time and adds up the frames and seconds it measured.</summary>
public sealed class TimedLoop(Action<double> drawFrame)
{
    double _clock;

    public double Seconds { get; private set; }
    public long Frames { get; private set; }
    public double FramesPerSecond => Seconds > 0 ? Frames / Seconds : 0;

    /// <summary>
    /// Warms both loops up for a second (textures load, caches fill), then measures each for
    /// <paramref name="seconds"/> in alternating half-second rounds, so a neighbour's load on the machine falls on
    /// both alike.
    /// </summary>
    public static void Alternate(TimedLoop first, TimedLoop second, double seconds)
    {
        const double Round = 0.5;
        first.Run(1, measure: false);
        second.Run(1, measure: false);
        while (first.Seconds < seconds || second.Seconds < seconds)
        {
            first.Run(Math.Min(Round, seconds - first.Seconds), measure: true);
            second.Run(Math.Min(Round, seconds - second.Seconds), measure: true);
        }
    }

    /// <summary>Draws frames for about <paramref name="seconds"/>; the frame function gets this loop's own running time.</summary>
    public void Run(double seconds, bool measure)
    {
        if (seconds <= 0)
            return;
        var watch = Stopwatch.StartNew();
        var frames = 0;
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            drawFrame(_clock + watch.Elapsed.TotalSeconds);
            frames++;
        }
        var elapsed = watch.Elapsed.TotalSeconds;
        _clock += elapsed;
        if (!measure)
            return;
        Seconds += elapsed;
        Frames += frames;
    }
}

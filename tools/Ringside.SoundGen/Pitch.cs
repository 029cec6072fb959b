namespace Ringside.SoundGen;

static class Pitch
{
    /// <summary>Hertz of a MIDI note number (69 is A 440).</summary>
    public static double Hz(double midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);
}

namespace Ringside.SoundGen;

/// <summary>Turns a per-sample function of time into samples that end in silence.</summary>
static class Voice
{
    const double FadeOutSeconds = 0.005;

    /// <param name="sample">Called once per sample in order, so it may step oscillators and filters.</param>
    public static float[] Render(int sampleRate, double seconds, Func<double, double> sample)
    {
        var samples = new float[(int)Math.Round(seconds * sampleRate)];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = (float)sample(i / (double)sampleRate);
        return FadeOut(samples, sampleRate, FadeOutSeconds);
    }

    /// <summary>Ramps the last <paramref name="seconds"/> down to zero, so a cut-off tail does not click.</summary>
    public static float[] FadeOut(float[] samples, int sampleRate, double seconds)
    {
        int fade = Math.Min((int)(seconds * sampleRate), samples.Length / 4);
        for (int i = 0; i < fade; i++)
            samples[samples.Length - 1 - i] *= i / (float)fade;
        return samples;
    }
}

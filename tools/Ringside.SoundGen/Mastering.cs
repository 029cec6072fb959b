namespace Ringside.SoundGen;

/// <summary>The last step before the file: every clip peaks at the same headroom below full scale.</summary>
static class Mastering
{
    /// <summary>Scales so the loudest sample is <paramref name="peak"/> (of full scale).</summary>
    public static float[] Normalize(float[] samples, double peak)
    {
        double loudest = samples.Max(s => Math.Abs(s));
        double gain = loudest > 0 ? peak / loudest : 0;
        return samples.Select(s => (float)(s * gain)).ToArray();
    }

    /// <summary>Rounds the loudest hits off with tanh before normalizing, so the mix sounds fuller.</summary>
    public static float[] Glue(double[] mix, double drive, double peak)
    {
        double loudest = mix.Max(Math.Abs);
        double gain = loudest > 0 ? drive / loudest : 0;
        return Normalize(mix.Select(s => (float)Math.Tanh(s * gain)).ToArray(), peak);
    }
}

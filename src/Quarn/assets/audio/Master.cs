using System.Runtime.CompilerServices;
namespace Quarn.Assets;

/// <summary>The last stage of every clip: DC removal, a soft limiter, level and clean edges.</summary>
internal static class Master
{
    /// <summary>Below this the limiter leaves the signal alone; above, it bends towards 1.</summary>
    private const float Knee = 0.6f;

    public static float SoftLimit(float x)
    {
        float a = Math.Abs(x);
        if (a <= Knee) return x;
        float over = (a - Knee) / (1 - Knee);
        float y = Knee + (1 - Knee) * MathF.Tanh(over);
        return MathF.CopySign(y, x);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Peak(Signal s)
    {
        float p = 0;
        foreach (var ch in s.Channels())
            foreach (var v in ch) p = Math.Max(p, Math.Abs(v));
        return p;
    }

    /// <summary>
    /// Finishes a one-shot effect: high-pass at 20 Hz, limit, scale the peak to
    /// <paramref name="peak"/>, and fade the first and last few milliseconds so it starts and
    /// ends at exact silence.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void FinishEffect(Signal s, float peak, double fadeIn = 0.001, double fadeOut = 0.012, float drive = 1)
    {
        foreach (var ch in s.Channels())
        {
            var hp = new OnePole(20);
            for (int i = 0; i < ch.Length; i++) ch[i] = hp.High(ch[i]);
        }
        Level(s, peak, drive);
        int fi = Math.Max(2, Signal.ToSamples(fadeIn));
        int fo = Math.Max(2, Signal.ToSamples(fadeOut));
        foreach (var ch in s.Channels())
        {
            int n = ch.Length;
            for (int i = 0; i < Math.Min(fi, n); i++) ch[i] *= Ramp(i, fi);
            for (int i = 0; i < Math.Min(fo, n); i++) ch[n - 1 - i] *= Ramp(i, fo);
        }
    }

    /// <summary>
    /// Limits, then scales so the loudest sample is <paramref name="peak"/>. A
    /// <paramref name="drive"/> above 1 pushes more into the limiter: denser and louder.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Level(Signal s, float peak, float drive = 1)
    {
        float p = Peak(s);
        if (p <= 0) return;
        // Into the limiter's knee, so the loudest transients are rounded, never clipped.
        drive *= 0.85f / p;
        foreach (var ch in s.Channels())
            for (int i = 0; i < ch.Length; i++) ch[i] = SoftLimit(ch[i] * drive);
        float q = Peak(s);
        foreach (var ch in s.Channels())
            for (int i = 0; i < ch.Length; i++) ch[i] *= peak / q;
    }

    /// <summary>0 at i = 0 rising smoothly to 1 at i = n.</summary>
    private static float Ramp(int i, int n)
    {
        double s = Math.Sin(0.5 * Math.PI * i / n);
        return (float)(s * s);
    }
}

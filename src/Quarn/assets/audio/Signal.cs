/*
 * Keeps samples at 44100 per second in one float array per channel and adds other sound into them.
 * Callers size a buffer in samples or, through Of, in seconds, accumulate into L and R, then take
 * Interleave for a clip. R is null exactly when the signal is mono, and mixing and output branch
 * on that. Sums are not limited here, so they may pass ±1.
 */
using System.Runtime.CompilerServices;
namespace Quarn.Assets;

/// <summary>A working buffer of one or two channels that notes are mixed into.</summary>
internal sealed class Signal
{
    public const int Rate = 44100;

    public Signal(int length, bool stereo)
    {
        Length = length;
        L = new float[length];
        R = stereo ? new float[length] : null;
    }

    /// <summary>
    /// Rounds up so that a fractional last sample still fits; ToSamples rounds to the nearest
    /// instead.
    /// </summary>
    public static Signal Of(double seconds, bool stereo = false) => new((int)Math.Ceiling(seconds * Rate), stereo);

    public int Length { get; }
    public float[] L { get; }
    public float[]? R { get; }
    public bool Stereo => R is not null;

    public static int ToSamples(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>Gains for an equal-power pan, -1 left to +1 right.</summary>
    public static (float L, float R) PanGains(double pan)
    {
        // Maps -1..1 onto 0..π/2, so the squared gains sum to 1; centre gives about 0.707 each.
        double a = (Math.Clamp(pan, -1, 1) + 1) * Math.PI / 4;
        return ((float)Math.Cos(a), (float)Math.Sin(a));
    }

    /// <summary>Adds another signal in at a sample offset; mono into stereo is panned.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Mix(Signal src, int offset, float gain = 1f, double pan = 0)
    {
        var (gl, gr) = Stereo && !src.Stereo ? PanGains(pan) : (1f, 1f);
        for (int i = 0; i < src.Length; i++)
        {
            int j = offset + i;
            // A negative offset cuts the start of the source: at -3, its sample 3 lands on 0.
            if (j < 0) continue;
            if (j >= Length) break;
            float l = src.L[i] * gain;
            if (R is null)
            {
                // Stereo into mono takes the average of both channels.
                L[j] += src.R is null ? l : 0.5f * (l + src.R[i] * gain);
            }
            else if (src.R is null)
            {
                L[j] += l * gl;
                R[j] += l * gr;
            }
            else
            {
                L[j] += l;
                R[j] += src.R[i] * gain;
            }
        }
    }

    public IEnumerable<float[]> Channels()
    {
        yield return L;
        if (R is not null) yield return R;
    }

    /// <summary>Interleaved samples for a clip.</summary>
    public float[] Interleave()
    {
        if (R is null) return (float[])L.Clone();
        var o = new float[Length * 2];
        for (int i = 0; i < Length; i++)
        {
            o[2 * i] = L[i];
            o[2 * i + 1] = R[i];
        }
        return o;
    }
}

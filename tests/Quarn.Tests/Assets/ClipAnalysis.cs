/*
 * Reduces an audio clip to a few numbers that checks can compare. Channel and Mono unpack the
 * interleaved samples, and the resulting array goes to Rms for level, Envelope for loudness over
 * time, or BandSpectrum for tonal balance, which runs Fft on overlapping frames. Spectrum and
 * envelope are relative to their own loudest entry, so overall volume drops out.
 */
using System.Numerics;
using Quarn.Ui.Audio;

namespace Quarn.Tests.Assets;

/// <summary>Measurements of a clip for the objective checks: levels, spectrum, envelope.</summary>
internal static class ClipAnalysis
{
    /// <summary>
    /// Samples are interleaved: in a stereo clip, channel 1 is found at indexes 1, 3, 5 and so on.
    /// </summary>
    public static float[] Channel(AudioClip c, int ch)
    {
        int n = c.Samples.Length / c.Channels;
        var o = new float[n];
        for (int i = 0; i < n; i++) o[i] = c.Samples[i * c.Channels + ch];
        return o;
    }

    /// <summary>Mono mix of the clip.</summary>
    public static float[] Mono(AudioClip c)
    {
        // A one-channel clip returns its own sample array, not a copy, so callers must not write
        // to the result. Otherwise the first two channels are averaged into a new array.
        if (c.Channels == 1) return c.Samples;
        var l = Channel(c, 0);
        var r = Channel(c, 1);
        return l.Select((v, i) => 0.5f * (v + r[i])).ToArray();
    }

    /// <summary>
    /// Sums in double so that long clips do not lose small squares to float rounding. An empty span
    /// gives 0.
    /// </summary>
    public static double Rms(ReadOnlySpan<float> x)
    {
        double s = 0;
        foreach (var v in x) s += (double)v * v;
        return x.Length == 0 ? 0 : Math.Sqrt(s / x.Length);
    }

    /// <summary>
    /// Average energy in 24 log-spaced bands from 60 Hz to 16 kHz, in decibels relative to the
    /// loudest band, from 2048-point frames weighted by a Hann window.
    /// </summary>
    public static double[] BandSpectrum(float[] x, int rate)
    {
        const int N = 2048, Bands = 24;
        // Bands + 1 edges with a constant ratio of about 1.26: 60, 75.7, 95.6 Hz and so on up to
        // 16 kHz.
        var edges = Enumerable.Range(0, Bands + 1).Select(b => 60 * Math.Pow(16000.0 / 60, (double)b / Bands)).ToArray();
        var energy = new double[Bands];
        var frame = new Complex[N];
        // Frames overlap by half. Math.Max guarantees one frame even for a clip shorter than half
        // a frame, with zeros filling the rest.
        for (int start = 0; start < Math.Max(1, x.Length - N / 2); start += N / 2)
        {
            for (int i = 0; i < N; i++)
            {
                int j = start + i;
                double w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / N);
                frame[i] = new Complex(j < x.Length ? x[j] * w : 0, 0);
            }
            Fft(frame);
            // Bin 0, the constant offset, is skipped, as is the upper half, which mirrors the
            // lower for real input.
            for (int k = 1; k < N / 2; k++)
            {
                double f = (double)k * rate / N;
                // The first edge above f, less one, is the band. Below 60 Hz this gives -1, and
                // from 16 kHz up FindIndex finds nothing and gives -2; both are dropped.
                int b = Array.FindIndex(edges, e => e > f) - 1;
                if (b >= 0 && b < Bands) energy[b] += frame[k].Magnitude * frame[k].Magnitude;
            }
        }
        double max = energy.Max();
        // Bands 60 dB or more below the loudest count as empty.
        return energy.Select(e => Math.Max(-60, 10 * Math.Log10(e / max + 1e-12))).ToArray();
    }

    /// <summary>RMS in <paramref name="segments"/> equal stretches, scaled so the loudest is 1.</summary>
    public static double[] Envelope(float[] x, int segments)
    {
        var e = new double[segments];
        for (int s = 0; s < segments; s++)
        {
            // The long product avoids integer overflow on large clips. Stretches meet without
            // gaps: 10 samples in 3 segments split at 0, 3, 6 and 10.
            int a = (int)((long)x.Length * s / segments), b = (int)((long)x.Length * (s + 1) / segments);
            e[s] = Rms(x.AsSpan(a, b - a));
        }
        double max = e.Max();
        // Silence has no loudest stretch, so it yields zeros instead of a division by zero.
        return e.Select(v => max > 0 ? v / max : 0).ToArray();
    }

    /// <summary>
    /// Transforms the array in place, overwriting the input. The length must be a power of two.
    /// </summary>
    public static void Fft(Complex[] a)
    {
        int n = a.Length;
        // Puts entries in bit-reversed order; with 8 entries, index 1 swaps with 4. The i < j test
        // stops a pair from being swapped back.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        // Combines transforms of half the length into longer ones, doubling len until it spans the
        // array.
        for (int len = 2; len <= n; len <<= 1)
        {
            var wl = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (int i = 0; i < n; i += len)
            {
                var w = Complex.One;
                for (int j = 0; j < len / 2; j++)
                {
                    var u = a[i + j];
                    var v = a[i + j + len / 2] * w;
                    a[i + j] = u + v;
                    a[i + j + len / 2] = u - v;
                    w *= wl;
                }
            }
        }
    }
}

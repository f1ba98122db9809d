using System.Runtime.CompilerServices;
using System.Buffers;

namespace Quarn.Assets;

/// <summary>Anything that sounds once: a tone, a noise burst, a sung phrase. Drawn mono, then panned.</summary>
internal interface IVoice
{
    /// <summary>Length in samples, tail included.</summary>
    int Samples { get; }
    double Pan { get; }

    /// <summary>Writes the voice into <paramref name="dst"/> (overwriting it) from its first sample.</summary>
    void RenderMono(Span<float> dst);
}

internal static class VoiceExtensions
{
    /// <summary>Mixes the voice into <paramref name="s"/> starting at <paramref name="at"/> seconds.</summary>
    public static void Render(this IVoice v, Signal s, double at)
    {
        int n = v.Samples;
        var buf = ArrayPool<float>.Shared.Rent(n);
        try
        {
            v.RenderMono(buf.AsSpan(0, n));
            MusicScore.MixPanned(s, buf.AsSpan(0, n), Signal.ToSamples(at), v.Pan, 0, s.Length);
        }
        finally
        {
            ArrayPool<float>.Shared.Return(buf);
        }
    }
}

/// <summary>
/// Notes gathered for one bus and rendered side by side on all cores. Notes are drawn in
/// batches into pooled buffers and summed in a fixed order, so the result never depends on
/// the scheduling and memory stays bounded.
/// </summary>
internal sealed class MusicScore(Signal target)
{
    private const int Batch = 48;
    private const int MixChunk = 1 << 15;
    private readonly List<(IVoice Voice, int Start)> _notes = new();

    public void Add(IVoice voice, double at) => _notes.Add((voice, Signal.ToSamples(at)));

    public void Render()
    {
        var bufs = new float[Batch][];
        for (int b0 = 0; b0 < _notes.Count; b0 += Batch)
        {
            int count = Math.Min(Batch, _notes.Count - b0);
            Parallel.For(0, count, k =>
            {
                var v = _notes[b0 + k].Voice;
                bufs[k] = ArrayPool<float>.Shared.Rent(v.Samples);
                v.RenderMono(bufs[k].AsSpan(0, v.Samples));
            });
            // Each stretch of the target is summed by one thread, notes in list order.
            int lo = int.MaxValue, hi = 0;
            for (int k = 0; k < count; k++)
            {
                var (v, start) = _notes[b0 + k];
                lo = Math.Min(lo, start);
                hi = Math.Max(hi, start + v.Samples);
            }
            lo = Math.Max(0, lo);
            hi = Math.Min(target.Length, hi);
            int chunks = Math.Max(0, (hi - lo + MixChunk - 1) / MixChunk);
            Parallel.For(0, chunks, c =>
            {
                int from = lo + c * MixChunk, to = Math.Min(hi, from + MixChunk);
                for (int k = 0; k < count; k++)
                {
                    var (v, start) = _notes[b0 + k];
                    MixPanned(target, bufs[k].AsSpan(0, v.Samples), start, v.Pan, from, to);
                }
            });
            for (int k = 0; k < count; k++) ArrayPool<float>.Shared.Return(bufs[k]);
        }
        _notes.Clear();
    }

    /// <summary>Adds mono <paramref name="src"/> placed at <paramref name="start"/>, only within [from, to).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void MixPanned(Signal dst, ReadOnlySpan<float> src, int start, double pan, int from, int to)
    {
        int a = Math.Max(from, start), b = Math.Min(to, start + src.Length);
        if (a >= b) return;
        var s = src.Slice(a - start, b - a);
        if (dst.R is null)
        {
            var l = dst.L.AsSpan(a, b - a);
            for (int i = 0; i < s.Length; i++) l[i] += s[i];
            return;
        }
        var (gl, gr) = Signal.PanGains(pan);
        var left = dst.L.AsSpan(a, b - a);
        var right = dst.R.AsSpan(a, b - a);
        for (int i = 0; i < s.Length; i++)
        {
            left[i] += s[i] * gl;
            right[i] += s[i] * gr;
        }
    }
}

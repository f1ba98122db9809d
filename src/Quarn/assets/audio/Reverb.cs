using System.Runtime.CompilerServices;
namespace Quarn.Assets;

/// <summary>
/// A light room: four damped combs and two all-passes per side (after Schroeder and
/// Moorer), the right side's delays a little longer for width.
/// </summary>
internal sealed class Reverb
{
    private static readonly int[] CombLengths = [1116, 1277, 1422, 1557];
    private static readonly int[] AllpassLengths = [556, 441];
    private const int Spread = 23;

    private readonly Side _l, _r;

    /// <param name="room">Comb feedback, 0.7 (small) to 0.9 (hall).</param>
    /// <param name="damp">High-frequency loss in the tail, 0 to 1.</param>
    public Reverb(double room, double damp)
    {
        _l = new Side(0, room, damp);
        _r = new Side(Spread, room, damp);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public (float L, float R) Process(float l, float r)
    {
        // Both sides hear the same (mid) input; their different delays make the width.
        float x = 0.5f * (l + r) * 0.2f;
        return (_l.Process(x), _r.Process(x));
    }

    /// <summary>Adds the reverb of <paramref name="send"/> into <paramref name="dst"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Apply(Signal send, Signal dst, double room, double damp, float wet)
    {
        var rv = new Reverb(room, damp);
        var sr = send.R ?? send.L;
        for (int i = 0; i < send.Length; i++)
        {
            var (a, b) = rv.Process(send.L[i], sr[i]);
            if (dst.R is null) dst.L[i] += 0.5f * (a + b) * wet;
            else
            {
                dst.L[i] += a * wet;
                dst.R[i] += b * wet;
            }
        }
    }

    /// <summary>
    /// Adds the reverb of a loop into itself as if the loop had been playing for ever: the
    /// tail of the end flows over the start. The room runs through the last
    /// <paramref name="prime"/> seconds first so that it is already ringing at sample 0.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void ApplyLoop(Signal send, Signal dst, double room, double damp, float wet, double prime)
    {
        var rv = new Reverb(room, damp);
        var sr = send.R ?? send.L;
        int n = send.Length;
        int p = Math.Min(n, Signal.ToSamples(prime));
        for (int i = n - p; i < n; i++) rv.Process(send.L[i], sr[i]);
        for (int i = 0; i < n; i++)
        {
            var (a, b) = rv.Process(send.L[i], sr[i]);
            dst.L[i] += a * wet;
            if (dst.R is not null) dst.R[i] += b * wet;
        }
    }

    private sealed class Side
    {
        private readonly float[][] _comb;
        private readonly int[] _ci;
        private readonly float[] _store;
        private readonly float[][] _ap;
        private readonly int[] _ai;
        private readonly float _feedback, _damp;

        public Side(int extra, double room, double damp)
        {
            _comb = CombLengths.Select(n => new float[n + extra]).ToArray();
            _ci = new int[_comb.Length];
            _store = new float[_comb.Length];
            _ap = AllpassLengths.Select(n => new float[n + extra]).ToArray();
            _ai = new int[_ap.Length];
            _feedback = (float)room;
            _damp = (float)damp;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public float Process(float x)
        {
            float o = 0;
            for (int c = 0; c < _comb.Length; c++)
            {
                var buf = _comb[c];
                int i = _ci[c];
                float y = buf[i];
                _store[c] = y * (1 - _damp) + _store[c] * _damp;
                buf[i] = x + _store[c] * _feedback;
                _ci[c] = i + 1 == buf.Length ? 0 : i + 1;
                o += y;
            }
            for (int a = 0; a < _ap.Length; a++)
            {
                var buf = _ap[a];
                int i = _ai[a];
                float b = buf[i];
                buf[i] = o + b * 0.5f;
                o = b - o;
                _ai[a] = i + 1 == buf.Length ? 0 : i + 1;
            }
            return o;
        }
    }
}

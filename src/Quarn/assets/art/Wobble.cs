/*
 * Sums a few sine waves whose frequency, phase and weight are fixed in the constructor, so At only
 * reads those arrays and returns the same value for the same t.
 */
namespace Quarn.Assets;

/// <summary>Smooth deterministic 1-D noise: a few sines with seeded frequencies and phases.</summary>
internal sealed class Wobble
{
    readonly float[] _freq;
    readonly float[] _phase;
    readonly float[] _amp;

    public Wobble(Random rng, int terms = 4, float baseFrequency = 1f)
    {
        _freq = new float[terms];
        _phase = new float[terms];
        _amp = new float[terms];
        float total = 0;
        for (int i = 0; i < terms; i++)
        {
            _freq[i] = baseFrequency * MathF.Pow(2.1f, i) * (0.8f + 0.4f * rng.NextSingle());
            _phase[i] = rng.NextSingle() * MathF.Tau;
            _amp[i] = MathF.Pow(0.55f, i);
            total += _amp[i];
        }
        // Dividing by the sum makes the weights add up to 1, which bounds At; four terms sum to
        // about 2.02 beforehand.
        for (int i = 0; i < terms; i++) _amp[i] /= total;
    }

    /// <summary>Value in about [-1, 1].</summary>
    public float At(float t)
    {
        float v = 0;
        for (int i = 0; i < _freq.Length; i++) v += _amp[i] * MathF.Sin(t * _freq[i] + _phase[i]);
        return v;
    }
}

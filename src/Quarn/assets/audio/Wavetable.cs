namespace Quarn.Assets;

/// <summary>One cycle of a band-limited waveform, read with linear interpolation.</summary>
internal sealed class Wavetable
{
    private const int Size = 4096;
    private readonly float[] _t = new float[Size + 1];

    private Wavetable(Func<double, double> cycle)
    {
        double peak = 0;
        for (int i = 0; i < Size; i++)
        {
            double v = cycle((double)i / Size);
            _t[i] = (float)v;
            peak = Math.Max(peak, Math.Abs(v));
        }
        if (peak > 0)
            for (int i = 0; i < Size; i++) _t[i] = (float)(_t[i] / peak);
        _t[Size] = _t[0];
    }

    /// <summary>A sum of harmonics: amplitude of harmonic n given by <paramref name="amp"/>.</summary>
    public static Wavetable Harmonics(int count, Func<int, double> amp) => new(p =>
    {
        double s = 0;
        for (int n = 1; n <= count; n++) s += amp(n) * Math.Sin(2 * Math.PI * n * p);
        return s;
    });

    public static readonly Wavetable Sine = new(p => Math.Sin(2 * Math.PI * p));

    /// <summary>Odd harmonics falling as 1/n²: a soft, flute-like triangle.</summary>
    public static readonly Wavetable Triangle = Harmonics(15, n => n % 2 == 0 ? 0 : (((n - 1) / 2) % 2 == 0 ? 1.0 : -1.0) / (n * n));

    /// <summary>A rounded square: odd harmonics 1/n with a gentle roll-off, hollow like a clarinet.</summary>
    public static readonly Wavetable SoftSquare = Harmonics(19, n => n % 2 == 0 ? 0 : 1.0 / n * Math.Exp(-n / 7.0));

    /// <summary>A warm saw for pads and brass: all harmonics, falling faster than 1/n.</summary>
    public static readonly Wavetable Warm = Harmonics(14, n => Math.Pow(n, -1.5) * Math.Exp(-n / 10.0));

    /// <summary>A bright pulse rich in harmonics, the source of the sung voice.</summary>
    public static readonly Wavetable Glottal = Harmonics(24, n => 1.0 / n * Math.Exp(-n / 18.0));

    /// <param name="phase">Cycles, within 0..1.</param>
    public float AtUnit(double phase)
    {
        double x = phase * Size;
        int i = (int)x;
        float f = (float)(x - i);
        return _t[i] + (_t[i + 1] - _t[i]) * f;
    }

    /// <param name="phase">Cycles; only the fraction counts. Must not be negative.</param>
    public float At(double phase)
    {
        double x = (phase - Math.Floor(phase)) * Size;
        int i = (int)x;
        float f = (float)(x - i);
        return _t[i] + (_t[i + 1] - _t[i]) * f;
    }
}

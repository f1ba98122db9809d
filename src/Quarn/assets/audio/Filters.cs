namespace Quarn.Assets;

/// <summary>A one-pole low-pass; the high-pass is its complement.</summary>
internal struct OnePole(double cutoff)
{
    private readonly double _a = 1 - Math.Exp(-2 * Math.PI * cutoff / Signal.Rate);
    private double _y;

    public float Low(float x) => (float)(_y += _a * (x - _y));
    public float High(float x) => x - Low(x);
}

/// <summary>
/// A two-pole band-pass with unit gain at its centre, for formants; the centre and width
/// can be moved while it runs.
/// </summary>
internal struct Resonator
{
    private double _b0, _a1, _a2, _x1, _x2, _y1, _y2;

    public void Tune(double freq, double bandwidth)
    {
        double w = 2 * Math.PI * freq / Signal.Rate;
        double q = Math.Max(0.5, freq / Math.Max(1, bandwidth));
        double alpha = Math.Sin(w) / (2 * q);
        double a0 = 1 + alpha;
        _b0 = alpha / a0;
        _a1 = -2 * Math.Cos(w) / a0;
        _a2 = (1 - alpha) / a0;
    }

    public float Process(float x)
    {
        double y = _b0 * (x - _x2) - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return (float)y;
    }
}

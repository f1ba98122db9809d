using System.Runtime.CompilerServices;
namespace Quarn.Assets;

/// <summary>
/// A burst of seeded noise through a band (one-pole high-pass then low-pass, each cutoff
/// optionally swept), shaped by an envelope: clicks, whooshes, shakers.
/// </summary>
internal sealed record Noise : IVoice
{
    public uint Seed { get; init; } = 1;
    public Envelope Env { get; init; } = Envelope.Strike(0.001, 0.02);
    public double Gate { get; init; } = 0.02;
    public double Amp { get; init; } = 1;
    public double Pan { get; init; }
    /// <summary>Band edges in Hz at the start; 0 leaves that side open.</summary>
    public double Highpass { get; init; }
    public double Lowpass { get; init; }
    /// <summary>Band edges at the end of the note, swept exponentially; 0 keeps the start values.</summary>
    public double HighpassEnd { get; init; }
    public double LowpassEnd { get; init; }
    /// <summary>Two passes of each filter for a steeper band.</summary>
    public bool Steep { get; init; }

    public int Samples => Env.Samples(Gate);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void RenderMono(Span<float> dst)
    {
        int n = Math.Min(dst.Length, Samples);
        if (n <= 0) return;
        Env.Render(dst[..n], Gate);

        var rng = new Rng(Seed);
        double hp = Highpass, lp = Lowpass;
        double hk = HighpassEnd > 0 && hp > 0 ? Math.Pow(HighpassEnd / hp, 1.0 / n) : 1;
        double lk = LowpassEnd > 0 && lp > 0 ? Math.Pow(LowpassEnd / lp, 1.0 / n) : 1;
        double h1 = 0, h2 = 0, l1 = 0, l2 = 0;
        const double tau = 2 * Math.PI / Signal.Rate;

        double ha = 1 - Math.Exp(-tau * hp), la = 1 - Math.Exp(-tau * Math.Min(lp, 20000));
        bool hSwept = hk != 1, lSwept = lk != 1;
        for (int i = 0; i < n; i++)
        {
            double v = rng.Next();
            if (hp > 0)
            {
                double a = hSwept ? 1 - Math.Exp(-tau * hp) : ha;
                h1 += a * (v - h1);
                v -= h1;
                if (Steep)
                {
                    h2 += a * (v - h2);
                    v -= h2;
                }
                hp *= hk;
            }
            if (lp > 0)
            {
                double a = lSwept ? 1 - Math.Exp(-tau * Math.Min(lp, 20000)) : la;
                l1 += a * (v - l1);
                v = l1;
                if (Steep)
                {
                    l2 += a * (v - l2);
                    v = l2;
                }
                lp *= lk;
            }
            dst[i] = (float)(v * dst[i] * Amp);
        }
    }
}

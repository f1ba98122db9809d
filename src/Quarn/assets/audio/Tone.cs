using System.Runtime.CompilerServices;
namespace Quarn.Assets;

/// <summary>One partial of a tone: a frequency ratio, a level and an extra decay rate (1/s).</summary>
internal readonly record struct Partial(double Ratio, double Amp, double Decay = 0);

/// <summary>
/// A pitched note: partials on a waveform, an envelope, an optional pitch sweep and vibrato,
/// and an optional one-pole low-pass whose cutoff can follow the envelope (brass-like bite).
/// </summary>
internal sealed record Tone : IVoice
{
    public static readonly Partial[] Pure = [new(1, 1)];

    public double Freq { get; init; } = 440;
    /// <summary>Frequency reached at the end of the sweep; 0 keeps the pitch.</summary>
    public double FreqEnd { get; init; }
    /// <summary>Seconds the sweep takes; 0 sweeps over the whole note.</summary>
    public double SweepTime { get; init; }
    public Wavetable Wave { get; init; } = Wavetable.Sine;
    public Partial[] Partials { get; init; } = Pure;
    public Envelope Env { get; init; } = Envelope.Strike(0.005, 0.2);
    public double Gate { get; init; } = 0.2;
    public double Amp { get; init; } = 1;
    public double Pan { get; init; }
    public double VibratoRate { get; init; }
    /// <summary>Vibrato depth in semitones.</summary>
    public double VibratoDepth { get; init; }
    /// <summary>Seconds before the vibrato has fully set in.</summary>
    public double VibratoDelay { get; init; }
    /// <summary>Low-pass cutoff in Hz; 0 for none.</summary>
    public double Lowpass { get; init; }
    /// <summary>Hz added to the cutoff at full envelope.</summary>
    public double LowpassEnv { get; init; }

    public static double Midi(double note) => 440 * Math.Pow(2, (note - 69) / 12);


    public int Samples => Env.Samples(Gate);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void RenderMono(Span<float> dst)
    {
        int n = Math.Min(dst.Length, Samples);
        if (n <= 0) return;
        Env.Render(dst[..n], Gate);

        // Partials above the audible band would fold back as noise; leave them out.
        var live = Partials.Where(p => p.Ratio * Math.Max(Freq, FreqEnd) < 19000).ToArray();
        int parts = live.Length;
        var phase = new double[parts];
        var inc = new double[parts];
        var pe = new double[parts];
        var pk = new double[parts];
        for (int j = 0; j < parts; j++)
        {
            pe[j] = live[j].Amp * Amp;
            pk[j] = Math.Exp(-live[j].Decay / Signal.Rate);
            inc[j] = live[j].Ratio / Signal.Rate;
        }

        var wave = Wave;
        double f = Freq;
        int sweepN = FreqEnd > 0 ? (SweepTime > 0 ? Signal.ToSamples(SweepTime) : n) : 0;
        double sweepK = sweepN > 0 ? Math.Pow(FreqEnd / Freq, 1.0 / sweepN) : 1;
        double vibPhase = 0, vibStep = VibratoRate / Signal.Rate;
        double vibDepth = VibratoDepth * Math.Log(2) / 12;
        double vibRamp = 1.0 / Math.Max(1, Signal.ToSamples(VibratoDelay));
        bool filter = Lowpass > 0;
        double lowpassEnv = LowpassEnv;
        double fixedAlpha = 1 - Math.Exp(-2 * Math.PI * Math.Min(Lowpass, 18000) / Signal.Rate);
        const double w = 2 * Math.PI / Signal.Rate;
        double lp = 0;

        for (int i = 0; i < n; i++)
        {
            double fi = f;
            if (vibDepth > 0)
            {
                fi *= 1 + vibDepth * Math.Min(1.0, i * vibRamp) * Wavetable.Sine.AtUnit(vibPhase);
                vibPhase += vibStep;
                if (vibPhase >= 1) vibPhase -= 1;
            }
            double v = 0;
            for (int j = 0; j < parts; j++)
            {
                v += pe[j] * wave.AtUnit(phase[j]);
                double p = phase[j] + fi * inc[j];
                phase[j] = p >= 1 ? p - Math.Floor(p) : p;
                pe[j] *= pk[j];
            }
            double e = dst[i];
            if (filter)
            {
                double alpha = lowpassEnv > 0 ? 1 - Math.Exp(-w * Math.Min(Lowpass + lowpassEnv * e, 18000)) : fixedAlpha;
                lp += alpha * (v - lp);
                v = lp;
            }
            dst[i] = (float)(v * e);
            if (i < sweepN) f *= sweepK;
        }
    }
}

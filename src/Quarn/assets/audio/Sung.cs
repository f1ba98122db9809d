using System.Runtime.CompilerServices;
namespace Quarn.Assets;

/// <summary>Three formant frequencies of a vowel, in Hz.</summary>
internal readonly record struct Vowel(double F1, double F2, double F3)
{
    public static readonly Vowel U = new(320, 800, 2300);   // "oo"
    public static readonly Vowel I = new(400, 2000, 2600);  // "ih"
    public static readonly Vowel A = new(750, 1200, 2500);  // "ah"
    public static readonly Vowel O = new(550, 850, 2400);   // "aw"
    public static readonly Vowel E = new(530, 1850, 2500);  // "eh"
    public static readonly Vowel N = new(280, 1500, 2500);  // a hummed "n"

    public static Vowel Lerp(Vowel a, Vowel b, double t) =>
        new(a.F1 + (b.F1 - a.F1) * t, a.F2 + (b.F2 - a.F2) * t, a.F3 + (b.F3 - a.F3) * t);
}

/// <summary>A point of a sung line: from <see cref="Time"/> on, glide to this pitch and vowel.</summary>
internal readonly record struct SungPoint(double Time, double Note, Vowel Vowel);

/// <summary>
/// A wordless sung phrase: a pulse-rich source through three formant resonators, with
/// pitch and vowel gliding between points, a little breath and a late vibrato. Voice-like,
/// not speech.
/// </summary>
internal sealed record Sung : IVoice
{
    public required SungPoint[] Points { get; init; }
    public Envelope Env { get; init; } = new(0.03, 0.5, 0.8, 0.15);
    public double Gate { get; init; } = 0.5;
    public double Amp { get; init; } = 1;
    public double Pan { get; init; }
    /// <summary>Seconds a glide between two points takes.</summary>
    public double Glide { get; init; } = 0.05;
    /// <summary>Formants scaled up for a smaller, brighter voice.</summary>
    public double FormantScale { get; init; } = 1.12;
    public double VibratoDepth { get; init; } = 0.25;
    public double VibratoRate { get; init; } = 5.5;
    public uint Seed { get; init; } = 7;

    public int Samples => Env.Samples(Gate);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void RenderMono(Span<float> dst)
    {
        int n = Math.Min(dst.Length, Samples);
        if (n <= 0) return;
        Env.Render(dst[..n], Gate);

        var f1 = new Resonator();
        var f2 = new Resonator();
        var f3 = new Resonator();
        var rng = new Rng(Seed);
        var breath = new OnePole(3000);
        double phase = 0, vib = 0;

        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Signal.Rate;
            var (note, vowel) = At(t);
            if ((i & 31) == 0)
            {
                f1.Tune(vowel.F1 * FormantScale, 90);
                f2.Tune(vowel.F2 * FormantScale, 120);
                f3.Tune(vowel.F3 * FormantScale, 160);
            }
            double depth = VibratoDepth * Math.Min(1, Math.Max(0, (t - 0.12) / 0.2));
            double f0 = Tone.Midi(note + depth * Wavetable.Sine.At(vib));
            vib += VibratoRate / Signal.Rate;
            phase += f0 / Signal.Rate;
            float src = Wavetable.Glottal.At(phase) + 0.08f * breath.Low(rng.Next());
            float v = f1.Process(src) + 0.55f * f2.Process(src) + 0.22f * f3.Process(src);
            dst[i] = (float)(v * dst[i] * Amp);
        }
    }

    private (double Note, Vowel Vowel) At(double t)
    {
        var p = Points;
        int k = 0;
        while (k + 1 < p.Length && p[k + 1].Time <= t) k++;
        if (k == 0 && t < p[0].Time) return (p[0].Note, p[0].Vowel);
        var cur = p[k];
        if (k == 0) return (cur.Note, cur.Vowel);
        var prev = p[k - 1];
        double u = Math.Clamp((t - cur.Time) / Glide, 0, 1);
        u = u * u * (3 - 2 * u);
        return (prev.Note + (cur.Note - prev.Note) * u, Vowel.Lerp(prev.Vowel, cur.Vowel, u));
    }
}

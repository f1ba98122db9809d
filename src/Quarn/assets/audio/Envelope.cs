using System.Runtime.CompilerServices;
namespace Quarn.Assets;

/// <summary>
/// Attack, decay to sustain, release. The attack is a smooth (sine-squared) rise, the decay
/// an exponential fall with time constant <see cref="Decay"/> towards <see cref="Sustain"/>,
/// and the release a curve that reaches exactly zero after <see cref="Release"/> seconds while
/// the decay keeps going underneath, so struck notes ring on naturally.
/// </summary>
internal readonly record struct Envelope(double Attack, double Decay, double Sustain, double Release)
{
    /// <summary>A struck sound: quick attack, exponential ring-out, short tail.</summary>
    public static Envelope Strike(double attack, double ring, double release = 0.05) => new(attack, ring, 0, release);

    public int Samples(double gate) => Signal.ToSamples(gate) + Math.Max(1, Signal.ToSamples(Release));

    /// <summary>Fills <paramref name="env"/> (of <see cref="Samples"/> length) for a note held <paramref name="gate"/> seconds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Render(Span<float> env, double gate)
    {
        int n = env.Length;
        int a = Math.Max(1, Signal.ToSamples(Attack));
        int g = Math.Clamp(Signal.ToSamples(gate), 0, n);
        int r = Math.Max(1, n - g);
        double k = Decay > 0 ? Math.Exp(-1.0 / (Decay * Signal.Rate)) : 1;
        double e = 1;
        // sin² of the attack ramp is (1 − cos)/2; the cosine comes from a rotation recurrence.
        double step = Math.PI / a, c1 = 1, c0 = Math.Cos(-step), k2 = 2 * Math.Cos(step);
        for (int i = 0; i < n; i++)
        {
            double held;
            if (i < a)
            {
                held = 0.5 * (1 - c1);
                double c2 = k2 * c1 - c0;
                c0 = c1;
                c1 = c2;
            }
            else
            {
                held = Sustain + (1 - Sustain) * e;
                e *= k;
            }
            if (i >= g)
            {
                double u = 1 - (double)(i - g + 1) / r;
                held *= u * u;
            }
            env[i] = (float)held;
        }
    }
}

namespace Quarn.Tournament;

internal static class Stats
{
    /// <summary>The Wilson score interval at 95 % for k successes in n trials.</summary>
    public static (double Low, double High) Wilson(int k, int n)
    {
        if (n == 0)
            return (0, 1);
        const double z = 1.959964;
        double p = (double)k / n;
        double d = 1 + z * z / n;
        double centre = (p + z * z / (2 * n)) / d;
        double half = z * Math.Sqrt(p * (1 - p) / n + z * z / (4.0 * n * n)) / d;
        return (Math.Max(0, centre - half), Math.Min(1, centre + half));
    }

    public static string Rate(int k, int n)
    {
        var (lo, hi) = Wilson(k, n);
        return n == 0 ? "-" : $"{100.0 * k / n,5:0.0}% [{100 * lo:0}-{100 * hi:0}]";
    }

    /// <summary>The value at quantile q of sorted samples (nearest rank).</summary>
    public static double Quantile(List<double> sorted, double q)
    {
        if (sorted.Count == 0)
            return double.NaN;
        int i = (int)Math.Ceiling(q * sorted.Count) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Count - 1)];
    }
}

namespace Quarn.Record;

/// <summary>The counter that numbers record and array brackets.</summary>
public static class Serial
{
    public const string nary = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz";
    public const int nBase = 62;

    // Per thread: the app writes only on its main thread, and a writer elsewhere
    // (a test, a benchmark) must not leave gaps in the main thread's numbering.
    [ThreadStatic]
    private static int s_number;

    /// <summary>The next bracket number; reading it uses it up.</summary>
    public static int Number => s_number++;

    public static void Reset() => s_number = 0;

    /// <summary>Takes <paramref name="count"/> numbers at once and gives the first.</summary>
    internal static int Take(int count)
    {
        int first = s_number;
        s_number += count;
        return first;
    }

    public static string ToNary(int num)
    {
        Span<char> buf = stackalloc char[8];
        return new string(ToNary(num, buf));
    }

    internal static ReadOnlySpan<char> ToNary(int num, Span<char> buf)
    {
        uint n = unchecked((uint)num);
        int i = buf.Length;
        do
        {
            buf[--i] = nary[(int)(n % nBase)];
            n /= nBase;
        } while (n != 0);
        return buf[i..];
    }
}

using Quarn.Services;
using Quarn.Model;
using System.Globalization;

namespace Quarn.Table;

/// <summary>Decimal texts of the numbers a table shows, made once so that frames allocate nothing.</summary>
public static class ScoreStrings
{
    private const int Low = -1000, High = 1000;
    private static readonly string[] Table = Build();

    private static string[] Build()
    {
        var t = new string[High - Low + 1];
        for (int i = 0; i < t.Length; i++) t[i] = (i + Low).ToString(CultureInfo.InvariantCulture);
        return t;
    }

    /// <summary>The number in decimal; numbers far outside any board's reach are formatted on demand.</summary>
    public static string Of(int value) =>
        value is >= Low and <= High ? Table[value - Low] : value.ToString(CultureInfo.InvariantCulture);
}

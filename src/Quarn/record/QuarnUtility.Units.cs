using Quarn.Services;

namespace Quarn.Record;

public static partial class QuarnUtility
{
    /// <summary>The ticket unit word of the current locale: singular for exactly one.</summary>
    public static string ToUnitString(int count) =>
        Cns.S(count == 1 ? Cns.Nam.UnitTicket : Cns.Nam.UnitTickets);
}

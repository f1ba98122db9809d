namespace Quarn.Model.Search;

/// <summary>How long a search may think.</summary>
/// <param name="Time">Wall-clock budget; none for no time limit.</param>
/// <param name="Nodes">Node budget; none for no node limit. A node budget alone makes a seeded search repeat exactly.</param>
/// <param name="PerfectEmpties">With at most this many empty cells the search solves to the end whatever the budgets.</param>
public sealed record SearchLimits(TimeSpan? Time, long? Nodes, int PerfectEmpties)
{
    public static readonly SearchLimits Unlimited = new(null, null, int.MaxValue);
}

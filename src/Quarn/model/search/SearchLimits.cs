namespace Quarn.Model.Search;

/// <summary>How long a search may think.</summary>
/// <param name="Time">Wall-clock budget; none for no time limit.</param>
/// <param name="Nodes">Node budget; none for no node limit. A node budget alone makes a seeded search repeat exactly.</param>
/// <param name="PerfectEmpties">With at most this many empty cells the search solves to the end whatever the budgets.</param>
/// <param name="MarginEmpties">
/// Up to this many empty cells a solve to the end finds the best final lead; above, only whether the
/// move wins, draws or loses, which is much quicker.
/// </param>
public sealed record SearchLimits(TimeSpan? Time, long? Nodes, int PerfectEmpties, int MarginEmpties = int.MaxValue)
{
    public static readonly SearchLimits Unlimited = new(null, null, int.MaxValue);
}

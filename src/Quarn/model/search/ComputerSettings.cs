namespace Quarn.Model.Search;

/// <summary>The budgets of the levels that search.</summary>
/// <param name="StrongTime">Thinking time of <see cref="ComputerLevel.Strong"/>.</param>
/// <param name="MasterTime">Thinking time of <see cref="ComputerLevel.Master"/>.</param>
/// <param name="NodesPerSecond">
/// Converts a time budget to a node budget for repeatable play: with <see cref="Repeatable"/>
/// the node budget alone ends the search, so a seeded match replays move for move on any machine.
/// </param>
/// <param name="Repeatable">End on the node budget only, never on the clock.</param>
/// <param name="MasterPerfectEmpties">At most this many empty cells, Master solves to the end however long it takes.</param>
/// <param name="Weights">The worth of pieces in hand where the search stops short of the full board.</param>
public sealed record ComputerSettings(
    TimeSpan StrongTime,
    TimeSpan MasterTime,
    long NodesPerSecond,
    bool Repeatable,
    int MasterPerfectEmpties,
    HandWeights Weights)
{
    public static readonly ComputerSettings Default = new(
        TimeSpan.FromMilliseconds(100), TimeSpan.FromSeconds(1), 2_000_000, Repeatable: false, MasterPerfectEmpties: 8,
        HandWeights.None);

    public SearchLimits LimitsFor(ComputerLevel level)
    {
        var time = level == ComputerLevel.Master ? MasterTime : StrongTime;
        long nodes = (long)(time.TotalSeconds * NodesPerSecond);
        int perfect = level == ComputerLevel.Master ? MasterPerfectEmpties : 0;
        return Repeatable ? new SearchLimits(null, nodes, perfect) : new SearchLimits(time, nodes, perfect);
    }
}

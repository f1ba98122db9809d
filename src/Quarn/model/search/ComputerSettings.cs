namespace Quarn.Model.Search;

/// <summary>The budgets of the levels that search.</summary>
/// <param name="StrongTime">Thinking time of <see cref="ComputerLevel.Strong"/>.</param>
/// <param name="MasterTime">Thinking time of <see cref="ComputerLevel.Master"/>.</param>
/// <param name="NodesPerSecond">
/// Converts a time budget to a node budget. A search ends on whichever budget runs out first; with
/// <see cref="Repeatable"/> on the node budget alone, so a seeded match replays move for move on any machine.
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
    // Pieces that hurt the other side are worth far more kept for later than played early: the
    // weights come from tournaments against the one-move lookahead.
    public static readonly ComputerSettings Default = new(
        TimeSpan.FromMilliseconds(100), TimeSpan.FromSeconds(1), 2_000_000, Repeatable: false, MasterPerfectEmpties: 8,
        new HandWeights(0, 0, 0, 15, 35, 35));

    public SearchLimits LimitsFor(ComputerLevel level)
    {
        var budget = level == ComputerLevel.Master ? MasterTime : StrongTime;
        // The worker stops a little early: waking the thread and winding the search down take time too.
        var time = budget - TimeSpan.FromTicks(Math.Min(budget.Ticks / 10, TimeSpan.FromMilliseconds(10).Ticks));
        long nodes = (long)(budget.TotalSeconds * NodesPerSecond);
        // Master's perfect endgame is exact to the point; above it, and for Strong, a solve to the
        // end only asks whether a move wins, which reaches the end several moves sooner.
        int perfect = level == ComputerLevel.Master ? MasterPerfectEmpties : 0;
        return new SearchLimits(Repeatable ? null : time, nodes, perfect, MarginEmpties: perfect);
    }
}

using Quarn.Model;
using Quarn.Model.Search;

namespace Quarn.App;

/// <summary>
/// The computer at the chosen strength. The one-move levels answer at once; the searching levels
/// think on a worker thread while the turn flow polls once a frame.
/// </summary>
public sealed class LeveledComputer(ComputerSettings? settings = null) : IComputerPlayer, IDisposable
{
    private readonly ComputerSettings settings = settings ?? ComputerSettings.Default;
    private ComputerSearch? searcher;

    /// <summary>The strength of the next search.</summary>
    public ComputerLevel Level { get; set; } = ComputerLevel.Normal;

    public ComputerSettings Settings => settings;

    public IComputerSearch Start(QuarnGame match)
    {
        ArgumentNullException.ThrowIfNull(match);
        if (match.Closed)
            throw new InvalidOperationException("The match is over; there is no move to search for.");
        // A searcher whose cancelled worker is still winding down is left to finish alone.
        if (searcher is null || searcher.Level != Level || searcher.Running)
        {
            if (searcher is { Running: false })
                searcher.Dispose();
            else
                searcher?.Cancel();
            searcher = new ComputerSearch(Level, settings);
        }
        searcher.Start(match);
        return new Search(searcher);
    }

    public void Dispose()
    {
        searcher?.Dispose();
        searcher = null;
    }

    private sealed class Search(ComputerSearch search) : IComputerSearch
    {
        public QuarnMove? Move => search.Move;

        public bool Poll() => search.Poll();

        public void Cancel() => search.Cancel();
    }
}

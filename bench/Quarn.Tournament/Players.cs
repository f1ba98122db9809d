using Quarn.Model;
using Quarn.Model.Search;

namespace Quarn.Tournament;

/// <summary>One searcher per level for the games of one thread, so tables are not made per game.</summary>
internal sealed class Players(ComputerSettings settings) : IDisposable
{
    private readonly Dictionary<ComputerLevel, (ComputerSearch, ComputerSearch)> searches = [];

    /// <summary>Both sides of a game may be the same level, so each level has two searchers.</summary>
    public (ComputerSearch First, ComputerSearch Second) Get(ComputerLevel level)
    {
        if (!searches.TryGetValue(level, out var s))
            searches[level] = s = (new ComputerSearch(level, settings), new ComputerSearch(level, settings));
        return s;
    }

    public void Dispose()
    {
        foreach (var (a, b) in searches.Values)
        {
            a.Dispose();
            b.Dispose();
        }
    }
}

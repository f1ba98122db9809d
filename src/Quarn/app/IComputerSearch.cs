using Quarn.Model;
using Quarn.Record;
using Quarn.Services;
using Quarn.Storage;

namespace Quarn.App;

/// <summary>
/// One running search for the computer's move, polled once per frame by the turn flow. A search
/// may work on another thread; <see cref="Poll"/> only looks and never blocks.
/// </summary>
public interface IComputerSearch
{
    /// <summary>True once the search has ended; its move is then in <see cref="Move"/>.</summary>
    bool Poll();

    /// <summary>The chosen move, once <see cref="Poll"/> said the search ended.</summary>
    QuarnMove? Move { get; }

    /// <summary>Stops the search; its move is dropped.</summary>
    void Cancel();
}

/// <summary>Starts the computer's searches; the strength of the computer lives behind it.</summary>
public interface IComputerPlayer
{
    /// <summary>Starts a search for the side to move of <paramref name="match"/>.</summary>
    /// <exception cref="InvalidOperationException">The match is over: there is no move to look for.</exception>
    IComputerSearch Start(QuarnGame match);
}

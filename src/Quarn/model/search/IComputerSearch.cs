namespace Quarn.Model.Search;

/// <summary>
/// The computer's thinking for one move, as the turn flow sees it: start it on the main thread,
/// poll it once a frame, cancel it when the match goes away.
/// </summary>
public interface IComputerSearch : IDisposable
{
    ComputerLevel Level { get; }

    /// <summary>The search is under way: started and neither finished nor cancelled.</summary>
    bool Running { get; }

    /// <summary>The chosen move once <see cref="Poll"/> has returned true; none when cancelled.</summary>
    QuarnMove? Move { get; }

    /// <summary>
    /// Starts thinking for the side to move. The match must be open and at the end of its log.
    /// Levels that think longer work on a copy on another thread; the match is never changed.
    /// </summary>
    void Start(QuarnGame game);

    /// <summary>True once the search has ended (with a move, or cancelled). Main thread only.</summary>
    bool Poll();

    /// <summary>Stops the search; a cancelled search yields no move. Harmless when not running.</summary>
    void Cancel();
}

using Quarn.Model;
using Quarn.Record;
using Quarn.Services;
using Quarn.Storage;

namespace Quarn.App;

/// <summary>
/// The rules model's own one-move search, stepped by hand on the main thread: its chosen move is
/// the last value it yields, read from <c>Current</c> (a routine runner would take the yield as
/// "wait one frame" and lose it).
/// </summary>
public sealed class SteppedComputer : IComputerPlayer
{
    public IComputerSearch Start(QuarnGame match)
    {
        ArgumentNullException.ThrowIfNull(match);
        if (match.Closed)
            throw new InvalidOperationException("The match is over; there is no move to search for.");
        return new Search(match.OptimalMove());
    }

    private sealed class Search(IEnumerator<QuarnMove> steps) : IComputerSearch
    {
        private bool _done;

        public QuarnMove? Move { get; private set; }

        public bool Poll()
        {
            if (_done)
                return true;
            if (steps.MoveNext())
            {
                Move = steps.Current;
                return false;
            }
            _done = true;
            steps.Dispose();
            return true;
        }

        public void Cancel()
        {
            _done = true;
            Move = null;
            steps.Dispose();
        }
    }
}

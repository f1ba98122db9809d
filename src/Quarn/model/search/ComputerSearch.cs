using System.Diagnostics;

namespace Quarn.Model.Search;

/// <summary>
/// The computer's thinking for one move at any level: started on the main thread, polled once a
/// frame, cancelled when the match goes away. <see cref="ComputerLevel.Gentle"/> and
/// <see cref="ComputerLevel.Normal"/> are one-move lookaheads done at once on the match itself;
/// the others run alpha-beta on a packed copy on a worker thread.
/// </summary>
public sealed class ComputerSearch : IDisposable
{
    private readonly ComputerSettings settings;
    private AlphaBeta? engine;
    private QuarnGame? game;
    private QuarnPiece[]? pieces;
    private int size;
    private CancellationTokenSource? cancel;
    private Thread? worker;
    private SearchResult result;
    private Exception? failure;
    private volatile bool done;
    private State state;

    private enum State
    {
        Idle,
        Running,
        Done,
        Cancelled,
    }

    public ComputerSearch(ComputerLevel level, ComputerSettings? settings = null)
    {
        if (!Enum.IsDefined(level))
            throw new ArgumentOutOfRangeException(nameof(level), level, "No such level.");
        Level = level;
        this.settings = settings ?? ComputerSettings.Default;
    }

    public ComputerLevel Level { get; }

    public bool Running => state == State.Running;

    public QuarnMove? Move { get; private set; }

    /// <summary>The search ended because it was cancelled.</summary>
    public bool Cancelled => state == State.Cancelled;

    /// <summary>Wall-clock time from <see cref="Start"/> until the worker had its move.</summary>
    public TimeSpan ThinkTime { get; private set; }

    /// <summary>What the last finished search of a searching level saw, for the tournament and tests.</summary>
    public SearchResult LastResult { get; private set; }

    private bool Searches => Level is ComputerLevel.Strong or ComputerLevel.Master;

    public void Start(QuarnGame game)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (state == State.Running)
            throw new InvalidOperationException("A search is already running.");
        Move = null;
        failure = null;
        this.game = game;
        long started = Stopwatch.GetTimestamp();
        if (!Searches)
        {
            // A preview is no part of the position; the routines would take it back for good.
            var g = SearchPosition.WithoutPreviews(game);
            var routine = Level == ComputerLevel.Normal ? g.OptimalMove() : g.GentleMove();
            routine.MoveNext();
            Move = routine.Current;
            ThinkTime = Stopwatch.GetElapsedTime(started);
            state = State.Done;
            return;
        }

        // The seed comes from the match's generator, so a seeded match repeats its searches too.
        int seed = QuarnGame.RandomSource.Next();
        var position = SearchPosition.From(game, settings.Weights);
        var hands = game.myTurn ? game.myHands : game.opHands;
        pieces = new QuarnPiece[hands.Length];
        for (int k = 0; k < hands.Length; k++)
            pieces[k] = new QuarnPiece(hands[k].Piece ?? new QuarnPiece());
        size = game.board.Size;
        var limits = settings.LimitsFor(Level);
        engine ??= new AlphaBeta(Level == ComputerLevel.Master ? 21 : 20);
        var engineRef = engine;
        cancel?.Dispose();
        cancel = new CancellationTokenSource();
        var token = cancel.Token;
        done = false;
        state = State.Running;
        worker = new Thread(() =>
        {
            try
            {
                result = engineRef.Run(position, limits, new Random(seed), token, started);
            }
            catch (Exception e)
            {
                failure = e;
            }
            finally
            {
                ThinkTime = Stopwatch.GetElapsedTime(started);
                done = true;
            }
        })
        {
            IsBackground = true,
            Name = "Computer search",
        };
        worker.Start();
    }

    public bool Poll()
    {
        if (state != State.Running)
            return state != State.Idle;
        if (!done)
            return false;
        worker = null;
        if (cancel!.IsCancellationRequested)
        {
            state = State.Cancelled;
            return true;
        }
        LastResult = result;
        if (failure is null && result.Cell >= 0)
            Move = new QuarnMove(new Position(result.Cell / size, result.Cell % size), pieces![result.Stack]);
        else
        {
            // The search should never fail; if it does, the one-move lookahead still moves.
            var routine = SearchPosition.WithoutPreviews(game!).OptimalMove();
            routine.MoveNext();
            Move = routine.Current;
        }
        state = State.Done;
        return true;
    }

    public void Cancel()
    {
        if (state == State.Running)
            cancel!.Cancel();
        else if (state == State.Done)
        {
            Move = null;
            state = State.Cancelled;
        }
    }

    /// <summary>Cancels and waits for the worker to stop.</summary>
    public void Dispose()
    {
        Cancel();
        worker?.Join();
        worker = null;
        if (state == State.Running)
            state = State.Cancelled;
        cancel?.Dispose();
        cancel = null;
    }
}

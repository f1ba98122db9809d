/*
 * Plays one side of an online match without a window, so that the time from a move to its arrival
 * can be measured. It is the host of its own PlayOnline, which works with the status and turn kept
 * here. After Start, the caller repeats Frame, which services the controller and then plays a
 * random move if this side is on turn; UpdateTurn puts the opponent's moves on the board. Status
 * and turn have no lock, so one thread should drive a side.
 */
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Quarn.Model;
using Quarn.Online;
using Quarn.Rooms;
using Quarn.Services;
using Quarn.Storage;

namespace Quarn.OnlineBench;

/// <summary>
/// One side of a measured remote match: a stand-in of the app controller that plays a random move
/// as soon as its turn comes and applies the opponent's at once, with its own online controller.
/// </summary>
internal sealed class BenchSide : IOnlineHost, IDisposable
{
    private readonly Action<QuarnMove> dropped;
    private readonly Action<QuarnMove> appeared;
    private readonly Random random;
    private Status status = Status.Title;
    private TurnStatus turn = TurnStatus.None;

    public BenchSide(Uri server, string name, int stage, int seed, Action<QuarnMove> dropped, Action<QuarnMove> appeared)
    {
        this.dropped = dropped;
        this.appeared = appeared;
        // A fixed seed makes the choice of moves repeatable for the same course of play.
        random = new Random(seed);
        var store = new MemoryKeyValueStore();
        var crypto = new Crypto();
        crypto.Init(128, 256, "0123456789abcdef", "0123456789abcdef0123456789abcdef");
        prefs = new QuarnPrefs(store, crypto);
        preferences = new Preferences { myName = name };
        preferences.UserID = Guid.NewGuid();
        preferences.autoJoin = false;
        Quarn = new QuarnGame(stage, true, new QuarnPlayer(Ptype.Player1, name), new QuarnPlayer(Ptype.Anyone));
        Online = new PlayOnline(this, new RoomClient(new RoomClientSettings { ServerUri = server }), new Random(seed));
    }

    public PlayOnline Online { get; }
    public GameServices Services { get; } = new();
    public QuarnGame? Quarn { get; }
    public Preferences preferences { get; }
    public QuarnPrefs prefs { get; }
    public ILoggerFactory Logs => NullLoggerFactory.Instance;
    public bool onlineMode => Quarn is { Online: true };
    /// <summary>
    /// This and WaitingOrLater compare by order, so they depend on the order in which Status
    /// declares its values.
    /// </summary>
    public bool StandingBy => status >= Status.Stundby;
    public bool StatusWaiting => status == Status.Waiting;
    public bool WaitingOrLater => status >= Status.Waiting;
    /// <summary>
    /// Setting false always leads to Started, whatever the status was before.
    /// </summary>
    public bool Negotiating { get => status == Status.Negosiating; set => status = value ? Status.Negosiating : Status.Started; }
    public bool TurnWaiting => turn == TurnStatus.Waiting;
    public void MarkReceived() => turn = TurnStatus.Recieved;
    public void FinishTurns() => turn = TurnStatus.Finished;
    public void StartTurns() { status = Status.Started; turn = TurnStatus.Waiting; }
    public bool closed { get; set; }

    public bool Done => Quarn!.Closed;

    public void Start()
    {
        // Set before connecting, so the controller already finds the host waiting.
        status = Status.Waiting;
        Online.NetConnect(true);
    }

    public void UpdateTurn(QuarnMove? move)
    {
        if (move is not null)
        {
            Quarn!.Move(move);
            // Reported after the move is on the board, so the callback sees a play log that
            // includes it.
            appeared(move);
            turn = TurnStatus.Waiting;
            Online.SendMove(null);
            return;
        }
        // A null move only opens the turns: an earlier status rises to Started, while Negosiating
        // and later ones stay.
        if (status < Status.Negosiating) status = Status.Started;
        turn = TurnStatus.Waiting;
    }

    /// <summary>One frame: the online controller, then this side's move when its turn has come.</summary>
    public void Frame(float dt)
    {
        // Serviced first, so a move taken in here can be answered within the same frame.
        Online.Update(dt);
        var q = Quarn!;
        // Frame leaves turn unchanged after its own move, so q.myTurn is what tells whose move it
        // is.
        if (status != Status.Started || turn != TurnStatus.Waiting || !q.myTurn || q.Closed || Online.waitJoin) return;
        var empties = q.board.Empties;
        var remain = q.myHands.Remain;
        // remain holds indexes into myHands, not pieces, hence the second lookup.
        var move = new QuarnMove(empties[random.Next(empties.Length)], q.myHands[remain[random.Next(remain.Length)]].Piece!);
        q.Move(move);
        // Called after Move and before SendMove, so the caller's clock includes the sending and
        // its log count includes this move.
        dropped(move);
        Online.SendMove(move);
    }

    /// <summary>
    /// The views and panels have nothing to show here, so these members do nothing.
    /// </summary>
    public void makeView() { }
    public void resetGame() { }
    public void startReview() { }
    public void PunchTickets(int tickets) { }
    public void ShowMessage(string text, Action? ok) { }
    public void ShowReMatchPanel(ReMatchNegotiation negotiation) { }
    public void ShowTurnNotice() { }
    public void ClaimClosed() => turn = TurnStatus.Finished;

    public void Dispose() => Online.Dispose();
}

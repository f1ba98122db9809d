/*
 * Provides the shared bench for the online tests: a match without screens, on a clock that moves
 * when told to. OnlineSide implements the host that PlayOnline calls back, applying moves at once
 * and recording messages, resets and claims for tests to read. OnlinePair puts two such sides on
 * one InMemoryRoomService and one ManualTime. Step advances that clock and then updates the
 * controllers, and Until and PlayToEnd are built on it. A side takes part once its Start has
 * created the match and asked for a room.
 */
using Quarn.Model;
using Quarn.App;
using Quarn.Services;
using Quarn.Storage;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Quarn.Online;
using Quarn.Rooms;
using Quarn.Rooms.InMemory;
using Quarn.Tests.Storage;

namespace Quarn.Tests.Online;

/// <summary>
/// One side of a remote match for tests: a small stand-in of the app controller that applies
/// moves at once, with its own online controller on a room client.
/// </summary>
internal sealed class OnlineSide : IOnlineHost, IDisposable
{
    /// <summary>
    /// Passing the store and keys of an earlier side lets a new one read the values that side
    /// stored. With neither given, the side starts with an empty store and a fresh key pair.
    /// </summary>
    public OnlineSide(IRoomClient client, string name, Ptype type = Ptype.Anyone, int stage = 0, bool myFirst = true,
        IKeyValueStore? store = null, (string, string)? keys = null, int seed = 1, TimeProvider? clock = null)
    {
        Services = new GameServices(clock: clock);
        Store = store ?? new MemoryKeyValueStore();
        Keys = keys ?? Fixtures.NewKeyPair();
        prefs = new QuarnPrefs(Store, Fixtures.Cipher(Keys));
        preferences = new Preferences();
        preferences.myName = name;
        preferences.UserID = Guid.NewGuid();
        preferences.opponent = new QuarnPlayer(type, "", "game", "secret");
        Type = type;
        Stage = stage;
        MyFirst = myFirst;
        Random = new Random(seed);
        // Created last, because it receives this host and so finds the services, prefs and
        // preferences already set.
        Online = new PlayOnline(this, client, new Random(seed));
    }

    public GameServices Services { get; }
    public IKeyValueStore Store { get; }
    public (string, string) Keys { get; }
    public Random Random { get; }
    public Ptype Type { get; }
    public int Stage { get; }
    public bool MyFirst { get; }
    public PlayOnline Online { get; }
    public Status Status { get; set; } = Status.Title;
    public TurnStatus Turn { get; set; } = TurnStatus.None;
    public List<string> Messages { get; } = [];
    public ReMatchNegotiation? Negotiation { get; private set; }
    public int Resets { get; private set; }
    public int Reviews { get; private set; }
    public int Punched { get; private set; }
    public int Views { get; private set; }

    public QuarnGame? Quarn { get; set; }
    public Preferences preferences { get; set; }
    public QuarnPrefs prefs { get; }
    public bool onlineMode => Quarn is { Online: true };
    /// <summary>
    /// This and the two properties below compare the status by the order of its enum values, so
    /// reordering Status would change their answers.
    /// </summary>
    public bool StandingBy => Status >= Status.Stundby;
    public bool StatusWaiting => Status == Status.Waiting;
    public bool WaitingOrLater => Status >= Status.Waiting;

    public bool Negotiating
    {
        get => Status == Status.Negosiating;
        // Leaving the negotiation means going back to a started match, not to the status held
        // before it.
        set => Status = value ? Status.Negosiating : Status.Started;
    }

    public bool TurnWaiting => Turn == TurnStatus.Waiting;
    public void MarkReceived() => Turn = TurnStatus.Recieved;
    public void FinishTurns() => Turn = TurnStatus.Finished;

    public void StartTurns()
    {
        Status = Status.Started;
        Turn = TurnStatus.Waiting;
    }

    public bool closed { get; set; }

    /// <summary>
    /// A move goes onto the board at once, with no animation, and the controller is then told
    /// through SendMove(null). Without a move, the call just opens the turn.
    /// </summary>
    public void UpdateTurn(QuarnMove? move)
    {
        if (move is not null)
        {
            Quarn!.Move(move);
            Turn = TurnStatus.Waiting;
            Online.SendMove(null);
            return;
        }
        // A status of negotiating or later is kept, and so is a finished turn below, so a late
        // call cannot reopen a match that has ended.
        if (Status < Status.Negosiating) Status = Status.Started;
        if (Turn != TurnStatus.Finished) Turn = TurnStatus.Waiting;
    }

    public void makeView() => Views++;
    public void resetGame() => Resets++;
    public void startReview() => Reviews++;

    /// <summary>
    /// The tickets are counted even with a free pass, but coins are taken only without one.
    /// </summary>
    public void PunchTickets(int tickets)
    {
        Punched += tickets;
        if (!preferences.freepass) preferences.coin -= tickets * Cns.TicketRate;
    }

    /// <summary>
    /// The text is stored and the ok callback is not run, so a test sees the message without its
    /// follow-up action.
    /// </summary>
    public void ShowMessage(string text, Action? ok) => Messages.Add(text);
    public void ShowReMatchPanel(ReMatchNegotiation negotiation) => Negotiation = negotiation;
    public void ShowTurnNotice() { }
    public int Claims { get; private set; }

    public void ClaimClosed()
    {
        Claims++;
        Turn = TurnStatus.Finished;
    }
    public ILoggerFactory Logs => NullLoggerFactory.Instance;

    /// <summary>Builds the match as the controller does and asks for its room.</summary>
    public void Start()
    {
        var op = new QuarnPlayer(Type, "", "game", "secret");
        Quarn = new QuarnGame(Stage, MyFirst, new QuarnPlayer(Ptype.Player1, preferences.myName), op);
        // The match and the Waiting status are in place before NetConnect, since the controller
        // reads both through this host.
        Status = Status.Waiting;
        Online.NetConnect(true);
    }

    /// <summary>The user's move: the first empty cell and the first stack left, or a random one.</summary>
    public QuarnMove PlayOne()
    {
        // Needs a started match with an empty cell and a stack left; with either list empty, the
        // index below is out of range.
        var q = Quarn!;
        var empties = q.board.Empties;
        var remain = q.myHands.Remain;
        // Cell and stack are drawn from the seeded Random, so the same seed gives the same choices
        // in the same position.
        var move = new QuarnMove(empties[Random.Next(empties.Length)], q.myHands[remain[Random.Next(remain.Length)]].Piece!);
        q.Move(move);
        Online.SendMove(move);
        return move;
    }

    /// <summary>
    /// Besides the turn itself, this asks that the match is open and started and that no wait for
    /// the opponent is on, so a caller can poll it every frame before PlayOne.
    /// </summary>
    public bool MyMove => Quarn is { myTurn: true, Closed: false } && Turn == TurnStatus.Waiting && Status == Status.Started
                          && !Online.waitJoin;

    public void Dispose() => Online.Dispose();
}

/// <summary>Two sides on one in-memory room service, stepped frame by frame.</summary>
internal sealed class OnlinePair : IDisposable
{
    public const float Frame = 1f / 60f;

    public OnlinePair(Ptype type = Ptype.Anyone, int stage = 0, ManualTime? time = null)
    {
        Time = time ?? new ManualTime();
        // The service and both sides share one clock, so a single Advance ages the rooms and the
        // players together.
        Service = new InMemoryRoomService(Time);
        A = new OnlineSide(new InMemoryRoomClient(Service), "Alice", type, stage, myFirst: true, seed: 1, clock: Time);
        B = new OnlineSide(new InMemoryRoomClient(Service), "Bob", type, stage, myFirst: true, seed: 2, clock: Time);
    }

    public ManualTime Time { get; }
    public InMemoryRoomService Service { get; }
    public OnlineSide A { get; }
    public OnlineSide B { get; }

    /// <summary>
    /// Time advances once per frame however many sides are updated. Naming one side leaves the
    /// other without updates while the clock runs on, which is how tests make a player fall silent.
    /// </summary>
    public void Step(int frames = 1, params OnlineSide[] only)
    {
        var sides = only.Length > 0 ? only : [A, B];
        for (int i = 0; i < frames; i++)
        {
            Time.Advance(TimeSpan.FromSeconds(Frame));
            foreach (var s in sides) s.Online.Update(Frame);
        }
    }

    /// <summary>Steps until <paramref name="done"/> holds; false when it never did within the limit.</summary>
    public bool Until(Func<bool> done, double seconds = 30, params OnlineSide[] only)
    {
        for (int i = 0; i < seconds / Frame; i++)
        {
            if (done()) return true;
            Step(1, only);
        }
        return done();
    }

    /// <summary>Both sides play moves as their turns come until the match closes.</summary>
    public bool PlayToEnd(double seconds = 60)
    {
        // The condition makes the moves as well as testing for the end, at most one per side on
        // each check. Both sides must have been started, as their matches are read here.
        return Until(() =>
        {
            foreach (var s in new[] { A, B })
                if (s.MyMove) s.PlayOne();
            return A.Quarn!.Closed && B.Quarn!.Closed;
        }, seconds);
    }

    public void Dispose()
    {
        A.Dispose();
        B.Dispose();
    }
}

/// <summary>A clock the test moves by hand.</summary>
internal sealed class ManualTime : TimeProvider
{
    private DateTimeOffset now = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => now;

    public void Advance(TimeSpan by) => now += by;
}

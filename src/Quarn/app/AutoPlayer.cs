using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Quarn.Model;
using Quarn.Online;
using Quarn.Rooms;
using Quarn.Services;
using Quarn.Storage;

namespace Quarn.App;

/// <summary>What an automatic remote match is to do.</summary>
public sealed record AutoPlayOptions
{
    public Ptype Room { get; init; } = Ptype.Anyone;
    /// <summary>The stage; null lets any stage do (a random room of any stage).</summary>
    public int? Stage { get; init; }
    public string GameId { get; init; } = "";
    public string Password { get; init; } = "";
    /// <summary>Whether this side hosts the friend room (creates it and waits).</summary>
    public bool Host { get; init; } = true;
    public bool First { get; init; } = true;
    public string Name { get; init; } = "Auto";
    /// <summary>The answers to the rematch questions, in order; none left answers no.</summary>
    public IReadOnlyList<bool> Rematches { get; init; } = [];
    public double TimeoutSeconds { get; init; } = 300;
    /// <summary>Seconds to think before each own move.</summary>
    public double MoveDelay { get; init; } = 0.05;
    /// <summary>Claims the match once the opponent has stayed away too long; otherwise keeps waiting.</summary>
    public bool Claim { get; init; }
}

/// <summary>
/// Plays remote matches by itself: connects, finds the room, chooses moves as the computer
/// opponent does, answers the rematch questions as told and reports what happened. A run that
/// is stopped and started again on the same data folder resumes the match in its room.
/// </summary>
public sealed class AutoPlayer : IOnlineHost, IDisposable
{
    public const string PlayingKey = "autoplay";

    private readonly AutoPlayOptions options;
    private readonly IKeyValueStore store;
    private readonly ILogger log;
    private readonly Crypto crypto = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly AutoPlayReport report = new();
    private Status status = Status.Title;
    private TurnStatus turn = TurnStatus.None;
    private ReMatchNegotiation? negotiation;
    private bool answered;
    private int answers;
    private double moveAt = -1;
    private bool finished;

    public AutoPlayer(AutoPlayOptions options, IKeyValueStore store, IConfiguration settings, string dataDirectory,
        ILoggerFactory logs, IRoomClient? client = null, int? seed = null)
    {
        this.options = options;
        this.store = store;
        Logs = logs;
        Services = new GameServices(settings, logs);
        log = logs.CreateLogger("Quarn.AutoPlayer");
        var (key, iv) = StoreKeys.Resolve(settings, dataDirectory, log);
        crypto.Init(128, 256, iv, key);
        prefs = new QuarnPrefs(store, crypto);
        if (seed is { } s) QuarnGame.SeedRandom(s);
        preferences = LoadPreferences();
        var (address, clientSettings) = RoomServiceSettings.Read(settings);
        Online = new PlayOnline(this, client ?? new RoomClient(clientSettings), seed is { } r ? new Random(r) : null, address);
        report.Server = address;
    }

    public PlayOnline Online { get; }

    public GameServices Services { get; }

    public AutoPlayReport Report => report;

    public QuarnGame? Quarn { get; private set; }
    public Preferences preferences { get; }
    public QuarnPrefs prefs { get; }
    public ILoggerFactory Logs { get; }
    public bool onlineMode => Quarn is { Online: true };
    public bool StandingBy => status >= Status.Stundby;
    public bool StatusWaiting => status == Status.Waiting;
    public bool WaitingOrLater => status >= Status.Waiting;

    public bool Negotiating
    {
        get => status == Status.Negosiating;
        set => status = value ? Status.Negosiating : Status.Started;
    }

    public bool TurnWaiting => turn == TurnStatus.Waiting;
    public void MarkReceived() => turn = TurnStatus.Recieved;
    public void FinishTurns() => turn = TurnStatus.Finished;

    public void StartTurns()
    {
        status = Status.Started;
        turn = TurnStatus.Waiting;
        answered = false;
        negotiation = null;
        report.Rematches++;
        Save();
    }

    public bool closed { get; set; }

    public bool Finished => finished;

    private double Now => clock.Elapsed.TotalSeconds;

    /// <summary>Builds the match, or takes up the one a stopped run left, and asks for its room.</summary>
    public void Start()
    {
        var resumed = LoadMatch();
        Online.loadPreviousRoom();
        if (resumed is not null && !resumed.Closed && Online.resumable)
        {
            Quarn = resumed;
            report.Resumed = true;
            log.LogInformation("resuming the match in play ({Moves} moves)", resumed.playlog.Count);
        }
        else
        {
            Online.resumable = false;
            var op = new QuarnPlayer(options.Room, "", options.GameId, options.Password);
            Quarn = new QuarnGame(options.Stage ?? QuarnGame.randInt(QuarnStage.Presets.Length - 1, 0), options.First,
                new QuarnPlayer(Ptype.Player1, preferences.myName), op);
        }
        preferences.autoJoin = options.Stage is null;
        preferences.matchHost = options.Host;
        status = Status.Waiting;
        Save();
        Online.NetConnect(true);
    }

    /// <summary>One frame: the online controller, then this side's move or rematch answer.</summary>
    public void Frame(float dt)
    {
        if (finished) return;
        Online.Update(dt);
        if (Now > options.TimeoutSeconds && !finished)
        {
            report.Outcome = "timeout";
            Finish();
            return;
        }
        if (options.Claim && Online.ClaimOffered)
            Online.Claim();
        if (negotiation is { } n)
        {
            if (!answered && n.countDownText.Length > 0)
            {
                bool yes = answers < options.Rematches.Count && options.Rematches[answers];
                answers++;
                answered = true;
                if (yes && !n.Capable) report.Messages.Add("rematch refused: not enough tickets");
                n.onSelect(yes);
                // A player who does not want it holds the panel, which runs the countdown out fast.
                n.tapping = !yes;
            }
        }
        else if (Quarn is { } q && status == Status.Started && turn == TurnStatus.Waiting && q.myTurn && !q.Closed && !Online.waitJoin)
        {
            if (moveAt < 0) moveAt = Now + options.MoveDelay;
            else if (Now >= moveAt)
            {
                moveAt = -1;
                PlayOwnMove(q);
            }
        }
        if (Online.State == Phase.Disconnected && Online.Mode == PolMode.offline && negotiation is null or { Finished: true })
        {
            report.Outcome ??= "ended";
            Finish();
        }
    }

    private void PlayOwnMove(QuarnGame q)
    {
        var search = q.OptimalMove();
        search.MoveNext();
        var move = search.Current;
        q.Move(move);
        report.Sent.Add(Online.encodeMove(q.playlog.LastMove));
        report.Moves.Add(AutoPlayReport.Of(q.playlog.LastMove!, true, q.playlog.Count));
        // Kept before it is published: a run stopped in between publishes it again when it resumes.
        Save();
        Online.SendMove(move);
    }

    public void UpdateTurn(QuarnMove? move)
    {
        if (move is not null && Quarn is { } q)
        {
            q.Move(move);
            report.Received.Add(Online.encodeMove(q.playlog.LastMove));
            report.Moves.Add(AutoPlayReport.Of(q.playlog.LastMove!, false, q.playlog.Count));
            report.LastReceivedAt = Now;
            turn = TurnStatus.Waiting;
            Online.SendMove(null);
            Save();
            return;
        }
        if (status < Status.Negosiating) status = Status.Started;
        if (turn != TurnStatus.Finished) turn = TurnStatus.Waiting;
        report.Room ??= Online.room?.Name is { } name && options.Room == Ptype.Anyone ? name : null;
        report.Stage = Quarn?.StageIndex ?? -1;
        report.Opponent = Quarn?.opponent.Name;
        Save();
    }

    public void makeView() { }

    public void resetGame() { }

    public void startReview() { }

    public void PunchTickets(int tickets)
    {
        if (preferences.freepass) return;
        preferences.coin = Math.Max(0, preferences.coin - tickets * Cns.TicketRate);
    }

    public void ShowMessage(string text, Action? ok)
    {
        report.Messages.Add(text);
        // A match ended by a fault or a leave names the place in its last line, "(eot)" and the like.
        var last = text[(text.LastIndexOf('\n') + 1)..];
        if (last.StartsWith('(') && last.EndsWith(')')) report.Refusal ??= last;
    }

    public void ShowReMatchPanel(ReMatchNegotiation n)
    {
        negotiation = n;
        answered = false;
        if (Quarn is { } q)
            report.Matches.Add(new AutoPlayReport.MatchResult(q.MyWin ? "win" : q.MyLose ? "lose" : "draw", q.Score.myScore, q.Score.opScore));
    }

    public void ShowTurnNotice() { }

    public void ClaimClosed()
    {
        turn = TurnStatus.Finished;
        if (Quarn is { } q)
            report.Matches.Add(new AutoPlayReport.MatchResult("claimed", q.Score.myScore, q.Score.opScore));
        Save();
    }

    private void Finish()
    {
        finished = true;
        report.Coins = preferences.coin;
        if (Quarn is { } q) report.Stage = q.StageIndex;
        if (Online.State != Phase.Disconnected) Online.ForceClose();
        // A finished run leaves nothing to resume.
        if (report.Outcome == "ended")
        {
            try
            {
                store.DeleteKey(PlayingKey);
                store.Flush();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                log.LogWarning("the finished match could not be cleared: {Error}", e.GetType().Name);
            }
        }
    }

    /// <summary>Runs frames at about 60 a second until the run ends.</summary>
    public AutoPlayReport Run(CancellationToken cancel = default)
    {
        Start();
        var last = Now;
        while (!finished && !cancel.IsCancellationRequested)
        {
            Thread.Sleep(4);
            var t = Now;
            if (t - last < 1.0 / 120) continue;
            Frame((float)(t - last));
            last = t;
        }
        if (!finished)
        {
            report.Outcome = "stopped";
            Finish();
        }
        return report;
    }

    private Preferences LoadPreferences()
    {
        Preferences p;
        try
        {
            var text = prefs.GetString(Game.PreferencesPrefkey);
            p = string.IsNullOrEmpty(text) ? new Preferences(Services.Text) : new Preferences(text, Services.Text);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.LogWarning("the stored preferences are not readable: {Error}", e.GetType().Name);
            p = new Preferences(Services.Text);
        }
        if (p.UserID == Guid.Empty) p.UserID = Guid.NewGuid();
        p.myName = PlayOnline.Nickname(options.Name);
        return p;
    }

    private QuarnGame? LoadMatch()
    {
        try
        {
            var text = prefs.GetString(PlayingKey);
            return string.IsNullOrEmpty(text) ? null : new QuarnGame(text);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.LogWarning("the stored match is not readable: {Error}", e.GetType().Name);
            return null;
        }
    }

    private void Save()
    {
        try
        {
            prefs.SetString(Game.PreferencesPrefkey, preferences.ToString());
            if (Quarn is { } q) prefs.SetString(PlayingKey, q.ToString());
            store.Flush();
            Online.savePreviousRoom();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.LogWarning("the match could not be saved: {Error}", e.GetType().Name);
        }
    }

    public void Dispose()
    {
        Online.Dispose();
        crypto.Dispose();
    }
}

/// <summary>What an automatic run did, written as JSON when it ends.</summary>
public sealed class AutoPlayReport
{
    public string? Server { get; set; }
    /// <summary>The room's name for random rooms; friend rooms are named by their password and are not reported.</summary>
    public string? Room { get; set; }
    public int Stage { get; set; } = -1;
    public string? Opponent { get; set; }
    public bool Resumed { get; set; }
    public List<byte> Sent { get; } = [];
    public List<byte> Received { get; } = [];
    public List<MoveEntry> Moves { get; } = [];
    public List<MatchResult> Matches { get; } = [];
    public int Rematches { get; set; }
    public List<string> Messages { get; } = [];
    /// <summary>The place that ended the match when it did not end normally.</summary>
    public string? Refusal { get; set; }
    public int Coins { get; set; }
    public string? Outcome { get; set; }
    [JsonIgnore] public double LastReceivedAt { get; set; }

    public sealed record MoveEntry(int Turn, bool Mine, int Y, int X, int Piece, bool Joker);

    public sealed record MatchResult(string Result, int MyScore, int OpScore);

    internal static MoveEntry Of(QuarnMove m, bool mine, int turn) => new(turn, mine, m.pos.y, m.pos.x, m.piece.Score, m.piece.Joker);

    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
    };

    public string ToJson() => JsonSerializer.Serialize(this, Json);
}

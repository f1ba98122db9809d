using Quarn.Model;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Quarn.Services;
using Quarn.Storage;
using Quarn.Table;

namespace Quarn.Gallery;

/// <summary>
/// A stand-in controller for showing and measuring the table on its own: it applies every move it is
/// given, passes the turn, and keeps count of what the table asked of it.
/// </summary>
public sealed class TableSceneController : ITableController
{
    public TableSceneController(QuarnGame match, Random? random = null, ILogger? log = null)
    {
        ArgumentNullException.ThrowIfNull(match);
        Quarn = match;
        TableContext = new TableContext(random);
        Log = log ?? NullLogger.Instance;
    }

    public QuarnGame? Quarn { get; set; }
    public Status State { get; set; } = Status.Started;
    public TurnStatus TurnState { get; set; } = TurnStatus.Waiting;
    public GameMode Mode { get; set; } = GameMode.Match;
    public Preferences preferences { get; set; } = new();
    public TableContext TableContext { get; }
    public ILogger Log { get; }
    public ITableOnline playOnline { get; set; } = TableOffline.Instance;
    public bool SoundMute { get; set; }

    /// <summary>The computer's strength the info panel shows; none for a match not against the computer.</summary>
    public string? ComputerStrengthName { get; set; }

    /// <summary>The moves given to <see cref="UpdateTurn"/>, in order.</summary>
    public List<QuarnMove?> Moves { get; } = [];

    /// <summary>Labels the reset button was pushed with.</summary>
    public List<string> Resets { get; } = [];

    public int ClosedCalls { get; private set; }
    public int Reviews { get; private set; }

    /// <summary>Effects asked for, in order.</summary>
    public List<Sound.SE> Effects { get; } = [];

    /// <summary>Made to refuse the next move, as the rules model does for a move that does not fit.</summary>
    public bool RefuseNext { get; set; }

    public void UpdateTurn(QuarnMove? move)
    {
        Moves.Add(move);
        if (move is null || Quarn is not { } q) return;
        if (RefuseNext)
        {
            RefuseNext = false;
            throw new ArgumentOutOfRangeException(nameof(move), "Refused.");
        }
        q.Move(move);
        TurnState = TurnStatus.Finished;
        if (!q.Closed) TurnState = TurnStatus.Waiting;
        Log.LogInformation("Move {0},{1} {2}", move.pos.y, move.pos.x, move.piece.ScoreText);
    }

    public void onReset(string verb) => Resets.Add(verb);

    public void onClosed() => ClosedCalls++;

    public void startReview() => Reviews++;

    public void PlayEffect(Sound.SE effect, bool restart = true) => Effects.Add(effect);

    public void StopEffect(Sound.SE effect) { }

    public bool IsPlayingLatest(Sound.SE effect) => false;

    /// <summary>Its own services, in English: no other game's language or sound reaches it.</summary>
    public GameServices Services { get; } = new(deviceLanguage: "en");

    string ITableController.Text(Cns.Nam key) => Services.Text.S(key);
}

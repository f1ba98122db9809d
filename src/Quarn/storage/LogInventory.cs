using Quarn.Model;
using Quarn.Record;

namespace Quarn.Storage;

/// <summary>The summary of one stored game record, as the records browser lists it.</summary>
public sealed class LogInventory : IRecordText
{
    /// <summary>The match's id; also names the stored full record ("log_" + id).</summary>
    public Guid guid;
    /// <summary>UTC time of the match's last move.</summary>
    public DateTime timestamp;
    public QuarnStage? stage;
    public QuarnPlayer? myplayer;
    public QuarnPlayer? opponent;
    public int myScore;
    public int opScore;
    /// <summary>Locked by the user: never the record dropped when the list is full.</summary>
    public bool protection;
    /// <summary>Won by claim before the board was full (the scores are the board's at that moment).</summary>
    public bool claimed;

    public LogInventory()
    {
        guid = Guid.NewGuid();
        timestamp = DateTime.UtcNow;
    }

    public LogInventory(LogInventory source)
    {
        ArgumentNullException.ThrowIfNull(source);
        guid = source.guid;
        timestamp = source.timestamp;
        stage = source.stage is null ? null : new QuarnStage(source.stage);
        myplayer = source.myplayer is null ? null : new QuarnPlayer(source.myplayer);
        opponent = source.opponent is null ? null : new QuarnPlayer(source.opponent);
        myScore = source.myScore;
        opScore = source.opScore;
        protection = source.protection;
        claimed = source.claimed;
    }

    /// <summary>The summary of a match; the caller moves its trace to the last move first.</summary>
    public LogInventory(QuarnGame game)
    {
        ArgumentNullException.ThrowIfNull(game);
        guid = game.guid;
        timestamp = game.playlog.LastMove?.timestamp ?? DateTime.UtcNow;
        stage = new QuarnStage(game.Stage);
        myplayer = new QuarnPlayer(game.myplayer);
        opponent = new QuarnPlayer(game.opponent);
        var score = game.Score;
        myScore = score.myScore;
        opScore = score.opScore;
        claimed = game.Claimed;
    }

    /// <summary>Every member present with a non-empty value replaces the default; one that does not parse raises its error.</summary>
    public LogInventory(string? json) : this()
    {
        if (json is null || json.AsSpan().Trim().SequenceEqual("null"))
            throw new ArgumentNullException(nameof(json));
        QuarnUtility.getJsValue(json, ref guid, "guid");
        QuarnUtility.getJsParse(json, ref timestamp, QuarnUtility.ParseDateTime, "timestamp");
        stage = Nested(json, "stage", stage, static v => new QuarnStage(v));
        myplayer = Nested(json, "myplayer", myplayer, static v => new QuarnPlayer(v));
        opponent = Nested(json, "opponent", opponent, static v => new QuarnPlayer(v));
        QuarnUtility.getJsParse(json, ref myScore, QuarnUtility.ParseInt, "myScore");
        QuarnUtility.getJsParse(json, ref opScore, QuarnUtility.ParseInt, "opScore");
        QuarnUtility.getJsParse(json, ref protection, QuarnUtility.ParseBool, "protection");
        QuarnUtility.getJsParse(json, ref claimed, QuarnUtility.ParseBool, "claimed");
    }

    // A summary written without a stage or player says null there; it reads back as none.
    private static T? Nested<T>(string json, string name, T? current, Func<string, T> make) where T : class
    {
        string value = QuarnUtility.getJsValue(json, name);
        if (value.Length == 0)
            return current;
        return value == "null" ? null : make(value);
    }

    public Guid opponentID
    {
        get => opponent?.UserID ?? Guid.Empty;
        set
        {
            opponent ??= new QuarnPlayer();
            opponent.UserID = value;
        }
    }

    /// <summary>Positive when the user won, negative when lost, 0 for a draw.</summary>
    public int result => claimed ? Math.Max(1, myScore - opScore) : myScore - opScore;

    /// <summary>The store key of the full record of <paramref name="id"/>.</summary>
    public static string LogKey(Guid id) => "log_" + id.ToString("D");

    public string logKey => LogKey(guid);

    int IRecordText.Brackets =>
        1 + Count(stage) + Count(myplayer) + Count(opponent);

    private static int Count(IRecordText? r) => r?.Brackets ?? 0;

    void IRecordText.WriteMembers(RecordWriter w)
    {
        w.Guid("guid", guid);
        w.DateTime("timestamp", timestamp);
        w.Record("stage", stage);
        w.Record("myplayer", myplayer);
        w.Record("opponent", opponent);
        w.Int("myScore", myScore);
        w.Int("opScore", opScore);
        w.Bool("protection", protection);
        // Written only for a claimed win, so every other summary keeps its text.
        if (claimed)
            w.Bool("claimed", true);
    }

    public override string ToString() => RecordWriter.Write(this);
}

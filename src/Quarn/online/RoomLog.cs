/*
 * Holds a snapshot of a remote match's room in plain mutable fields and converts it to record text
 * and back. ToString writes through WriteMembers, and the text constructor reads the same nine
 * member names, so a renamed or added field has to change in both. The copy constructor must
 * follow as well, or the copy loses the new field.
 */
using Quarn.Model;
using Quarn.Record;
namespace Quarn.Online;

/// <summary>
/// The room of a remote match in play, kept so an interrupted match can find its room again:
/// its name, the two user ids in first-mover order, the stage and the counters of the room.
/// </summary>
public sealed class RoomLog : IRecordText
{
    public DateTime timestamp;
    public string name;
    public string firstID;
    public string secondID;
    public int stage;
    public int rematchCount;
    public int myMatchScore;
    public int opMatchScore;
    public bool charged;

    /// <summary>
    /// Also the starting point of the text constructor: whatever the text lacks keeps these values,
    /// with the numbers at 0 and charged false.
    /// </summary>
    public RoomLog()
    {
        timestamp = DateTime.UtcNow;
        name = "";
        firstID = "";
        secondID = "";
    }

    /// <summary>
    /// A null firstID is stored as empty text, while a null name or secondID throws. The timestamp
    /// is the moment of construction in UTC, not an argument.
    /// </summary>
    public RoomLog(string name, string? firstID, string secondID, int stage, int rematchCount, int myScore, int opScore, bool charged)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(secondID);
        timestamp = DateTime.UtcNow;
        this.name = name;
        this.firstID = firstID ?? "";
        this.secondID = secondID;
        this.stage = stage;
        this.rematchCount = rematchCount;
        myMatchScore = myScore;
        opMatchScore = opScore;
        this.charged = charged;
    }

    /// <summary>
    /// Keeps the source's timestamp instead of taking a new one, so a copy counts as old as its
    /// source. Later changes to either object do not reach the other.
    /// </summary>
    public RoomLog(RoomLog source)
    {
        ArgumentNullException.ThrowIfNull(source);
        timestamp = source.timestamp;
        name = source.name;
        firstID = source.firstID;
        secondID = source.secondID;
        stage = source.stage;
        rematchCount = source.rematchCount;
        myMatchScore = source.myMatchScore;
        opMatchScore = source.opMatchScore;
        charged = source.charged;
    }

    /// <summary>Each member present replaces the default; a missing or "null" text is an argument-null error.</summary>
    public RoomLog(string? json) : this()
    {
        // Stands outside the try, so EndRoot below runs only after Root has returned.
        var r = RecordNode.Root(json, nullWord: true, nameof(json));
        try
        {
            // A record holding only a stage of 2 gives stage 2, the current time, empty texts and
            // zero counters. A text member present but null becomes empty text.
            if (r.Has("timestamp")) timestamp = r.DateTime("timestamp");
            if (r.Has("name")) name = r.Text("name") ?? "";
            if (r.Has("firstID")) firstID = r.Text("firstID") ?? "";
            if (r.Has("secondID")) secondID = r.Text("secondID") ?? "";
            if (r.Has("stage")) stage = r.Int("stage");
            if (r.Has("rematchCount")) rematchCount = r.Int("rematchCount");
            if (r.Has("myMatchScore")) myMatchScore = r.Int("myMatchScore");
            if (r.Has("opMatchScore")) opMatchScore = r.Int("opMatchScore");
            if (r.Has("charged")) charged = r.Bool("charged");
        }
        finally
        {
            // Pairs with Root even when a member fails to read; that exception still reaches the
            // caller.
            RecordNode.EndRoot();
        }
    }

    int IRecordText.Brackets => 1;

    /// <summary>
    /// The names are the stored format: a changed name would make the reader skip the member in
    /// records already written and keep its default.
    /// </summary>
    void IRecordText.WriteMembers(RecordWriter w)
    {
        w.DateTime("timestamp", timestamp);
        w.Text("name", name);
        w.Text("firstID", firstID);
        w.Text("secondID", secondID);
        w.Int("stage", stage);
        w.Int("rematchCount", rematchCount);
        w.Int("myMatchScore", myMatchScore);
        w.Int("opMatchScore", opMatchScore);
        w.Bool("charged", charged);
    }

    public override string ToString() => RecordWriter.Write(this);
}

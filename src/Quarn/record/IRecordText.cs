namespace Quarn.Record;

/// <summary>A record the fast writer can emit in one pass.</summary>
internal interface IRecordText
{
    /// <summary>How many bracket pairs the record's text takes, its own included.</summary>
    int Brackets { get; }

    void WriteMembers(RecordWriter w);
}

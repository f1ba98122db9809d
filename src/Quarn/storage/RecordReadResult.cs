using Quarn.Model;
namespace Quarn.Storage;

/// <summary>A record read from outside: the match, or why it was refused.</summary>
public readonly record struct RecordReadResult(QuarnGame? Match, RecordRefusal Refusal)
{
    public bool Ok => Match is not null;

    public static RecordReadResult Accepted(QuarnGame match) => new(match, RecordRefusal.None);

    public static RecordReadResult Refused(RecordRefusal why) => new(null, why);
}

namespace Quarn.Storage;

public enum RecordImportOutcome
{
    Added,
    /// <summary>The same match is already among the records; nothing changed.</summary>
    AlreadyThere,
    /// <summary>All slots are taken by newer or locked records; nothing changed.</summary>
    NoRoom,
    /// <summary>The text was not taken; <see cref="RecordImport.Refusal"/> says why.</summary>
    Refused,
}

/// <summary>What became of a record brought in from outside.</summary>
public readonly record struct RecordImport(RecordImportOutcome Outcome, RecordRefusal Refusal, Guid? Guid);

namespace Quarn.Storage;

/// <summary>Why a text offered as a game record was not taken.</summary>
public enum RecordRefusal
{
    None = 0,
    /// <summary>Not a record text at all (another file, an empty clipboard).</summary>
    NotARecord,
    /// <summary>Written by a newer build of the game.</summary>
    Newer,
    /// <summary>The record text is cut short or does not parse.</summary>
    Damaged,
    /// <summary>The board or the moves do not fit the record's stage.</summary>
    WrongBoard,
    /// <summary>The match in it is not finished.</summary>
    Unfinished,
    /// <summary>Far larger than any record.</summary>
    TooLarge,
    /// <summary>The file could not be read at all.</summary>
    Unreadable,
}

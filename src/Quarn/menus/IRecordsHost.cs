using Quarn.Model;
using Quarn.Storage;
using Quarn.Ui;

namespace Quarn.Menus;

/// <summary>What the game-records browser needs from the controller.</summary>
public interface IRecordsHost
{
    /// <summary>The record summaries, newest first; the browser changes their locks in place.</summary>
    List<LogInventory> inventory { get; }

    /// <summary>The zone the records' times are shown in.</summary>
    TimeZoneInfo LocalZone { get; }

    /// <summary>Saves the inventory (the locks) and flushes the store.</summary>
    void SaveInventory();

    /// <summary>Opens a record for review; false (and a notice) when it cannot be read.</summary>
    bool onSelectLog(Guid guid);

    /// <summary>The browser is gone: back to the title under <paramref name="parent"/>, at the main menu.</summary>
    void RecordsClosed(View parent);

    /// <summary>The stored full record, or null when it cannot be read.</summary>
    QuarnGame? ReadRecord(Guid guid);

    /// <summary>The record as a text to take away, or null when it cannot be read.</summary>
    string? ExportRecord(Guid guid);

    /// <summary>Adds a record text brought from outside; nothing changes unless it is taken.</summary>
    RecordImport ImportRecord(string? text);

    /// <summary>The folder records and pictures are saved into.</summary>
    string ExportFolder { get; }

    /// <summary>The computer's strength a record was played at, shown beside its name; none when not against the computer or unknown.</summary>
    string? StrengthName(Guid record) => null;
}

using Microsoft.Extensions.Logging;
using Quarn.Model;
using Quarn.Record;
using Quarn.Services;
using Quarn.Storage;

namespace Quarn.App;

// Game records that leave the device as text or files, come back in, or are found again
// in the store when the inventory that listed them is lost.
public partial class Game
{
    /// <summary>The stored full record of <paramref name="guid"/>, or null when it is missing or unreadable.</summary>
    public QuarnGame? ReadRecord(Guid guid)
    {
        string key = LogInventory.LogKey(guid);
        string value = QuarnUtility.getJsValue(prefs.GetString(key), "closed");
        if (!IsValue(value))
            return null;
        try
        {
            return new QuarnGame(value);
        }
        catch (Exception e) when (IsDataError(e))
        {
            log.LogWarning("The game record {Key} does not parse ({Reason}).", key, e.GetType().Name);
            return null;
        }
        finally
        {
            Serial.Reset();
        }
    }

    /// <summary>The record of <paramref name="guid"/> as a text to take away; null when it cannot be read.</summary>
    public string? ExportRecord(Guid guid)
    {
        var match = ReadRecord(guid);
        if (match is null)
            return null;
        try
        {
            return RecordFile.Write(match);
        }
        catch (ArgumentException e)
        {
            log.LogWarning(e, "The game record {Guid} does not replay; it is not exported.", guid);
            return null;
        }
    }

    /// <summary>
    /// Adds a record text brought from outside to the game records, in time order, and saves the
    /// inventory. Nothing changes unless the record is taken.
    /// </summary>
    public RecordImport ImportRecord(string? text)
    {
        var read = RecordFile.Read(text);
        if (read.Match is not { } match)
            return new RecordImport(RecordImportOutcome.Refused, read.Refusal, null);
        var entry = new LogInventory(match);
        if (inventory.Exists(e => e.guid == entry.guid))
            return new RecordImport(RecordImportOutcome.AlreadyThere, RecordRefusal.None, entry.guid);

        // Newest first, before records of the same time; one older than all of them goes last.
        int at = inventory.FindIndex(e => e.timestamp <= entry.timestamp);
        if (at < 0)
            at = inventory.Count;
        if (inventory.Count >= Cns.slotCount)
        {
            // Full: the oldest unlocked record makes room, but only for a newer one.
            int drop = inventory.FindLastIndex(e => !e.protection);
            if (drop < 0 || drop < at)
                return new RecordImport(RecordImportOutcome.NoRoom, RecordRefusal.None, null);
            Store.DeleteKey(inventory[drop].logKey);
            inventory.RemoveAt(drop);
        }
        inventory.Insert(at, entry);
        Serial.Reset();
        prefs.SetString(entry.logKey, QuarnUtility.value2js(match, "closed"));
        log.LogInformation("Imported a game record {0}", Now);
        if (_state > Status.Awaked)
            gameSave(false, true, false);
        return new RecordImport(RecordImportOutcome.Added, RecordRefusal.None, entry.guid);
    }

    /// <summary>
    /// Lists again the stored full records that the inventory lost, newest first and up to the
    /// slot count; their locks are unknown, so they come back unlocked. Records beyond the slots
    /// stay in the store untouched.
    /// </summary>
    private void RebuildInventory()
    {
        var known = new HashSet<string>(inventory.Select(e => e.logKey), StringComparer.Ordinal);
        var found = new List<LogInventory>();
        foreach (var key in Store.KeysStartingWith("log_"))
        {
            if (known.Contains(key) || !Guid.TryParse(key.AsSpan(4), out var id) || LogInventory.LogKey(id) != key)
                continue;
            var match = ReadRecord(id);
            if (match is null)
                continue;
            try
            {
                match.lastMove();
                found.Add(new LogInventory(match));
            }
            catch (ArgumentException)
            {
                // A record that does not replay cannot be summarised; it stays stored as it is.
            }
        }
        if (found.Count == 0)
            return;
        var all = inventory.Concat(found).OrderByDescending(e => e.timestamp).ToList();
        if (all.Count > Cns.slotCount)
            all.RemoveRange(Cns.slotCount, all.Count - Cns.slotCount);
        inventory = all;
        log.LogWarning("The record list could not be read; {Count} stored records were listed again.", found.Count);
    }
}

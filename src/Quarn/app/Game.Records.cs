using Microsoft.Extensions.Logging;
using Quarn.Model;
using Quarn.Record;
using Quarn.Services;
using Quarn.Storage;

namespace Quarn.App;

// Game records: a finished match stored whole under its own key, summarised in the inventory.
public partial class Game
{
    /// <summary>
    /// Stores the current match as a game record when it is finished and not stored yet,
    /// dropping the oldest unlocked record when the list grows past its slots.
    /// </summary>
    public bool logSave()
    {
        var match = Quarn;
        if (match is null || !match.Closed)
        {
            log.LogWarning("NoLog Cancel {0}", Now);
            return false;
        }
        int trace = match.playlog.Current;
        try
        {
            match.lastMove();
            var entry = new LogInventory(match);
            if (inventory.Exists(e => e.guid == entry.guid))
            {
                log.LogWarning("SameLog Cancel {0}", Now);
                return false;
            }
            log.LogInformation("Save Game for Review {0}", Now);
            inventory.Insert(0, entry);
            RememberRecordLevel(match);
            Serial.Reset();
            prefs.SetString(entry.logKey, QuarnUtility.value2js(match, "closed"));
            while (inventory.Count > Cns.slotCount && DropOldestUnlocked())
            {
            }
        }
        catch (ArgumentException e)
        {
            // A log that does not replay onto its board: keep the match, store nothing.
            log.LogWarning(e, "The finished match could not be stored as a game record.");
            return false;
        }
        finally
        {
            RestoreTrace(match, trace);
        }
        gameSave(false, true, false);
        return true;
    }

    /// <summary>Removes the oldest record without a lock, together with its full record.</summary>
    private bool DropOldestUnlocked()
    {
        for (int i = inventory.Count - 1; i >= 0; i--)
        {
            if (inventory[i].protection)
                continue;
            Store.DeleteKey(inventory[i].logKey);
            inventory.RemoveAt(i);
            return true;
        }
        return false;
    }

    private void RestoreTrace(QuarnGame match, int trace)
    {
        try
        {
            match.pointMove(trace);
        }
        catch (ArgumentException e)
        {
            log.LogWarning(e, "The match could not be put back at move {Trace}.", trace);
        }
    }

    /// <summary>Makes the stored record of <paramref name="guid"/> the current match, for review.</summary>
    /// <returns>False, with the current match unchanged, when there is no readable record.</returns>
    public bool logLoad(Guid guid)
    {
        log.LogInformation("Load Game for Review {0}", Now);
        string key = LogInventory.LogKey(guid);
        string value = QuarnUtility.getJsValue(prefs.GetString(key), "closed");
        if (!IsValue(value))
            return false;
        QuarnGame match;
        try
        {
            match = new QuarnGame(value);
        }
        catch (Exception e) when (IsDataError(e))
        {
            log.LogWarning("The game record {Key} does not parse ({Reason}).", key, e.GetType().Name);
            return false;
        }
        Quarn = match;
        closed = true;
        log.LogInformation("Loaded for Review {0}", Now);
        return true;
    }

    /// <summary>
    /// Deletes the stored inventory and every full record it lists, working from the stored
    /// text. The store is not flushed here.
    /// </summary>
    public void EraceInventory()
    {
        if (!Store.HasKey(InventoryPrefkey))
            return;
        string list = QuarnUtility.getJsValue(prefs.GetString(InventoryPrefkey), InventoryPrefkey);
        if (IsValue(list))
        {
            foreach (var element in QuarnUtility.deBrackets(list))
                Store.DeleteKey(LogInventory.LogKey(GuidOf(element)));
        }
        Store.DeleteKey(InventoryPrefkey);
    }

    private static Guid GuidOf(string element)
    {
        if (element.Length == 0 || element.AsSpan().Trim().SequenceEqual("null"))
            return Guid.Empty;
        string text = QuarnUtility.getJsValue(QuarnUtility.deQuote(element), "guid");
        return Guid.TryParse(text, out var g) ? g : Guid.Empty;
    }
}

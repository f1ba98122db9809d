/*
 * Keeps the match record in the preference store so that an interrupted match can be taken up
 * again. Saving writes the version and the record only once both players are named, and loading
 * accepts the record only under a matching version, then merges it with the one in memory.
 * Failures of the store are logged and swallowed, except for running out of memory, so callers go
 * on without a record.
 */
using Quarn.Model;
using Quarn.Record;
using System.Globalization;
using Microsoft.Extensions.Logging;

namespace Quarn.Online;

public sealed partial class PlayOnline
{
    /// <summary>False while the rematch is negotiated; otherwise whether a record names both players.</summary>
    public bool resumable
    {
        get => !game.Negotiating && previousRoom is { } r && r.firstID.Length > 0 && r.secondID.Length > 0;
        // Only false acts, by deleting the record; assigning true changes nothing.
        set
        {
            if (!value) deletePreviousRoom();
        }
    }

    /// <summary>
    /// Matches closed less those won by either side: 5 closed with 2 and 1 won gives 2 draws.
    /// </summary>
    public int drawCount => previousRoom is { } r ? r.rematchCount - r.myMatchScore - r.opMatchScore : 0;

    public bool Charged
    {
        get => previousRoom?.charged ?? false;
        set
        {
            if (previousRoom is { } r) r.charged = value;
        }
    }

    public void savePreviousRoom()
    {
        // A master alone in a new room has only its own ID in the record, so nothing is stored
        // until the opponent's is filled in.
        if (!resumable) return;
        try
        {
            game.prefs.SetString(POLVersionPrefkey, version);
            game.prefs.SetString(previousRoomPlayerPrefKey, previousRoom!.ToString());
            game.prefs.Store.Flush();
            SaveSeat();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.LogWarning("the previous room could not be saved: {Error}", e.GetType().Name);
        }
    }

    /// <summary>Reads the stored record; an unreadable one is set aside with a warning. Never throws.</summary>
    public void loadPreviousRoom()
    {
        RoomLog? loaded = null;
        try
        {
            var storedVersion = game.prefs.GetString(POLVersionPrefkey) ?? "";
            float stored = ParseVersion(storedVersion), mine = ParseVersion(version);
            // The range needs a stored version of at least 1.0, so while this version reads as 0.2
            // only the identical text passes.
            bool usable = storedVersion == version || (stored >= 1.0f && stored <= mine);
            if (usable && game.prefs.Store.HasKey(previousRoomPlayerPrefKey))
            {
                var text = game.prefs.GetString(previousRoomPlayerPrefKey);
                if (string.IsNullOrEmpty(text))
                    DeleteStored();
                else
                {
                    loaded = new RoomLog(text);
                    // A record that names no room is of no use to anyone.
                    if (loaded.name.Length == 0)
                        throw new RecordFormatException("The previous room names no room.");
                }
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.LogWarning("the stored previous room is not readable and is set aside: {Error}", e.GetType().Name);
            loaded = null;
            DeleteStored();
        }
        if (previousRoom is { } current)
        {
            // The stored record replaces the one in memory only for the same room and with a
            // strictly later timestamp; on a tie memory wins.
            if (loaded is not null && loaded.name == current.name && loaded.timestamp > current.timestamp)
                previousRoom = loaded;
        }
        else
        {
            previousRoom = loaded;
            if (loaded is not null) seatHeldAt ??= LoadSeat();
        }
    }

    public void deletePreviousRoom()
    {
        previousRoom = null;
        seatHeldAt = null;
        DeleteStored();
    }

    /// <summary>
    /// Catches its own failures because loading calls it from inside a catch block, where a second
    /// exception would escape.
    /// </summary>
    private void DeleteStored()
    {
        try
        {
            game.prefs.Store.DeleteKey(previousRoomPlayerPrefKey);
            game.prefs.Store.DeleteKey(POLVersionPrefkey);
            game.prefs.Store.DeleteKey(SeatPrefkey);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.LogWarning("the previous room could not be deleted: {Error}", e.GetType().Name);
        }
    }

    /// <summary>
    /// Null or unparsable text gives 0, which fails the lower bound of 1.0; the invariant culture
    /// keeps the point a decimal sign under every locale.
    /// </summary>
    private static float ParseVersion(string? text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0f;
}

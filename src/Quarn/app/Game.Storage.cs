using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging;
using Quarn.Model;
using Quarn.Record;
using Quarn.Services;
using Quarn.Storage;

namespace Quarn.App;

// Saving and loading of the preferences, the record inventory and the match in play.
public partial class Game
{
    /// <summary>
    /// Writes the chosen parts and the build version, then flushes the store. Nothing is
    /// written before the first load has finished.
    /// </summary>
    /// <returns>Whether the store committed the save.</returns>
    public bool gameSave(bool pref, bool invy, bool game)
    {
        if (_state <= Status.Awaked)
            return false;
        prefs.SetString(VersionPrefkey, version);
        if (pref)
        {
            log.LogInformation("Save Preferences {0}", Now);
            Serial.Reset();
            prefs.SetString(PreferencesPrefkey, QuarnUtility.value2js(preferences, PreferencesPrefkey));
            SaveComputerLevel();
        }
        if (invy)
        {
            log.LogInformation("Save Inventory {0}", Now);
            Serial.Reset();
            prefs.SetString(InventoryPrefkey, QuarnUtility.array2js(inventory, InventoryPrefkey));
            SaveRecordLevels();
        }
        if (game)
        {
            if (PlayShouldSave)
            {
                if (Quarn!.Closed)
                    logSave();
                log.LogInformation("Save Playing {0}", Now);
                Serial.Reset();
                prefs.SetString(PlayingPrefkey, QuarnUtility.value2js(Quarn, PlayingPrefkey));
                if (onlineMode)
                    if (previousRoom is { } keeper) keeper.savePreviousRoom(); else playOnline.savePreviousRoom();
            }
            else
            {
                log.LogInformation("Delete Playing {0}", Now);
                Store.DeleteKey(PlayingPrefkey);
            }
        }
        return FlushStore();
    }

    private bool FlushStore()
    {
        try
        {
            Store.Flush();
            return true;
        }
        catch (StoreException e)
        {
            // The changes stay held, so the next save tries them again.
            log.LogError(e, "The save could not be written to the store.");
            return false;
        }
    }

    /// <summary>
    /// Reads the chosen parts once at start-up under the version rules. A stored value that
    /// cannot be deciphered or does not parse is kept under a side key and its defaults are used.
    /// </summary>
    public void gameLoad(bool pref, bool invy, bool game)
    {
        string storedVersion = ReadStored(VersionPrefkey, out bool versionDamaged);
        float currentNumber = VersionNumber(version);
        bool sameVersion = storedVersion == version;
        bool accepted = VersionNumber(storedVersion) >= BackwardCompatibility;
        bool Compatible() => sameVersion || accepted;

        if (pref)
        {
            Preferences? loaded = null;
            if (Compatible())
            {
                string value = ReadNamed(PreferencesPrefkey, out _);
                if (IsValue(value))
                {
                    log.LogInformation("Load Preferences {0}", Now);
                    loaded = Build(PreferencesPrefkey, value, v => new Preferences(v, Services.Text) { });
                }
                if (loaded is not null && currentNumber < loaded.forwardCompatibility)
                {
                    loaded = null;
                    accepted = false;
                }
            }
            else
            {
                accepted = false;
                if (versionDamaged)
                    SetAside(PreferencesPrefkey, "the stored version could not be read");
            }
            if (loaded is null)
            {
                loaded = NewPreferences();
                NotOptIn = true;
            }
            preferences = loaded;
            LoadComputerLevel();
            Services.Sound.SeVolume = -1f;
            Services.Sound.SmVolume = -1f;
        }

        if (invy)
        {
            inventory = [];
            if (!Compatible())
            {
                // Data of an older build is dropped; damaged data is only set aside.
                if (versionDamaged)
                    SetAside(InventoryPrefkey, "the stored version could not be read");
                else
                    EraceInventory();
            }
            else
            {
                string value = ReadNamed(InventoryPrefkey, out bool damaged);
                List<LogInventory>? list = null;
                bool partial = false;
                if (IsValue(value))
                {
                    log.LogInformation("Load Inventory {0}", Now);
                    list = ReadInventory(value, out partial);
                    if (list is not null)
                        log.LogInformation("Loaded {0} items:{1} bytes:{2}", Now, list.Count, value.Length);
                }
                if (list is not null)
                    inventory = list;
                else if (!damaged)
                    EraceInventory();
                // An inventory that cannot be read would orphan every stored record: list them again.
                if (damaged || partial || (list is null && IsValue(value)))
                    RebuildInventory();
            }
            LoadRecordLevels();
        }

        if (game)
        {
            Quarn = null;
            if (Compatible())
            {
                string value = ReadNamed(PlayingPrefkey, out _);
                if (IsValue(value))
                {
                    log.LogInformation("Load Game {0}", Now);
                    var match = Build(PlayingPrefkey, value, static v => new QuarnGame(v));
                    if (match is not null && !FitsItsStage(match))
                    {
                        SetAside(PlayingPrefkey, "its board does not fit its stage");
                        match = null;
                    }
                    if (match is not null)
                    {
                        Quarn = match;
                        closed = match.Closed;
                        Mode = preferences.mode;
                        State = Status.Resume;
                        if (match.Online)
                            if (previousRoom is { } keeper) keeper.loadPreviousRoom(); else playOnline.loadPreviousRoom();
                    }
                }
            }
            else if (versionDamaged)
            {
                SetAside(PlayingPrefkey, "the stored version could not be read");
            }
        }

        if (_state <= Status.Awaked)
        {
            log.LogInformation("Loaded Status");
            State = Status.Loaded;
        }
    }

    /// <summary>A version text as a number; 0 when it is not one.</summary>
    public static float VersionNumber(string? text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v)
        || float.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out v)
            ? v
            : 0f;

    private static bool IsValue(string value) => value.Length > 0 && value != "null";

    /// <summary>
    /// The deciphered value of <paramref name="key"/>, "" when nothing is stored. A value that
    /// cannot be deciphered is set aside and reads as "".
    /// </summary>
    private string ReadStored(string key, out bool damaged)
    {
        string? value = prefs.GetString(key);
        damaged = value is null;
        if (damaged)
            SetAside(key, "it cannot be deciphered");
        return value ?? "";
    }

    /// <summary>
    /// The named value that <paramref name="key"/> stores under its own name. A stored text
    /// that holds no such value is set aside like one that cannot be deciphered.
    /// </summary>
    private string ReadNamed(string key, out bool damaged)
    {
        string stored = ReadStored(key, out damaged);
        string value = QuarnUtility.getJsValue(stored, key);
        if (value.Length == 0 && !string.IsNullOrWhiteSpace(stored))
        {
            SetAside(key, "it holds no readable value");
            damaged = true;
        }
        return value;
    }

    /// <summary>The record built from a stored value, or null (the value set aside) when it does not parse.</summary>
    private T? Build<T>(string key, string value, Func<string, T> make) where T : class
    {
        try
        {
            return make(value);
        }
        catch (Exception e) when (IsDataError(e))
        {
            SetAside(key, e.GetType().Name);
            return null;
        }
    }

    // What a record constructor raises for text it cannot take.
    private static bool IsDataError(Exception e) =>
        e is FormatException or ArgumentException or IndexOutOfRangeException
            or InvalidOperationException or OverflowException or KeyNotFoundException;

    private static readonly Regex EmptyArray = new(@"^\s*\[[0-9A-Za-z]+>\s*<[0-9A-Za-z]+\]\s*$", RegexOptions.CultureInvariant);

    /// <summary>
    /// The summaries of a stored list. Entries that do not parse are left out (the whole
    /// value is set aside first); null when the value is not a list at all.
    /// </summary>
    private List<LogInventory>? ReadInventory(string value, out bool partial)
    {
        partial = false;
        string[] elements = QuarnUtility.deBrackets(value);
        if (elements.Length == 0)
        {
            if (EmptyArray.IsMatch(value))
                return [];
            SetAside(InventoryPrefkey, "it is not a list");
            return null;
        }
        var list = new List<LogInventory>(elements.Length);
        var seen = new HashSet<Guid>();
        int bad = 0;
        foreach (var element in elements)
        {
            if (element.Length == 0 || element.AsSpan().Trim().SequenceEqual("null"))
                continue;
            LogInventory entry;
            try
            {
                entry = new LogInventory(QuarnUtility.deQuote(element));
            }
            catch (Exception e) when (IsDataError(e))
            {
                bad++;
                continue;
            }
            if (seen.Add(entry.guid))
                list.Add(entry);
        }
        if (bad > 0)
        {
            partial = true;
            SetAside(InventoryPrefkey, $"{bad} of {elements.Length} entries do not parse");
        }
        return list;
    }

    /// <summary>
    /// Keeps the stored (still enciphered) value of <paramref name="key"/> under a dated side
    /// key, so that falling back to defaults destroys nothing. The value itself is never logged.
    /// </summary>
    private void SetAside(string key, string reason)
    {
        string raw = Store.GetString(key);
        if (raw.Length == 0)
            return;
        string stamp = Clock.GetUtcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string side = $"{key}.unreadable-{stamp}";
        for (int n = 1; Store.HasKey(side); n++)
        {
            if (Store.GetString(side) == raw)
                return;
            side = $"{key}.unreadable-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";
        }
        Store.SetString(side, raw);
        log.LogWarning("The stored value {Key} could not be read ({Reason}); it is kept as {Side} and defaults are used.",
            key, reason, side);
    }
}

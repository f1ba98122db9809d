/*
 * Follows a player's data through gameSave, gameLoad and restarts: version, preferences, inventory
 * and the match in play, each enciphered under its own key. Seed writes a full installation, and
 * Start then acts as a restart that sees committed data only. In between, tests change the stored
 * version, damage a value or store a null, and check what is used, what falls back to defaults and
 * what stays in the store. FailingStore takes the place of the rig's store where a commit has to
 * fail on demand.
 */
using System.Security.Cryptography;
using Quarn.App;
using Quarn.Model;
using Quarn.Record;
using Quarn.Storage;
using Quarn.Tests.Storage;

namespace Quarn.Tests.App;

public sealed class GameSaveLoadTests
{
    private readonly GameRig _rig = new();

    /// <summary>
    /// Stores preferences (coin 1234), two game records and a match in play as build
    /// <paramref name="writer"/> would, then sets "version" to <paramref name="storedVersion"/>
    /// (removed when null).
    /// </summary>
    private void Seed(string? storedVersion, float forward = 1f, string writer = "20")
    {
        var g = _rig.Running(writer);
        g.preferences.coin = 1234;
        g.preferences.mode = GameMode.Review;
        g.preferences.forwardCompatibility = forward;
        GameRig.Finish(g, seed: 1);
        GameRig.Finish(g, seed: 2);
        // Moves and state both matter: a match without a move, or one in Stundby, does not count
        // as worth saving, and then there would be nothing to resume.
        g.Quarn = Fixtures.Match(moves: 3, seed: 9);
        g.State = Status.Waiting;
        Assert.True(g.gameSave(true, true, true));
        // The version is changed after the save, because the save writes its own, and is then
        // flushed, because a restart sees only committed data.
        if (storedVersion is null)
            _rig.Store.DeleteKey(Game.VersionPrefkey);
        else
            _rig.Prefs.SetString(Game.VersionPrefkey, storedVersion);
        _rig.Store.Flush();
    }

    [Fact]
    public void The_first_start_gives_defaults_and_writes_nothing()
    {
        var g = _rig.Start();
        Assert.Equal(Status.Loaded, g.State);
        Assert.True(g.NotOptIn);
        Assert.Empty(g.inventory);
        Assert.Null(g.Quarn);
        Assert.Equal(600, g.preferences.coin);
        Assert.Empty(_rig.Store.Committed);
        // Pending changes are checked as well, since a write that was not committed yet would not
        // show in Committed.
        Assert.False(_rig.Store.HasPendingChanges);
    }

    [Fact]
    public void Nothing_is_saved_before_the_first_load()
    {
        // A controller that has not loaded holds only defaults, and saving them would overwrite
        // stored data it has not read. So gameSave refuses in Awaked and leaves nothing pending.
        var g = _rig.Start(load: false);
        Assert.Equal(Status.Awaked, g.State);
        Assert.False(g.gameSave(true, true, true));
        Assert.False(_rig.Store.HasPendingChanges);
        Assert.Equal(0, _rig.Store.CommitCount);
    }

    [Fact]
    public void A_save_writes_everything_enciphered_and_a_restart_reads_it_back()
    {
        Seed("20");
        // The raw value must differ from what Prefs deciphers under the same key, which rules out
        // plain text. The checks after the loop show that the deciphered texts are the expected
        // ones.
        foreach (var (key, value) in _rig.Store.Committed)
            Assert.NotEqual(value, _rig.Prefs.GetString(key));
        Assert.Equal("20", _rig.Prefs.GetString(Game.VersionPrefkey));
        Assert.StartsWith("\"preferences\":{", _rig.Prefs.GetString(Game.PreferencesPrefkey));
        Assert.StartsWith("\"inventory\":[", _rig.Prefs.GetString(Game.InventoryPrefkey));
        Assert.StartsWith("\"playing\":{", _rig.Prefs.GetString(Game.PlayingPrefkey));

        var g = _rig.Start();
        Assert.Equal(1234, g.preferences.coin);
        Assert.False(g.NotOptIn);
        Assert.Equal(2, g.inventory.Count);
        Assert.Equal(2, _rig.LogKeys.Count());
        Assert.Equal(Status.Resume, g.State);
        Assert.Equal(GameMode.Review, g.Mode);
        Assert.Equal(3, g.Quarn!.playlog.Count);
        Assert.False(g.closed);
    }

    /// <summary>
    /// A stored version that is missing or below 1 drops everything. Preferences also need a
    /// running version no lower than their forwardCompatibility: 12 reads those marked 1 but not
    /// those marked 13. Version 12 drops records and match as well when 13 stored them, but keeps
    /// them when 12 did. The text "dev" counts as 0, too low for the preferences, yet records and
    /// match survive because the stored and running versions are the same.
    /// </summary>
    [Theory]
    // stored version, its preferences' lowest reader, running version: preferences, records, match kept
    [InlineData("20", 1f, "20", true, true, true)]
    [InlineData(null, 1f, "20", false, false, false)]
    [InlineData("0.5", 1f, "20", false, false, false)]
    [InlineData("0.99", 1f, "20", false, false, false)]
    [InlineData("1", 1f, "20", true, true, true)]
    [InlineData("7", 1f, "12", true, true, true)]
    [InlineData("13", 13f, "12", false, false, false)]
    [InlineData("12", 13f, "12", false, true, true)]
    [InlineData("dev", 1f, "dev", false, true, true)]
    public void The_version_rules_decide_what_is_used(string? stored, float forward, string running,
        bool prefsKept, bool recordsKept, bool matchKept)
    {
        Seed(stored, forward);
        var g = _rig.Start(running);

        Assert.Equal(prefsKept ? 1234 : 600, g.preferences.coin);
        Assert.Equal(!prefsKept, g.NotOptIn);
        Assert.Equal(recordsKept ? 2 : 0, g.inventory.Count);
        // Dropped records lose their full records too.
        Assert.Equal(recordsKept ? 2 : 0, _rig.LogKeys.Count(_rig.Store.HasKey));
        Assert.Equal(matchKept, g.Quarn is not null);
        Assert.Equal(matchKept ? Status.Resume : Status.Loaded, g.State);
        // An incompatible version is not damage, so no value is copied aside.
        Assert.Empty(_rig.SideKeys);
    }

    [Fact]
    public void A_match_with_no_move_is_not_kept_but_a_remote_one_is()
    {
        var g = _rig.Running();
        g.Quarn = Fixtures.Match(moves: 0);
        g.State = Status.Waiting;
        // A match for which PlayShouldSave is false is skipped by gameSave, so its key is never
        // written. Against a remote opponent such as Anyone, an empty board is enough to be kept.
        Assert.False(g.PlayShouldSave);
        g.gameSave(false, false, true);
        Assert.False(_rig.Committed(Game.PlayingPrefkey));

        g.Quarn = Fixtures.Match(moves: 0, opponent: Ptype.Anyone);
        Assert.True(g.PlayShouldSave);
        g.gameSave(false, false, true);
        Assert.True(_rig.Committed(Game.PlayingPrefkey));
        Assert.True(_rig.Start().Quarn!.Online);
    }

    [Fact]
    public void Saving_the_match_in_play_keeps_the_room_of_a_remote_one()
    {
        var keeper = new RoomKeeper();
        var g = _rig.Running();
        g.previousRoom = keeper;
        g.Quarn = Fixtures.Match(moves: 1, opponent: Ptype.Friend);
        g.State = Status.Started;
        g.gameSave(false, false, true);
        Assert.Equal(1, keeper.Saved);

        // Started without loading so that the keeper is in place first: gameLoad itself calls
        // loadPreviousRoom, and a keeper set afterwards would miss the call.
        var again = _rig.Start(load: false);
        again.previousRoom = keeper;
        again.gameLoad(true, true, true);
        Assert.Equal(1, keeper.Loaded);
    }

    private sealed class RoomKeeper : IPreviousRoomKeeper
    {
        public int Saved, Loaded;
        public void savePreviousRoom() => Saved++;
        public void loadPreviousRoom() => Loaded++;
    }

    [Fact]
    public void A_finished_match_in_play_is_stored_once_and_resumed_closed()
    {
        var g = _rig.Running();
        g.Quarn = Fixtures.Match(seed: 4);
        g.State = Status.Started;
        g.gameSave(true, true, true);
        // The first save also files the finished match as a record. The second must find it there
        // already, so neither the inventory nor the log keys grow, and the later restart adds none
        // either.
        g.gameSave(true, true, true);
        Assert.Single(g.inventory);

        var again = _rig.Start();
        Assert.True(again.closed);
        Assert.Single(again.inventory);
        Assert.Single(_rig.LogKeys);
    }

    [Fact]
    public void A_stored_inventory_of_null_gives_an_empty_one_and_deletes_only_its_key()
    {
        Seed("20");
        // A null list can be deciphered and parsed, so it is taken as an empty inventory and is
        // not rebuilt from the records, as a damaged one would be.
        _rig.Prefs.SetString(Game.InventoryPrefkey, "\"inventory\":null");
        _rig.Store.Flush();
        var g = _rig.Start();
        Assert.Empty(g.inventory);
        Assert.False(_rig.Store.HasKey(Game.InventoryPrefkey));
        // LogKeys lists committed keys, and the HasKey filter leaves out those deleted since then.
        // Both records are therefore still there, although no entry lists them.
        Assert.Equal(2, _rig.LogKeys.Count(_rig.Store.HasKey));
    }

    /// <summary>
    /// Four keys with six kinds of damage make 24 pairs; the two that do not apply to the version
    /// leave 22 cases.
    /// </summary>
    public static TheoryData<string, string> DamageCases()
    {
        var data = new TheoryData<string, string>();
        foreach (var key in new[] { Game.VersionPrefkey, Game.PreferencesPrefkey, Game.InventoryPrefkey, Game.PlayingPrefkey })
            foreach (var kind in new[] { "not base64", "truncated", "wrong key", "not utf-8", "garbage text", "record that does not parse" })
            {
                // A version that reads but is no number is an incompatible version, not damage.
                if (key != Game.VersionPrefkey || kind is not ("garbage text" or "record that does not parse"))
                    data.Add(key, kind);
            }
        return data;
    }

    /// <summary>
    /// Returns a damaged form of the value under the key and leaves writing it to the caller. The
    /// stored value must still be intact, since some kinds change the deciphered text and encipher
    /// it again. The kinds fail at different stages: Base64, the cipher, the UTF-8 decoding or the
    /// parser.
    /// </summary>
    private string Damage(string key, string kind)
    {
        string stored = _rig.Store.GetString(key);
        var cipher = Fixtures.Cipher(_rig.Pair);
        string plain = _rig.Prefs.GetString(key)!;
        switch (kind)
        {
            case "not base64":
                return "#" + stored[1..];
            case "truncated":
                return stored[..(stored.Length / 2)];
            case "wrong key":
                // The Base64 and the cipher text are well formed, but they belong to a new key
                // pair, so the trouble starts only when the rig's key is used on them.
                return Fixtures.Cipher(Fixtures.NewKeyPair()).Encrypt(plain)!;
            case "garbage text":
                return cipher.Encrypt("\"" + key + "\":{0>}}}<<[[\"\"\\" + Guid.NewGuid())!;
            case "not utf-8":
                // Encrypt takes text, so raw bytes go straight to the AES object, under the right
                // key. Setting the top bit rules out ASCII (0x41 becomes 0xC1), and 40 random high
                // bytes all but surely break the UTF-8 pattern of lead and continuation bytes.
                using (var aes = cipher.Construct()!)
                    return Convert.ToBase64String(aes.EncryptCbc(RandomNumberGenerator.GetBytes(40).Select(b => (byte)(b | 0x80)).ToArray(), aes.IV));
            default:
                // Well-formed brackets around values of the wrong kind.
                string broken = plain.Replace("\"True\"", "\"Maybe\"", StringComparison.Ordinal)
                    .Replace("\"False\"", "\"Maybe\"", StringComparison.Ordinal);
                return cipher.Encrypt(broken)!;
        }
    }

    [Theory]
    [MemberData(nameof(DamageCases))]
    public void A_damaged_value_gives_defaults_keeps_a_copy_and_destroys_no_record(string key, string kind)
    {
        Seed("20");
        string damaged = Damage(key, kind);
        _rig.Store.SetString(key, damaged);
        _rig.Store.Flush();
        // Listed before the restart and copied with ToList, so a record that the load or the later
        // save deletes is still looked for.
        var logKeys = _rig.LogKeys.ToList();
        string? plain = _rig.Prefs.GetString(key);

        var logs = new LogCapture();
        var g = _rig.Start(logs: logs);
        // Warned about, by key, without the value, the text behind it or the cipher key.
        Assert.Contains(logs.Lines, l => l.Level == Microsoft.Extensions.Logging.LogLevel.Warning && l.Text.Contains(key, StringComparison.Ordinal));
        // The deciphered text is searched for only if there is one and it is longer than 8
        // characters, as a very short one could turn up in a log line by chance.
        Assert.DoesNotContain(logs.Lines, l => l.Text.Contains(damaged, StringComparison.Ordinal)
            || (!string.IsNullOrEmpty(plain) && plain.Length > 8 && l.Text.Contains(plain, StringComparison.Ordinal))
            || l.Text.Contains(_rig.Pair.Key, StringComparison.Ordinal) || l.Text.Contains(_rig.Pair.IV, StringComparison.Ordinal));

        // The loss depends on the key. Without the version everything starts from defaults;
        // without the preferences only they and the opt-in are lost, so the coin is back at 600.
        // Damage to the inventory or the match leaves it at 1234.
        bool versionLost = key == Game.VersionPrefkey;
        bool prefsLost = versionLost || key == Game.PreferencesPrefkey;
        Assert.Equal(prefsLost ? 600 : 1234, g.preferences.coin);
        Assert.Equal(prefsLost, g.NotOptIn);
        // A lost inventory is listed again from the stored records themselves.
        Assert.Equal(versionLost ? 0 : 2, g.inventory.Count);
        Assert.Equal(versionLost || key == Game.PlayingPrefkey, g.Quarn is null);

        // Nothing stored is destroyed: the records stay, and the damaged value is kept aside.
        Assert.All(logKeys, k => Assert.True(_rig.Store.HasKey(k)));
        g.NotOptIn = false;
        // This save writes the damaged key again, so by then the old value must sit unchanged
        // under exactly one side key, which starts with the key and a dot.
        Assert.True(g.gameSave(true, true, true));
        var side = Assert.Single(_rig.SideKeys, k => k.StartsWith(key + ".", StringComparison.Ordinal));
        Assert.Equal(damaged, _rig.Store.Committed[side]);
        Assert.All(logKeys, k => Assert.True(_rig.Committed(k)));
    }

    [Fact]
    public void One_damaged_summary_is_made_again_from_its_record_and_the_others_keep_their_locks()
    {
        Seed("20");
        var g0 = _rig.Start();
        // The lock goes on the entry that stays readable. It must survive the load, which shows
        // that only the damaged entry is made again.
        g0.inventory[1].protection = true;
        var entries = g0.inventory.Select(e => e.ToString()).ToList();
        // An x before the number spoils the score of the first summary alone: "12" would become
        // "x12".
        string bad = entries[0].Replace("\"myScore\":\"", "\"myScore\":\"x", StringComparison.Ordinal);
        _rig.Prefs.SetString(Game.InventoryPrefkey, QuarnUtility.brackets([bad, entries[1]], "[").Insert(0, "\"inventory\":"));
        _rig.Store.Flush();

        var g = _rig.Start();
        // Both sides are sorted because a summary made again may come back at another place in the
        // list; only the values have to agree.
        Assert.Equal(g0.inventory.Select(e => (e.guid, e.myScore, e.opScore, e.protection)).Order(),
            g.inventory.Select(e => (e.guid, e.myScore, e.opScore, e.protection)).Order());
        g.gameSave(true, true, true);
        // One bad entry is enough for the stored inventory to be kept aside, once, and rebuilding
        // the summary adds no further record.
        Assert.Single(_rig.SideKeys);
        Assert.Equal(2, _rig.LogKeys.Count());
    }

    [Fact]
    public void A_store_that_cannot_commit_fails_the_save_without_a_crash_and_keeps_the_changes()
    {
        var store = new FailingStore();
        var g = new Game(store, Fixtures.Settings(_rig.Pair));
        g.gameLoad(true, true, true);
        g.preferences.coin = 5;
        store.Fail = true;
        // The StoreException comes back as false, and the change stays pending until a later save
        // succeeds.
        Assert.False(g.gameSave(true, false, false));
        Assert.True(store.HasPendingChanges);
        store.Fail = false;
        Assert.True(g.gameSave(true, false, false));
        Assert.False(store.HasPendingChanges);
    }

    private sealed class FailingStore : BufferedKeyValueStore
    {
        private readonly Dictionary<string, string> _data = [];
        public bool Fail;

        protected override string? ReadCommitted(string key) => _data.GetValueOrDefault(key);

        /// <summary>
        /// Throws before _data is touched, so a failed commit applies nothing. A null value among
        /// the changes means that the key was deleted.
        /// </summary>
        protected override void Commit(IReadOnlyDictionary<string, string?> changes)
        {
            if (Fail)
                throw new StoreException("disk full");
            foreach (var (k, v) in changes)
            {
                if (v is null)
                    _data.Remove(k);
                else
                    _data[k] = v;
            }
        }
    }
}

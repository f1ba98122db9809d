/*
 * Covers how finished matches are kept: logSave lists a summary in the inventory and stores the
 * full record under its own log key, logLoad makes a stored record the current match, and
 * EraceInventory deletes the list with its records. The tests write through Prefs when a value
 * must be enciphered and through Store when it must not, and use Committed to see what was really
 * saved.
 */
using Quarn.App;
using Quarn.Record;
using Quarn.Services;
using Quarn.Storage;
using Quarn.Tests.Storage;

namespace Quarn.Tests.App;

public sealed class GameRecordsTests
{
    private readonly GameRig _rig = new();

    [Fact]
    public void A_finished_match_is_stored_once_and_its_trace_left_where_it_was()
    {
        var g = _rig.Running();
        var m = Fixtures.Match(Fixtures.Stage5x5, seed: 7);
        // Leaves the trace in the middle of the finished match; logSave must hand it back at 5,
        // whatever position it works from.
        m.pointMove(5);
        g.Quarn = m;

        Assert.True(g.logSave());
        Assert.Equal(5, m.playlog.Current);
        var entry = Assert.Single(g.inventory);
        Assert.Equal(m.guid, entry.guid);
        Assert.Equal(m.Result, entry.result);
        Assert.True(_rig.Committed(entry.logKey));
        Assert.True(_rig.Committed(Game.InventoryPrefkey));

        // Saving the same match again is refused, so no second entry appears and the trace still
        // stays at 5.
        Assert.False(g.logSave());
        Assert.Single(g.inventory);
        Assert.Equal(5, m.playlog.Current);
    }

    [Fact]
    public void A_match_that_is_not_over_is_not_stored()
    {
        // Both refusals are covered, no match at all and one with only four moves, and neither may
        // leave an entry or a log key behind.
        var g = _rig.Running();
        Assert.False(g.logSave());
        g.Quarn = Fixtures.Match(moves: 4);
        Assert.False(g.logSave());
        Assert.Empty(g.inventory);
        Assert.Empty(_rig.LogKeys);
    }

    /// <summary>
    /// The highest unlocked index goes: with 3 and 50 unlocked it is 50. The value -1 means that no
    /// entry can go, so the new match is the one left out.
    /// </summary>
    public static TheoryData<string, int[], int> Overflows => new()
    {
        // which of the 80 stored entries (index 0 newest) are unlocked, and which one goes
        { "oldest unlocked", Enumerable.Range(0, 80).ToArray(), 79 },
        { "only the 40th unlocked", [39], 39 },
        { "two unlocked", [3, 50], 50 },
        { "all locked", [], -1 },
    };

    [Theory]
    [MemberData(nameof(Overflows))]
    public void The_81st_record_drops_the_oldest_unlocked_one(string what, int[] unlocked, int dropped)
    {
        _ = what;
        var g = _rig.Running();
        for (int i = 0; i < Cns.slotCount; i++)
        {
            var e = new LogInventory { protection = !unlocked.Contains(i), myScore = i };
            g.inventory.Add(e);
            // The record only has to exist under its key, so that its removal can be checked
            // later; its content is not read here.
            _rig.Prefs.SetString(e.logKey, "\"closed\":null");
        }
        var before = g.inventory.ToList();
        var m = Fixtures.Match(seed: 11);
        g.Quarn = m;

        // True is also expected when all entries are locked, where the list stays as it was and
        // the new match gets no record.
        Assert.True(g.logSave());

        Assert.Equal(Cns.slotCount, g.inventory.Count);
        var expected = before.ToList();
        if (dropped >= 0)
        {
            // Removing comes first because dropped is an index into the old list, which an insert
            // at 0 would shift. With 39, old entries 0 to 38 move down one place and 40 to 79 keep
            // theirs.
            expected.RemoveAt(dropped);
            expected.Insert(0, g.inventory[0]);
            Assert.Equal(m.guid, g.inventory[0].guid);
            Assert.False(_rig.Store.HasKey(before[dropped].logKey));
            Assert.True(_rig.Committed(LogInventory.LogKey(m.guid)));
        }
        else
        {
            Assert.False(_rig.Store.HasKey(LogInventory.LogKey(m.guid)));
        }
        Assert.Equal(expected.Select(e => e.guid), g.inventory.Select(e => e.guid));
        Assert.Equal(Cns.slotCount, _rig.LogKeys.Count());
    }

    [Fact]
    public void A_stored_record_is_opened_for_review()
    {
        var g = _rig.Running();
        var m = GameRig.Finish(g, seed: 3);
        g.Quarn = null;

        var again = _rig.Start();
        Assert.True(again.logLoad(m.guid));
        Assert.True(again.closed);
        // Serial is reset before each text is made, so both start from the same state and can be
        // compared as strings. The finished match is first moved to its last move, the position
        // the loaded one is in.
        Serial.Reset();
        string loaded = again.Quarn!.ToString();
        m.lastMove();
        Serial.Reset();
        Assert.Equal(m.ToString(), loaded);
    }

    [Fact]
    public void A_missing_or_unreadable_record_leaves_the_match_as_it_was()
    {
        var g = _rig.Running();
        var current = Fixtures.Match(moves: 2);
        g.Quarn = current;
        Assert.False(g.logLoad(Guid.NewGuid()));

        // Three bad records follow: one written past the cipher, one enciphered with a guid that
        // does not parse, and one that is a plain null. Assert.Same then checks by reference that
        // none of them replaced the current match.
        var id = Guid.NewGuid();
        _rig.Store.SetString(LogInventory.LogKey(id), "@@@");
        Assert.False(g.logLoad(id));
        _rig.Prefs.SetString(LogInventory.LogKey(id), "\"closed\":{0>\"guid\":\"nope\"<0}");
        Assert.False(g.logLoad(id));
        _rig.Prefs.SetString(LogInventory.LogKey(id), "\"closed\":null");
        Assert.False(g.logLoad(id));
        Assert.Same(current, g.Quarn);
    }

    [Fact]
    public void Erasing_works_from_the_stored_list_and_leaves_other_keys()
    {
        var g = _rig.Running();
        // This key has the same prefix as the record keys, so an erase that went by prefix alone
        // would delete it.
        _rig.Prefs.SetString("log_unrelated", "x");
        g.EraceInventory();
        Assert.True(_rig.Store.HasKey("log_unrelated"));

        var a = GameRig.Finish(g, seed: 1);
        var b = GameRig.Finish(g, seed: 2);
        // With the list in memory emptied, the erase can learn about the records of a and b only
        // from the stored inventory.
        g.inventory.Clear();
        g.EraceInventory();
        Assert.False(_rig.Store.HasKey(Game.InventoryPrefkey));
        Assert.False(_rig.Store.HasKey(LogInventory.LogKey(a.guid)));
        Assert.False(_rig.Store.HasKey(LogInventory.LogKey(b.guid)));
        Assert.True(_rig.Store.HasKey("log_unrelated"));
    }
}

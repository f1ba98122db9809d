/*
 * Carries match records as text between two game rigs and checks what an import does to the
 * inventory and the store. A new record is added, a known or unreadable one is not, and a full
 * list either drops its oldest record or refuses. Asking a rig for a game again gives a new one
 * over the same store, which shows what survives a restart. The last test has the inventory
 * rebuilt from the stored records.
 */
using Quarn.App;
using Quarn.Model;
using Quarn.Services;
using Quarn.Record;
using Quarn.Storage;
using Quarn.Tests.Storage;

namespace Quarn.Tests.App;

public sealed class RecordTransferTests
{
    private readonly GameRig _here = new();
    private readonly GameRig _there = new();

    [Fact]
    public void A_record_exported_on_one_installation_is_added_on_another_and_survives_its_restart()
    {
        var from = _here.Running();
        var match = GameRig.Finish(from, seed: 11, stage: Fixtures.Stage5x5, opponent: Ptype.FaceToFace);
        string text = Assert.IsType<string>(from.ExportRecord(match.guid));

        var to = _there.Running();
        // A record of its own beforehand, so the count of 2 below shows that the import added to
        // the list and replaced nothing.
        GameRig.Finish(to, seed: 12);
        var result = to.ImportRecord(text);
        Assert.Equal(RecordImportOutcome.Added, result.Outcome);
        Assert.Equal(RecordImportOutcome.AlreadyThere, to.ImportRecord(text).Outcome);

        var again = _there.Running();
        var entry = Assert.Single(again.inventory, e => e.guid == match.guid);
        Assert.Equal((match.Score.myScore, match.Score.opScore), (entry.myScore, entry.opScore));
        Assert.Equal(2, again.inventory.Count);
        // Listing is not enough: the full match must load from the store too, with its moves.
        Assert.True(again.logLoad(match.guid));
        Assert.True(again.Quarn!.Closed);
        Assert.Equal(match.playlog.Count, again.Quarn.playlog.Count);
    }

    [Theory]
    [InlineData("")]
    [InlineData("QUARN record 9\n\"closed\":{}")]
    [InlineData("QUARN record 1\n\"closed\":{0>\"guid\"")]
    [InlineData("<html>not a record</html>")]
    public void A_refused_text_changes_nothing(string text)
    {
        var g = _there.Running();
        GameRig.Finish(g, seed: 4);
        // A copy, so later commits cannot alter what the end state is compared with.
        var before = _there.Store.Committed.ToDictionary();
        int commits = _there.Store.CommitCount;

        Assert.Equal(RecordImportOutcome.Refused, g.ImportRecord(text).Outcome);
        Assert.Single(g.inventory);
        Assert.False(_there.Store.HasPendingChanges);
        // The count also catches a commit that wrote the same contents back.
        Assert.Equal(commits, _there.Store.CommitCount);
        Assert.Equal(before, _there.Store.Committed);
    }

    [Theory]
    [InlineData(false, RecordImportOutcome.Added)]
    [InlineData(true, RecordImportOutcome.NoRoom)]
    public void A_full_list_makes_room_with_its_oldest_unlocked_record_or_refuses(bool allLocked, RecordImportOutcome expected)
    {
        var g = _there.Running();
        for (int i = 0; i < Cns.slotCount; i++)
            GameRig.Finish(g, seed: 100 + i);
        foreach (var e in g.inventory)
            e.protection = allLocked;
        // The list is kept newest first, so the last entry is the oldest.
        var oldest = g.inventory[^1];
        var incoming = Fixtures.Match(0, seed: 999);
        // Dating the moves a day ahead makes the incoming match the newest, so it must take the
        // front place if it is added.
        foreach (var move in incoming.playlog.log)
            move.timestamp = DateTime.UtcNow.AddDays(1);
        string text = RecordFile.Write(incoming);

        Assert.Equal(expected, g.ImportRecord(text).Outcome);
        Assert.Equal(Cns.slotCount, g.inventory.Count);
        // Unlocked, the oldest entry and its stored log both go to make room; locked, both stay
        // and the import is refused. The length is slotCount either way.
        Assert.Equal(allLocked, g.inventory.Contains(oldest));
        Assert.Equal(allLocked, _there.Store.HasKey(oldest.logKey));
        Assert.Equal(!allLocked, g.inventory[0].guid == incoming.guid);
    }

    [Fact]
    public void An_unreadable_inventory_is_listed_again_from_the_stored_records_newest_first()
    {
        var g = _here.Running();
        var ids = new List<Guid>();
        for (int i = 0; i < 3; i++)
        {
            var m = Fixtures.Match(0, seed: 20 + i);
            // The matches are dated 1, 2 and 3 December in saving order, so newest first is the
            // reverse of ids.
            foreach (var move in m.playlog.log)
                move.timestamp = new DateTime(2026, 12, 1 + i, 23, 30, 0, DateTimeKind.Utc);
            g.Quarn = m;
            Assert.True(g.logSave());
            ids.Add(m.guid);
        }
        _here.Store.SetString(Game.InventoryPrefkey, "not even enciphered");
        // Has the prefix of a record's key but no guid after it; the rebuild must pass over it
        // without deleting it.
        _here.Store.SetString("log_not-a-guid", "x");
        _here.Store.Flush();

        var again = _here.Start();
        Assert.Equal(ids.AsEnumerable().Reverse(), again.inventory.Select(e => e.guid));
        Assert.All(again.inventory, e => Assert.False(e.protection));
        Assert.True(_here.Store.HasKey("log_not-a-guid"));
    }
}

/*
 * Runs the shared key-value store contract against the SQLite store and adds checks that only make
 * sense for a SQLite file. CreateStore and Restart open the same file in one temporary folder, so
 * a second store shows what the first has really committed. Raw opens a plain connection beside
 * them, either to look into the file or to hold its write lock.
 */
using Microsoft.Data.Sqlite;
using Quarn.Storage;

namespace Quarn.Tests.Storage;

public sealed class SqliteKeyValueStoreTests : KeyValueStoreContract
{
    private readonly TempFolder _dir = new();

    protected override IKeyValueStore CreateStore() => Track(SqliteKeyValueStore.Open(_dir.Path));

    /// <summary>
    /// Leaves the given store open and opens a second one over the same folder, so changes not yet
    /// flushed stay out of sight.
    /// </summary>
    protected override IKeyValueStore Restart(IKeyValueStore store) => Track(SqliteKeyValueStore.Open(_dir.Path));

    public override void Dispose()
    {
        // The base goes first, so that it has let go of its stores before their folder is deleted.
        base.Dispose();
        _dir.Dispose();
    }

    private SqliteConnection Raw()
    {
        // Without pooling, disposing the connection really closes the file.
        var c = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = _dir.File(SqliteKeyValueStore.FileName),
            Pooling = false,
            DefaultTimeout = 1,
        }.ToString());
        c.Open();
        return c;
    }

    [Fact]
    public void The_file_is_one_table_in_write_ahead_log_mode()
    {
        var s = CreateStore();
        s.SetString("k", "v");
        s.Flush();
        using var c = Raw();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", cmd.ExecuteScalar());
        cmd.CommandText = "SELECT value FROM prefs WHERE key = 'k'";
        Assert.Equal("v", cmd.ExecuteScalar());
    }

    [Fact]
    public async Task A_flush_waits_for_another_writer_instead_of_failing()
    {
        var s = CreateStore();
        using var other = Raw();
        // A non-deferred transaction takes the write lock at once; a deferred one would hold
        // nothing until its first write, and the flush would not be blocked.
        using var hold = other.BeginTransaction(deferred: false);
        s.SetString("k", "mine");
        var flush = Task.Run(s.Flush);
        // The flush is blocked behind the other writer's lock until that lock goes.
        await Task.Delay(150);
        hold.Commit();
        // The limit turns a flush that never ends into a failure instead of a hang.
        await flush.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal("mine", Restart(s).GetString("k"));
    }

    [Fact]
    public void A_flush_that_cannot_get_the_lock_commits_nothing_and_keeps_the_changes()
    {
        var s = Track(SqliteKeyValueStore.Open(_dir.Path, busyTimeout: TimeSpan.FromMilliseconds(100)));
        s.SetString("a", "1");
        s.Flush();
        s.SetString("a", "2");
        s.SetString("b", "2");
        // Set, delete and set again on one key: the last change must win, so "a" ends as "3".
        s.DeleteKey("a");
        s.SetString("a", "3");

        using (var other = Raw())
        using (other.BeginTransaction(deferred: false))
        {
            Assert.Throws<StoreException>(s.Flush);
            Assert.True(s.HasPendingChanges);
        }
        var seen = Restart(s);
        Assert.Equal("1", seen.GetString("a"));
        Assert.False(seen.HasKey("b"));

        // Nothing is set again here; the retry writes the changes kept from the failed flush.
        s.Flush();
        var after = Restart(s);
        Assert.Equal("3", after.GetString("a"));
        Assert.Equal("2", after.GetString("b"));
    }

    [Theory]
    [InlineData("not a database at all, just words")]
    [InlineData("SQLite format 3\0 followed by nothing that makes sense.....................................................................")]
    public void A_damaged_file_is_moved_aside_and_a_new_store_is_started(string content)
    {
        File.WriteAllText(_dir.File(SqliteKeyValueStore.FileName), content);
        var s = CreateStore();
        Assert.False(s.HasKey("anything"));
        s.SetString("k", "v");
        s.Flush();

        var aside = Assert.Single(Directory.GetFiles(_dir.Path, SqliteKeyValueStore.FileName + ".damaged-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Equal("v", Restart(s).GetString("k"));
    }

    [Fact]
    public void Keys_are_listed_in_order()
    {
        var s = (SqliteKeyValueStore)CreateStore();
        // "b" goes in before "a", so listing by insertion would fail.
        s.SetString("b", "");
        s.SetString("a", "");
        s.Flush();
        Assert.Equal(["a", "b"], s.CommittedKeys());
    }
}

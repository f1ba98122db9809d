/*
 * Sets out the behaviour shared by the key-value stores: writes and deletions are held in memory,
 * visible at once to the store that made them, and reach the storage only on Flush. A subclass
 * supplies CreateStore and Restart, and the inherited facts compare the live store with a
 * restarted view of the same storage. Stores passed through Track are disposed when the test ends;
 * the memory store at the end is one such subclass.
 */
using Quarn.Storage;

namespace Quarn.Tests.Storage;

/// <summary>What every key-value store must do; each implementation inherits these facts.</summary>
public abstract class KeyValueStoreContract : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so this holds the stores of one test only.
    /// </summary>
    private readonly List<IKeyValueStore> _open = [];

    /// <summary>A new, empty store.</summary>
    protected abstract IKeyValueStore CreateStore();

    /// <summary>The same storage as a restarted program sees it: only what was flushed.</summary>
    protected abstract IKeyValueStore Restart(IKeyValueStore store);

    protected IKeyValueStore Track(IKeyValueStore s)
    {
        _open.Add(s);
        return s;
    }

    /// <summary>
    /// A tracked store that a test has already disposed is disposed again here, so its Dispose must
    /// bear a second call.
    /// </summary>
    public virtual void Dispose()
    {
        foreach (var s in _open)
            s.Dispose();
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void A_missing_key_reads_as_empty_and_is_not_there()
    {
        var s = CreateStore();
        Assert.Equal("", s.GetString("nothing"));
        Assert.False(s.HasKey("nothing"));
        // Deleting a key that was never there is no error, and flushing that deletion must not
        // create the key.
        s.DeleteKey("nothing");
        s.Flush();
        Assert.False(Restart(s).HasKey("nothing"));
    }

    [Fact]
    public void Keys_by_prefix_see_held_writes_and_deletions_and_take_prefixes_literally()
    {
        var s = CreateStore();
        // In an SQL LIKE pattern "_" and "%" are wildcards, so "log_" would also match "logx" and
        // "log%". These keys show up a store that does not escape them.
        foreach (var k in new[] { "log_b", "log_a", "log%", "logx", "inventory" })
            s.SetString(k, "v");
        s.Flush();
        s.DeleteKey("log_a");
        s.SetString("log_c", "v");
        // The held deletion of log_a and the held write of log_c both count before the flush, and
        // the keys are expected in sorted order.
        Assert.Equal(["log_b", "log_c"], s.KeysStartingWith("log_"));
        Assert.Equal(["log%"], s.KeysStartingWith("log%"));
        s.Flush();
        Assert.Equal(["log_b", "log_c"], Restart(s).KeysStartingWith("log_"));
    }

    [Theory]
    [InlineData("plain", "value")]
    [InlineData("empty", "")]
    [InlineData("it's \"quoted\"", "'); DROP TABLE prefs; --")]
    [InlineData("日本語のキー", "値\n二行目\t\0終わり")]
    [InlineData("log_5d5f2c8e-1111-2222-3333-444455556666", "x")]
    public void Values_are_held_until_the_flush_and_survive_a_restart(string key, string value)
    {
        var s = CreateStore();
        s.SetString(key, value);
        Assert.True(s.HasPendingChanges);
        Assert.Equal(value, s.GetString(key));
        Assert.True(s.HasKey(key));
        // The restarted view sees nothing yet, which proves that the value was only held.
        Assert.False(Restart(s).HasKey(key));

        s.Flush();
        Assert.False(s.HasPendingChanges);
        var again = Restart(s);
        Assert.True(again.HasKey(key));
        Assert.Equal(value, again.GetString(key));
    }

    [Fact]
    public void Deleting_hides_the_key_at_once_and_removes_it_on_the_flush()
    {
        var s = CreateStore();
        s.SetString("a", "1");
        s.SetString("b", "2");
        s.Flush();

        s.DeleteKey("a");
        s.SetString("b", "3");
        Assert.False(s.HasKey("a"));
        Assert.Equal("", s.GetString("a"));
        Assert.True(Restart(s).HasKey("a"));

        s.Flush();
        var again = Restart(s);
        Assert.False(again.HasKey("a"));
        Assert.Equal("3", again.GetString("b"));
    }

    [Fact]
    public void A_key_set_again_after_a_held_delete_is_kept()
    {
        var s = CreateStore();
        s.SetString("k", "old");
        s.Flush();
        s.DeleteKey("k");
        // The later write has to cancel the held deletion; a flush that applied deletions last
        // would lose "new".
        s.SetString("k", "new");
        s.Flush();
        Assert.Equal("new", Restart(s).GetString("k"));
    }

    [Fact]
    public void Many_values_go_in_one_flush()
    {
        var s = CreateStore();
        // Value i is one letter repeated i times, so key0 holds "" and key37 holds 37 times "l"
        // (37 % 26 = 11). A mixed-up or shortened value is noticed.
        for (int i = 0; i < 500; i++)
            s.SetString("key" + i, new string((char)('a' + i % 26), i));
        s.Flush();
        var again = Restart(s);
        for (int i = 0; i < 500; i += 37)
            Assert.Equal(new string((char)('a' + i % 26), i), again.GetString("key" + i));
    }

    [Fact]
    public void A_disposed_store_refuses_use()
    {
        var s = CreateStore();
        s.Dispose();
        Assert.Throws<ObjectDisposedException>(() => s.GetString("a"));
        Assert.Throws<ObjectDisposedException>(() => s.Flush());
    }
}

public sealed class MemoryKeyValueStoreTests : KeyValueStoreContract
{
    protected override IKeyValueStore CreateStore() => Track(new MemoryKeyValueStore());

    /// <summary>
    /// Works only on stores from CreateStore, because of the cast; Reopen supplies the view after a
    /// restart.
    /// </summary>
    protected override IKeyValueStore Restart(IKeyValueStore store) => Track(((MemoryKeyValueStore)store).Reopen());
}

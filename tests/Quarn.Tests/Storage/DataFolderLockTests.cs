/*
 * Checks that one data folder can be held by only one owner at a time, both through the bare lock
 * and through DataFolder, which pairs the lock with a store. Disposing the owner is what frees the
 * folder for the next one.
 */
using Quarn.Storage;

namespace Quarn.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_second_copy_is_refused_with_a_clear_message_until_the_first_lets_go()
    {
        var first = DataFolderLock.Acquire(_dir.Path);
        var e = Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(_dir.Path));
        Assert.Contains("already running", e.Message);
        Assert.Contains(_dir.Path, e.Message);

        first.Dispose();
        using var again = DataFolderLock.Acquire(_dir.Path);
        Assert.Equal(Path.GetFullPath(_dir.Path), again.Directory);
    }

    [Fact]
    public void Opening_the_data_folder_takes_the_lock_before_the_store()
    {
        using (var first = DataFolder.Open(_dir.Path))
        {
            first.Store.SetString("k", "v");
            first.Store.Flush();
            Assert.Throws<DataFolderInUseException>(() => DataFolder.Open(_dir.Path));
            Assert.Equal("v", first.Store.GetString("k"));
        }
        // Leaving the block above disposed the first folder, so the lock is free and the flushed
        // value can be read back.
        using var again = DataFolder.Open(_dir.Path);
        Assert.Equal("v", again.Store.GetString("k"));
    }
}

using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Quarn.Storage;

/// <summary>
/// The data folder as the running program holds it: the folder lock, taken first, and the
/// store in it. Disposing closes the store and then lets go of the folder.
/// </summary>
public sealed class DataFolder : IDisposable
{
    private readonly DataFolderLock _lock;

    private DataFolder(DataFolderLock folderLock, SqliteKeyValueStore store)
    {
        _lock = folderLock;
        Store = store;
    }

    public string Directory => _lock.Directory;

    public SqliteKeyValueStore Store { get; }

    /// <summary>Takes the folder and opens its store.</summary>
    /// <exception cref="DataFolderInUseException">Another running copy holds the folder; show its message and stop.</exception>
    /// <exception cref="StoreException">The store cannot be opened.</exception>
    public static DataFolder Open(string dataDirectory, ILoggerFactory? logs = null)
    {
        var folderLock = DataFolderLock.Acquire(dataDirectory);
        try
        {
            var log = (logs ?? NullLoggerFactory.Instance).CreateLogger("Quarn.Storage");
            return new DataFolder(folderLock, SqliteKeyValueStore.Open(folderLock.Directory, log));
        }
        catch
        {
            folderLock.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        Store.Dispose();
        _lock.Dispose();
    }
}

using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Quarn.Storage;

namespace Quarn.Desktop.Startup;

/// <summary>
/// The data folder as this run holds it: the lock always, and for the game also the store,
/// with its key checked before anything is read or written.
/// </summary>
internal sealed class GameFolder : IDisposable
{
    private readonly IDisposable _hold;

    private GameFolder(IDisposable hold, IKeyValueStore? store)
    {
        _hold = hold;
        Store = store;
    }

    /// <summary>The store, for the game; null for the other starts.</summary>
    public IKeyValueStore? Store { get; }

    /// <summary>Takes the folder; on failure writes one line to <paramref name="stderr"/> and gives the exit code.</summary>
    public static GameFolder? Open(string dataDir, IConfiguration config, ILoggerFactory logs, bool withStore, TextWriter stderr, out int exitCode)
    {
        exitCode = DesktopApp.ExitOk;
        if (withStore)
        {
            // The key first: a bad setting must stop the run before the store is touched.
            try
            {
                StoreKeys.Resolve(config, dataDir, logs.CreateLogger("Quarn.Storage"));
            }
            catch (InvalidOperationException e)
            {
                stderr.WriteLine($"quarn: {e.Message}");
                exitCode = DesktopApp.ExitBadKey;
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"quarn: cannot read or make the store key in {dataDir}: {e.Message}");
                exitCode = DesktopApp.ExitStoreUnavailable;
                return null;
            }
        }
        try
        {
            if (!withStore)
                return new GameFolder(DataFolderLock.Acquire(dataDir), null);
            var folder = Quarn.Storage.DataFolder.Open(dataDir, logs);
            return new GameFolder(folder, folder.Store);
        }
        catch (DataFolderInUseException e)
        {
            stderr.WriteLine($"quarn: {e.Message}");
            exitCode = DesktopApp.ExitFolderInUse;
        }
        catch (StoreException e)
        {
            stderr.WriteLine($"quarn: the store in {dataDir} cannot be opened: {e.Message}");
            exitCode = DesktopApp.ExitStoreUnavailable;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"quarn: cannot use the data folder {dataDir}: {e.Message}");
            exitCode = DesktopApp.ExitStoreUnavailable;
        }
        return null;
    }

    public void Dispose() => _hold.Dispose();
}

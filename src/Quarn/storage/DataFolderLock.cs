namespace Quarn.Storage;

/// <summary>
/// Keeps a second copy of the program away from a data folder that one copy is using.
/// The lock is an exclusive hold on "quarn.lock"; the system drops it when the process
/// ends, however it ends, so a crash never leaves the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "quarn.lock";

    private FileStream? _file;

    private DataFolderLock(FileStream file, string directory)
    {
        _file = file;
        Directory = directory;
    }

    public string Directory { get; }

    /// <summary>Takes the folder for this process.</summary>
    /// <exception cref="DataFolderInUseException">Another running copy holds the folder.</exception>
    public static DataFolderLock Acquire(string dataDirectory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDirectory);
        string dir = Path.GetFullPath(dataDirectory);
        System.IO.Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, FileName);
        try
        {
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(file, dir);
        }
        catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException and not PathTooLongException)
        {
            throw new DataFolderInUseException(dir, e);
        }
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}

/// <summary>Another copy of QUARN is already running on the same data folder.</summary>
public sealed class DataFolderInUseException : IOException
{
    public DataFolderInUseException(string directory, Exception inner)
        : base($"QUARN is already running with the data folder {directory}. Close the other QUARN window first, or start this one with another --data-dir.", inner)
    {
        Directory = directory;
    }

    public string Directory { get; }
}

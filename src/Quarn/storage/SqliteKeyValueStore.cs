using System.Globalization;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Quarn.Storage;

/// <summary>
/// The store as one SQLite file, "store.db", in the data folder: one table of keys and
/// values, written in write-ahead-log mode so that a flush is one atomic transaction
/// that survives the program being killed at any moment.
/// </summary>
public sealed class SqliteKeyValueStore : BufferedKeyValueStore
{
    public const string FileName = "store.db";

    /// <summary>How long a read or a flush waits for another connection's lock before it fails.</summary>
    public static readonly TimeSpan DefaultBusyTimeout = TimeSpan.FromSeconds(5);

    private const int SchemaVersion = 1;

    private readonly SqliteConnection _db;
    private readonly SqliteCommand _read;
    private readonly SqliteCommand _upsert;
    private readonly SqliteCommand _delete;

    /// <summary>The database file.</summary>
    public string FilePath { get; }

    private SqliteKeyValueStore(string filePath, SqliteConnection db)
    {
        FilePath = filePath;
        _db = db;
        _read = Command("SELECT value FROM prefs WHERE key = $key", "$key");
        _upsert = Command(
            "INSERT INTO prefs (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value",
            "$key", "$value");
        _delete = Command("DELETE FROM prefs WHERE key = $key", "$key");
    }

    private SqliteCommand Command(string sql, params string[] parameters)
    {
        var c = _db.CreateCommand();
        c.CommandText = sql;
        foreach (var p in parameters)
            c.Parameters.Add(p, SqliteType.Text);
        return c;
    }

    /// <summary>
    /// Opens (or creates) the store in <paramref name="dataDirectory"/>. A file that is not
    /// a sound database is moved aside under a dated name, never deleted, and a new store
    /// is started in its place.
    /// </summary>
    /// <exception cref="StoreException">The store cannot be opened at all.</exception>
    public static SqliteKeyValueStore Open(string dataDirectory, ILogger? log = null, TimeSpan? busyTimeout = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDirectory);
        log ??= NullLogger.Instance;
        var timeout = busyTimeout ?? DefaultBusyTimeout;
        string path = Path.Combine(Path.GetFullPath(dataDirectory), FileName);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoreException($"The data folder {dataDirectory} cannot be created.", e);
        }

        try
        {
            return new SqliteKeyValueStore(path, Connect(path, timeout));
        }
        catch (Exception e) when (IsDamaged(e))
        {
            string aside = SetAside(path);
            log.LogWarning("The store {Path} is damaged; it was moved to {Aside} and a new store was started.", path, aside);
        }
        catch (SqliteException e)
        {
            throw new StoreException($"The store {path} cannot be opened: {e.Message}", e);
        }

        try
        {
            return new SqliteKeyValueStore(path, Connect(path, timeout));
        }
        catch (SqliteException e)
        {
            throw new StoreException($"The store {path} cannot be opened: {e.Message}", e);
        }
    }

    private static SqliteConnection Connect(string path, TimeSpan timeout)
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file open after Dispose.
            Pooling = false,
            DefaultTimeout = Math.Max(1, (int)Math.Ceiling(timeout.TotalSeconds)),
        }.ToString();
        var db = new SqliteConnection(cs);
        try
        {
            db.Open();
            Exec(db, "PRAGMA busy_timeout = " + ((long)timeout.TotalMilliseconds).ToString(CultureInfo.InvariantCulture));
            if (!string.Equals(Scalar(db, "PRAGMA journal_mode = WAL"), "wal", StringComparison.OrdinalIgnoreCase))
                throw new SqliteException("The store cannot use a write-ahead log.", 1);
            // FULL: a flush that returned is on the disk, not only in the system's cache.
            Exec(db, "PRAGMA synchronous = FULL");
            string check = Scalar(db, "PRAGMA quick_check");
            if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
                throw new SqliteException("The store failed its check: " + check, 11);
            Exec(db, "CREATE TABLE IF NOT EXISTS prefs (key TEXT NOT NULL PRIMARY KEY, value TEXT NOT NULL) WITHOUT ROWID");
            if (Scalar(db, "PRAGMA user_version") == "0")
                Exec(db, "PRAGMA user_version = " + SchemaVersion.ToString(CultureInfo.InvariantCulture));
            return db;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    private static void Exec(SqliteConnection db, string sql)
    {
        using var c = db.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    private static string Scalar(SqliteConnection db, string sql)
    {
        using var c = db.CreateCommand();
        c.CommandText = sql;
        return Convert.ToString(c.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
    }

    // SQLITE_CORRUPT (11) and SQLITE_NOTADB (26): the file is not ours to read.
    private static bool IsDamaged(Exception e) => e is SqliteException { SqliteErrorCode: 11 or 26 };

    private static string SetAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = path + ".damaged-" + stamp;
        for (int n = 1; File.Exists(aside); n++)
            aside = path + ".damaged-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        File.Move(path, aside);
        foreach (var suffix in new[] { "-wal", "-shm" })
        {
            if (File.Exists(path + suffix))
                File.Move(path + suffix, aside + suffix);
        }
        return aside;
    }

    protected override string? ReadCommitted(string key)
    {
        _read.Parameters[0].Value = key;
        try
        {
            return _read.ExecuteScalar() as string;
        }
        catch (SqliteException e)
        {
            throw new StoreException($"The store could not be read: {e.Message}", e);
        }
    }

    protected override void Commit(IReadOnlyDictionary<string, string?> changes)
    {
        try
        {
            using var tx = _db.BeginTransaction(deferred: false);
            _upsert.Transaction = tx;
            _delete.Transaction = tx;
            foreach (var (key, value) in changes)
            {
                if (value is null)
                {
                    _delete.Parameters[0].Value = key;
                    _delete.ExecuteNonQuery();
                }
                else
                {
                    _upsert.Parameters[0].Value = key;
                    _upsert.Parameters[1].Value = value;
                    _upsert.ExecuteNonQuery();
                }
            }
            tx.Commit();
        }
        catch (SqliteException e)
        {
            throw new StoreException($"The store could not save its changes: {e.Message}", e);
        }
        finally
        {
            _upsert.Transaction = null;
            _delete.Transaction = null;
        }
    }

    /// <summary>Every stored key, in order; for tools and tests.</summary>
    public IReadOnlyList<string> CommittedKeys()
    {
        ThrowIfDisposed();
        using var c = _db.CreateCommand();
        c.CommandText = "SELECT key FROM prefs ORDER BY key";
        using var r = c.ExecuteReader();
        var keys = new List<string>();
        while (r.Read())
            keys.Add(r.GetString(0));
        return keys;
    }

    protected override IEnumerable<string> ReadCommittedKeys(string prefix)
    {
        // Compared in code rather than with LIKE, whose wildcards a prefix could hold.
        foreach (var key in CommittedKeys())
            if (key.StartsWith(prefix, StringComparison.Ordinal))
                yield return key;
    }

    protected override void Dispose(bool disposing)
    {
        if (!disposing)
            return;
        _read.Dispose();
        _upsert.Dispose();
        _delete.Dispose();
        _db.Dispose();
    }
}

namespace Quarn.Storage;

/// <summary>
/// Holds writes and deletions in memory until the flush hands them to the backing store
/// in one batch. A deletion is held as a null value.
/// </summary>
public abstract class BufferedKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, string?> _pending = new(StringComparer.Ordinal);
    private bool _disposed;

    /// <summary>The committed value, or null when the key is not stored.</summary>
    protected abstract string? ReadCommitted(string key);

    /// <summary>Makes every change permanent in one step, or none of them (then throws).</summary>
    protected abstract void Commit(IReadOnlyDictionary<string, string?> changes);

    /// <summary>The committed keys that begin with <paramref name="prefix"/>; a store that cannot list its keys gives none.</summary>
    protected virtual IEnumerable<string> ReadCommittedKeys(string prefix) => [];

    public string GetString(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ThrowIfDisposed();
        if (_pending.TryGetValue(key, out var held))
            return held ?? "";
        return ReadCommitted(key) ?? "";
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        ThrowIfDisposed();
        _pending[key] = value;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ThrowIfDisposed();
        if (_pending.TryGetValue(key, out var held))
            return held is not null;
        return ReadCommitted(key) is not null;
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ThrowIfDisposed();
        _pending[key] = null;
    }

    public IReadOnlyList<string> KeysStartingWith(string prefix)
    {
        ArgumentNullException.ThrowIfNull(prefix);
        ThrowIfDisposed();
        var keys = new SortedSet<string>(ReadCommittedKeys(prefix), StringComparer.Ordinal);
        foreach (var (key, held) in _pending)
        {
            if (!key.StartsWith(prefix, StringComparison.Ordinal))
                continue;
            if (held is null)
                keys.Remove(key);
            else
                keys.Add(key);
        }
        return [.. keys];
    }

    public bool HasPendingChanges => _pending.Count > 0;

    public void Flush()
    {
        ThrowIfDisposed();
        if (_pending.Count == 0)
            return;
        Commit(_pending);
        _pending.Clear();
    }

    protected void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Releases the backing store. Changes not flushed are dropped.</summary>
    protected virtual void Dispose(bool disposing)
    {
    }
}

namespace Quarn.Storage;

/// <summary>
/// A store held in memory, for tests and headless runs. <see cref="Reopen"/> gives a
/// second view of the same committed values, as a restart of the program would see them.
/// </summary>
public sealed class MemoryKeyValueStore : BufferedKeyValueStore
{
    private readonly Dictionary<string, string> _committed;

    public MemoryKeyValueStore() : this(new Dictionary<string, string>(StringComparer.Ordinal))
    {
    }

    private MemoryKeyValueStore(Dictionary<string, string> committed) => _committed = committed;

    /// <summary>How many flushes have committed something.</summary>
    public int CommitCount { get; private set; }

    /// <summary>The committed values, keyed as stored.</summary>
    public IReadOnlyDictionary<string, string> Committed => _committed;

    /// <summary>A fresh store over the same committed values, without this one's held changes.</summary>
    public MemoryKeyValueStore Reopen() => new(_committed);

    protected override string? ReadCommitted(string key) => _committed.GetValueOrDefault(key);

    protected override IEnumerable<string> ReadCommittedKeys(string prefix) =>
        _committed.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    protected override void Commit(IReadOnlyDictionary<string, string?> changes)
    {
        foreach (var (key, value) in changes)
        {
            if (value is null)
                _committed.Remove(key);
            else
                _committed[key] = value;
        }
        CommitCount++;
    }
}

namespace Quarn.Storage;

/// <summary>
/// The machine's persistent store of text values by key. Writes and deletions are held
/// until <see cref="Flush"/>, which makes all of them permanent together or none of them;
/// reads already see the held changes.
/// </summary>
public interface IKeyValueStore : IDisposable
{
    /// <summary>The value of <paramref name="key"/>; a missing key reads as "".</summary>
    string GetString(string key);

    void SetString(string key, string value);

    bool HasKey(string key);

    /// <summary>Deleting a key that does not exist is harmless.</summary>
    void DeleteKey(string key);

    /// <summary>Every key that begins with <paramref name="prefix"/>, held changes included, in ordinal order.</summary>
    IReadOnlyList<string> KeysStartingWith(string prefix);

    /// <summary>Commits every held change at once.</summary>
    /// <exception cref="StoreException">Nothing was committed; the changes are still held.</exception>
    void Flush();

    /// <summary>Whether changes are waiting for <see cref="Flush"/>.</summary>
    bool HasPendingChanges { get; }
}

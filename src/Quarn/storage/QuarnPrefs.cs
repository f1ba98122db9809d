using Quarn.Record;

namespace Quarn.Storage;

/// <summary>
/// Every stored value passes through here: enciphered on the way in, deciphered on the
/// way out. Keys stay plain. Deleting, asking for a key and flushing go to the store itself.
/// </summary>
public sealed class QuarnPrefs
{
    public QuarnPrefs(IKeyValueStore store, Crypto crypto)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(crypto);
        Store = store;
        Crypto = crypto;
    }

    public IKeyValueStore Store { get; }

    public Crypto Crypto { get; }

    /// <summary>
    /// The text stored under <paramref name="key"/>: "" when nothing is stored (the cipher
    /// is not asked), null when the stored value cannot be deciphered.
    /// </summary>
    public string? GetString(string key)
    {
        string stored = Store.GetString(key);
        return stored.Length == 0 ? "" : Crypto.Decrypt(stored);
    }

    /// <summary>Stores <paramref name="value"/> enciphered (not flushed) and restarts the bracket numbering.</summary>
    /// <exception cref="InvalidOperationException">The cipher is not set up; nothing is stored in the clear.</exception>
    public void SetString(string key, string value)
    {
        string stored = Crypto.Encrypt(value)
            ?? throw new InvalidOperationException("The store's cipher is not set up.");
        Store.SetString(key, stored);
        Serial.Reset();
    }
}

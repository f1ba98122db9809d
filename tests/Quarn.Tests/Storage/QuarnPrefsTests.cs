/*
 * Checks the layer that enciphers values on their way into a key-value store and deciphers them on
 * the way out. Reading has three outcomes: the text, "" for a missing key, and null for a value
 * that cannot be deciphered. Writing only hands the value to the store; it does not commit it.
 */
using Quarn.Model;
using Quarn.Storage;

namespace Quarn.Tests.Storage;

public class QuarnPrefsTests
{
    private readonly MemoryKeyValueStore _store = new();
    private readonly QuarnPrefs _prefs;

    public QuarnPrefsTests() => _prefs = new QuarnPrefs(_store, Fixtures.Cipher(Fixtures.NewKeyPair()));

    [Fact]
    public void Values_are_stored_enciphered_and_read_back()
    {
        _prefs.SetString("preferences", "\"coin\":\"600\"");
        string stored = _store.GetString("preferences");
        Assert.DoesNotContain("coin", stored);
        // Decoding and encoding again gives the same string, so the stored form is plain standard
        // base64.
        Assert.Equal(stored, Convert.ToBase64String(Convert.FromBase64String(stored)));
        Assert.Equal("\"coin\":\"600\"", _prefs.GetString("preferences"));
    }

    [Fact]
    public void Two_keys_with_the_same_text_hold_the_same_stored_string()
    {
        _prefs.SetString("a", "same");
        _prefs.SetString("b", "same");
        Assert.Equal(_store.GetString("a"), _store.GetString("b"));
    }

    [Fact]
    public void A_missing_key_reads_as_empty_without_the_cipher()
    {
        // A cipher that is not set up would answer null: "" shows it was never asked.
        var prefs = new QuarnPrefs(_store, new Crypto());
        Assert.Equal("", prefs.GetString("never"));
    }

    [Fact]
    public void A_value_that_does_not_decipher_reads_as_null()
    {
        // Written straight to the store, past the cipher; "@@@" is not base64, so deciphering
        // fails.
        _store.SetString("k", "@@@");
        Assert.Null(_prefs.GetString("k"));
    }

    [Fact]
    public void Without_a_cipher_nothing_is_stored_in_the_clear()
    {
        var prefs = new QuarnPrefs(_store, new Crypto());
        Assert.Throws<InvalidOperationException>(() => prefs.SetString("k", "secret"));
        // The refusal comes before the store is touched, so not even an empty entry is left
        // behind.
        Assert.False(_store.HasKey("k"));
    }

    [Fact]
    public void After_a_write_the_next_record_text_numbers_its_brackets_from_zero()
    {
        // These two texts move the shared bracket counter on, so "{0>" below can only come from a
        // reset during SetString.
        _ = new Position(1, 2).ToString();
        _ = new Position(1, 2).ToString();
        _prefs.SetString("k", "v");
        Assert.StartsWith("{0>", new Position(1, 2).ToString());
        Assert.Equal(0, _store.CommitCount);
    }
}

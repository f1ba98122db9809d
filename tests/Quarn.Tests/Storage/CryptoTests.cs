/*
 * Checks the cipher that turns texts into stored base64 strings: AES-256 in CBC mode with PKCS7
 * padding, keyed by the UTF-8 bytes of a key and an IV string. The results are compared with the
 * openssl command line in both directions, so openssl must be on the path. Other tests cover
 * set-up that is ignored or refused, and damaged strings, which decipher to null instead of
 * throwing.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Quarn.Storage;

namespace Quarn.Tests.Storage;

public class CryptoTests
{
    private readonly (string Key, string IV) _pair = Fixtures.NewKeyPair();

    [Fact]
    public void Short_and_empty_texts_take_one_block()
    {
        var c = Fixtures.Cipher(_pair);
        string abc = c.Encrypt("abc")!;
        // Three bytes are padded to one 16-byte block, and base64 writes 16 bytes as 24
        // characters, the last two being "==".
        Assert.Equal(24, abc.Length);
        Assert.EndsWith("==", abc);
        Assert.Equal("abc", c.Decrypt(abc));

        // PKCS7 always adds at least one byte, so even an empty text fills a whole block and stays
        // distinct from null.
        string empty = c.Encrypt("")!;
        Assert.Equal(24, empty.Length);
        Assert.Equal("", c.Decrypt(empty));
    }

    /// <summary>
    /// The sixteen-character text fills one block exactly, so padding adds a second; the Japanese
    /// and Chinese text shows that lengths count in UTF-8 bytes, not characters.
    /// </summary>
    public static TheoryData<string> Texts => new()
    {
        "abc",
        "",
        "exactly sixteen!",
        "{0>\"coin\":\"600\"<0}",
        "日本語と中文 and \"quotes\" \\ / <tags>",
        new string('x', 5000),
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public async Task The_stored_form_is_what_openssl_makes_and_reads(string text)
    {
        var c = Fixtures.Cipher(_pair);
        // openssl takes the raw key and IV as hexadecimal, so the strings' UTF-8 bytes are
        // converted: 32 key bytes become 64 digits.
        string key = Convert.ToHexString(Encoding.UTF8.GetBytes(_pair.Key));
        string iv = Convert.ToHexString(Encoding.UTF8.GetBytes(_pair.IV));

        string ours = c.Encrypt(text)!;
        string theirs = await OpenSsl($"enc -aes-256-cbc -K {key} -iv {iv} -base64 -A", Encoding.UTF8.GetBytes(text));
        Assert.Equal(theirs.Trim(), ours);

        string back = await OpenSsl($"enc -d -aes-256-cbc -K {key} -iv {iv} -base64 -A", Encoding.ASCII.GetBytes(ours));
        Assert.Equal(text, back);
        Assert.Equal(text, c.Decrypt(ours));
    }

    private static async Task<string> OpenSsl(string arguments, byte[] input)
    {
        var psi = new ProcessStartInfo("openssl", arguments)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var p = Process.Start(psi)!;
        var timeout = TimeSpan.FromSeconds(30);
        using var ms = new MemoryStream();
        // Both output pipes are drained before the input is written; otherwise a full pipe could
        // leave the two processes waiting on each other.
        var copy = p.StandardOutput.BaseStream.CopyToAsync(ms);
        var errors = p.StandardError.ReadToEndAsync();
        await p.StandardInput.BaseStream.WriteAsync(input).AsTask().WaitAsync(timeout);
        // Closing the input tells openssl that the text has ended; without it the process would
        // wait for more and the copy would time out.
        p.StandardInput.Close();
        await copy.WaitAsync(timeout);
        await p.WaitForExitAsync().WaitAsync(timeout);
        Assert.True(p.ExitCode == 0, await errors.WaitAsync(timeout));
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    [Fact]
    public void Equal_texts_give_equal_stored_strings()
    {
        var c = Fixtures.Cipher(_pair);
        Assert.Equal(c.Encrypt("same"), c.Encrypt("same"));
        Assert.NotEqual(c.Encrypt("same"), Fixtures.Cipher(Fixtures.NewKeyPair()).Encrypt("same"));
    }

    [Fact]
    public void Before_init_nothing_is_enciphered_or_deciphered()
    {
        var c = new Crypto();
        // A size of zero or less makes Init return without throwing and without setting anything
        // up, so every later call answers null.
        c.Init(0, 256, _pair.IV, _pair.Key);
        c.Init(128, -1, _pair.IV, _pair.Key);
        Assert.False(c.Inited);
        Assert.Null(c.Encrypt("abc"));
        Assert.Null(c.Decrypt(Fixtures.Cipher(_pair).Encrypt("abc")));
        Assert.Null(c.Construct());
    }

    /// <summary>
    /// The last key has 32 characters but 33 bytes, because "é" takes two bytes in UTF-8; length is
    /// judged in bytes.
    /// </summary>
    [Theory]
    [InlineData("short", "0123456789abcdef")]
    [InlineData("0123456789abcdef0123456789abcdef", "short")]
    [InlineData("0123456789abcdef0123456789abcdeé", "0123456789abcdef")]
    public void A_key_or_iv_of_the_wrong_length_is_refused(string key, string iv)
    {
        var c = new Crypto();
        Assert.Throws<ArgumentException>(() => c.Init(128, 256, iv, key));
        Assert.False(c.Inited);
    }

    [Fact]
    public void Construct_gives_a_cipher_with_the_settings()
    {
        using var aes = Fixtures.Cipher(_pair).Construct()!;
        Assert.Equal(CipherMode.CBC, aes.Mode);
        Assert.Equal(PaddingMode.PKCS7, aes.Padding);
        Assert.Equal(256, aes.KeySize);
        Assert.Equal(Encoding.UTF8.GetBytes(_pair.IV), aes.IV);
        Assert.Equal(Encoding.UTF8.GetBytes(_pair.Key), aes.Key);
    }

    /// <summary>Stored strings damaged in every way the store can meet them.</summary>
    public static TheoryData<string, string> Damaged()
    {
        // Each call makes a new key pair, so every row carries the key and IV that its damaged
        // string is to be read with.
        var pair = Fixtures.NewKeyPair();
        var c = Fixtures.Cipher(pair);
        string good = c.Encrypt("{0>\"coin\":\"600\"<0}")!;
        using var aes = c.Construct()!;
        // These bytes encipher and decipher properly but are not UTF-8: 0xC3 needs a continuation
        // byte, and 0x28 is none. Only the final step to text can fail.
        byte[] notUtf8 = aes.EncryptCbc(new byte[] { 0xC3, 0x28, 0xFF, 0xFE, 0x80 }, aes.IV);
        // The good text is 18 bytes, hence 32 enciphered and 44 in base64. Cutting four characters
        // leaves valid base64 of 30 bytes, which is no whole number of blocks.
        return new TheoryData<string, string>
        {
            { pair.Key + pair.IV, "@@@ not base64 @@@" },
            { pair.Key + pair.IV, good[..^4] },
            { pair.Key + pair.IV, good[..20] + "====" },
            { pair.Key + pair.IV, Convert.ToBase64String(new byte[5]) },
            { pair.Key + pair.IV, Fixtures.Cipher(Fixtures.NewKeyPair()).Encrypt("{0>\"coin\":\"600\"<0}")! },
            { pair.Key + pair.IV, Convert.ToBase64String(notUtf8) },
            { pair.Key + pair.IV, Convert.ToBase64String(RandomNumberGenerator.GetBytes(48)) },
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_stored_string_reads_as_absent(string keyAndIv, string stored)
    {
        // Undoes the joining done in Damaged: the first 32 characters are the key, the rest the
        // IV.
        var c = Fixtures.Cipher((keyAndIv[..32], keyAndIv[32..]));
        Assert.Null(c.Decrypt(stored));
    }
}

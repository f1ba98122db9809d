using System.Security.Cryptography;
using System.Text;

namespace Quarn.Storage;

/// <summary>
/// The cipher of the store: AES-CBC with PKCS#7 padding and one fixed key and IV for the
/// installation's life, the stored form being Base64. Equal texts give equal stored strings.
/// </summary>
public sealed class Crypto : IDisposable
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private byte[] _iv = [];
    private Aes? _aes;

    public int BlockSize { get; private set; }

    public int KeySize { get; private set; }

    public bool Inited => BlockSize > 0;

    /// <summary>
    /// Keeps the settings; does nothing when a size is 0 or negative. The key and IV texts
    /// are taken as their UTF-8 bytes and must fill the key and block sizes exactly.
    /// </summary>
    public void Init(int blockSize, int keySize, string iv, string key)
    {
        if (blockSize <= 0 || keySize <= 0)
            return;
        ArgumentNullException.ThrowIfNull(iv);
        ArgumentNullException.ThrowIfNull(key);
        byte[] ivBytes = Encoding.UTF8.GetBytes(iv);
        byte[] keyBytes = Encoding.UTF8.GetBytes(key);
        if (ivBytes.Length * 8 != blockSize)
            throw new ArgumentException($"The IV must be {blockSize / 8} bytes long.", nameof(iv));
        if (keyBytes.Length * 8 != keySize)
            throw new ArgumentException($"The key must be {keySize / 8} bytes long.", nameof(key));
        var aes = Aes.Create();
        aes.BlockSize = blockSize;
        aes.KeySize = keySize;
        aes.Key = keyBytes;
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        _aes?.Dispose();
        _aes = aes;
        _iv = ivBytes;
        BlockSize = blockSize;
        KeySize = keySize;
    }

    /// <summary>A new cipher object with the kept settings, or null before <see cref="Init"/>.</summary>
    public Aes? Construct()
    {
        if (_aes is null)
            return null;
        var aes = Aes.Create();
        aes.BlockSize = BlockSize;
        aes.KeySize = KeySize;
        aes.Key = _aes.Key;
        aes.IV = _iv;
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        return aes;
    }

    /// <summary>The stored form of <paramref name="src"/>, or null before <see cref="Init"/>.</summary>
    public string? Encrypt(string src)
    {
        ArgumentNullException.ThrowIfNull(src);
        if (_aes is null)
            return null;
        byte[] plain = Encoding.UTF8.GetBytes(src);
        // The one-shot form keeps no state between calls, so one key schedule serves all.
        byte[] cipher = _aes.EncryptCbc(plain, _iv, PaddingMode.PKCS7);
        return Convert.ToBase64String(cipher);
    }

    /// <summary>
    /// The text of a stored form, or null when it cannot be deciphered (not Base64, wrong
    /// length, bad padding, not UTF-8) or before <see cref="Init"/>.
    /// </summary>
    public string? Decrypt(string? src)
    {
        if (_aes is null || src is null)
            return null;
        try
        {
            byte[] cipher = Convert.FromBase64String(src);
            byte[] plain = _aes.DecryptCbc(cipher, _iv, PaddingMode.PKCS7);
            return StrictUtf8.GetString(plain);
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        _aes?.Dispose();
        _aes = null;
        BlockSize = 0;
        KeySize = 0;
    }
}

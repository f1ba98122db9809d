using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Quarn.Storage;

/// <summary>
/// Where the store's key and IV come from: the settings "Store:Key" (32 characters) and
/// "Store:IV" (16 characters) when given; otherwise a pair made once at first start and
/// kept in the data folder in a file only its owner may read. Neither is ever logged.
/// </summary>
public static class StoreKeys
{
    public const string FileName = "store.key";
    public const int KeyLength = 32;
    public const int IVLength = 16;

    // 64 symbols: 6 bits a character, every one a single UTF-8 byte.
    private const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_";

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>The key and IV to give to <see cref="Crypto.Init"/>.</summary>
    /// <exception cref="InvalidOperationException">The settings give a key or IV of the wrong length, or only one of them, or there is nowhere to keep a new pair.</exception>
    public static (string Key, string IV) Resolve(IConfiguration settings, string? dataDirectory, ILogger? log = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        log ??= NullLogger.Instance;
        string? key = settings["Store:Key"];
        string? iv = settings["Store:IV"];
        bool hasKey = !string.IsNullOrEmpty(key), hasIV = !string.IsNullOrEmpty(iv);
        if (hasKey || hasIV)
        {
            if (!hasKey || !hasIV)
                throw new InvalidOperationException("The settings must give both Store:Key and Store:IV, or neither.");
            if (!Fits(key!, KeyLength))
                throw new InvalidOperationException($"The setting Store:Key must be {KeyLength} ASCII characters.");
            if (!Fits(iv!, IVLength))
                throw new InvalidOperationException($"The setting Store:IV must be {IVLength} ASCII characters.");
            return (key!, iv!);
        }
        if (string.IsNullOrWhiteSpace(dataDirectory))
            throw new InvalidOperationException("No store key is configured and there is no data folder to keep one in.");
        return LoadOrCreate(dataDirectory, log);
    }

    private static bool Fits(string text, int length) =>
        text.Length == length && Encoding.UTF8.GetByteCount(text) == length;

    /// <summary>The pair kept in <paramref name="dataDirectory"/>, made there first if there is none.</summary>
    public static (string Key, string IV) LoadOrCreate(string dataDirectory, ILogger? log = null)
    {
        log ??= NullLogger.Instance;
        Directory.CreateDirectory(dataDirectory);
        string path = Path.Combine(dataDirectory, FileName);
        for (int attempt = 0; attempt < 3; attempt++)
        {
            if (File.Exists(path))
            {
                if (TryRead(path, out var pair))
                {
                    TightenMode(path, log);
                    return pair;
                }
                // Keep the unreadable file: it may be the only copy of the real key.
                string aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
                File.Move(path, aside, overwrite: false);
                log.LogWarning("The key file {Path} was unreadable; it was moved to {Aside} and a new key was made. Values stored with the old key read as empty.", path, aside);
            }
            var made = (Key: RandomNumberGenerator.GetString(Alphabet, KeyLength), IV: RandomNumberGenerator.GetString(Alphabet, IVLength));
            if (TryCreate(path, made))
            {
                log.LogInformation("A new store key was made in {Path}.", path);
                return made;
            }
            // Another process made the file first: use its pair.
        }
        throw new InvalidOperationException($"The key file {path} could not be read or made.");
    }

    private sealed record KeyFile(string? Key, string? IV);

    private static bool TryRead(string path, out (string Key, string IV) pair)
    {
        pair = default;
        try
        {
            var file = JsonSerializer.Deserialize<KeyFile>(File.ReadAllText(path));
            if (file?.Key is not { } key || file.IV is not { } iv || !Fits(key, KeyLength) || !Fits(iv, IVLength))
                return false;
            pair = (key, iv);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>Writes the pair to a private temporary file and moves it into place only if no file is there yet.</summary>
    private static bool TryCreate(string path, (string Key, string IV) pair)
    {
        string temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            var options = new FileStreamOptions
            {
                Mode = FileMode.CreateNew,
                Access = FileAccess.Write,
                Share = FileShare.None,
            };
            if (!OperatingSystem.IsWindows())
                options.UnixCreateMode = OwnerOnly;
            using (var fs = new FileStream(temp, options))
            {
                JsonSerializer.Serialize(fs, new KeyFile(pair.Key, pair.IV));
                fs.Flush(flushToDisk: true);
            }
            try
            {
                File.Move(temp, path, overwrite: false);
                return true;
            }
            catch (IOException) when (File.Exists(path))
            {
                return false;
            }
        }
        finally
        {
            if (File.Exists(temp))
                File.Delete(temp);
        }
    }

    private static void TightenMode(string path, ILogger log)
    {
        if (OperatingSystem.IsWindows())
            return;
        var mode = File.GetUnixFileMode(path);
        if ((mode & ~OwnerOnly) != 0)
        {
            File.SetUnixFileMode(path, OwnerOnly);
            log.LogWarning("The key file {Path} could be read by others; it is now readable by its owner only.", path);
        }
    }
}

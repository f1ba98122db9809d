/*
 * Checks where StoreKeys.Resolve gets its key and IV from. A configured pair is used as it is or
 * refused; without one, the pair comes from a key file in the given folder, which is made on first
 * use and replaced when it can't be read. With neither settings nor a folder it throws. Each test
 * case works in a temporary folder of its own, so no key file carries over.
 */
using Microsoft.Extensions.Configuration;
using Quarn.Storage;

namespace Quarn.Tests.Storage;

public sealed class StoreKeysTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// A null argument leaves its entry without a value, which reads like a setting that was never
    /// made.
    /// </summary>
    private static IConfiguration With(string? key, string? iv) =>
        new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Store:Key"] = key,
            ["Store:IV"] = iv,
        }).Build();

    [Fact]
    public void Configured_keys_are_used_and_nothing_is_written()
    {
        var pair = Fixtures.NewKeyPair();
        Assert.Equal(pair, StoreKeys.Resolve(Fixtures.Settings(pair), _dir.Path));
        Assert.Empty(Directory.GetFiles(_dir.Path));
    }

    /// <summary>
    /// In order: no IV, no key, a key of 31 characters, an IV of 17, and a key of 32 characters
    /// whose last one is not ASCII and takes two bytes in UTF-8.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdef0123456789abcdef", null)]
    [InlineData(null, "0123456789abcdef")]
    [InlineData("0123456789abcdef0123456789abcde", "0123456789abcdef")]
    [InlineData("0123456789abcdef0123456789abcdef", "0123456789abcdefX")]
    [InlineData("0123456789abcdef0123456789abcdeé", "0123456789abcdef")]
    public void A_bad_configured_pair_is_refused_without_showing_it(string? key, string? iv)
    {
        var e = Assert.Throws<InvalidOperationException>(() => StoreKeys.Resolve(With(key, iv), _dir.Path));
        // A missing half has no text to look for in the message.
        if (key is not null)
            Assert.DoesNotContain(key, e.Message);
        if (iv is not null)
            Assert.DoesNotContain(iv, e.Message);
    }

    [Fact]
    public void Without_settings_one_pair_is_made_kept_private_and_used_from_then_on()
    {
        var first = StoreKeys.Resolve(Fixtures.NoSettings(), _dir.Path);
        Assert.Equal(StoreKeys.KeyLength, first.Key.Length);
        Assert.Equal(StoreKeys.IVLength, first.IV.Length);
        string file = _dir.File(StoreKeys.FileName);
        // Unix file modes can't be read on Windows, so the check is left out there.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        // The key file is alone: no temporary file is left beside it.
        Assert.Single(Directory.GetFiles(_dir.Path));

        var second = StoreKeys.Resolve(Fixtures.NoSettings(), _dir.Path);
        Assert.Equal(first, second);
        // Encrypting with the first pair and decrypting with the second shows that both really
        // work as one key.
        Assert.Equal("hello", Fixtures.Cipher(second).Decrypt(Fixtures.Cipher(first).Encrypt("hello")!));
    }

    [Fact]
    public void A_key_file_others_could_read_is_made_private()
    {
        if (OperatingSystem.IsWindows())
            return;
        var first = StoreKeys.Resolve(Fixtures.NoSettings(), _dir.Path);
        string file = _dir.File(StoreKeys.FileName);
        // Mode 0644 must become 0600 on the next Resolve, with the pair unchanged.
        File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        Assert.Equal(first, StoreKeys.Resolve(Fixtures.NoSettings(), _dir.Path));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
    }

    /// <summary>
    /// An empty file, broken JSON, a key of five characters and a missing key all count as
    /// unreadable.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ not json")]
    [InlineData("{\"Key\":\"short\",\"IV\":\"0123456789abcdef\"}")]
    [InlineData("{\"IV\":\"0123456789abcdef\"}")]
    public void An_unreadable_key_file_is_kept_aside_and_a_new_pair_made(string content)
    {
        File.WriteAllText(_dir.File(StoreKeys.FileName), content);
        var made = StoreKeys.Resolve(Fixtures.NoSettings(), _dir.Path);
        Assert.Equal(StoreKeys.KeyLength, made.Key.Length);
        var aside = Assert.Single(Directory.GetFiles(_dir.Path, StoreKeys.FileName + ".damaged-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        // The second call must read the new file; making yet another pair would lose whatever the
        // first had encrypted.
        Assert.Equal(made, StoreKeys.Resolve(Fixtures.NoSettings(), _dir.Path));
    }

    [Fact]
    public void Without_settings_or_a_folder_there_is_no_key()
    {
        // With nowhere to keep a new pair, it would be lost at exit, so Resolve throws instead of
        // making one.
        Assert.Throws<InvalidOperationException>(() => StoreKeys.Resolve(Fixtures.NoSettings(), null));
    }
}

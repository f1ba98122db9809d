/*
 * Stands in for the services a platform gives the game, so tests need no browser, sensor or sound
 * device. TestPlatform.Make puts the fakes together and hands back the URL recorder and the tilt
 * source, through which a test reads what was opened and turns the device. The settings read as
 * empty and never report a change.
 */
using System.Numerics;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Primitives;
using Quarn.Services;
using Quarn.Ui.Audio;
using Quarn.Ui.Hosting;

namespace Quarn.Tests.Support;

/// <summary>A tilt source a test turns by hand.</summary>
internal sealed class FakeTilt : ITiltSource
{
    /// <summary>
    /// Only stored: RotationRate keeps its value whether this is on or off.
    /// </summary>
    public bool Enabled { get; set; }
    public Vector3 RotationRate { get; set; }
}

/// <summary>Records the addresses it was asked to open.</summary>
internal sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    public bool Open(string url)
    {
        Opened.Add(url);
        return true;
    }
}

/// <summary>Settings with nothing set.</summary>
internal sealed class EmptySettings : IConfiguration
{
    /// <summary>
    /// Reads give null and writes are dropped without an error, so a value set here can't be read
    /// back.
    /// </summary>
    public string? this[string key] { get => null; set { } }
    public IEnumerable<IConfigurationSection> GetChildren() => [];
    public IChangeToken GetReloadToken() => NoChanges.Instance;
    public IConfigurationSection GetSection(string key) => new Section(key);

    private sealed class Section(string key) : IConfigurationSection
    {
        public string? this[string k] { get => null; set { } }
        public string Key => key;
        public string Path => key;
        public string? Value { get => null; set { } }
        public IEnumerable<IConfigurationSection> GetChildren() => [];
        public IChangeToken GetReloadToken() => NoChanges.Instance;
        /// <summary>
        /// Nested paths join with a colon: "Store", then "Key", has the path "Store:Key".
        /// </summary>
        public IConfigurationSection GetSection(string k) => new Section(key + ":" + k);
    }
}

internal sealed class NoChanges : IChangeToken
{
    public static readonly NoChanges Instance = new();
    public bool HasChanged => false;
    public bool ActiveChangeCallbacks => false;
    /// <summary>
    /// The callback is never kept or called. A default registration is a valid object to dispose,
    /// and disposing it does nothing.
    /// </summary>
    public IDisposable RegisterChangeCallback(Action<object?> callback, object? state) => new CancellationTokenRegistration();
}

internal static class TestPlatform
{
    public static Platform Make(out RecordingUrlOpener urls, out FakeTilt tilt, IAudioDevice? audio = null)
    {
        urls = new RecordingUrlOpener();
        tilt = new FakeTilt();
        // The data directory is only named here, not created, and each call names a new one.
        return new Platform
        {
            Clipboard = new MemoryClipboard(),
            UrlOpener = urls,
            Tilt = tilt,
            Audio = audio ?? new SilentAudioDevice(),
            Settings = new EmptySettings(),
            DataDirectory = Path.Combine(Path.GetTempPath(), "quarn-test-" + Guid.NewGuid().ToString("N")),
        };
    }
}

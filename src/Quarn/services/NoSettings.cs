/*
 * Answers as a configuration with nothing in it: key reads give null, writes are discarded, and
 * its change token reports no change.
 */
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Primitives;

namespace Quarn.Services;

/// <summary>Settings with no values at all, for services built without a machine.</summary>
internal sealed class NoSettings : IConfiguration
{
    public static readonly NoSettings Instance = new();

    public string? this[string key]
    {
        get => null;
        set { }
    }

    public IEnumerable<IConfigurationSection> GetChildren() => [];

    public IChangeToken GetReloadToken() => NullChangeToken.Instance;

    /// <summary>
    /// Throws where the indexer gives null; GameServices passes only settings it was given to
    /// Text.Configure, so this instance doesn't reach it there.
    /// </summary>
    public IConfigurationSection GetSection(string key) => throw new NotSupportedException("There are no settings.");

    private sealed class NullChangeToken : IChangeToken
    {
        public static readonly NullChangeToken Instance = new();
        public bool HasChanged => false;
        public bool ActiveChangeCallbacks => false;
        /// <summary>
        /// The callback is dropped, yet the caller gets a non-null registration it can dispose
        /// repeatedly.
        /// </summary>
        public IDisposable RegisterChangeCallback(Action<object?> callback, object? state) => Nothing.Instance;
    }

    private sealed class Nothing : IDisposable
    {
        public static readonly Nothing Instance = new();
        public void Dispose() { }
    }
}

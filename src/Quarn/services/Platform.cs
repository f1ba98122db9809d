using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Quarn.Ui.Audio;
using Quarn.Ui.Hosting;

namespace Quarn.Services;

/// <summary>
/// The machine's services as the game sees them. The desktop executable fills it with
/// real implementations; tests and the headless host fill it with in-memory ones.
/// </summary>
public sealed class Platform
{
    public required IClipboard Clipboard { get; init; }
    public required IUrlOpener UrlOpener { get; init; }
    public required ITiltSource Tilt { get; init; }
    public required IAudioDevice Audio { get; init; }
    public required IConfiguration Settings { get; init; }
    public required string DataDirectory { get; init; }

    public ILoggerFactory Logs { get; init; } = NullLoggerFactory.Instance;
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Seed of the random source; null seeds from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>The folder of the shipped HTML documents (the only local files the URL opener may open).</summary>
    public string DocumentFolder { get; init; } = DocumentLinks.DefaultFolder;

    /// <summary>The operating system's language as a culture name ("en-US", "ja-JP").</summary>
    public string DeviceLanguage { get; init; } = System.Globalization.CultureInfo.CurrentUICulture.Name;
}

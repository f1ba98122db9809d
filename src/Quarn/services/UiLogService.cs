using Microsoft.Extensions.Logging;

namespace Quarn.Services;

/// <summary>The diagnostic lines of one game's dialogs and screen utilities.</summary>
public sealed class UiLogService(ILogger logger)
{
    public ILogger Logger { get; set; } = logger;

    /// <summary>Lines written, kept only while a test listens.</summary>
    public List<string>? Captured { get; set; }

    public void Write(string message)
    {
        Captured?.Add(message);
        if (Logger.IsEnabled(LogLevel.Debug)) Logger.LogDebug("{Message}", message);
    }
}

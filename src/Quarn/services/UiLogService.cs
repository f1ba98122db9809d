using Microsoft.Extensions.Logging;

namespace Quarn.Services;

/// <summary>The diagnostic lines of one game's dialogs and screen utilities.</summary>
public sealed class UiLogService(ILogger logger)
{
    public ILogger Logger { get; set; } = logger;

    /// <summary>Lines written, kept only while a test listens.</summary>
    public List<string>? Captured { get; set; }

    /// <summary>Whether a line would go anywhere: a caller can skip building it (a dial turning writes one per step).</summary>
    public bool Wants => Captured != null || Logger.IsEnabled(LogLevel.Debug);

    public void Write(string message)
    {
        Captured?.Add(message);
        if (Logger.IsEnabled(LogLevel.Debug)) Logger.LogDebug("{Message}", message);
    }
}

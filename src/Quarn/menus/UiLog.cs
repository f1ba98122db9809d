using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Quarn.Menus;

/// <summary>The diagnostic log of the dialogs and screen utilities (silent unless the app wires a logger in).</summary>
public static class UiLog
{
    public static ILogger Logger { get; set; } = NullLogger.Instance;

    /// <summary>Lines written, kept only while a test listens.</summary>
    internal static List<string>? Captured { get; set; }

    public static void Write(string message)
    {
        Captured?.Add(message);
        if (Logger.IsEnabled(LogLevel.Debug)) Logger.LogDebug("{Message}", message);
    }
}

using Microsoft.Extensions.Logging;
using Quarn.Services;

namespace Quarn.Menus;

/// <summary>The diagnostic lines of the dialogs and screen utilities, written to the app's log.</summary>
public static class UiLog
{
    public static ILogger Logger => Cns.Log;

    /// <summary>Lines written, kept only while a test listens.</summary>
    internal static List<string>? Captured { get; set; }

    public static void Write(string message)
    {
        Captured?.Add(message);
        if (Logger.IsEnabled(LogLevel.Debug)) Logger.LogDebug("{Message}", message);
    }
}

using Microsoft.Extensions.Logging;
using Quarn.Services;
using Quarn.Ui;

namespace Quarn.Menus;

/// <summary>The face of the UI log under its usual static name; see <see cref="UiLogService"/>.</summary>
public static class UiLog
{
    public static ILogger Logger => GameServices.Current.UiLog.Logger;

    /// <summary>Writes to the start-up's log.</summary>
    public static void Write(string message) => GameServices.Current.UiLog.Write(message);

    /// <summary>Writes to the log of the game whose screen <paramref name="from"/> is on.</summary>
    public static void Write(View? from, string message) => GameServices.Of(from).UiLog.Write(message);
}

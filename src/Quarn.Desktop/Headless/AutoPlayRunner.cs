/*
 * Builds the auto-player's options from the command line and settings, runs it to completion and
 * outputs its report as JSON. The report goes to the given path, or to stdout if there is none.
 * The exit code reflects both the outcome of the match and whether the report could be written.
 */
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Quarn.App;
using Quarn.Desktop.Startup;
using Quarn.Model;

namespace Quarn.Desktop.Headless;

/// <summary>--headless --autoplay: plays remote matches with no display and writes a JSON report.</summary>
internal static class AutoPlayRunner
{
    public const string PasswordKey = "Autoplay:Password";

    public static int Run(DesktopOptions options, DesktopSettings settings, IConfiguration config, string dataDir,
        Quarn.Storage.IKeyValueStore store, ILoggerFactory logs, TextWriter stdout, TextWriter stderr)
    {
        var friend = options.Room == "friend";
        // The password names the friend room; it comes from the settings, never the command line.
        var password = config[PasswordKey] ?? "";
        // Rematch answers are split at commas, and only an exact lower-case "yes" is true: "yes,
        // no" gives true, false. With no answers the array is empty.
        var play = new AutoPlayOptions
        {
            Room = friend ? Ptype.Friend : Ptype.Anyone,
            Stage = options.Stage,
            GameId = options.GameId ?? "",
            Password = password,
            Host = !options.Join,
            First = !options.Second,
            Claim = options.Claim,
            Name = options.Name ?? "Auto",
            Rematches = (options.Rematch ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .Select(a => a == "yes").ToArray(),
            TimeoutSeconds = options.Timeout ?? 300,
        };
        using var player = new AutoPlayer(play, store, config, dataDir, logs, seed: settings.Seed);
        using var stop = new CancellationTokenSource();
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            // Keeps Ctrl+C from ending the process, so the player can stop through the token and
            // the report still gets written.
            e.Cancel = true;
            stop.Cancel();
        };
        Console.CancelKeyPress += onCancel;
        AutoPlayReport report;
        try
        {
            report = player.Run(stop.Token);
        }
        finally
        {
            // The handler uses the token source, so it is removed before that is disposed.
            Console.CancelKeyPress -= onCancel;
        }
        var json = report.ToJson();
        if (options.Report is { } path)
        {
            try
            {
                File.WriteAllText(path, json);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"quarn: cannot write the report: {e.Message}");
                return DesktopApp.ExitFailure;
            }
        }
        else
            stdout.WriteLine(json);
        // Any outcome other than "ended" is a failure, even with the report written.
        return report.Outcome == "ended" ? DesktopApp.ExitOk : DesktopApp.ExitFailure;
    }
}

/*
 * Runs the game in self-play mode and hands its JSON report to the test. Start has to come before
 * Finish, which waits for the exit and then reads the report. Kill leaves the data folder in
 * place, so a new instance can carry on from the same Dir.
 */
using System.Text.Json;

namespace Quarn.Desktop.Tests.Support;

/// <summary>One headless game process playing a remote match by itself, with its own data folder.</summary>
public sealed class AutoPlayProcess(TempDir dir, string name, string[] extra, string server, IDictionary<string, string?>? env = null) : IDisposable
{
    public TempDir Dir { get; } = dir;
    public string ReportPath => Dir.File("report.json");
    public Exe? Process { get; private set; }

    public AutoPlayProcess Start()
    {
        // Works on a copy, so two players can share one env dictionary without changing it.
        var vars = new Dictionary<string, string?>(env ?? new Dictionary<string, string?>())
        {
            ["QUARN_Rooms__Server"] = server,
        };
        Process = Exe.Start(["--headless", "--autoplay", "--data-dir", Dir.Path, "--name", name, "--report", ReportPath,
            "--log-level", "information", "--timeout", "240", .. extra], vars);
        return this;
    }

    public JsonElement Finish(int timeoutSeconds = 240)
    {
        var code = Process!.WaitForExit(timeoutSeconds);
        // Checked before the exit code, so that a failed run can show its report in the message.
        Assert.True(File.Exists(ReportPath), $"no report\nstderr:\n{Process.Stderr}");
        var report = JsonDocument.Parse(File.ReadAllText(ReportPath)).RootElement;
        Assert.True(code == 0, $"exit {code}\n{report}\nstderr:\n{Process.Stderr}");
        return report;
    }

    /// <summary>Ends the process at once, as a crash would.</summary>
    public void Kill()
    {
        Process?.Dispose();
        Process = null;
    }

    public void Dispose()
    {
        Process?.Dispose();
        Dir.Dispose();
    }
}

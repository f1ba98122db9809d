/*
 * Starts the program as a child process, gathers its output and waits for its end, while Poll
 * waits for other conditions. Run does this in one call; Start hands back a running Exe that the
 * caller has to dispose. Output arrives through events on other threads, so each builder is used
 * under its own lock, and both texts can be read while the program still runs.
 */
using System.Diagnostics;
using System.Text;

namespace Quarn.Desktop.Tests.Support;

/// <summary>Starts the built program (the apphost copied next to the tests) with a controlled environment.</summary>
public sealed class Exe : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _stdout = new();
    private readonly StringBuilder _stderr = new();

    public static string PathToProgram
    {
        get
        {
            var name = OperatingSystem.IsWindows() ? "Quarn.Desktop.exe" : "Quarn.Desktop";
            var path = System.IO.Path.Combine(AppContext.BaseDirectory, name);
            Assert.True(File.Exists(path), $"the program was not built next to the tests: {path}");
            return path;
        }
    }

    private Exe(Process process)
    {
        _process = process;
        // The handlers are attached before reading begins, so no early line is lost. A null Data
        // marks the end of the stream and is skipped.
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_stdout) _stdout.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_stderr) _stderr.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <param name="env">Variables to set; a null value removes the variable.</param>
    public static Exe Start(IEnumerable<string> args, IDictionary<string, string?>? env = null)
    {
        var psi = new ProcessStartInfo(PathToProgram)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Nothing from the developer's own settings leaks into a test run.
        foreach (var key in psi.Environment.Keys.ToArray())
            if (key.StartsWith("QUARN_", StringComparison.OrdinalIgnoreCase)) psi.Environment.Remove(key);
        // Removed before env is applied, so a caller can still set a display on purpose.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (env != null)
            foreach (var (k, v) in env)
            {
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        var p = Process.Start(psi) ?? throw new InvalidOperationException("cannot start the program");
        return new Exe(p);
    }

    public static (int Code, string Stdout, string Stderr) Run(IEnumerable<string> args, IDictionary<string, string?>? env = null,
        int timeoutSeconds = 60)
    {
        // The using also ends the child when the wait below fails the test.
        using var exe = Start(args, env);
        var code = exe.WaitForExit(timeoutSeconds);
        return (code, exe.Stdout, exe.Stderr);
    }

    public int Id => _process.Id;
    public bool HasExited => _process.HasExited;

    public string Stdout { get { lock (_stdout) return _stdout.ToString(); } }
    public string Stderr { get { lock (_stderr) return _stderr.ToString(); } }

    public int WaitForExit(int timeoutSeconds)
    {
        if (!_process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            // Takes child processes along, and comes before the failure is raised so that nothing
            // keeps running.
            _process.Kill(entireProcessTree: true);
            Assert.Fail($"the program did not exit within {timeoutSeconds} s\nstdout:\n{Stdout}\nstderr:\n{Stderr}");
        }
        // The wait with a time limit can return before the last lines have been handed over, which
        // would cut Stdout and Stderr short.
        _process.WaitForExit(); // drains the output readers
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            // The process may end by itself between the HasExited check and Kill, which then can
            // throw InvalidOperationException; the goal is reached anyway.
            try
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(5000);
            }
            catch (InvalidOperationException)
            {
            }
        }
        _process.Dispose();
    }
}

public static class Poll
{
    /// <summary>Waits until the condition holds, checking often; fails with the message after the timeout.</summary>
    /// <param name="intervalMs">Checks that start a process or connect to the X server go slower, to spare the server.</param>
    public static void Until(Func<bool> condition, string what, double timeoutSeconds = 20, int intervalMs = 50)
    {
        var sw = Stopwatch.StartNew();
        // The condition is tested before the clock, so it runs at least once and a late success
        // still counts. The wait can overrun the limit by one interval plus the time of a check.
        while (!condition())
        {
            if (sw.Elapsed.TotalSeconds > timeoutSeconds) Assert.Fail($"timed out after {timeoutSeconds} s waiting for {what}");
            Thread.Sleep(intervalMs);
        }
    }
}

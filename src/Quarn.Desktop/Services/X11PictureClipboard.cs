using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Quarn.Desktop.Services;

/// <summary>
/// Puts a PNG picture on the X11 clipboard through the xclip helper program, when the system has
/// one and runs an X display; the window's own clipboard takes text only. The helper is started
/// with an argument list, never through a shell.
/// </summary>
internal sealed class X11PictureClipboard
{
    public const string HelperName = "xclip";

    /// <summary>How long the helper may take to read the picture and hand it to its background copy.</summary>
    public static readonly TimeSpan HandOverTime = TimeSpan.FromSeconds(5);

    private readonly Func<string, string?> _env;
    private readonly Startup.OSPlatform _os;
    private readonly string? _helper;
    private readonly Func<ProcessStartInfo, bool> _run;
    private readonly ILogger _log;

    /// <param name="helper">The helper's full path; null to look for <see cref="HelperName"/> on PATH.</param>
    public X11PictureClipboard(ILogger? log = null, Func<string, string?>? env = null, Startup.OSPlatform? os = null,
        string? helper = null, Func<ProcessStartInfo, bool>? run = null)
    {
        _log = log ?? NullLogger.Instance;
        _env = env ?? Environment.GetEnvironmentVariable;
        _os = os ?? Startup.DataFolderPath.CurrentOs;
        _helper = helper;
        _run = run ?? Run;
    }

    /// <summary>The helper program to use, or null when pictures cannot go on the clipboard here.</summary>
    public string? Helper()
    {
        if (_os != Startup.OSPlatform.Linux || string.IsNullOrEmpty(_env("DISPLAY")))
            return null;
        if (_helper != null)
            return File.Exists(_helper) ? _helper : null;
        foreach (var dir in (_env("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            // Only absolute folders: a relative PATH entry would run whatever the current folder holds.
            if (!Path.IsPathFullyQualified(dir))
                continue;
            var candidate = Path.Combine(dir, HelperName);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }

    public bool SetPng(string pngFile)
    {
        ArgumentNullException.ThrowIfNull(pngFile);
        if (Helper() is not { } helper)
            return false;
        // A full path never starts with '-', so the helper cannot read it as an option.
        var file = Path.GetFullPath(pngFile);
        if (!File.Exists(file))
            return false;
        var psi = new ProcessStartInfo(helper) { UseShellExecute = false, CreateNoWindow = true };
        // The display that was checked is the one the helper talks to.
        psi.Environment["DISPLAY"] = _env("DISPLAY");
        foreach (var a in new[] { "-selection", "clipboard", "-t", "image/png", "-i", file })
            psi.ArgumentList.Add(a);
        try
        {
            return _run(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _log.LogWarning("Cannot put the picture on the clipboard: {Message}", e.Message);
            return false;
        }
    }

    // The helper reads the file, leaves a copy of itself serving the clipboard and exits: success is its exit code.
    private bool Run(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi);
        if (p is null)
            return false;
        if (!p.WaitForExit(HandOverTime))
        {
            _log.LogWarning("The clipboard helper did not finish in time");
            try { p.Kill(); } catch (InvalidOperationException) { }
            return false;
        }
        if (p.ExitCode != 0)
            _log.LogWarning("The clipboard helper failed with exit code {Code}", p.ExitCode);
        return p.ExitCode == 0;
    }
}

using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Quarn.Ui.Hosting;

namespace Quarn.Desktop.Services;

/// <summary>
/// Opens absolute http and https addresses in the system browser, and file addresses of the HTML
/// documents in the program's own document folder; it refuses everything else (other files,
/// javascript:, relative paths), so an address can never start a program or open any other local file.
/// </summary>
internal sealed class BrowserUrlOpener : IUrlOpener
{
    private readonly Func<ProcessStartInfo, bool> _launch;
    private readonly ILogger _log;
    private readonly Startup.OSPlatform _os;
    private readonly string? _documents;

    /// <param name="documentFolder">The one folder whose .html files may be opened through file addresses; null for none.</param>
    public BrowserUrlOpener(ILogger log, Func<ProcessStartInfo, bool>? launch = null, Startup.OSPlatform? os = null, string? documentFolder = null)
    {
        _log = log;
        _launch = launch ?? Launch;
        _os = os ?? Startup.DataFolderPath.CurrentOs;
        _documents = documentFolder;
    }

    public bool Open(string url)
    {
        if (!TryNormalize(url, out var address) && !TryLocalDocument(url, _documents, out address))
        {
            _log.LogWarning("Refused to open an address that is neither an absolute http or https address nor one of the program's documents");
            return false;
        }
        try
        {
            return _launch(StartInfo(address, _os));
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _log.LogWarning("Cannot open the browser: {Message}", e.Message);
            return false;
        }
    }

    /// <summary>The address in its escaped absolute form, or false when it is not plain http(s).</summary>
    public static bool TryNormalize(string? url, out string address)
    {
        address = "";
        if (string.IsNullOrWhiteSpace(url) || url.Length > 4096) return false;
        if (url.Any(c => char.IsControl(c) || char.IsWhiteSpace(c))) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(uri.Host) || uri.IsFile || uri.IsUnc) return false;
        address = uri.AbsoluteUri;
        return true;
    }

    /// <summary>
    /// The file address of an existing .html file inside <paramref name="folder"/> (after resolving
    /// "..", and a link, to where it really is), or false for any other address.
    /// </summary>
    public static bool TryLocalDocument(string? url, string? folder, out string address)
    {
        address = "";
        if (string.IsNullOrEmpty(folder) || string.IsNullOrWhiteSpace(url) || url.Length > 4096) return false;
        if (url.Any(char.IsControl)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !uri.IsFile || uri.IsUnc) return false;
        if (!string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment)) return false;
        try
        {
            var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
            var path = Path.GetFullPath(uri.LocalPath);
            var info = new FileInfo(path);
            if (info.LinkTarget != null && info.ResolveLinkTarget(returnFinalTarget: true) is { } target) path = Path.GetFullPath(target.FullName);
            var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
            if (!path.StartsWith(root, comparison)) return false;
            if (!path.EndsWith(".html", StringComparison.OrdinalIgnoreCase) || !File.Exists(path)) return false;
            address = new Uri(path).AbsoluteUri;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>One argument, no shell: the address cannot be read as an option or a command.</summary>
    public static ProcessStartInfo StartInfo(string address, Startup.OSPlatform os)
    {
        var psi = new ProcessStartInfo { UseShellExecute = false, CreateNoWindow = true };
        switch (os)
        {
            case Startup.OSPlatform.Windows:
                // ShellExecute of a checked http(s) address hands it to the registered browser.
                psi.UseShellExecute = true;
                psi.FileName = address;
                break;
            case Startup.OSPlatform.OSX:
                psi.FileName = "open";
                psi.ArgumentList.Add(address);
                break;
            default:
                psi.FileName = "xdg-open";
                psi.ArgumentList.Add(address);
                break;
        }
        return psi;
    }

    private static bool Launch(ProcessStartInfo psi)
    {
        psi.RedirectStandardOutput = !psi.UseShellExecute;
        psi.RedirectStandardError = !psi.UseShellExecute;
        using var process = Process.Start(psi);
        if (process == null) return false;
        if (!psi.UseShellExecute)
        {
            // Drain and reap in the background so the opener never blocks a frame.
            _ = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
        }
        return true;
    }
}

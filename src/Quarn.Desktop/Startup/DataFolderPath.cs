namespace Quarn.Desktop.Startup;

/// <summary>Where the program keeps its data: the command line, then the setting, then the platform's usual place.</summary>
internal static class DataFolderPath
{
    /// <param name="option">--data-dir, if given.</param>
    /// <param name="setting">The DataDirectory setting, if set.</param>
    /// <param name="env">Environment lookup (injected so tests control it).</param>
    /// <param name="home">The user's home folder.</param>
    public static string Resolve(string? option, string? setting, Func<string, string?> env, string home, OSPlatform os)
    {
        if (!string.IsNullOrWhiteSpace(option)) return Path.GetFullPath(option);
        if (!string.IsNullOrWhiteSpace(setting)) return Path.GetFullPath(setting);

        if (os == OSPlatform.Windows)
        {
            var local = env("LOCALAPPDATA");
            return Path.Combine(string.IsNullOrEmpty(local) ? Path.Combine(home, "AppData", "Local") : local, "Quarn");
        }
        if (os == OSPlatform.OSX) return Path.Combine(home, "Library", "Application Support", "Quarn");

        // XDG: a relative XDG_DATA_HOME is invalid and must be ignored.
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "quarn");
        return Path.Combine(home, ".local", "share", "quarn");
    }

    public static OSPlatform CurrentOs =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows : OperatingSystem.IsMacOS() ? OSPlatform.OSX : OSPlatform.Linux;

    public static string Home =>
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) is { Length: > 0 } h ? h : Path.GetTempPath();
}

internal enum OSPlatform
{
    Linux,
    Windows,
    OSX,
}

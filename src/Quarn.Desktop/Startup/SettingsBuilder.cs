using System.Globalization;
using Microsoft.Extensions.Configuration;

namespace Quarn.Desktop.Startup;

/// <summary>appsettings.json next to the program, then QUARN_ environment variables, then the command line.</summary>
internal static class SettingsBuilder
{
    public const string EnvironmentPrefix = "QUARN_";

    /// <param name="withJsonFile">False to leave out appsettings.json (after it failed to load).</param>
    /// <param name="environment">Stands in for the process environment in tests.</param>
    public static IConfigurationRoot Build(DesktopOptions options, string baseDirectory, bool withJsonFile = true,
        IDictionary<string, string?>? environment = null)
    {
        var builder = new ConfigurationBuilder();
        if (withJsonFile)
            builder.SetBasePath(baseDirectory).AddJsonFile("appsettings.json", optional: true, reloadOnChange: false);
        if (environment == null) builder.AddEnvironmentVariables(EnvironmentPrefix);
        else builder.AddInMemoryCollection(FromEnvironment(environment));
        builder.AddInMemoryCollection(FromOptions(options));
        return builder.Build();
    }

    /// <summary>Like <see cref="Build"/>, but an unreadable appsettings.json is reported and left out instead of stopping the program.</summary>
    public static IConfigurationRoot BuildOrReport(DesktopOptions options, string baseDirectory, TextWriter stderr,
        IDictionary<string, string?>? environment = null)
    {
        try
        {
            return Build(options, baseDirectory, true, environment);
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or IOException or System.Text.Json.JsonException)
        {
            stderr.WriteLine($"quarn: appsettings.json is unreadable ({e.Message}); continuing without it");
            return Build(options, baseDirectory, false, environment);
        }
    }

    // Same mapping as the environment-variable provider ("__" separates sections), for tests.
    private static IEnumerable<KeyValuePair<string, string?>> FromEnvironment(IDictionary<string, string?> env)
    {
        foreach (var (key, value) in env)
        {
            if (!key.StartsWith(EnvironmentPrefix, StringComparison.OrdinalIgnoreCase)) continue;
            yield return new(key[EnvironmentPrefix.Length..].Replace("__", ":", StringComparison.Ordinal), value);
        }
    }

    private static Dictionary<string, string?> FromOptions(DesktopOptions o)
    {
        var d = new Dictionary<string, string?>();
        if (o.DataDirectory != null) d["DataDirectory"] = o.DataDirectory;
        if (o.Seed is { } seed) d["Seed"] = seed.ToString(CultureInfo.InvariantCulture);
        if (o.LogLevel is { } level) d["Logging:LogLevel:Default"] = level.ToString();
        if (o.Raster) d["Graphics:Raster"] = "true";
        if (o.BenchFrames is { } n) d["Diagnostics:BenchFrames"] = n.ToString(CultureInfo.InvariantCulture);
        return d;
    }
}

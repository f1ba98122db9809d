/*
 * Checks which source wins when several give the same setting. SettingsBuilder merges
 * appsettings.json from a folder, the QUARN_ variables and the command-line options into one
 * configuration, and DesktopSettings.Read turns that into typed values and collects warnings about
 * those it cannot use. DataFolderPath.Resolve picks the data folder separately. The environment is
 * handed in as a dictionary or a lookup function, so the tests leave the variables of their own
 * process alone.
 */
using Microsoft.Extensions.Logging;
using Quarn.Desktop.Startup;
using Quarn.Desktop.Tests.Support;

namespace Quarn.Desktop.Tests;

public sealed class SettingsTests
{
    /// <summary>
    /// Option and setting are used as they stand, while the XDG folder gets "quarn" added. A blank
    /// setting and an empty or relative XDG_DATA_HOME count as not set, so the search moves on to
    /// the next source.
    /// </summary>
    [Theory]
    // option, setting, XDG_DATA_HOME, expected (home is /home/u)
    [InlineData("/opt/d", "/srv/s", "/x", "/opt/d")]
    [InlineData(null, "/srv/s", "/x", "/srv/s")]
    [InlineData(null, null, "/x", "/x/quarn")]
    [InlineData(null, null, null, "/home/u/.local/share/quarn")]
    [InlineData(null, null, "", "/home/u/.local/share/quarn")]
    [InlineData(null, null, "relative/xdg", "/home/u/.local/share/quarn")]
    [InlineData(null, "  ", null, "/home/u/.local/share/quarn")]
    public void The_data_folder_is_the_option_then_the_setting_then_xdg(string? option, string? setting, string? xdg, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg };
        Assert.Equal(expected, DataFolderPath.Resolve(option, setting, k => env.GetValueOrDefault(k), "/home/u", OSPlatform.Linux));
    }

    [Fact]
    public void A_relative_data_folder_is_made_absolute_and_other_systems_use_their_usual_place()
    {
        // A relative option is taken from the current directory.
        Assert.Equal(Path.GetFullPath("rel/dir"), DataFolderPath.Resolve("rel/dir", null, _ => null, "/home/u", OSPlatform.Linux));
        Assert.Equal(Path.Combine("/home/u", "Library", "Application Support", "Quarn"),
            DataFolderPath.Resolve(null, null, _ => null, "/home/u", OSPlatform.OSX));
        Assert.Equal(Path.Combine("C:/Users/u/AppData/Local", "Quarn"),
            DataFolderPath.Resolve(null, null, k => k == "LOCALAPPDATA" ? "C:/Users/u/AppData/Local" : null, "C:/Users/u", OSPlatform.Windows));
    }

    [Fact]
    public void The_command_line_beats_the_environment_which_beats_appsettings()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("appsettings.json"), """
            { "DataDirectory": "/from/json", "Seed": "1", "Effects": { "Tilt": false }, "Graphics": { "Raster": true } }
            """);
        // OTHER_Seed lacks the prefix, so its 9 must not show up anywhere.
        var env = new Dictionary<string, string?> { ["QUARN_Seed"] = "2", ["QUARN_Effects__Tilt"] = "true", ["OTHER_Seed"] = "9" };

        var fromFiles = SettingsBuilder.Build(new DesktopOptions(), dir.Path, environment: env);
        Assert.Equal("/from/json", fromFiles["DataDirectory"]);
        Assert.Equal("2", fromFiles["Seed"]);
        Assert.Equal("true", fromFiles["Effects:Tilt"]);

        // Only the options that are set override lower sources, so Raster still comes from the
        // file and Tilt from the environment.
        var withOptions = SettingsBuilder.Build(new DesktopOptions { Seed = 3, DataDirectory = "/from/cli", LogLevel = LogLevel.Debug }, dir.Path, environment: env);
        var s = DesktopSettings.Read(withOptions);
        Assert.Equal("/from/cli", withOptions["DataDirectory"]);
        Assert.Equal(3, s.Seed);
        Assert.Equal(LogLevel.Debug, s.LogLevel);
        Assert.True(s.Raster);
        Assert.True(s.Tilt);
        Assert.Empty(s.Warnings);
    }

    [Fact]
    public void Bad_setting_values_fall_back_to_defaults_with_a_warning()
    {
        using var dir = new TempDir();
        var env = new Dictionary<string, string?>
        {
            ["QUARN_Seed"] = "twelve",
            ["QUARN_Effects__Tilt"] = "maybe",
            ["QUARN_Logging__LogLevel__Default"] = "chatty",
            ["QUARN_Diagnostics__BenchFrames"] = "-5",
            ["QUARN_Diagnostics__Driver"] = "rm -rf",
        };
        // The folder has no appsettings.json, so the bad values come from the environment alone.
        var s = DesktopSettings.Read(SettingsBuilder.Build(new DesktopOptions(), dir.Path, environment: env));
        Assert.Null(s.Seed);
        Assert.True(s.Tilt);
        Assert.Equal(LogLevel.Warning, s.LogLevel);
        // -5 is a readable number but out of range, and is dropped like text that cannot be read.
        Assert.Null(s.BenchFrames);
        Assert.Equal(DiagnosticDriver.None, s.Driver);
        // Five bad values give five warnings, one for each.
        Assert.Equal(5, s.Warnings.Count);
        Assert.Contains(s.Warnings, w => w.Contains("Seed", StringComparison.Ordinal) && w.Contains("twelve", StringComparison.Ordinal));
    }

    [Fact]
    public void A_broken_appsettings_file_is_reported_and_left_out()
    {
        using var dir = new TempDir();
        // The JSON stops after the colon, so parsing fails.
        File.WriteAllText(dir.File("appsettings.json"), "{ \"Seed\": ");
        var stderr = new StringWriter();
        var env = new Dictionary<string, string?> { ["QUARN_Seed"] = "5" };
        var config = SettingsBuilder.BuildOrReport(new DesktopOptions(), dir.Path, stderr, env);
        Assert.Contains("appsettings.json is unreadable", stderr.ToString(), StringComparison.Ordinal);
        // Leaving out the file must not lose the other sources: the seed from the environment
        // still counts.
        Assert.Equal("5", config["Seed"]);
    }
}

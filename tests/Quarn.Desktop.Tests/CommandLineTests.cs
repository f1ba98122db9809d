/*
 * Checks the command line at two levels. CommandLine.Parse is called directly and must give either
 * options or an error, with the other one null. DesktopApp.Run is then called with string writers
 * in place of the console, so that the exit code and the choice of output stream can be checked
 * without starting a process. Run is given just refused lines and the help request here, so no
 * window is needed.
 */
using Microsoft.Extensions.Logging;
using Quarn.Desktop.Startup;

namespace Quarn.Desktop.Tests;

public sealed class CommandLineTests
{
    // Expected values are whole option records, so a stray field set by the parser shows up too.
    public static IEnumerable<object[]> Good =>
    [
        [Array.Empty<string>(), new DesktopOptions()],
        [new[] { "--data-dir", "/tmp/q" }, new DesktopOptions { DataDirectory = "/tmp/q" }],
        [new[] { "--data-dir=/tmp/with space" }, new DesktopOptions { DataDirectory = "/tmp/with space" }],
        [new[] { "--seed", "42" }, new DesktopOptions { Seed = 42 }],
        [new[] { "--seed", "-7" }, new DesktopOptions { Seed = -7 }],
        [new[] { "--log-level", "DEBUG" }, new DesktopOptions { LogLevel = LogLevel.Debug }],
        [new[] { "--log-level=warn" }, new DesktopOptions { LogLevel = LogLevel.Warning }],
        [new[] { "--log-level", "none" }, new DesktopOptions { LogLevel = LogLevel.None }],
        [new[] { "--gallery", "--raster" }, new DesktopOptions { Gallery = true, Raster = true }],
        [new[] { "--headless", "--script", "s.txt", "--screenshots", "out", "--size", "640x480" },
            new DesktopOptions { Headless = true, Script = "s.txt", Screenshots = "out", Size = (640, 480) }],
        [new[] { "--headless", "--script", "s.txt" }, new DesktopOptions { Headless = true, Script = "s.txt" }],
        [new[] { "--size", "1920X1080" }, new DesktopOptions { Size = (1920, 1080) }],
        [new[] { "--bench-frames", "300" }, new DesktopOptions { BenchFrames = 300 }],
        [new[] { "--headless", "--autoplay", "--claim" }, new DesktopOptions { Headless = true, Autoplay = true, Claim = true }],
        [new[] { "--help" }, new DesktopOptions { Help = true }],
        [new[] { "-h" }, new DesktopOptions { Help = true }],
        // Asking for help never fails, even beside an incomplete command line.
        [new[] { "--headless", "--help" }, new DesktopOptions { Headless = true, Help = true }],
    ];

    /// <summary>
    /// The cases come from a member because option records cannot be written as attribute
    /// arguments. The parameter is typed object, yet the comparison still uses the record's own
    /// equality, which covers its properties together.
    /// </summary>
    [Theory]
    [MemberData(nameof(Good))]
    public void Good_options_parse(string[] args, object expected)
    {
        var r = CommandLine.Parse(args);
        Assert.Null(r.Error);
        Assert.Equal(expected, r.Options);
    }

    /// <summary>
    /// Some cases mark a boundary. An option name after --seed is not taken as its value, though
    /// the good cases accept -7 there. 99999999999 is a number but lies beyond the 32-bit limit of
    /// 2147483647. 10x10 is well formed and still refused, so a size must also be large enough,
    /// while 0 frames is too few for a benchmark. The last two cases tie --headless and --script to
    /// each other.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--fullscreen" }, "unknown option '--fullscreen'")]
    [InlineData(new[] { "game" }, "unknown option 'game'")]
    [InlineData(new[] { "--seed" }, "--seed needs a value")]
    [InlineData(new[] { "--seed", "--gallery" }, "--seed needs a value")]
    [InlineData(new[] { "--seed", "abc" }, "bad value for --seed")]
    [InlineData(new[] { "--seed", "99999999999" }, "bad value for --seed")]
    [InlineData(new[] { "--log-level", "loud" }, "bad value for --log-level")]
    [InlineData(new[] { "--size", "800" }, "bad value for --size")]
    [InlineData(new[] { "--size", "10x10" }, "bad value for --size")]
    [InlineData(new[] { "--size", "-800x600" }, "bad value for --size")]
    [InlineData(new[] { "--bench-frames", "0" }, "bad value for --bench-frames")]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir needs a folder")]
    [InlineData(new[] { "--raster=yes" }, "--raster takes no value")]
    [InlineData(new[] { "--headless" }, "--headless needs --script")]
    [InlineData(new[] { "--script", "s.txt" }, "only apply with --headless")]
    public void Bad_options_are_refused_with_a_reason(string[] args, string reason)
    {
        var r = CommandLine.Parse(args);
        Assert.Null(r.Options);
        // The reason is a fragment, so the message may say more around it, but changing the quoted
        // words breaks the test.
        Assert.Contains(reason, r.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// These lines fail in Parse, and Run has to turn that into exit code 2. The reason and the
    /// usage both go to stderr, and stdout stays empty, so a script that reads the program's output
    /// never takes an error for a result.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, 2, "unknown option '--bogus'")]
    [InlineData(new[] { "--seed", "x" }, 2, "bad value for --seed")]
    [InlineData(new[] { "--headless" }, 2, "--headless needs --script")]
    public void A_bad_command_line_prints_the_usage_and_exits_with_2(string[] args, int code, string reason)
    {
        // Separate writers, because the test is about which stream receives the text as well as
        // about the text.
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(code, DesktopApp.Run(args, stdout, stderr));
        Assert.Contains(reason, stderr.ToString(), StringComparison.Ordinal);
        Assert.Contains("Usage: quarn [options]", stderr.ToString(), StringComparison.Ordinal);
        Assert.Equal("", stdout.ToString());
    }

    /// <summary>
    /// The reverse of a refused line: the usage was asked for, so it belongs on stdout, the code is
    /// 0 and stderr stays empty.
    /// </summary>
    [Fact]
    public void Help_prints_the_usage_on_stdout_and_exits_with_0()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(0, DesktopApp.Run(["--help"], stdout, stderr));
        // The names are listed by hand, so a new option's help text is checked here once its name
        // is added to this list.
        foreach (var option in new[] { "--data-dir", "--seed", "--log-level", "--gallery", "--headless", "--script", "--screenshots", "--size", "--raster", "--bench-frames", "--help" })
            Assert.Contains(option, stdout.ToString(), StringComparison.Ordinal);
        Assert.Equal("", stderr.ToString());
    }
}

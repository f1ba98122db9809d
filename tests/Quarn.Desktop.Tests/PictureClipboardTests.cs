/*
 * Tests X11PictureClipboard.SetPng at three distances from the real clipboard. The platform cases
 * inject the environment, the system and the run step, so no process starts and the command itself
 * can be inspected. The exit-code cases run a small shell script in place of xclip, which records
 * its arguments. The last test uses the real xclip on an X display and pastes the picture back.
 * Files go into a temporary folder that belongs to one test case and is deleted by Dispose.
 */
using System.Diagnostics;
using Quarn.Desktop.Services;
using Quarn.Desktop.Startup;
using Quarn.Desktop.Tests.Support;
using SkiaSharp;
using Xunit.Abstractions;

namespace Quarn.Desktop.Tests;

/// <summary>A picture put on the X11 clipboard through the xclip helper, or honestly not.</summary>
public sealed class PictureClipboardTests(XDisplay x, ITestOutputHelper output) : IClassFixture<XDisplay>, IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quarn-clip-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Just the first four bytes of a PNG, not a picture that decodes; that is enough where the
    /// tests look at the path handed over and not at the content.
    /// </summary>
    private string Png()
    {
        var path = Path.Combine(_dir, "position.png");
        File.WriteAllBytes(path, [0x89, (byte)'P', (byte)'N', (byte)'G']);
        return path;
    }

    private string Helper(int exitCode)
    {
        // Stands in for xclip: notes its arguments and exits as told.
        var path = Path.Combine(_dir, "xclip");
        // The script writes one argument per line, so that reading the lines back gives the
        // argument list, and then ends with the code under test.
        File.WriteAllText(path, $"#!/bin/sh\nprintf '%s\\n' \"$@\" > \"{_dir}/args\"\nexit {exitCode}\n");
        // Setting a Unix file mode throws on Windows; elsewhere the script needs the execute bit
        // to be started.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    public static TheoryData<string, string?, bool, bool> Platforms() => new()
    {
        { "Linux", ":99", true, true },
        { "Linux", null, true, false },     // no X display (a console, or Wayland alone)
        { "Linux", "", true, false },
        { "Linux", ":99", false, false },   // no helper installed
        { "Windows", ":99", true, false },
        { "OSX", ":99", true, false },
    };

    [Theory]
    [MemberData(nameof(Platforms))]
    public void The_helper_runs_only_on_an_X_display_where_it_is_installed(string system, string? display, bool installed, bool runs)
    {
        var os = Enum.Parse<OSPlatform>(system);
        var bin = Path.Combine(_dir, "bin");
        Directory.CreateDirectory(bin);
        // An empty file will do, because the lookup goes by its presence and the injected run step
        // never starts it.
        if (installed)
            File.WriteAllText(Path.Combine(bin, "xclip"), "");
        // The relative folder comes first in PATH and must be passed over: the file name expected
        // below is the full path under bin.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["PATH"] = "relative/bin" + Path.PathSeparator + bin };
        var started = new List<ProcessStartInfo>();
        // The run step notes the request and reports success, so a false from SetPng can only mean
        // that it declined before running anything.
        var clipboard = new X11PictureClipboard(env: k => env.GetValueOrDefault(k), os: os, run: psi => { started.Add(psi); return true; });
        var png = Png();

        Assert.Equal(runs, clipboard.SetPng(png));
        if (!runs)
        {
            Assert.Empty(started);
            return;
        }
        var psi = Assert.Single(started);
        Assert.Equal(Path.Combine(bin, "xclip"), psi.FileName);
        Assert.False(psi.UseShellExecute);
        // The arguments are passed as a list, so a picture path with spaces stays one argument
        // without any quoting.
        Assert.Equal(["-selection", "clipboard", "-t", "image/png", "-i", png], psi.ArgumentList);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Success_is_the_helpers_own_word(int exitCode, bool copied)
    {
        if (!OperatingSystem.IsLinux())
            return;
        var clipboard = new X11PictureClipboard(env: k => k == "DISPLAY" ? ":99" : null, os: OSPlatform.Linux, helper: Helper(exitCode));
        var png = Png();
        Assert.Equal(copied, clipboard.SetPng(png));
        Assert.Equal(["-selection", "clipboard", "-t", "image/png", "-i", png], File.ReadAllLines(Path.Combine(_dir, "args")));
    }

    [Fact]
    public void A_missing_picture_file_is_not_handed_over()
    {
        var started = 0;
        // Display and helper are both in order here, which leaves the missing file as the reason
        // for the refusal. The counter shows that the check comes before the start.
        var clipboard = new X11PictureClipboard(env: k => k == "DISPLAY" ? ":99" : null, os: OSPlatform.Linux, helper: Helper(0),
            run: _ => { started++; return true; });
        Assert.False(clipboard.SetPng(Path.Combine(_dir, "gone.png")));
        Assert.Equal(0, started);
    }

    [Fact]
    public void On_a_real_X_display_the_picture_can_be_pasted_as_a_PNG()
    {
        if (!x.Require(output))
            return;
        if (XDisplay.Which(X11PictureClipboard.HelperName) == null)
        {
            // A missing xclip fails the test where CI is set to true, so the check cannot silently
            // drop out there; on a developer's machine it is reported as skipped.
            Assert.False(string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase), "CI must have xclip");
            output.WriteLine("SKIPPED: xclip is not installed");
            return;
        }
        var path = Path.Combine(_dir, "position.png");
        // A real encoded picture this time, because its bytes are compared after the round trip.
        using (var bmp = new SKBitmap(24, 16))
        {
            bmp.Erase(new SKColor(0x0F, 0x4C, 0x5C));
            using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
            File.WriteAllBytes(path, data.ToArray());
        }
        var env = new Dictionary<string, string?> { ["DISPLAY"] = x.Name, ["PATH"] = Environment.GetEnvironmentVariable("PATH") };
        Assert.True(new X11PictureClipboard(env: k => env.GetValueOrDefault(k), os: OSPlatform.Linux).SetPng(path));

        // What another program pastes: the same bytes, offered as image/png.
        Assert.Contains("image/png", x.Tool("xclip", "-selection", "clipboard", "-t", "TARGETS", "-o"));
        // Started by hand because the output is binary: it is copied from the base stream, as
        // decoding it to text would alter the bytes.
        var psi = new ProcessStartInfo("xclip") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in new[] { "-selection", "clipboard", "-t", "image/png", "-o" })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = x.Name;
        using var p = Process.Start(psi)!;
        using var pasted = new MemoryStream();
        // The output is read to its end before waiting for the exit. The other way round, xclip
        // could block on a full pipe and the wait would run out.
        p.StandardOutput.BaseStream.CopyTo(pasted);
        Assert.True(p.WaitForExit(10_000));
        Assert.Equal(File.ReadAllBytes(path), pasted.ToArray());
    }
}

/*
 * Checks BrowserUrlOpener and PointerTilt in-process, without starting a browser or reading a real
 * pointer. The opener gets a delegate as its launcher, which records each ProcessStartInfo and
 * returns true, so a test sees both the answer of Open and what would have been run. The tilt
 * tests pass in positions, an area of 1000 by 500 and a step of 1/60 s, so none of them waits for
 * real time. PointerTilt keeps state between updates, which makes the order of Update calls part
 * of each case.
 */
using System.Diagnostics;
using System.Numerics;
using Microsoft.Extensions.Logging.Abstractions;
using Quarn.Desktop.Services;
using Quarn.Desktop.Startup;

namespace Quarn.Desktop.Tests;

public sealed class ServicesTests
{
    /// <summary>
    /// Besides other schemes and bare paths, the cases cover an address without a host, and a space
    /// or line break inside an otherwise good address. Empty and null must give false as well, not
    /// an exception.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/x")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("www.example.com")]
    [InlineData("--help")]
    [InlineData("http://")]
    [InlineData("https://example.com/a b")]
    [InlineData("https://example.com/\n--new-window")]
    [InlineData("")]
    [InlineData(null)]
    public void Anything_but_an_absolute_http_address_is_refused_without_launching(string? url)
    {
        var launched = new List<ProcessStartInfo>();
        var opener = new BrowserUrlOpener(NullLogger.Instance, psi => { launched.Add(psi); return true; }, OSPlatform.Linux);
        Assert.False(opener.Open(url!));
        Assert.Empty(launched);
    }

    /// <summary>
    /// The address is passed on in normalised form: scheme and host in lower case, a slash for an
    /// empty path, and ü as its UTF-8 bytes C3 BC in percent form. Query and fragment stay.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/rules?lang=ja#top", "https://example.com/rules?lang=ja#top")]
    [InlineData("HTTP://Example.COM", "http://example.com/")]
    [InlineData("https://example.com/ü", "https://example.com/%C3%BC")]
    public void An_http_address_goes_to_xdg_open_as_one_argument(string url, string passed)
    {
        var launched = new List<ProcessStartInfo>();
        var opener = new BrowserUrlOpener(NullLogger.Instance, psi => { launched.Add(psi); return true; }, OSPlatform.Linux);
        Assert.True(opener.Open(url));
        var psi = Assert.Single(launched);
        Assert.Equal("xdg-open", psi.FileName);
        Assert.False(psi.UseShellExecute);
        // The address must travel in ArgumentList alone, which needs no quoting; Process.Start
        // throws when Arguments is filled as well.
        Assert.Equal("", psi.Arguments);
        Assert.Equal([passed], psi.ArgumentList);
    }

    /// <summary>
    /// What counts is where the path ends up: docs/en/../ja/guide.html has dots but stays inside
    /// docs, so it opens.
    /// </summary>
    [Theory]
    [InlineData("docs/en/rules.html", true)]
    [InlineData("docs/en/../ja/guide.html", true)]
    [InlineData("docs/en/missing.html", false)]
    [InlineData("docs/en/notes.txt", false)]          // only the HTML pages
    [InlineData("docs/../secret.html", false)]        // out of the folder by ".."
    [InlineData("docs-other/en/rules.html", false)]   // a sibling whose name starts like the folder
    [InlineData("docs/en/link.html", false)]          // a link inside that points outside
    [InlineData("docs/en/rules.html?x=1", false)]
    public void Only_the_programs_own_documents_open_as_local_files(string relative, bool opens)
    {
        var root = Path.Combine(Path.GetTempPath(), "quarn-opener-" + Guid.NewGuid().ToString("N"));
        try
        {
            var docs = Path.Combine(root, "docs");
            Directory.CreateDirectory(Path.Combine(docs, "en"));
            Directory.CreateDirectory(Path.Combine(docs, "ja"));
            Directory.CreateDirectory(Path.Combine(root, "docs-other", "en"));
            // The pages outside docs really exist, so their refusal comes from where they lie and
            // not from a missing file.
            foreach (var f in new[] { "docs/en/rules.html", "docs/ja/guide.html", "docs/en/notes.txt", "secret.html", "docs-other/en/rules.html" })
                File.WriteAllText(Path.Combine(root, f), "<p>x</p>");
            // The link's own path lies inside docs and ends in .html, so only following it to its
            // target shows that it leads outside.
            File.CreateSymbolicLink(Path.Combine(docs, "en", "link.html"), Path.Combine(root, "secret.html"));

            var launched = new List<ProcessStartInfo>();
            var opener = new BrowserUrlOpener(NullLogger.Instance, psi => { launched.Add(psi); return true; }, OSPlatform.Linux, docs);
            // Joined as plain text so that the ".." parts reach the opener unresolved.
            var url = "file://" + root + "/" + relative;
            Assert.Equal(opens, opener.Open(url));
            if (!opens) { Assert.Empty(launched); return; }
            var passed = new Uri(Assert.Single(Assert.Single(launched).ArgumentList));
            Assert.True(passed.IsFile);
            // The separator at the end matters: without it a path in docs-other would pass too.
            Assert.StartsWith(docs + Path.DirectorySeparatorChar, passed.LocalPath);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Fact]
    public void A_launcher_failure_is_reported_as_not_opened()
    {
        // Win32Exception is what Process.Start throws when the executable is missing, so Open has
        // to catch it and return false.
        var opener = new BrowserUrlOpener(NullLogger.Instance,
            _ => throw new System.ComponentModel.Win32Exception("xdg-open not found"), OSPlatform.Linux);
        Assert.False(opener.Open("https://example.com"));
    }

    [Fact]
    public void Tilt_follows_pointer_movement_and_settles_when_it_stops()
    {
        var tilt = new PointerTilt(allowed: true) { Enabled = true };
        // Gives the movement a starting point. The ten steps that follow each cover a hundredth of
        // the width (10 of 1000) and of the height (5 of 500), so one bound of 0.3 serves both
        // axes.
        tilt.Update(new Vector2(100, 100), 1000, 500, 1 / 60f);
        // Right and down: a positive turn about y and a negative one about x, so that the tilt
        // effect's shift (-rate.Y, rate.X) goes against the pointer along both axes.
        for (var i = 1; i <= 10; i++) tilt.Update(new Vector2(100 + i * 10, 100 + i * 5), 1000, 500, 1 / 60f);
        var moving = tilt.RotationRate;
        Assert.True(moving.Y > 0.3f, $"{moving}");
        Assert.True(moving.X < -0.3f, $"{moving}");
        Assert.Equal(0, moving.Z);
        var shift = new Vector2(-moving.Y, moving.X);
        Assert.True(shift.X < 0 && shift.Y < 0, $"the background moves with the pointer: {shift}");

        // Left: the turn about y changes sign.
        for (var i = 1; i <= 20; i++) tilt.Update(new Vector2(200 - i * 10, 150), 1000, 500, 1 / 60f);
        Assert.True(tilt.RotationRate.Y < -0.3f, $"{tilt.RotationRate}");

        // Still pointer: the rate eases back to nothing.
        for (var i = 0; i < 120; i++) tilt.Update(new Vector2(0, 150), 1000, 500, 1 / 60f);
        // 120 updates make two seconds. The comparison is exact, so the rate has to reach zero and
        // not merely come near it.
        Assert.Equal(Vector3.Zero, tilt.RotationRate);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Tilt_reads_zero_when_disabled_or_switched_off_in_settings(bool allowed, bool enabled)
    {
        // Each case turns off just one of the two switches, so either alone must be enough to keep
        // the rate at zero.
        var tilt = new PointerTilt(allowed) { Enabled = enabled };
        for (var i = 0; i < 20; i++) tilt.Update(new Vector2(i * 40, i * 20), 1000, 500, 1 / 60f);
        Assert.Equal(Vector3.Zero, tilt.RotationRate);
    }

    [Fact]
    public void Tilt_ignores_a_pointer_that_left_and_came_back_elsewhere()
    {
        var tilt = new PointerTilt(allowed: true) { Enabled = true };
        tilt.Update(new Vector2(10, 10), 1000, 500, 1 / 60f);
        // A null position means there is no pointer. Without this break the jump of 980 by 480
        // would count as one very fast movement; with it the next position is a new start.
        tilt.Update(null, 1000, 500, 1 / 60f);
        tilt.Update(new Vector2(990, 490), 1000, 500, 1 / 60f);
        Assert.Equal(Vector3.Zero, tilt.RotationRate);
    }
}

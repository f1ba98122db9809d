/*
 * Checks window placement, the window icon and the frame time percentiles through direct calls,
 * without opening a window. Placement is covered in two parts: `Fit`, which turns a saved place,
 * the monitors and a requested size into the final place, and `Load` with `Save`, which work on
 * temporary folders. The icon is judged by a few sample pixels, the percentiles by small lists
 * with known answers.
 */
using Quarn.Desktop.Diagnostics;
using Quarn.Desktop.Tests.Support;
using Quarn.Desktop.Window;
using SkiaSharp;

namespace Quarn.Desktop.Tests;

public sealed class WindowPlacementTests
{
    /// <summary>
    /// The two monitors stand side by side: `Right` begins at x = 1920, where `Main` ends, and is
    /// smaller.
    /// </summary>
    private static readonly MonitorArea Main = new(0, 0, 1920, 1080);
    private static readonly MonitorArea Right = new(1920, 0, 1280, 1024);

    /// <summary>
    /// Centred places follow from the main monitor: (1920 - 1280) / 2 = 320 and (1080 - 800) / 2 =
    /// 140 for the default size, 460 and 190 for 1000 x 700. The clamped case starts at x = 1950,
    /// on the right monitor, so its limit is 1280 x 1024; only the size changes there, not the
    /// position.
    /// </summary>
    public static IEnumerable<object?[]> Cases =>
    [
        // saved, requested size, expected
        [null, null, new WindowPlacement(320, 140, 1280, 800, false)],
        [null, (800, 600), new WindowPlacement(560, 240, 800, 600, false)],
        [new WindowPlacement(100, 50, 1000, 700, false), null, new WindowPlacement(100, 50, 1000, 700, false)],
        [new WindowPlacement(2000, 100, 1000, 700, true), null, new WindowPlacement(2000, 100, 1000, 700, true)],
        // Too large for its monitor: clamped to it.
        [new WindowPlacement(1950, 10, 3000, 2000, false), null, new WindowPlacement(1950, 10, 1280, 1024, false)],
        // Too small: the minimum.
        [new WindowPlacement(10, 10, 100, 50, false), null, new WindowPlacement(10, 10, 360, 360, false)],
        // On a monitor that is gone: centred on the main one.
        [new WindowPlacement(5000, 3000, 1000, 700, false), null, new WindowPlacement(460, 190, 1000, 700, false)],
        // Title bar above the screen: not reachable, so centred.
        [new WindowPlacement(100, -300, 1000, 700, false), null, new WindowPlacement(460, 190, 1000, 700, false)],
        // A requested size wins over the saved one, the saved place stays.
        [new WindowPlacement(100, 50, 1000, 700, false), (640, 480), new WindowPlacement(100, 50, 640, 480, false)],
    ];

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_saved_placement_is_fitted_to_the_monitors_present(object? saved, (int, int)? requested, object expected) =>
        Assert.Equal(expected, WindowPlacement.Fit((WindowPlacement?)saved, [Main, Right], requested));

    /// <summary>
    /// The default 1280 x 800 would cover this screen completely. The expected size is nine tenths
    /// of it, 1152 x 720, which leaves 64 pixels free at the left and right and 40 at the top and
    /// bottom.
    /// </summary>
    [Fact]
    public void A_first_start_on_a_small_screen_leaves_the_edges_free() =>
        Assert.Equal(new WindowPlacement(64, 40, 1152, 720, false), WindowPlacement.Fit(null, [new MonitorArea(0, 0, 1280, 800)], null));

    /// <summary>
    /// Four ways to be unreadable: broken syntax, a JSON null, valid JSON with a zero width, and a
    /// value of the wrong type. Each must give null and exactly one warning, not an exception.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("null")]
    [InlineData("""{ "X": 1, "Y": 2, "Width": 0, "Height": 600 }""")]
    [InlineData("""{ "X": "left" }""")]
    public void An_unreadable_placement_file_is_ignored_with_a_warning(string content)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File(WindowPlacement.FileName), content);
        var warnings = new List<string>();
        Assert.Null(WindowPlacement.Load(dir.Path, warnings.Add));
        Assert.Single(warnings);
    }

    [Fact]
    public void A_placement_saves_and_loads_back()
    {
        using var dir = new TempDir();
        var sub = Path.Combine(dir.Path, "new", "folder");
        // The folder does not exist yet: loading from it gives null, and `Save` must create both
        // levels. The negative X stands for a monitor left of the main one and must survive the
        // round trip. No ".tmp" file may remain after the save.
        Assert.Null(WindowPlacement.Load(sub));
        var p = new WindowPlacement(-1200, 33, 900, 640, true);
        p.Save(sub);
        Assert.Equal(p, WindowPlacement.Load(sub));
        Assert.False(File.Exists(Path.Combine(sub, WindowPlacement.FileName + ".tmp")));
    }

    [Fact]
    public void The_icon_is_a_gold_ring_on_a_teal_tile_with_clear_corners()
    {
        var rgba = WindowIcon.RenderRgba(64);
        SKColor At(int x, int y)
        {
            // The buffer holds rows from the top, four bytes per pixel in the order red, green,
            // blue, alpha. Pixel (32, 13) of the 64-pixel icon starts at (13 * 64 + 32) * 4 =
            // 3456.
            var i = (y * 64 + x) * 4;
            return new SKColor(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        }
        Assert.Equal(0, At(0, 0).Alpha);
        Assert.Equal(0, At(63, 63).Alpha);
        // The samples are tied to the 64-pixel size, so another size needs other points. Colours
        // are checked by bounds and by comparing channels, which leaves room for small changes of
        // shade.
        var tile = At(32, 32); // inside the ring
        Assert.True(tile.Alpha == 255 && tile.Green > tile.Red && tile.Blue > tile.Red, $"{tile}");
        var ring = At(32, 13); // top of the ring
        Assert.True(ring.Red > 200 && ring.Green > 150 && ring.Blue < 150, $"{ring}");
        var tail = At(46, 48);
        Assert.True(tail.Red > 180 && tail.Blue < 120, $"{tail}");
    }

    /// <summary>
    /// Nearest rank takes the value at position ceil(p / 100 * n) of the sorted list and does not
    /// interpolate. For four values, p = 50 gives position 2 and so 2, not 2.5; for ten values, p =
    /// 99 gives ceil(9.9) = 10, the outlier 100, while p = 90 gives the ninth, 9. The third case is
    /// unsorted, so the order of the input must not matter.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 5 }, 50, 5)]
    [InlineData(new double[] { 1, 2, 3, 4 }, 50, 2)]
    [InlineData(new double[] { 4, 1, 3, 2, 5 }, 50, 3)]
    [InlineData(new double[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 100 }, 99, 100)]
    [InlineData(new double[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 100 }, 90, 9)]
    public void Frame_statistics_use_nearest_rank_percentiles(double[] values, double p, double expected) =>
        Assert.Equal(expected, FrameStats.Percentile(values, p));
}

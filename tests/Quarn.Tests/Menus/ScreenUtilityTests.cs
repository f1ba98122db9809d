/*
 * Checks small screen helpers one at a time: the safe area and the behaviour that applies it to a
 * panel, the round button, the press events and the build version. The safe-area rule is tested as
 * plain arithmetic first and then through a live panel whose anchors are fractions of its parent.
 * The other interactive tests send presses through the headless host, so that hit testing and
 * event order are covered together.
 */
using System.Numerics;
using Quarn.App;
using Quarn.Menus;
using Quarn.Services;
using Quarn.Tests.Support;
using Quarn.Ui.Widgets;
using Quarn.Ui;
using SkiaSharp;

namespace Quarn.Tests.Menus;

public class ScreenUtilityTests
{
    /// <summary>
    /// Each row is a label, the device's area, the screen's width and height, and the area wanted.
    /// For 2340 wide, the left margin is 2340 * 11 / 203 = 126.8 and the width left is 2340 * 181 /
    /// 203 = 2086.4, as 203 - 11 - 11 = 181. The notch row shows that its 80 on the left is
    /// replaced while its bottom of 1032 is kept.
    /// </summary>
    public static TheoryData<string, SKRect, float, float, SKRect> SafeAreas() => new()
    {
        // Exactly 16:9 keeps the device's area, in both orientations.
        { "16:9 landscape", new SKRect(0, 0, 1920, 1080), 1920, 1080, new SKRect(0, 0, 1920, 1080) },
        { "16:9 portrait", new SKRect(0, 0, 1080, 1920), 1080, 1920, new SKRect(0, 0, 1080, 1920) },
        { "16:10 is left alone", new SKRect(0, 0, 1280, 800), 1280, 800, new SKRect(0, 0, 1280, 800) },
        // 19.5:9 landscape: 11/203 of the width on either side, whatever the notch inset was.
        { "19.5:9 landscape", new SKRect(0, 0, 2340, 1080), 2340, 1080, SKRect.Create(2340 * 11f / 203, 0, 2340 * 181f / 203, 1080) },
        { "19.5:9 landscape with a notch inset", new SKRect(80, 0, 2340, 1032), 2340, 1080, SKRect.Create(2340 * 11f / 203, 0, 2340 * 181f / 203, 1032) },
        // 19.5:9 portrait: 22/406 above, 17/406 below.
        { "19.5:9 portrait", new SKRect(0, 0, 1080, 2340), 1080, 2340, SKRect.Create(0, 2340 * 22f / 406, 1080, 2340 * 367f / 406) },
    };

    [Theory]
    [MemberData(nameof(SafeAreas))]
    public void Safe_area_keeps_fixed_margins_on_screens_longer_than_16_9(string because, SKRect device, float w, float h, SKRect expected)
    {
        var a = SetCanvasBounds.GetSafeArea(device, w, h);
        Assert.True(Near(a, expected), $"{because}: got {a}, wanted {expected}");
    }

    /// <summary>
    /// Compares all four edges within 0.05, since the margins are fractions worked out in floats.
    /// </summary>
    private static bool Near(SKRect a, SKRect b) =>
        MathF.Abs(a.Left - b.Left) < 0.05f && MathF.Abs(a.Top - b.Top) < 0.05f &&
        MathF.Abs(a.Right - b.Right) < 0.05f && MathF.Abs(a.Bottom - b.Bottom) < 0.05f;

    [Fact]
    public void Fitter_rewrites_the_panel_anchors_only_when_the_area_changes()
    {
        // 780 by 360 keeps the 19.5:9 shape of the larger screen, so the same fractions apply: 11
        // / 203 on the left and (203 - 11) / 203 = 192 / 203 on the right.
        using var rig = new ScreenRig(2340 / 3, 1080 / 3);
        var panel = new View("Safe");
        panel.Stretch();
        panel.SetParent(rig.Frame);
        var fit = rig.Frame.AddBehaviour(new SetCanvasBounds { panel = panel });
        rig.Host.RunFrames(1);
        Assert.Equal(11f / 203, panel.AnchorMin.X, 4);
        Assert.Equal(192f / 203, panel.AnchorMax.X, 4);
        Assert.Equal(0f, panel.AnchorMin.Y, 4);
        Assert.Equal(1f, panel.AnchorMax.Y, 4);
        var applied = fit.lastSafeArea;

        // Moved by hand: kept until the area itself changes.
        panel.AnchorMin = Vector2.Zero;
        rig.Host.RunFrames(1);
        Assert.Equal(Vector2.Zero, panel.AnchorMin);
        // 800 by 450 is 16:9, so the panel gets the full area. The left anchor was already zero by
        // hand; it is AnchorMax going from 192 / 203 to 1 that shows the rewrite.
        rig.Host.Resize(800, 450);
        rig.Host.RunFrames(1);
        Assert.NotEqual(applied, fit.lastSafeArea);
        Assert.Equal(new Vector2(0, 0), panel.AnchorMin);
        Assert.Equal(new Vector2(1, 1), panel.AnchorMax);
    }

    /// <summary>
    /// Offsets are from the button's centre and the radius is 40, with the edge itself outside.
    /// (27, 27) lies 38.2 away and hits, (30, 30) lies 42.4 away and misses, and (49, 49) misses
    /// although it is inside the 100 by 100 box.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(39, 0, true)]
    [InlineData(27, 27, true)]
    [InlineData(40, 0, false)]
    [InlineData(30, 30, false)]
    [InlineData(49, 49, false)]
    public void Circle_button_is_hit_only_inside_the_circle_through_its_first_child(float dx, float dy, bool hit)
    {
        using var rig = new ScreenRig(400, 400);
        var b = new CircleButton("Round") { SizeDelta = new Vector2(100, 100) }.WithRadius(40);
        b.Place(0.5f, 0.5f, 100, 100);
        b.SetParent(rig.Frame);
        var clicks = 0;
        b.Click += () => clicks++;
        rig.Host.RunFrames(1);
        var centre = b.Position;
        var scale = rig.Root.CanvasScale;
        Assert.Equal(40f, b.HitRadius, 3);
        Assert.Equal(hit, b.HitTest(new Vector2(dx, dy)));
        // HitTest takes canvas units but the host takes screen pixels, so the offset is scaled
        // before it is added to the centre.
        rig.Host.Click(centre.X + dx * scale, centre.Y + dy * scale);
        Assert.Equal(hit ? 1 : 0, clicks);
    }

    [Fact]
    public void Press_events_fire_on_down_and_up_with_two_log_lines_each()
    {
        using var rig = new ScreenRig(400, 400);
        var pad = new Image("Pad");
        pad.Place(0.5f, 0.5f, 100, 100);
        pad.SetParent(rig.Frame);
        var press = pad.AddBehaviour(new OnClick());
        var seen = new List<string>();
        press.onDownAction += () => seen.Add("down");
        press.onUpAction += () => seen.Add("up");
        var log = new List<string>();
        rig.Services.UiLog.Captured = log;
        try
        {
            var p = pad.Position;
            rig.Host.Down(p.X, p.Y);
            // Checked between the press and the release, so a down event raised only on release
            // would fail here.
            Assert.Equal(new[] { "down" }, seen);
            rig.Host.Up(p.X, p.Y);
        }
        finally { rig.Services.UiLog.Captured = null; }
        Assert.Equal(new[] { "down", "up" }, seen);
        // Two events with two lines each make four; the prefix leaves out lines logged by anything
        // else.
        Assert.Equal(4, log.Count(l => l.StartsWith("OnClick", StringComparison.Ordinal)));
    }

    [Fact]
    public void Build_version_is_the_version_code_in_decimal()
    {
        var text = GetBuildVersion.GetVersionString();
        // Digits only with no leading zero, so an empty text, a sign or a dotted version fails.
        Assert.Matches("^[1-9][0-9]*$", text);
        Assert.Equal(BuildInfo.VersionCode, text);
    }
}

/*
 * Checks how a tilt shifts a view and how a use count keeps the gyroscope on, with a fake sensor.
 * Each test builds a ScreenRig on the shared GameServices, adds a ParallaxEffect to a layer, sets
 * RotationRate by hand, runs frames, then reads positions, opacity or the TiltService. A rate has
 * to be set before the frame that should see it, and homePosition, radius and angle are read only
 * after a first frame.
 */
using System.Numerics;
using Quarn.Services;
using Quarn.Tests.Support;
using Quarn.Ui.Widgets;
using Quarn.Ui;

namespace Quarn.Tests.Services;

/// <summary>The tilt's counts belong to one game's services; each test has its own.</summary>
public sealed class ParallaxEffectTests
{
    private readonly FakeTilt _gyro = new();
    private readonly GameServices _services;
    private bool _setting = true;

    public ParallaxEffectTests()
    {
        _services = new GameServices(tilt: _gyro);
        // The delegate reads the field at call time, so a test can switch the setting off after
        // the constructor has run.
        _services.Tilt.gyroEffect = () => _setting;
    }

    private TiltService Tilt => _services.Tilt;

    private static Image Layer(View parent, string name = "Layer")
    {
        var im = new Image(name);
        im.Place(0.5f, 0.5f, 100, 100);
        im.SetParent(parent);
        return im;
    }

    [Fact]
    public void Gyroscope_stays_on_while_any_tilting_view_lives_and_goes_off_with_the_last()
    {
        using var rig = new ScreenRig(320, 200, _services);
        var a = Layer(rig.Frame, "A");
        var b = Layer(rig.Frame, "B");
        a.AddBehaviour(new ParallaxEffect());
        b.AddBehaviour(new ParallaxEffect());
        Assert.Equal(2, Tilt.useCount);
        Assert.True(_gyro.Enabled);

        a.Destroy();
        // The release is checked only after a frame has run, so keep this frame between Destroy
        // and the asserts.
        rig.Host.RunFrames(1);
        Assert.True(Tilt.gyroEnabled);
        Assert.True(_gyro.Enabled);

        b.Destroy();
        rig.Host.RunFrames(1);
        Assert.False(Tilt.gyroEnabled);
        Assert.False(_gyro.Enabled);
        Assert.Equal(0, Tilt.useCount);

        // An extra release never drives the count below zero.
        Tilt.gyroEnabled = false;
        Assert.Equal(0, Tilt.useCount);
    }

    /// <summary>
    /// Sets up a panel circling an axis. The rim lies 90 units along x from the axis, which gives
    /// the effect its radius of 90. The caller owns the returned rig and must dispose it.
    /// </summary>
    private (ScreenRig rig, Image layer, ParallaxEffect fx, View panel, View axis) Circling()
    {
        var rig = new ScreenRig(320, 200, _services);
        var layer = Layer(rig.Frame);
        var axis = new View("Axis");
        axis.Place(0.5f, 0.5f, 0, 0);
        axis.SetParent(rig.Frame);
        var rim = new View("Rim");
        rim.Place(0.5f, 0.5f, 0, 0, 90, 0);
        rim.SetParent(rig.Frame);
        var panel = new View("Panel");
        panel.Place(0.5f, 0.5f, 20, 20);
        panel.SetParent(rig.Frame);
        var fx = layer.AddBehaviour(new ParallaxEffect { rotationPanel = panel, rotationAxis = axis, rotationRadius = rim });
        return (rig, layer, fx, panel, axis);
    }

    [Fact]
    public void Without_a_change_of_rotation_rate_the_panel_keeps_circling_at_five_pi_over_thirty()
    {
        _gyro.RotationRate = new Vector3(0.01f, -0.02f, 0); // a constant bias, not a turn
        var (rig, layer, fx, panel, axis) = Circling();
        using var _ = rig;
        rig.Host.RunFrames(1);
        var start = fx.angle;
        Assert.Equal(90f, fx.radius, 3);
        Assert.Equal(0f, layer.Opacity);
        Assert.True(panel.Active);

        // At 5π/30, about 0.524 radians a second, 3 seconds turn the panel by about 1.571, a
        // quarter circle.
        rig.Host.Wait(3f);
        var turned = fx.angle - start;
        Assert.Equal(3f * 5f * MathF.PI / 30f, turned, 2);
        Assert.False(Tilt.detection);
        var offset = panel.LocalPosition - axis.LocalPosition;
        Assert.Equal(90f, offset.Length(), 2);
        // Atan2 gives a negative angle when Y is negative, so 2π is added there to compare with
        // fx.angle: -π/2 becomes 3π/2.
        Assert.Equal(fx.angle, MathF.Atan2(offset.Y, offset.X) is var a && a < 0 ? a + 2 * MathF.PI : a, 2);

        // Once the device really turns, the picture shows and the panel goes.
        _gyro.RotationRate = new Vector3(0.3f, 0.2f, 0);
        // Detection needs a change in the rate: from (0.01, -0.02) to (0.3, 0.2) is enough within
        // one frame.
        rig.Host.RunFrames(1);
        Assert.True(Tilt.detection);
        Assert.Equal(1f, layer.Opacity);
        Assert.False(panel.Active);
    }

    [Fact]
    public void With_the_tilt_setting_off_a_turned_device_moves_nothing()
    {
        _setting = false;
        var (rig, layer, _, panel, _) = Circling();
        using var _r = rig;
        rig.Host.RunFrames(1);
        var home = layer.LocalPosition;
        _gyro.RotationRate = new Vector3(2f, -3f, 0);
        rig.Host.Wait(1f);
        Assert.False(Tilt.detection);
        Assert.Equal(home, layer.LocalPosition);
        Assert.True(panel.Active);
    }

    [Fact]
    public void A_shift_past_the_movable_radius_stops_on_its_circle_in_the_same_direction()
    {
        using var rig = new ScreenRig(320, 200, _services);
        var layer = Layer(rig.Frame);
        // One frame at rate (0.8, -0.6) shifts by (-r.y, r.x) = (0.6, 0.8) x 1200: 1200 units out.
        var fx = layer.AddBehaviour(new ParallaxEffect { shiftRatio = 1200f * 60f, returnable = false });
        rig.Host.RunFrames(1);
        var home = fx.homePosition;
        _gyro.RotationRate = new Vector3(0.8f, -0.6f, 0);
        rig.Host.RunFrames(1);
        Assert.True(Tilt.detection);
        // The 60 in shiftRatio cancels the 1/60 second frame: 0.6 × 72000 / 60 = 720, and 0.8
        // gives 960, together 1200 long. Cut to the limit of 1000 this becomes (600, 800), so the
        // direction is kept.
        var d = layer.LocalPosition - home;
        Assert.Equal(1000f, d.Length(), 1);
        Assert.Equal(0.6f, d.X / d.Length(), 3);
        Assert.Equal(0.8f, d.Y / d.Length(), 3);
    }

    [Fact]
    public void A_view_springs_back_home_and_snaps_there_when_close()
    {
        using var rig = new ScreenRig(320, 200, _services);
        var layer = Layer(rig.Frame);
        var fx = layer.AddBehaviour(new ParallaxEffect { recoverRatio = 2f });
        rig.Host.RunFrames(1);
        layer.LocalPosition = fx.homePosition + new Vector2(50, 0);
        rig.Host.RunFrames(1);
        var after = (layer.LocalPosition - fx.homePosition).X;
        // One frame of 1/60 second takes off 2/60 of the offset: 50 becomes about 48.33.
        Assert.InRange(after, 50 * (1 - 2f / 60) - 0.01f, 50 * (1 - 2f / 60) + 0.01f);
        rig.Host.Wait(5f);
        // Shrinking by 1/30 a frame for 300 frames would still leave about 0.002 units, so exact
        // equality needs the snap.
        Assert.Equal(fx.homePosition, layer.LocalPosition);
    }
}

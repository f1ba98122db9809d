using System.Numerics;
using Quarn.Menus;

namespace Quarn.Tests.Menus;

public sealed class DrumToggleTests
{
    private const float Dt = 1f / 60f;

    private static DrumToggle Drum(bool on, bool horizontal = true, bool oneZero = true, float limitDist = 1, float limitTime = 0)
    {
        var d = new DrumToggle("Drum") { holizontal = horizontal, oneZero = oneZero, limitDist = limitDist, limitTime = limitTime };
        d.SetOn = on;
        d.Tick(Dt, Vector2.Zero, false);
        return d;
    }

    [Theory]
    // (on before, move x, move y, released, on after)
    [InlineData(false, 0f, 0f, true, true)]      // a tap flips
    [InlineData(true, 0f, 0f, true, false)]
    [InlineData(true, 3f, 0f, false, false)]     // a small move is a tap, whatever its direction
    [InlineData(false, -3f, 0f, false, true)]
    [InlineData(false, 30f, 0f, false, true)]    // a swipe the "on" way turns it on
    [InlineData(true, 30f, 0f, false, true)]     // ... and keeps it on
    [InlineData(true, -30f, 0f, false, false)]   // the other way turns it off
    [InlineData(false, -30f, 0f, false, false)]
    [InlineData(false, 0f, 30f, false, false)]   // across the axis, held: nothing decided yet
    public void Taps_and_swipes(bool before, float dx, float dy, bool released, bool after)
    {
        var d = Drum(before);
        var flips = 0;
        d.onChangeAction += () => flips++;
        var start = new Vector2(100, 100);
        d.Press(start);
        d.Tick(Dt, start + new Vector2(dx, dy), held: !released);
        Assert.Equal(after, d.IsOn);
        Assert.Equal(before == after ? 0 : 1, flips);
    }

    [Theory]
    // Vertical drums count up (screen y falling) as the positive way; oneZero false reverses.
    [InlineData(true, false, -30f, true)]
    [InlineData(true, false, 30f, false)]
    [InlineData(false, false, -30f, false)]
    [InlineData(false, true, 30f, true)]
    public void Vertical_and_reversed_drums(bool oneZero, bool before, float dy, bool after)
    {
        var d = Drum(before, horizontal: false, oneZero: oneZero);
        var start = new Vector2(50, 50);
        d.Press(start);
        d.Tick(Dt, start + new Vector2(0, dy), held: true);
        Assert.Equal(after, d.IsOn);
    }

    [Fact]
    public void A_held_touch_decides_after_the_time_limit_and_not_while_rolling()
    {
        var d = Drum(false, limitDist: 0, limitTime: 0.2f);
        var p = new Vector2(10, 10);
        d.Press(p);
        d.Tick(0.1f, p, held: true);
        Assert.False(d.IsOn);
        d.Tick(0.15f, p, held: true);
        Assert.True(d.IsOn);
        // While the drum rolls over, a new touch waits.
        d.anime.Step(Dt);
        d.Press(p);
        d.Tick(0.02f, p, held: false);
        Assert.True(d.IsOn);
        Assert.True(d.touch);
    }

    [Fact]
    public void A_switch_that_takes_no_touches_greys_and_ignores_them()
    {
        var d = Drum(false);
        d.interactable = false;
        d.Press(Vector2.Zero);
        d.Tick(Dt, Vector2.Zero, held: false);
        Assert.NotEqual(SkiaSharp.SKColors.White, d.MaskColor);
        d.interactable = true;
        d.Tick(Dt, Vector2.Zero, held: false);
        Assert.Equal(SkiaSharp.SKColors.White, d.MaskColor);
    }

    [Fact]
    public void The_plain_setter_rolls_and_the_immediate_one_jumps()
    {
        var d = Drum(false);
        d.IsOn = true;
        Assert.Equal(0f, d.Roll);
        for (var i = 0; i < 30; i++) d.anime.Step(Dt);
        Assert.Equal(1f, d.Roll);
        d.SetOn = false;
        Assert.Equal(0f, d.Roll);
        Assert.True(d.anime.IsInState("Off"));
    }
}

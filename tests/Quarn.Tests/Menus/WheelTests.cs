/*
 * Tests a rotary dial without a screen, by feeding it finger positions and fixed time steps. Dial
 * builds a configured wheel, At turns an angle into a finger position, and Run ticks the wheel
 * with the finger held there. A gesture is Press, some ticks, Release and then enough ticks for
 * the dial to settle; while the finger is down, its change between ticks is the movement. The last
 * tests nest one dial in another through Chain and follow which of the two holds the finger.
 */
using System.Numerics;
using Quarn.Menus;
using Quarn.Ui;

namespace Quarn.Tests.Menus;

public sealed class WheelTests
{
    private const float Dt = 1f / 60f;

    // A dial centred on the origin with its rim marked 200 units out.
    private static Wheel Dial(int options, float minSelect, float maxSelect, float minAngle, float maxAngle, bool inertia = false, View? parent = null)
    {
        var w = new Wheel("Dial")
        {
            optionCount = options, minSelect = minSelect, maxSelect = maxSelect, minAngle = minAngle, maxAngle = maxAngle, inertia = inertia,
        };
        w.Place(0, 0, 400, 400);
        if (parent != null) w.SetParent(parent);
        var rim = new View("Rim");
        rim.Place(0.5f, 0.5f, 0, 0);
        rim.SetParent(w);
        rim.LocalPosition = new Vector2(200, 0);
        w.Configure();
        return w;
    }

    // A finger at a counter-clockwise angle (degrees, from straight up) around the origin.
    private static Vector2 At(float degrees, float radius = 150)
    {
        var a = degrees * MathF.PI / 180f;
        // The y axis points down, so 0 degrees gives (0, -150), straight up, and 90 degrees gives
        // (-150, 0), to the left.
        return new Vector2(-radius * MathF.Sin(a), -radius * MathF.Cos(a));
    }

    private static void Run(Wheel w, Vector2 finger, int frames = 1)
    {
        // The finger jumps on the first tick and rests on the others, so more frames mean a finger
        // held still.
        for (var i = 0; i < frames; i++) w.Tick(Dt, finger);
    }

    /// <summary>
    /// The rotation is divided by 90 and rounded: 45 is 0.5 and goes to 0, 135 is 1.5 and 225 is
    /// 2.5, both going to 2, and 315 is 3.5, which goes to 4 and wraps to 0. -90 is kept as 270 and
    /// 450 as 90.
    /// </summary>
    [Theory]
    // Four options all round: 90 degrees apart; halves go to the even option.
    [InlineData(0f, 0)]
    [InlineData(44f, 0)]
    [InlineData(45f, 0)]
    [InlineData(135f, 2)]
    [InlineData(225f, 2)]
    [InlineData(315f, 0)]
    [InlineData(359.5f, 0)]
    [InlineData(-90f, 3)]
    [InlineData(450f, 1)]
    public void Index_is_the_nearest_option_with_rotations_kept_in_a_turn(float rotation, int index)
    {
        var w = Dial(4, -1, -1, -1, -1);
        w.rotation = rotation;
        Assert.InRange(w.rotation, 0f, 359.9999f);
        Assert.Equal(index, w.Index);
    }

    [Theory]
    // Three options over an arc across 0 (310, 0, 50): the wrap is counted through w = 360.
    [InlineData(310f, 0)]
    [InlineData(334f, 0)]
    [InlineData(336f, 1)]
    [InlineData(10f, 1)]
    [InlineData(26f, 2)]
    [InlineData(50f, 2)]
    public void Options_over_an_arc_across_zero(float rotation, int index)
    {
        var w = Dial(3, 310, 50, 310, 50);
        // The arc from 310 through 0 to 50 is 100 degrees, and three options leave two gaps, so
        // each is 50. A rotation of 26 counts as 386, and (386 - 310) / 50 = 1.52 rounds to option
        // 2.
        Assert.Equal(50f, w.sector, 3);
        w.rotation = rotation;
        Assert.Equal(index, w.Index);
    }

    [Fact]
    public void Setting_the_index_turns_to_its_centre_and_raises_no_event()
    {
        var w = Dial(3, 310, 50, 310, 50);
        var raised = 0;
        w.onChangeAction += _ => raised++;
        w.Index = 2;
        Assert.Equal(50f, w.rotation, 3);
        w.Index = 1;
        Assert.Equal(0f, w.rotation, 3);
        // An index outside the three options leaves the dial on option 1.
        w.Index = 7;
        Assert.Equal(1, w.Index);
        Assert.Equal(0, raised);
    }

    /// <summary>
    /// With 50 degrees between options the halfway point is 25, so a still release at 12 falls back
    /// to 0 while one at 30 goes on to 50. A flick at 12 goes on all the same, because its speed
    /// counts and not its distance.
    /// </summary>
    [Theory]
    // Dragged by a few degrees: released still, it returns to the nearest; flicked, it ends one option on.
    [InlineData(12f, true, 2, 50f)]
    [InlineData(-12f, true, 0, 310f)]
    [InlineData(12f, false, 1, 0f)]
    [InlineData(30f, false, 2, 50f)]
    [InlineData(-30f, false, 0, 310f)]
    public void A_released_dial_glides_to_an_option(float turn, bool flick, int index, float rest)
    {
        var w = Dial(3, 310, 50, 310, 50);
        w.Index = 1;
        var changes = new List<int>();
        w.onChangeAction += changes.Add;
        w.Press(At(0));
        Run(w, At(turn / 2));
        Run(w, At(turn));
        // Three ticks with the finger at rest take the speed away before the release; a flick
        // leaves them out.
        if (!flick) Run(w, At(turn), 3);
        w.Release();
        Run(w, At(turn), 40);
        Assert.Equal(Wheel.Mode.None, w.mode);
        Assert.Equal(index, w.Index);
        Assert.Equal(rest, w.rotation, 2);
        // A dial that returns to where it began reports no change, and one that moves on reports
        // its new option once.
        Assert.Equal(index == 1 ? [] : new[] { index }, changes);
    }

    [Fact]
    public void A_flick_with_inertia_coasts_then_stops_on_an_option_centre()
    {
        var w = Dial(8, -1, -1, -1, -1, inertia: true);
        w.Index = 0;
        w.Press(At(0));
        // 30 degrees in one frame: 1800 degrees per second.
        Run(w, At(30));
        w.Release();
        Run(w, At(30));
        Assert.Equal(Wheel.Mode.Inertia, w.mode);
        // 300 ticks are five seconds, time for the coasting to end and the dial to settle.
        Run(w, At(30), 300);
        Assert.Equal(Wheel.Mode.None, w.mode);
        Assert.True(w.inCenter);
        // Options are 45 degrees apart and the finger turned the dial by only 30, so reaching
        // option 2 at 90 degrees needs the coasting.
        Assert.True(w.Index >= 2, $"coasted only to {w.Index}");
    }

    [Fact]
    public void Clicks_sound_every_step_of_a_turn()
    {
        var w = Dial(3, 310, 50, 310, 50);
        // 36 clicks to a full turn puts them 10 degrees apart.
        w.clickFrequency = 36;
        w.Index = 1;
        var clicks = 0;
        w.Click = () => clicks++;
        w.Press(At(0));
        for (var a = 1; a <= 30; a++) Run(w, At(a));
        // 0 to 30 degrees passes three ten-degree steps.
        Assert.Equal(3, clicks);
    }

    /// <summary>
    /// The rim is 200 from the centre: (120, 120) is 169.7 away and counts, while (160, 160) is
    /// 226.3 away and does not, though it lies within the 400 by 400 box.
    /// </summary>
    [Fact]
    public void Only_presses_inside_the_rim_count()
    {
        var w = Dial(3, 310, 50, 310, 50);
        Assert.True(w.HitTest(w.WorldToLocal(new Vector2(120, 120))));
        Assert.False(w.HitTest(w.WorldToLocal(new Vector2(160, 160))));
    }

    [Fact]
    public void Keys_step_one_option_within_the_arc()
    {
        var w = Dial(3, 310, 50, 310, 50);
        w.Index = 1;
        w.StepOption(1);
        // Half a second of ticks lets each step finish before the next one is asked for.
        Run(w, Vector2.Zero, 30);
        Assert.Equal(2, w.Index);
        w.StepOption(1);
        Run(w, Vector2.Zero, 30);
        Assert.Equal(2, w.Index);
        w.StepOption(-1);
        Run(w, Vector2.Zero, 30);
        Assert.Equal(1, w.Index);
        Assert.Equal(0f, w.rotation, 2);
    }

    // An outer dial (four options, the inner one works on option 1) with an inner dial nested in it.
    private static (Wheel Outer, Wheel Inner) Chain()
    {
        // The arc from 285 to 75 is 150 degrees with three gaps of 50, so the centres are 285,
        // 335, 25 and 75, and the linking option 1 rests at 335.
        var outer = Dial(4, 285, 75, 285, 75);
        outer.linkOption = 1;
        var holder = new View("Holder");
        holder.Place(0.5f, 0.5f, 0, 0);
        holder.SetParent(outer);
        var inner = Dial(3, 310, 50, 310, 50);
        inner.linkOption = 1;
        inner.Place(0.5f, 0.5f, 200, 200);
        inner.SetParent(holder);
        // Configured again now that it hangs below the outer dial, with a plain view between them;
        // the tests expect parentWheel to be the outer dial after this.
        inner.Configure();
        outer.Index = 1;
        inner.Index = 1;
        return (outer, inner);
    }

    [Fact]
    public void The_inner_dial_hands_the_finger_to_the_outer_one_when_off_the_linking_option()
    {
        var (outer, inner) = Chain();
        Assert.Same(outer, inner.parentWheel);
        // Option 2 is not the linking one, so the inner dial may not turn and its first tick
        // passes the finger on. childDir stays 0, as no stop was passed in either direction.
        outer.Index = 2;
        inner.Press(At(0));
        Run(inner, At(5));
        Assert.False(inner.handled);
        Assert.True(outer.handled);
        Assert.Same(inner, outer.childWheel);
        Assert.Equal(0, outer.childDir);
    }

    [Fact]
    public void Turning_the_inner_dial_past_its_stop_turns_the_outer_and_back_again()
    {
        var (outer, inner) = Chain();
        inner.Index = 2;
        inner.Press(At(0));
        // Past the inner stop at 50 degrees: the outer dial takes over in that direction.
        Run(inner, At(10));
        Assert.False(inner.handled);
        Assert.True(outer.handled);
        Assert.Equal(1, outer.childDir);
        Assert.Equal(50f, inner.rotation, 2);
        // The outer dial holds the finger now, so the ticks go to it and the inner one stays at
        // its stop.
        Run(outer, At(20));
        Assert.True(outer.rotation > 335);
        // Turning back across the linking option's centre gives the finger to the inner dial.
        Run(outer, At(5));
        Run(outer, At(-10));
        Assert.True(inner.handled);
        Assert.False(outer.handled);
        Assert.Equal(1, outer.Index);
        // The outer dial ends exactly on the linking centre and not a little past it, although the
        // finger went back further than it had come.
        Assert.Equal(335f, outer.rotation, 2);
    }
}

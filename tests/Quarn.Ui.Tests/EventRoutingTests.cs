/*
 * Checks which view receives which pointer event, and in what order, by feeding input through a
 * headless host. Probe views append their events to one list shared by the whole scene, so a test
 * can compare the exact sequence across views. Scene sets up three probes, runs a frame so they
 * are laid out, and clears the list before the test begins. Flags on a probe decide what it
 * accepts and can be changed at any time before the input is sent. The second class covers the
 * geometry behind hits (clipping, rotation and scale) and how alpha combines down the tree.
 */
using System.Numerics;
using Quarn.Ui.Input;

namespace Quarn.Ui.Tests;

public class EventRoutingTests
{
    /// <summary>Records every event it gets as "name:event" into a shared log.</summary>
    private sealed class Probe : View
    {
        private readonly List<string> _log;
        /// <summary>
        /// By default a probe accepts presses and clicks but neither drags nor drops, so tests
        /// about dragging must switch those on.
        /// </summary>
        public bool TakesPress = true, TakesDrag, TakesDrop, TakesClick = true, RefuseDrag;
        public View? LastDropped;

        public Probe(string name, List<string> log) : base(name)
        {
            _log = log;
            // Makes the probe a candidate for hit tests; a test that wants it skipped turns this
            // off again afterwards, as Scene does for Icon.
            RaycastTarget = true;
        }

        /// <summary>
        /// Writes the name and the event but not the position or pointer id, so the expected lists
        /// describe order alone.
        /// </summary>
        private void Log(string what, PointerEvent e) => _log.Add($"{Name}:{what}");

        /// <summary>
        /// Returning true claims the press. With TakesPress off nothing is logged and the base
        /// method decides, which is how PointerDown subscribers get their turn.
        /// </summary>
        protected internal override bool OnPointerDown(PointerEvent e) { if (!TakesPress) return base.OnPointerDown(e); Log("down", e); return true; }
        protected internal override void OnPointerUp(PointerEvent e) => Log("up", e);
        protected internal override bool OnClick(PointerEvent e) { if (!TakesClick) return false; Log("click", e); return true; }
        protected internal override void OnPointerEnter(PointerEvent e) => Log("enter", e);
        protected internal override void OnPointerExit(PointerEvent e) => Log("exit", e);
        protected internal override bool HandlesDrag => TakesDrag;
        /// <summary>
        /// Logs before refusing, so "begindrag" shows up even for a refused drag. Clearing Dragged
        /// is the signal that the drag should not go on.
        /// </summary>
        protected internal override void OnBeginDrag(PointerEvent e) { Log("begindrag", e); if (RefuseDrag) e.Dragged = null; }
        protected internal override void OnDrag(PointerEvent e) => Log("drag", e);
        protected internal override void OnEndDrag(PointerEvent e) => Log("enddrag", e);
        protected internal override bool OnDrop(PointerEvent e)
        {
            // A declined drop leaves no trace: neither the log nor LastDropped changes.
            if (!TakesDrop) return false;
            LastDropped = e.Dragged;
            Log("drop", e);
            return true;
        }
    }

    // A 1280x800 window shows the reference canvas 1:1, so canvas units are pixels here.
    private sealed class Scene : IDisposable
    {
        public readonly List<string> Log = new();
        public readonly Fixture F = new();
        public readonly Probe A, B, Icon;

        public Scene()
        {
            // A at (100..300, 100..300); B at (500..700, 100..300); the icon follows the drag but is never hit.
            A = Make("A", 100, 100);
            B = Make("B", 500, 100);
            Icon = Make("Icon", 100, 400);
            Icon.RaycastTarget = false;
            // Views get their rectangles during a frame, so one must run before any input is aimed
            // at them.
            F.Host.RunFrames(1);
            Log.Clear();
        }

        /// <summary>
        /// Zero anchors and pivot make (x, y) the offset of the top-left corner from the parent's.
        /// A view made at (50, 50) inside A, which is at (100, 100), covers 150 to 350 both ways.
        /// New views go in as the last sibling and so lie on top of earlier ones.
        /// </summary>
        public Probe Make(string name, float x, float y, View? parent = null)
        {
            var p = new Probe(name, Log);
            (parent ?? F.Canvas).Add(p);
            p.SetAnchors(Vector2.Zero, Vector2.Zero, Vector2.Zero);
            p.SizeDelta = new Vector2(200, 200);
            p.AnchoredPosition = new Vector2(x, y);
            return p;
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void Click_goes_to_the_pressed_view_and_hover_follows_the_mouse()
    {
        using var s = new Scene();
        s.F.Host.Move(150, 150);
        s.F.Host.Down(150, 150);
        s.F.Host.Up(150, 150);
        s.F.Host.Move(600, 150);
        Assert.Equal(new[] { "A:enter", "A:down", "A:up", "A:click", "A:exit", "B:enter" }, s.Log);
    }

    /// <summary>
    /// The press stays with A until release: A gets the up although the pointer is over B by then,
    /// while B sees just the enter. The missing click is what lets a user back out of a press.
    /// </summary>
    [Fact]
    public void Release_outside_the_pressed_view_gives_up_without_click()
    {
        using var s = new Scene();
        s.F.Host.Move(150, 150);
        s.F.Host.Down(150, 150);
        s.F.Host.Move(160, 150); // below the drag threshold
        s.F.Host.Move(600, 150);
        s.F.Host.Up(600, 150);
        Assert.Equal(new[] { "A:enter", "A:down", "A:exit", "B:enter", "A:up" }, s.Log);
    }

    /// <summary>
    /// Trace for three moves after the press: the first begins the drag and sends a drag at once,
    /// the second leaves A, the third enters B. Enter and exit come before the drag event of the
    /// same move, and the release adds up, drop and enddrag.
    /// </summary>
    public static TheoryData<string, string[]> DragCases => new()
    {
        // Drag A onto B: B gets enter while dragging, then drop before A's drag-end.
        { "onto B", new[] { "A:enter", "A:down", "A:begindrag", "A:drag", "A:exit", "A:drag", "B:enter", "A:drag", "A:up", "B:drop", "A:enddrag" } },
    };

    [Theory]
    [MemberData(nameof(DragCases))]
    public void Drag_from_A_to_B(string _, string[] expected)
    {
        using var s = new Scene();
        s.A.TakesDrag = true;
        s.B.TakesDrop = true;
        s.F.Host.Move(150, 150);
        s.F.Host.Down(150, 150);
        s.F.Host.Move(170, 150);  // past 10 px: drag begins
        s.F.Host.Move(400, 150);  // over nothing
        s.F.Host.Move(600, 150);  // over B
        s.F.Host.Up(600, 150);
        // The mouse still hovers B after the release; the dragged view's drag-end comes last.
        Assert.Equal(expected, s.Log);
        // The drop target learns what landed on it from the event's Dragged view.
        Assert.Same(s.A, s.B.LastDropped);
    }

    /// <summary>
    /// The press lands on Child, but A is the nearest view that handles drags. Once the pointer has
    /// moved 20 px, Child gets its up first, closing its press, and then A starts dragging. The
    /// release therefore brings enddrag and no click for either view.
    /// </summary>
    [Fact]
    public void Drag_is_routed_to_a_draggable_ancestor_and_cancels_the_click_on_the_child()
    {
        using var s = new Scene();
        s.A.TakesDrag = true;
        var child = s.Make("Child", 50, 50, s.A);
        // Child was added after the scene's own first frame, so it needs another one before it can
        // be hit.
        s.F.Host.RunFrames(1);
        s.Log.Clear();
        s.F.Host.Move(160, 160);
        s.F.Host.Down(160, 160);
        s.F.Host.Move(180, 160);
        s.F.Host.Up(180, 160);
        Assert.Equal(new[] { "Child:enter", "A:enter", "Child:down", "Child:up", "A:begindrag", "A:drag", "A:enddrag" }, s.Log);
    }

    [Fact]
    public void A_refused_drag_sends_no_more_drag_events_and_no_drop()
    {
        using var s = new Scene();
        s.A.TakesDrag = true;
        s.A.RefuseDrag = true;
        s.B.TakesDrop = true;
        s.F.Host.Move(150, 150);
        // The release is over B, which accepts drops, so a drag that was still alive would leave
        // "B:drop" in the log.
        s.F.Host.Drag(150, 150, 600, 150, 5);
        Assert.DoesNotContain("A:drag", s.Log);
        Assert.DoesNotContain("B:drop", s.Log);
        Assert.DoesNotContain("A:enddrag", s.Log);
        Assert.DoesNotContain("A:click", s.Log);
        Assert.Contains("A:begindrag", s.Log);
    }

    [Fact]
    public void A_view_that_is_never_hit_lets_the_press_through_to_the_view_below()
    {
        using var s = new Scene();
        // The icon lies over A but refuses hits.
        s.Icon.AnchoredPosition = new Vector2(100, 100);
        // Icon now covers exactly the same square as A and is the later sibling, so it would win
        // the hit if it took part in hit tests.
        s.F.Host.Click(150, 150);
        Assert.Contains("A:down", s.Log);
        Assert.DoesNotContain(s.Log, l => l.StartsWith("Icon"));
    }

    [Fact]
    public void Children_left_out_of_hit_tests_pass_the_press_to_their_parent_and_then_below()
    {
        using var s = new Scene();
        // A decoration over A whose own child would take presses.
        var deco = s.Make("Deco", 100, 100);
        var part = s.Make("Part", 0, 0, deco);
        // RaycastChildren governs the subtree and RaycastTarget the view itself. With the children
        // off, Deco takes the press although Part fills the same square on top of it.
        deco.RaycastChildren = false;
        s.F.Host.Click(150, 150);
        Assert.Contains("Deco:down", s.Log);
        Assert.DoesNotContain(s.Log, l => l.StartsWith("Part"));
        s.Log.Clear();
        // Now neither Deco nor its child can be hit, so the press falls through to A.
        deco.RaycastTarget = false;
        s.F.Host.Click(150, 150);
        Assert.Contains("A:down", s.Log);
        s.Log.Clear();
        // The reverse case: a view that is not a target itself still lets its children be hit.
        deco.RaycastChildren = true;
        s.F.Host.Click(150, 150);
        Assert.Contains("Part:down", s.Log);
    }

    [Fact]
    public void Topmost_sibling_is_hit_first_and_hidden_views_are_not_hit()
    {
        using var s = new Scene();
        var top = s.Make("Top", 100, 100);
        s.F.Host.Click(150, 150);
        Assert.Contains("Top:down", s.Log);
        Assert.DoesNotContain("A:down", s.Log);
        s.Log.Clear();
        // An inactive view drops out of hit testing, which uncovers A again.
        top.Active = false;
        s.F.Host.Click(150, 150);
        Assert.Contains("A:down", s.Log);
        Assert.DoesNotContain("Top:down", s.Log);
    }

    [Theory]
    [InlineData(200, 200, true)]   // centre
    [InlineData(290, 200, true)]   // inside the circle
    [InlineData(110, 110, false)]  // in the square's corner, outside the circle
    public void Circular_hit_test(float x, float y, bool hit)
    {
        using var s = new Scene();
        // Replaces the square test by a circle of radius 200 / 2 = 100 around the middle. The
        // point (290, 200) is 90 away and hits; (110, 110) is about 127 away and misses, though it
        // lies inside the square.
        s.A.HitTestOverride = static (v, p) => (p - new Vector2(v.Rect.MidX, v.Rect.MidY)).Length() < v.Size.X / 2;
        s.F.Host.Click(x, y);
        Assert.Equal(hit, s.Log.Contains("A:down"));
    }

    /// <summary>
    /// A finger has no hover, so enter is sent just before the down, and exit follows the click
    /// because the pointer is gone after the release.
    /// </summary>
    [Fact]
    public void Touch_gets_enter_on_press_and_exit_on_release()
    {
        using var s = new Scene();
        s.F.Host.MousePresent = false;
        s.F.Host.Down(150, 150, id: 0);
        s.F.Host.Up(150, 150, id: 0);
        Assert.Equal(new[] { "A:enter", "A:down", "A:up", "A:click", "A:exit" }, s.Log);
    }

    /// <summary>
    /// Primary goes with id 0: the touch with id 1 is not primary even though it is the only one
    /// down at that moment.
    /// </summary>
    [Fact]
    public void Each_event_carries_the_pointer_id_and_screen_position()
    {
        using var s = new Scene();
        var seen = new List<(int id, Vector2 pos, bool primary)>();
        s.B.PointerDown += e => seen.Add((e.PointerId, e.Position, e.IsPrimary));
        s.B.TakesPress = false; // fall back to the event, which takes the press
        s.F.Host.Down(610, 120, id: 1);
        s.F.Host.Up(610, 120, id: 1);
        s.F.Host.Down(620, 130, id: 0);
        s.F.Host.Up(620, 130, id: 0);
        Assert.Equal(new[] { (1, new Vector2(610, 120), false), (0, new Vector2(620, 130), true) }, seen);
    }

    [Fact]
    public void Polling_prefers_the_first_touch_over_the_mouse()
    {
        using var s = new Scene();
        var input = s.F.Root.Input;
        // The mouse stays at (10, 20) throughout, so that value coming back later shows that the
        // touch has let go of the primary position.
        s.F.Host.Move(10, 20);
        Assert.Equal(new Vector2(10, 20), input.PrimaryPosition);
        Assert.False(input.AnyDown);
        s.F.Host.Down(300, 400, id: 0);
        Assert.Equal(new Vector2(300, 400), input.PrimaryPosition);
        Assert.True(input.AnyDown);
        Assert.True(input.PrimaryDown);
        s.F.Host.Up(300, 400, id: 0);
        // After the release a frame is run before polling again, and by then the mouse is the
        // primary pointer once more.
        s.F.Host.RunFrames(1);
        Assert.Equal(new Vector2(10, 20), input.PrimaryPosition);
        Assert.False(input.AnyDown);
        s.F.Host.Key(Hosting.HostKey.Back);
        Assert.True(input.BackPressed);
        // BackPressed holds for one frame, so code that polls it has to look every frame.
        s.F.Host.RunFrames(1);
        Assert.False(input.BackPressed);
    }

    [Fact]
    public void A_view_destroyed_while_pressed_gets_nothing_more()
    {
        using var s = new Scene();
        s.F.Host.Move(150, 150);
        s.F.Host.Down(150, 150);
        s.A.Destroy();
        Assert.False(s.A.IsDestroyed); // not before the end of the frame
        // Destroy takes effect at the end of this frame. The release that follows finds A gone, so
        // the pressed view must not be kept alive by the pointer's own record.
        s.F.Host.RunFrames(1);
        Assert.True(s.A.IsDestroyed);
        s.F.Host.Up(150, 150);
        Assert.DoesNotContain("A:up", s.Log);
        Assert.DoesNotContain("A:click", s.Log);
    }
}

public class HitTestTests
{
    [Fact]
    public void Children_scrolled_out_of_a_clipping_view_are_neither_hit_nor_drawn()
    {
        using var f = new Fixture();
        f.Root.ClearColor = SkiaSharp.SKColors.Black;
        var sv = f.Canvas.Add(new Widgets.ScrollView("SV") { ShowIndicator = false });
        sv.Place(0, 0, 200, 200, 0, 0);
        // Content 1000 tall in a 200 viewport can scroll by up to 800, which leaves room for the
        // offset of 250 used below.
        sv.Content.SizeDelta = new Vector2(0, 1000);
        var below = sv.Add(new Widgets.Button("Below", "Hidden"));
        below.Place(0, 0, 200, 100, 0, 300);   // under the viewport's bottom edge
        var clicks = 0;
        below.Click += () => clicks++;
        f.Host.RunFrames(1);
        // The button covers y = 300 to 400 here, so this click would land on it if the viewport's
        // edge at 200 did not cut it off.
        f.Host.Click(100, 350);
        Assert.Equal(0, clicks);
        Assert.Equal(SkiaSharp.SKColors.Black, f.Host.Pixel(100, 350));
        // Scrolling by 250 moves the button to y = 50 to 150, and the click at y = 100 now lands.
        sv.Offset = new Vector2(0, 250);
        f.Host.RunFrames(1);
        f.Host.Click(100, 100);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The scale doubles the bar's own height from 40 to 80, and the turn makes that its width on
    /// screen. It covers x = 600 to 680 and y = 200 to 600, so two of the three clicks hit.
    /// </summary>
    [Fact]
    public void Rotated_and_scaled_views_are_hit_in_their_own_shape()
    {
        using var f = new Fixture();
        var bar = f.Canvas.Add(new Widgets.Image("Bar"));
        bar.Place(0.5f, 0.5f, 400, 40);
        bar.Rotation = 90;   // now a tall, thin bar through the centre
        bar.Scale = new Vector2(1, 2);
        var hits = 0;
        bar.PointerDown += _ => hits++;
        f.Host.RunFrames(1);
        f.Host.Click(640, 400 - 190);  // along the rotated length
        f.Host.Click(640 + 30, 400);   // inside the doubled thickness (80 wide)
        f.Host.Click(640 + 150, 400);  // where the unrotated bar would have been
        Assert.Equal(2, hits);
    }

    [Fact]
    public void Alpha_multiplies_down_the_subtree()
    {
        using var f = new Fixture();
        f.Root.ClearColor = SkiaSharp.SKColors.Black;
        var group = f.Canvas.Add(new View("Group") { Alpha = 0.5f });
        group.Stretch();
        var white = group.Add(new Widgets.Image("White") { Color = SkiaSharp.SKColors.White });
        white.Place(0, 0, 100, 100, 0, 0);
        white.Alpha = 0.5f;
        f.Host.RunFrames(1);
        // 0.5 * 0.5 * 255 is about 64; the range leaves room for rounding in the blend.
        Assert.InRange(f.Host.Pixel(50, 50).Red, 60, 68);  // a quarter of white over black
    }
}

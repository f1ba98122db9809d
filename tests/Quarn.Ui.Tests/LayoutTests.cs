/*
 * Checks where views end up and when their life-cycle methods run. Most tests build a small tree
 * in a Fixture, run a frame so that layout takes place, and compare WorldBounds, which are in
 * window pixels, with figures worked out by hand. Tests that need no layout use a bare UiRoot or
 * View. The second class counts or logs Start and Update calls to pin down their order, and also
 * covers switched-off layouts and the pause and quit events.
 */
using System.Numerics;
using Quarn.Ui.Layout;
using SkiaSharp;

namespace Quarn.Ui.Tests;

public class LayoutTests
{
    /// <summary>
    /// The rows fit a scale that is the smaller of width and height over the reference, which is
    /// 1280x800 or, for portrait, 800x1280. For 400x1280 that is min(400 / 800, 1280 / 1280) = 0.5,
    /// and the canvas is the window divided by it: 800 by 2560.
    /// </summary>
    [Theory]
    [InlineData(1280, 800, 1f, 1280f, 800f)]    // the reference itself
    [InlineData(2560, 1600, 2f, 1280f, 800f)]   // twice as big
    [InlineData(1920, 800, 1f, 1920f, 800f)]    // wider: the canvas grows sideways
    [InlineData(800, 1280, 1f, 800f, 1280f)]    // portrait reference
    [InlineData(400, 1280, 0.5f, 800f, 2560f)]  // tall portrait: width decides
    public void Canvas_scales_by_the_reference_of_the_window_orientation(int w, int h, float scale, float cw, float ch)
    {
        var root = new UiRoot();
        root.Resize(w, h);
        Assert.Equal(scale, root.CanvasScale, 3);
        Assert.Equal(cw, root.CanvasSize.X, 1);
        Assert.Equal(ch, root.CanvasSize.Y, 1);
        Assert.Equal(h > w, root.IsPortrait);
    }

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(800, 1280)]
    [InlineData(2000, 900)]
    public void Anchors_pivot_and_offsets_place_the_rect_in_window_pixels(int w, int h)
    {
        using var f = new Fixture(w, h);
        // At 1280x800 and 800x1280 the scale is 1, which would hide a missing conversion; 2000x900
        // gives 1.125 and a canvas about 1777.8 wide.
        var s = f.Root.CanvasScale;
        var size = f.Root.CanvasSize;
        // A bar stretched along the top with 10-unit margins, 50 units tall.
        var bar = f.Canvas.Add(new View("Bar"));
        bar.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0));
        bar.OffsetMin = new Vector2(10, 10);
        bar.OffsetMax = new Vector2(-10, 60);
        // A 100x40 box anchored at the bottom-right corner, pivot at its own bottom-right.
        var box = f.Canvas.Add(new View("Box"));
        box.Place(1, 1, 100, 40, -20, -20);
        f.Host.RunFrames(1);

        // Expected figures are in canvas units, so they are multiplied by the scale to become
        // window pixels.
        AssertRect(new SKRect(10 * s, 10 * s, (size.X - 10) * s, 60 * s), bar.WorldBounds);
        AssertRect(new SKRect((size.X - 120) * s, (size.Y - 60) * s, (size.X - 20) * s, (size.Y - 20) * s), box.WorldBounds);
        // Position is the pivot, here the box's bottom-right corner at (size.X - 20, size.Y - 20).
        // Taking away size.Y - 70 leaves 50 for y.
        Assert.Equal(new Vector2(size.X - 20, 50) * s, Round(box.Position - new Vector2(0, size.Y - 70) * s));

        // World and local conversions are inverse of each other, through scale and rotation.
        var child = box.Add(new View("Child"));
        child.Scale = new Vector2(2, 2);
        child.Rotation = 90;
        var p = new Vector2(5, 3);
        var world = child.LocalToWorld(p);
        // Rotation goes through sine and cosine, so the round trip is exact only up to a small
        // float error.
        Assert.Equal(p, Round(child.WorldToLocal(world), 3));
    }

    /// <summary>
    /// Compares edge by edge to two decimals, so a failure shows which side is off.
    /// </summary>
    private static void AssertRect(SKRect expected, SKRect actual)
    {
        Assert.Equal(expected.Left, actual.Left, 2);
        Assert.Equal(expected.Top, actual.Top, 2);
        Assert.Equal(expected.Right, actual.Right, 2);
        Assert.Equal(expected.Bottom, actual.Bottom, 2);
    }

    /// <summary>
    /// Vector2 equality is exact, so computed points are rounded before they are compared.
    /// </summary>
    private static Vector2 Round(Vector2 v, int digits = 2) => new(MathF.Round(v.X, digits), MathF.Round(v.Y, digits));

    [Fact]
    public void Setting_the_world_position_moves_the_pivot_there()
    {
        // The canvas scale is 2 and the parent adds 1.5, so the setter has to undo a factor of 3
        // as well as the parent's offset to reach a window position.
        using var f = new Fixture(2560, 1600);
        var parent = f.Canvas.Add(new View("P"));
        parent.Place(0.5f, 0.5f, 400, 400);
        parent.Scale = new Vector2(1.5f);
        var v = parent.Add(new View("V"));
        v.Position = new Vector2(300, 200);
        Assert.Equal(new Vector2(300, 200), Round(v.Position));
        // A local position of zero puts the pivot on the parent's own pivot.
        v.LocalPosition = Vector2.Zero;
        Assert.Equal(Round(parent.Position), Round(v.Position));
    }

    [Fact]
    public void Vertical_layout_stacks_with_padding_spacing_and_flexible_room()
    {
        using var f = new Fixture();
        // Going down: 20 of padding, A to 60, a gap of 5, B from 65 to 245, another gap, and C
        // from 250 to 280, which leaves the bottom padding of 20. The forced width replaces the
        // children's 50 by 200 - 20 = 180.
        var group = f.Canvas.Add(new VerticalLayout("G") { Padding = new Padding(10, 20, 10, 20), Spacing = 5, ChildForceExpandWidth = true });
        group.Place(0, 0, 200, 300);
        var a = group.Add(new View("A")); a.SizeDelta = new Vector2(50, 40);
        var b = group.Add(new View("B")); b.SizeDelta = new Vector2(50, 60); b.FlexibleHeight = 1;
        // An inactive child takes neither room nor a gap, which is why the sum below has two gaps
        // and not three.
        var hidden = group.Add(new View("Hidden")); hidden.Active = false;
        var c = group.Add(new View("C")); c.SizeDelta = new Vector2(50, 30);
        // IgnoreLayout keeps this view where Place put it and out of the group's sums.
        var free = group.Add(new View("Free") { IgnoreLayout = true }); free.Place(0, 0, 7, 7, 3, 3);
        f.Host.RunFrames(1);
        AssertRect(new SKRect(10, 20, 190, 60), a.WorldBounds);
        // B takes the spare: 300 - 40 padding - 40 - 30 - 10 spacing = 180.
        AssertRect(new SKRect(10, 65, 190, 245), b.WorldBounds);
        AssertRect(new SKRect(10, 250, 190, 280), c.WorldBounds);
        AssertRect(new SKRect(3, 3, 10, 10), free.WorldBounds);
    }

    [Fact]
    public void Horizontal_layout_aligns_a_narrow_block_and_fits_its_content()
    {
        using var f = new Fixture();
        var group = f.Canvas.Add(new HorizontalLayout("H") { Spacing = 10, ChildControlWidth = false, ChildControlHeight = false, ChildAlignment = ChildAlignment.MiddleCenter });
        group.Place(0, 0, 300, 100);
        for (var i = 0; i < 3; i++) group.Add(new View($"I{i}")).SizeDelta = new Vector2(40, 20);
        f.Host.RunFrames(1);
        // Block width 140 centred in 300: starts at 80; rows centred vertically at 40..60.
        AssertRect(new SKRect(80, 40, 120, 60), group.GetChild(0).WorldBounds);
        // Each step is 40 + 10, so the third item starts at 80 + 100 = 180.
        AssertRect(new SKRect(180, 40, 220, 60), group.GetChild(2).WorldBounds);
        group.FitContentWidth = true;
        f.Host.RunFrames(1);
        // Fitting replaces the width of 300 by the content's own: 3 * 40 + 2 * 10.
        Assert.Equal(140, group.Size.X, 2);
    }

    /// <summary>
    /// In the last row seven cells in three columns need three rows, the final one partly filled.
    /// The grid is 3 * 50 + 2 * 2 = 154 wide and 3 * 40 + 2 * 4 = 128 high, and cell 6 starts the
    /// third row at (0, 88).
    /// </summary>
    [Theory]
    [InlineData(4, 16, 4, 4)]
    [InlineData(5, 25, 5, 5)]
    [InlineData(3, 7, 3, 3)]
    public void Grid_places_cells_in_reading_order(int columns, int count, int expectCols, int expectRows)
    {
        using var f = new Fixture();
        var grid = f.Canvas.Add(new GridLayout("Grid") { CellSize = new Vector2(50, 40), CellSpacing = new Vector2(2, 4), Constraint = GridConstraint.FixedColumnCount, ConstraintCount = columns, FitContentWidth = true, FitContentHeight = true });
        // The 10 by 10 size is deliberately unlike the content, so the size checks pass only if
        // fitting has replaced it.
        grid.Place(0, 0, 10, 10);
        for (var i = 0; i < count; i++) grid.Add(new View($"C{i}"));
        f.Host.RunFrames(1);
        Assert.Equal(expectCols * 50 + (expectCols - 1) * 2, grid.Size.X, 2);
        Assert.Equal(expectRows * 40 + (expectRows - 1) * 4, grid.Size.Y, 2);
        var last = grid.GetChild(count - 1).WorldBounds;
        // One column step is 50 + 2 = 52 and one row step 40 + 4 = 44.
        Assert.Equal(((count - 1) % columns) * 52, last.Left, 2);
        Assert.Equal(((count - 1) / columns) * 44, last.Top, 2);
    }

    [Fact]
    public void Sibling_order_and_lookup()
    {
        var root = new View("Root");
        var a = root.Add(new View("A"));
        var b = root.Add(new View("B"));
        var c = root.Add(new View("C") { Tag = "GameController" });
        // Add returns the view it was given, so the chain nests Text inside Deep, as the path
        // "A/Deep/Text" below expects.
        a.Add(new View("Deep")).Add(new Widgets.Label("Text"));
        c.SetAsFirstSibling();
        Assert.Equal(new[] { "C", "A", "B" }, root.Children.Select(v => v.Name));
        // Moving a view takes it out and puts it back at the index, and the others keep their
        // relative order: C, A, B becomes B, C, A.
        b.SetSiblingIndex(0);
        Assert.Equal(new[] { "B", "C", "A" }, root.Children.Select(v => v.Name));
        a.SetAsFirstSibling();
        b.SetAsLastSibling();
        Assert.Equal(new[] { "A", "C", "B" }, root.Children.Select(v => v.Name));
        Assert.Same(c, root.FindWithTag("GameController"));
        Assert.NotNull(root.Find("A/Deep/Text"));
        Assert.Null(root.Find("A/Nope"));
        Assert.IsType<Widgets.Label>(root.GetComponentInChildren<Widgets.Label>());
        // A is a child of root, so putting root under it would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(a));
    }
}

public class LifecycleTests
{
    private sealed class Counting : View
    {
        public int Starts, Updates;
        /// <summary>
        /// Starts at -1 so that "Start never ran" can be told apart from "Start ran before any
        /// Update", which gives 0.
        /// </summary>
        public int UpdatesAtStart = -1;
        protected internal override void Start() { Starts++; UpdatesAtStart = Updates; }
        protected internal override void Update(float dt) => Updates++;
    }

    [Fact]
    public void Start_runs_once_before_the_first_update_of_an_active_view()
    {
        using var f = new Fixture();
        var v = new Counting { Active = false };
        f.Canvas.Add(v);
        f.Host.RunFrames(2);
        // Being in the tree is not enough: Start waits until the view is active.
        Assert.Equal(0, v.Starts);
        v.Active = true;
        f.Host.RunFrames(3);
        Assert.Equal(1, v.Starts);
        Assert.Equal(0, v.UpdatesAtStart);
        // Three frames give three updates, so the frame that runs Start also runs the first
        // Update.
        Assert.Equal(3, v.Updates);
    }

    [Fact]
    public void Update_runs_parents_before_children_and_skips_hidden_subtrees()
    {
        using var f = new Fixture();
        var order = new List<string>();
        var parent = f.Canvas.Add(new Probe("P", order));
        parent.Add(new Probe("C1", order)).Add(new Probe("G", order));
        var hidden = parent.Add(new Probe("C2", order));
        hidden.Add(new Probe("H", order));
        hidden.Active = false;
        f.Host.RunFrames(1);
        // The walk is depth first, with G ahead of C1's sibling. H is active itself but is skipped
        // because its parent C2 is not.
        Assert.Equal(new[] { "P", "C1", "G" }, order);
    }

    private sealed class Probe(string name, List<string> log) : View(name)
    {
        protected internal override void Update(float dt) => log.Add(Name);
    }

    [Fact]
    public void Disabled_layout_leaves_children_in_place()
    {
        using var f = new Fixture();
        var g = f.Canvas.Add(new Layout.VerticalLayout("G") { LayoutEnabled = false });
        g.Place(0, 0, 100, 100);
        var c = g.Add(new View("C"));
        c.Place(0, 0, 10, 10, 50, 60);
        f.Host.RunFrames(1);
        // While the layout is off, the offset given by Place survives a frame.
        Assert.Equal(new System.Numerics.Vector2(50, 60), c.AnchoredPosition);
        g.LayoutEnabled = true;
        f.Host.RunFrames(1);
        // Once enabled, the group takes over and moves its single child to the top edge.
        Assert.Equal(0, c.WorldBounds.Top, 2);
    }

    [Fact]
    public void Pause_and_quit_reach_the_program()
    {
        var root = new UiRoot();
        var log = new List<string>();
        root.Paused += p => log.Add($"paused {p}");
        root.Quitting += () => log.Add("quit");
        var life = (Hosting.IAppLifecycle)root;
        life.SetPaused(true);
        // Repeating the current state raises no event, so four calls leave three entries in the
        // log.
        life.SetPaused(true);
        life.SetPaused(false);
        life.Quit();
        Assert.Equal(new[] { "paused True", "paused False", "quit" }, log);
    }
}

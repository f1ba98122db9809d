/*
 * Sizes and positions a view's children as a vertical stack, a horizontal stack or a grid of equal
 * cells. Layout takes two steps: CalculateLayout measures the children and stores the wanted size,
 * padding included, in PreferredW and PreferredH; ApplyLayout then lets FitSelf resize the group
 * from those fields before it places the children through Put. ApplyLayout therefore relies on
 * CalculateLayout having run on the current children. A group reports the stored size as its own
 * preferred size, so in nested groups the inner one has to be measured first for the outer one to
 * see fresh numbers.
 */
using System.Numerics;

namespace Quarn.Ui.Layout;

/// <summary>Space inside a layout group's rectangle, in canvas units.</summary>
public readonly record struct Padding(float Left, float Top, float Right, float Bottom)
{
    public Padding(float all) : this(all, all, all, all) { }
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

/// <summary>Where a block of children sits inside a group's rectangle.</summary>
public enum ChildAlignment { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// A view that places its children (those active and not <see cref="View.IgnoreLayout"/>) during the
/// layout step of the frame. Children are anchored to the group's top-left corner; their pivots are kept.
/// </summary>
public abstract class LayoutGroup : View
{
    private readonly List<View> _items = new(16);
    /// <summary>
    /// Written by CalculateLayout and kept until its next run, so a change to the children shows
    /// here only after another measuring step.
    /// </summary>
    protected float PreferredW, PreferredH;

    protected LayoutGroup(string? name) : base(name) { }

    /// <summary>Off leaves the children where they are (for example while a long text is being put in place).</summary>
    public bool LayoutEnabled { get; set; } = true;

    public Padding Padding { get; set; }
    /// <summary>
    /// Gap between neighbours in a linear group; GridLayout reads CellSpacing instead.
    /// </summary>
    public float Spacing { get; set; }
    public ChildAlignment ChildAlignment { get; set; } = ChildAlignment.UpperLeft;

    /// <summary>Resize the group itself to its content (a content size fitter).</summary>
    public bool FitContentWidth { get; set; }
    public bool FitContentHeight { get; set; }

    public override float PreferredWidth => PreferredW;
    public override float PreferredHeight => PreferredH;

    /// <summary>The children being laid out, refreshed each layout step.</summary>
    protected List<View> Items
    {
        get
        {
            // The same list is refilled on each read, so a result held from an earlier read
            // changes with it. Read the property once per step and never inside a loop over its
            // result.
            _items.Clear();
            for (var i = 0; i < ChildCount; i++)
            {
                var c = GetChild(i);
                if (c.Active && !c.IgnoreLayout && !c.IsDestroying) _items.Add(c);
            }
            return _items;
        }
    }

    /// <summary>
    /// Fraction of the leftover width that goes to the left of the content: with 40 units spare,
    /// the content moves right by 0, 20 or 40.
    /// </summary>
    protected float AlignX => ChildAlignment switch
    {
        ChildAlignment.UpperCenter or ChildAlignment.MiddleCenter or ChildAlignment.LowerCenter => 0.5f,
        ChildAlignment.UpperRight or ChildAlignment.MiddleRight or ChildAlignment.LowerRight => 1f,
        _ => 0f,
    };

    protected float AlignY => ChildAlignment switch
    {
        ChildAlignment.MiddleLeft or ChildAlignment.MiddleCenter or ChildAlignment.MiddleRight => 0.5f,
        ChildAlignment.LowerLeft or ChildAlignment.LowerCenter or ChildAlignment.LowerRight => 1f,
        _ => 0f,
    };

    /// <summary>Puts a child's top-left corner at (x, y) of the group's top-left space with the given size.</summary>
    protected static void Put(View child, float x, float y, float w, float h)
    {
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.Zero;
        child.SizeDelta = new Vector2(w, h);
        // The anchored position locates the pivot, not the corner, so the pivot's offset is added:
        // x = 10, w = 100 and a pivot of 0.5 give 60.
        child.AnchoredPosition = new Vector2(x + child.Pivot.X * w, y + child.Pivot.Y * h);
    }

    protected void FitSelf()
    {
        if (!FitContentWidth && !FitContentHeight) return;
        var size = Size;
        var target = new Vector2(FitContentWidth ? PreferredW : size.X, FitContentHeight ? PreferredH : size.Y);
        // Differences up to 0.01 units are ignored, so rounding noise does not set the size again
        // on each pass.
        if (Vector2.DistanceSquared(target, size) > 1e-4f) Size = target;
    }
}

/// <summary>Stacks children top to bottom (vertical) or left to right (horizontal).</summary>
public abstract class LinearLayout : LayoutGroup
{
    /// <summary>
    /// Chooses the stacking axis. Below, "along" means that axis and "across" the other one.
    /// </summary>
    private readonly bool _vertical;

    protected LinearLayout(string? name, bool vertical) : base(name) => _vertical = vertical;

    /// <summary>Set the children's width (vertical group) or height (horizontal) instead of keeping theirs.</summary>
    public bool ChildControlWidth { get; set; } = true;
    /// <summary>
    /// When the stacking axis is not controlled, children keep their length there: spare room is
    /// not shared out and overflow is not shrunk.
    /// </summary>
    public bool ChildControlHeight { get; set; } = true;

    /// <summary>With size control on, stretch children across the group (and share spare room along it).</summary>
    public bool ChildForceExpandWidth { get; set; }
    public bool ChildForceExpandHeight { get; set; }

    protected internal override void CalculateLayout()
    {
        var items = Items;
        float along = 0, across = 0;
        for (var i = 0; i < items.Count; i++)
        {
            var c = items[i];
            float w = ChildControlWidth ? c.PreferredWidth : c.Size.X;
            float h = ChildControlHeight ? c.PreferredHeight : c.Size.Y;
            along += _vertical ? h : w;
            across = MathF.Max(across, _vertical ? w : h);
        }
        // Gaps lie only between children, so n children have n - 1 of them and an empty group
        // measures just its padding.
        if (items.Count > 1) along += Spacing * (items.Count - 1);
        if (_vertical) { PreferredW = across + Padding.Horizontal; PreferredH = along + Padding.Vertical; }
        else { PreferredW = along + Padding.Horizontal; PreferredH = across + Padding.Vertical; }
    }

    protected internal override void ApplyLayout()
    {
        FitSelf();
        var items = Items;
        var size = Size;
        var innerW = MathF.Max(0, size.X - Padding.Horizontal);
        var innerH = MathF.Max(0, size.Y - Padding.Vertical);
        var controlAlong = _vertical ? ChildControlHeight : ChildControlWidth;
        var controlAcross = _vertical ? ChildControlWidth : ChildControlHeight;
        var expandAlong = _vertical ? ChildForceExpandHeight : ChildForceExpandWidth;
        var expandAcross = _vertical ? ChildForceExpandWidth : ChildForceExpandHeight;
        var innerAcross = _vertical ? innerW : innerH;
        var innerAlong = _vertical ? innerH : innerW;

        // Across first: a label's preferred height depends on the width it gets.
        // A long list (80 records) still lays out every frame without garbage.
        Span<float> acrossSizes = items.Count <= 256 ? stackalloc float[items.Count] : new float[items.Count];
        // Up to 256 children, both buffers live on the stack, at most 1 KB each; longer lists fall
        // back to heap arrays.
        Span<float> alongSizes = items.Count <= 256 ? stackalloc float[items.Count] : new float[items.Count];
        float total = 0, flexTotal = 0;
        for (var i = 0; i < items.Count; i++)
        {
            var c = items[i];
            var cur = c.Size;
            float a;
            if (controlAcross)
            {
                var flex = _vertical ? c.FlexibleWidth : c.FlexibleHeight;
                // A stretched or flexible child fills the inner extent; others get their preferred
                // size, capped so that they do not stick out.
                a = expandAcross || flex > 0 ? innerAcross : MathF.Min(innerAcross, _vertical ? c.PreferredWidth : c.PreferredHeight);
            }
            else a = _vertical ? cur.X : cur.Y;
            acrossSizes[i] = a;
            if (controlAcross)
                c.Size = _vertical ? new Vector2(a, cur.Y) : new Vector2(cur.X, a);
            // Read only after c.Size was set above, because the preferred length may depend on the
            // new across size. Moving it up would measure against the old one.
            var l = controlAlong ? (_vertical ? c.PreferredHeight : c.PreferredWidth) : (_vertical ? cur.Y : cur.X);
            alongSizes[i] = l;
            total += l;
            // Forced expansion gives each child weight 1 and ignores its own flexible weight.
            flexTotal += expandAlong ? 1 : (_vertical ? c.FlexibleHeight : c.FlexibleWidth);
        }
        if (items.Count > 1) total += Spacing * (items.Count - 1);
        var spare = innerAlong - total;
        if (controlAlong && spare > 0 && flexTotal > 0)
        {
            for (var i = 0; i < items.Count; i++)
            {
                var c = items[i];
                var share = expandAlong ? 1 : (_vertical ? c.FlexibleHeight : c.FlexibleWidth);
                // Spare room is split by weight. With 300 inside, children of 100 and 90 and a gap
                // of 10, 100 is spare; weights 1 and 3 add 25 and 75, giving 125 + 10 + 165 = 300.
                alongSizes[i] += spare * share / flexTotal;
            }
            total = innerAlong;
            spare = 0;
        }
        if (controlAlong && spare < 0)
        {
            // Too little room: flexible children give up theirs first.
            float flexSize = 0, flexWeight = 0;
            for (var i = 0; i < items.Count; i++)
            {
                var f = _vertical ? items[i].FlexibleHeight : items[i].FlexibleWidth;
                if (f > 0) { flexSize += alongSizes[i]; flexWeight += f; }
            }
            if (flexSize > 0)
            {
                // The cut is taken in proportion to current size, not weight: 30 too much over
                // flexible sizes 40 and 20 leaves 20 and 10. It stops at flexSize, and any
                // remainder keeps spare negative for the next step.
                var cut = MathF.Min(-spare, flexSize);
                for (var i = 0; i < items.Count; i++)
                {
                    var f = _vertical ? items[i].FlexibleHeight : items[i].FlexibleWidth;
                    if (f > 0) alongSizes[i] = MathF.Max(0, alongSizes[i] - cut * alongSizes[i] / flexSize);
                }
                total -= cut;
                spare += cut;
            }
        }
        // The small tolerance keeps float residue from the cut above from triggering another
        // shrink.
        if (controlAlong && spare < -0.01f && total > 0)
        {
            // Still too little: shrink every child by the same factor rather than spill out of the group.
            var gaps = Spacing * Math.Max(0, items.Count - 1);
            var sizes = total - gaps;
            // Gaps keep their full size and only the children shrink. With 100 inside, children of
            // 80 and 40 and a gap of 10, the factor is 90 / 120 = 0.75, giving 60 + 10 + 30. Gaps
            // wider than the group give factor 0.
            var factor = sizes > 0 ? MathF.Max(0, innerAlong - gaps) / sizes : 0;
            for (var i = 0; i < items.Count; i++) alongSizes[i] *= factor;
            spare = 0;
        }

        // Alignment moves the stack only when room is left over; an overflowing stack starts at
        // the leading padding and runs out at the far end.
        var pos = (_vertical ? Padding.Top : Padding.Left) + MathF.Max(0, spare) * (_vertical ? AlignY : AlignX);
        for (var i = 0; i < items.Count; i++)
        {
            var c = items[i];
            var a = acrossSizes[i];
            var l = alongSizes[i];
            // Not clamped: a child of 140 kept in an inner extent of 100 starts 20 before the
            // padding edge when centred.
            var acrossPos = (_vertical ? Padding.Left : Padding.Top) + (innerAcross - a) * (_vertical ? AlignX : AlignY);
            if (_vertical) Put(c, acrossPos, pos, a, l);
            else Put(c, pos, acrossPos, l, a);
            pos += l + Spacing;
        }
    }
}

public class VerticalLayout : LinearLayout
{
    public VerticalLayout(string? name = null) : base(name, true) { }
}

public class HorizontalLayout : LinearLayout
{
    public HorizontalLayout(string? name = null) : base(name, false) { }
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Lays children out in reading order in cells of one size.</summary>
public class GridLayout : LayoutGroup
{
    public GridLayout(string? name = null) : base(name) { }

    public Vector2 CellSize { get; set; } = new(100, 100);

    /// <summary>Gap between cells (x between columns, y between rows).</summary>
    public Vector2 CellSpacing { get; set; }

    public GridConstraint Constraint { get; set; }
    /// <summary>
    /// Columns or rows according to Constraint; values below 1 count as 1, and Flexible ignores it.
    /// </summary>
    public int ConstraintCount { get; set; } = 2;

    private (int cols, int rows) Shape(int count, float innerW, float innerH)
    {
        if (count == 0) return (0, 0);
        int cols;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = Math.Max(1, ConstraintCount);
                break;
            case GridConstraint.FixedRowCount:
                var rowsFixed = Math.Max(1, ConstraintCount);
                // Division rounded up: 10 children in 4 rows need 3 columns.
                cols = (count + rowsFixed - 1) / rowsFixed;
                break;
            default:
                // n columns take n cells and n - 1 gaps, so one extra gap makes the division
                // exact: (320 + 10) / (100 + 10) = 3. The 0.001 stops rounding from losing a
                // column that just fits, and the lower bound on the divisor prevents division by
                // zero.
                cols = Math.Max(1, (int)MathF.Floor((innerW + CellSpacing.X + 0.001f) / MathF.Max(1e-3f, CellSize.X + CellSpacing.X)));
                break;
        }
        // Unfilled columns are dropped, so two children where three would fit are aligned as a
        // block of two.
        cols = Math.Min(cols, count);
        var rows = (count + cols - 1) / cols;
        return (cols, rows);
    }

    protected internal override void CalculateLayout()
    {
        var items = Items;
        var size = Size;
        // With Flexible, the columns come from the group's present width, so the preferred height
        // follows that width.
        var (cols, rows) = Shape(items.Count, size.X - Padding.Horizontal, size.Y - Padding.Vertical);
        PreferredW = Padding.Horizontal + cols * CellSize.X + Math.Max(0, cols - 1) * CellSpacing.X;
        PreferredH = Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * CellSpacing.Y;
    }

    protected internal override void ApplyLayout()
    {
        FitSelf();
        var items = Items;
        var size = Size;
        var innerW = size.X - Padding.Horizontal;
        var innerH = size.Y - Padding.Vertical;
        // Worked out again because FitSelf may have changed the width since measuring.
        var (cols, rows) = Shape(items.Count, innerW, innerH);
        if (cols == 0) return;
        var blockW = cols * CellSize.X + (cols - 1) * CellSpacing.X;
        var blockH = rows * CellSize.Y + (rows - 1) * CellSpacing.Y;
        // The block is aligned as a whole, so a partly filled last row still starts at the block's
        // left edge.
        var x0 = Padding.Left + (innerW - blockW) * AlignX;
        var y0 = Padding.Top + (innerH - blockH) * AlignY;
        for (var i = 0; i < items.Count; i++)
        {
            // Row by row from the left: with 3 columns, index 7 lands in column 1 of row 2, both
            // counted from 0.
            var col = i % cols;
            var row = i / cols;
            Put(items[i], x0 + col * (CellSize.X + CellSpacing.X), y0 + row * (CellSize.Y + CellSpacing.Y), CellSize.X, CellSize.Y);
        }
    }
}

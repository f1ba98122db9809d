using System.Numerics;
using Quarn.Ui.Drawing;
using Quarn.Ui.Input;
using SkiaSharp;

namespace Quarn.Ui.Widgets;

/// <summary>
/// A clipped viewport over a larger content view, moved by dragging (with inertia) and by the mouse wheel,
/// and kept within the content's bounds. Children added with <see cref="View.Add{T}"/> go into the content.
/// Positions are offsets of the content's top-left corner from the viewport's (y down): normalized 0 is the
/// left or top end, 1 the right or bottom end.
/// </summary>
public class ScrollView : View
{
    private readonly View _viewport;
    private View _content;
    private Vector2 _offset;
    private Vector2 _velocity;
    private Vector2 _prevOffset;
    private bool _dragging;
    private Vector2 _dragStartLocal;
    private Vector2 _dragStartOffset;
    private int _dragPointer = int.MinValue;

    public ScrollView(string? name = null, bool horizontal = false, bool vertical = true) : base(name)
    {
        _horizontal = horizontal;
        _vertical = vertical;
        RaycastTarget = true;
        _viewport = new View("Viewport") { ClipChildren = true, RaycastTarget = true };
        _viewport.Stretch();
        AddPart(_viewport);
        _content = new View("Content");
        _viewport.Add(_content);
        ConfigureContent(_content);
        // The bars follow the offset: over a cached ancestor they are drawn every frame rather than baked in.
        var indicator = new Indicator(this) { IgnoreLayout = true, Live = LiveDrawing.Always };
        indicator.Stretch();
        AddPart(indicator);
    }

    private bool _horizontal, _vertical;

    public bool Horizontal
    {
        get => _horizontal;
        set { if (_horizontal == value) return; _horizontal = value; if (_content != null) ConfigureContent(_content); }
    }

    public bool Vertical
    {
        get => _vertical;
        set { if (_vertical == value) return; _vertical = value; if (_content != null) ConfigureContent(_content); }
    }

    /// <summary>Keep moving after a flick, slowing by <see cref="DecelerationRate"/> per second.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed left after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float WheelStep { get; set; } = 60f;

    /// <summary>Draw a thin position bar along the scrolled edge.</summary>
    public bool ShowIndicator { get; set; } = true;

    public View Viewport => _viewport;

    /// <summary>The scrolled view (children go here).</summary>
    public override View Content => _content;

    public bool IsDragging => _dragging;

    /// <summary>Canvas units per second.</summary>
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }

    public event Action<Vector2>? ValueChanged;

    /// <summary>Replaces the content view (for example with a layout group); the old one is destroyed.</summary>
    public T SetContent<T>(T content) where T : View
    {
        ArgumentNullException.ThrowIfNull(content);
        var old = _content;
        _content = content;
        _viewport.AddPart(content);
        ConfigureContent(content);
        if (old != content) old.Destroy();
        return content;
    }

    private void ConfigureContent(View c)
    {
        // Pinned to the top-left; stretched across the axis that does not scroll.
        c.Pivot = Vector2.Zero;
        var size = c.SizeDelta;
        c.AnchorMin = Vector2.Zero;
        c.AnchorMax = new Vector2(Horizontal ? 0 : 1, Vertical ? 0 : 1);
        c.SizeDelta = new Vector2(Horizontal ? size.X : 0, Vertical ? size.Y : 0);
        c.AnchoredPosition = -_offset;
    }

    /// <summary>The largest offset on each axis (zero where the content fits).</summary>
    public Vector2 MaxOffset
    {
        get
        {
            var vp = _viewport.Size;
            var cs = _content.Size;
            return new Vector2(Horizontal ? MathF.Max(0, cs.X - vp.X) : 0, Vertical ? MathF.Max(0, cs.Y - vp.Y) : 0);
        }
    }

    /// <summary>How far the content is scrolled, in canvas units.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set => SetOffset(value, true);
    }

    public float HorizontalNormalizedPosition
    {
        get { var m = MaxOffset.X; return m <= 0 ? 0 : _offset.X / m; }
        set => SetOffset(new Vector2(value * MaxOffset.X, _offset.Y), true);
    }

    public float VerticalNormalizedPosition
    {
        get { var m = MaxOffset.Y; return m <= 0 ? 0 : _offset.Y / m; }
        set => SetOffset(new Vector2(_offset.X, value * MaxOffset.Y), true);
    }

    private void SetOffset(Vector2 value, bool clamp)
    {
        if (float.IsNaN(value.X) || float.IsNaN(value.Y)) return;
        if (clamp)
        {
            var max = MaxOffset;
            var clamped = Vector2.Clamp(value, Vector2.Zero, max);
            if (clamped.X != value.X) _velocity.X = 0;
            if (clamped.Y != value.Y) _velocity.Y = 0;
            value = clamped;
        }
        if (!Horizontal) value.X = 0;
        if (!Vertical) value.Y = 0;
        if (value == _offset) { _content.AnchoredPosition = -_offset; return; }
        _offset = value;
        _content.AnchoredPosition = -_offset;
        ValueChanged?.Invoke(_offset);
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    protected internal override bool HandlesDrag => Horizontal || Vertical;

    protected internal override void OnBeginDrag(PointerEvent e)
    {
        if (_dragging) { e.Dragged = null; return; }
        _dragging = true;
        _dragPointer = e.PointerId;
        _velocity = Vector2.Zero;
        // From the press point, so the content stays under the finger across the drag threshold.
        _dragStartLocal = _viewport.WorldToLocal(e.PressPosition);
        _dragStartOffset = _offset;
    }

    protected internal override void OnDrag(PointerEvent e)
    {
        if (!_dragging || e.PointerId != _dragPointer) return;
        var local = _viewport.WorldToLocal(e.Position);
        SetOffset(_dragStartOffset - (local - _dragStartLocal), true);
    }

    protected internal override void OnEndDrag(PointerEvent e)
    {
        if (e.PointerId != _dragPointer) return;
        _dragging = false;
        _dragPointer = int.MinValue;
    }

    protected internal override bool OnScroll(PointerEvent e, Vector2 delta)
    {
        if (Vertical && delta.Y != 0) SetOffset(_offset - new Vector2(0, delta.Y * WheelStep), true);
        else if (Horizontal) SetOffset(_offset - new Vector2((delta.X != 0 ? delta.X : delta.Y) * WheelStep, 0), true);
        else return false;
        _velocity = Vector2.Zero;
        return true;
    }

    protected internal override void Update(float dt)
    {
        Look.Update(this, dt);
        if (dt <= 0) return;
        if (_dragging)
        {
            // Smoothed so that the speed at release reflects the last few frames, not one jittery step.
            var v = (_offset - _prevOffset) / dt;
            _velocity = Vector2.Lerp(_velocity, v, MathF.Min(1, dt * 10));
        }
        else if (Inertia && _velocity != Vector2.Zero)
        {
            _velocity *= MathF.Pow(DecelerationRate, dt);
            if (_velocity.Length() < 1f) _velocity = Vector2.Zero;
            SetOffset(_offset + _velocity * dt, true);
        }
        else if (!Inertia) _velocity = Vector2.Zero;
        _prevOffset = _offset;
    }

    protected internal override void ApplyLayout()
    {
        // The content may have changed size: keep the offset inside the new bounds.
        SetOffset(_offset, true);
    }

    /// <summary>How the position bars are drawn.</summary>
    public ScrollViewLook Look
    {
        get => _look;
        set => _look = value ?? throw new ArgumentNullException(nameof(value));
    }

    private ScrollViewLook _look = ScrollViewLook.Gold;

    // The bars are drawn by a part over the content, so they stay on top of it.
    private sealed class Indicator : View
    {
        private readonly ScrollView _owner;

        public Indicator(ScrollView owner) : base("Indicator") => _owner = owner;

        protected internal override void Draw(SKCanvas canvas, DrawContext context) => _owner.Look.Draw(canvas, _owner, context);
    }
}

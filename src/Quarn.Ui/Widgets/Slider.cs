/*
 * Holds a number within a range and lets a pointer set it by position along a track. Presses and
 * drags go through SetFromPointer, which turns the pointer's place into a fraction, and
 * NormalizedValue maps that onto the range. Every later change of value ends in Set, which clamps,
 * rounds and decides whether to notify. Drawing and the draw-state hash are handed to the Look,
 * which reads the same TrackRect, so the painted track and the pointer mapping agree.
 */
using System.Numerics;
using Quarn.Ui.Input;
using SkiaSharp;

namespace Quarn.Ui.Widgets;

/// <summary>A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging along the track.</summary>
public class Slider : Selectable
{
    private float _value;
    /// <summary>
    /// Pointer that holds the slider, int.MinValue for none. The latest press takes over, and drags
    /// or releases of other pointers are ignored.
    /// </summary>
    private int _dragPointer = int.MinValue;

    public Slider(string? name = null, float min = 0, float max = 1, float value = 0) : base(name)
    {
        SizeDelta = new Vector2(320, 44);
        _min = min;
        _max = max;
        // Written straight to the field, so no event is raised; ordering the bounds lets min
        // exceed max, where Math.Clamp would otherwise throw.
        _value = Math.Clamp(value, MathF.Min(min, max), MathF.Max(min, max));
    }

    private float _min, _max;
    /// <summary>
    /// Reassigning the value clamps it to the new bound and may raise ValueChanged: in 0..10 at 8,
    /// setting MaxValue to 5 moves the value to 5.
    /// </summary>
    public float MinValue { get => _min; set { _min = value; Value = _value; } }
    public float MaxValue { get => _max; set { _max = value; Value = _value; } }

    /// <summary>Round the value to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    /// <summary>Radius of the knob; the track runs between the knob's centre positions.</summary>
    public float KnobRadius { get; set; } = 16;

    public event Action<float>? ValueChanged;

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float NormalizedValue
    {
        // An empty range gives 0 instead of dividing by zero. A reversed range works too: from 10
        // to 0, a value of 7.5 gives -2.5 / -10 = 0.25.
        get => _max == _min ? 0 : (_value - _min) / (_max - _min);
        set => Value = _min + (_max - _min) * value;
    }

    private void Set(float v, bool notify)
    {
        // Clamp would let NaN through, and NaN never equals itself, so the equality test below
        // could not stop it.
        if (float.IsNaN(v)) return;
        v = Math.Clamp(v, MathF.Min(_min, _max), MathF.Max(_min, _max));
        // MathF.Round sends halves to the even number, so 2.5 becomes 2 and 3.5 becomes 4.
        if (WholeNumbers) v = MathF.Round(v);
        if (v == _value) return;
        // Stored before the event, so handlers that read Value see the new one.
        _value = v;
        if (notify) ValueChanged?.Invoke(v);
    }

    /// <summary>How the slider is drawn.</summary>
    public SliderLook Look
    {
        get => _look;
        set => _look = value ?? throw new ArgumentNullException(nameof(value));
    }

    private SliderLook _look = SliderLook.Gold;

    /// <summary>The track inside a rectangle: between the knob's centre positions, 10 units high.</summary>
    public SKRect TrackRect(SKRect r) => new(r.Left + KnobRadius, r.MidY - 5, r.Right - KnobRadius, r.MidY + 5);

    private void SetFromPointer(PointerEvent e)
    {
        var local = WorldToLocal(e.Position);
        var t = TrackRect(Rect);
        // With no room between the knob's end positions there is no fraction to compute, so the
        // value stays.
        if (t.Width <= 0) return;
        // In a rectangle 320 wide with a knob radius of 16 the track is 288 wide, so a pointer 160
        // from the left edge gives 144 / 288 = 0.5. Pointers beyond either end give 0 or 1.
        NormalizedValue = Math.Clamp((local.X - t.Left) / t.Width, 0, 1);
    }

    protected internal override bool OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (!Interactable) return true;
        _dragPointer = e.PointerId;
        // The value jumps to the pointer on the press itself, without waiting for a drag.
        SetFromPointer(e);
        return true;
    }

    protected internal override void OnPointerUp(PointerEvent e)
    {
        base.OnPointerUp(e);
        if (e.PointerId == _dragPointer) _dragPointer = int.MinValue;
    }

    protected internal override bool HandlesDrag => Interactable;

    protected internal override void OnBeginDrag(PointerEvent e)
    {
        // Clearing Dragged gives up the drag when the slider cannot be used.
        if (!Interactable) { e.Dragged = null; return; }
        _dragPointer = e.PointerId;
    }

    protected internal override void OnDrag(PointerEvent e)
    {
        // Interactable is tested again because the slider may be disabled in the middle of a drag.
        if (e.PointerId == _dragPointer && Interactable) SetFromPointer(e);
    }

    protected internal override void OnEndDrag(PointerEvent e)
    {
        if (e.PointerId == _dragPointer) _dragPointer = int.MinValue;
    }

    /// <summary>
    /// True from the press onwards, even before the pointer moves.
    /// </summary>
    public bool IsDragging => _dragPointer != int.MinValue;

    protected internal override void Update(float dt) => Look.Update(this, dt);

    protected internal override bool AddDrawState(ref HashCode hash) => Look.AddDrawState(this, ref hash);

    protected internal override void Draw(SKCanvas canvas, DrawContext context) => Look.Draw(canvas, this, context);
}

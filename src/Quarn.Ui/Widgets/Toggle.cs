using Quarn.Ui.Drawing;
using Quarn.Ui.Input;
using SkiaSharp;

namespace Quarn.Ui.Widgets;

public enum ToggleStyle { Check, Switch, Radio }

/// <summary>An on/off control; a click flips it. In a <see cref="ToggleGroup"/> at most one is on.</summary>
public class Toggle : Selectable
{
    private bool _isOn;
    private ToggleGroup? _group;
    private float _knob; // 0 off .. 1 on, eased towards the state for the switch look
    private ToggleStyle _captionStyle;

    public Toggle(string? name = null, string caption = "", bool isOn = false, ToggleStyle style = ToggleStyle.Check) : base(name)
    {
        SizeDelta = new System.Numerics.Vector2(260, 48);
        _isOn = isOn;
        _knob = isOn ? 1 : 0;
        Style = style;
        Caption = new Label("Caption", caption, 26) { VerticalAlign = VerticalAlign.Middle, Wrap = false, BestFit = true, MinFontSize = 12 };
        Caption.Stretch(BoxWidth + 14, 0, 0, 0);
        _captionStyle = style;
        AddPart(Caption);
    }

    public Label Caption { get; }

    public ToggleStyle Style { get; set; }

    /// <summary>Colour of the caption; the box and switch use the palette.</summary>
    public SKColor TextColor { get => Caption.Color; set => Caption.Color = value; }

    private float BoxWidth => Style == ToggleStyle.Switch ? 64 : 40;

    /// <summary>Raised with the new value whenever it changes (by the user or by code).</summary>
    public event Action<bool>? ValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    /// <summary>Changes the value without raising <see cref="ValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        if (!value && _group != null && !_group.AllowSwitchOff && _group.ActiveToggle == this && !_group.Releasing) return;
        _isOn = value;
        if (value) _group?.NotifyOn(this, notify);
        if (notify) ValueChanged?.Invoke(value);
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Remove(this);
            _group = value;
            value?.Add(this);
        }
    }

    protected internal override bool OnClick(PointerEvent e)
    {
        base.OnClick(e);
        if (Interactable) IsOn = !_isOn;
        return true;
    }

    protected internal override void Update(float dt)
    {
        var target = _isOn ? 1f : 0f;
        _knob = dt <= 0 ? target : _knob + (target - _knob) * MathF.Min(1, dt * 14);
        if (MathF.Abs(_knob - target) < 0.01f) _knob = target;
        if (_captionStyle != Style)
        {
            // The caption starts after the box, whose width depends on the style.
            _captionStyle = Style;
            Caption.Stretch(BoxWidth + 14, 0, 0, 0);
        }
        if (!Interactable) Caption.Color = Caption.Color.WithAlpha((byte)150);
        else if (Caption.Color.Alpha != 255) Caption.Color = Caption.Color.WithAlpha((byte)255);
    }

    protected internal override void Draw(SKCanvas canvas, DrawContext context)
    {
        var r = context.Rect;
        var a = context.Alpha * (Interactable ? 1f : 0.55f);
        var hover = State is SelectState.Hover or SelectState.Pressed;
        var cy = r.MidY;
        switch (Style)
        {
            case ToggleStyle.Switch:
            {
                var track = new SKRect(r.Left, cy - 16, r.Left + 64, cy + 16);
                Paints.DropShadow(canvas, track, 16, 3, 2, Palette.Shadow, a * 0.7f);
                Paints.RoundRect(canvas, track, 16, Palette.Lerp(new SKColor(0x5B, 0x66, 0x6E), Palette.Teal, _knob), a);
                Paints.RoundRectStroke(canvas, track, 16, Palette.Lerp(new SKColor(0x3B, 0x44, 0x4A), Palette.Gold, _knob), 2, a);
                var kx = track.Left + 16 + (track.Width - 32) * _knob;
                var knob = new SKRect(kx - 12, cy - 12, kx + 12, cy + 12);
                Paints.DropShadow(canvas, knob, 12, 2, 1.5f, Palette.Shadow, a);
                Paints.RoundRect(canvas, knob, 12, hover ? SKColors.White : Palette.Ivory, a);
                break;
            }
            case ToggleStyle.Radio:
            {
                var box = new SKRect(r.Left + 4, cy - 16, r.Left + 36, cy + 16);
                Paints.DropShadow(canvas, box, 16, 2, 1.5f, Palette.Shadow, a * 0.7f);
                Paints.RoundRect(canvas, box, 16, hover ? SKColors.White : Palette.Ivory, a);
                Paints.RoundRectStroke(canvas, box, 16, Palette.GoldDark, 2, a);
                if (_knob > 0.01f)
                {
                    var s = 8 * _knob;
                    var dot = new SKRect(box.MidX - s, box.MidY - s, box.MidX + s, box.MidY + s);
                    Paints.RoundRect(canvas, dot, s, Palette.Gold, a);
                }
                break;
            }
            default:
            {
                var box = new SKRect(r.Left + 4, cy - 16, r.Left + 36, cy + 16);
                Paints.DropShadow(canvas, box, 7, 2, 1.5f, Palette.Shadow, a * 0.7f);
                Paints.RoundRect(canvas, box, 7, _isOn ? Palette.Gold : (hover ? SKColors.White : Palette.Ivory), a);
                Paints.RoundRectStroke(canvas, box, 7, Palette.GoldDark, 2, a);
                if (_isOn)
                {
                    var p = Paints.Stroke(Palette.Ink, 3.5f, a);
                    p.StrokeCap = SKStrokeCap.Round;
                    canvas.DrawLine(box.Left + 8, box.MidY + 1, box.Left + 14, box.MidY + 7, p);
                    canvas.DrawLine(box.Left + 14, box.MidY + 7, box.Right - 7, box.Top + 9, p);
                    p.StrokeCap = SKStrokeCap.Butt;
                }
                break;
            }
        }
    }

    protected override void OnDestroy() => Group = null;
}

/// <summary>Keeps at most one of its toggles on; with <see cref="AllowSwitchOff"/> false the on one cannot be turned off by a click.</summary>
public sealed class ToggleGroup
{
    private readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    internal bool Releasing { get; private set; }

    public Toggle? ActiveToggle
    {
        get
        {
            foreach (var t in _toggles)
                if (t.IsOn) return t;
            return null;
        }
    }

    public bool AnyTogglesOn => ActiveToggle != null;

    internal void Add(Toggle t)
    {
        if (_toggles.Contains(t)) return;
        _toggles.Add(t);
        // A toggle that joins already on wins over the others.
        if (t.IsOn) NotifyOn(t, true);
    }

    internal void Remove(Toggle t) => _toggles.Remove(t);

    internal void NotifyOn(Toggle on, bool notify)
    {
        Releasing = true;
        try
        {
            foreach (var t in _toggles)
                if (t != on && t.IsOn)
                {
                    if (notify) t.IsOn = false;
                    else t.SetIsOnWithoutNotify(false);
                }
        }
        finally { Releasing = false; }
    }

    public void SetAllTogglesOff()
    {
        Releasing = true;
        try { foreach (var t in _toggles) t.IsOn = false; }
        finally { Releasing = false; }
    }
}

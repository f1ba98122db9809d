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
    private float _knob; // 0 off .. 1 on, eased towards the state
    private ToggleLook _look;
    private ToggleStyle _style;
    private float _captionInset;

    public Toggle(string? name = null, string caption = "", bool isOn = false, ToggleStyle style = ToggleStyle.Check) : base(name)
    {
        SizeDelta = new System.Numerics.Vector2(260, 48);
        _isOn = isOn;
        _knob = isOn ? 1 : 0;
        _style = style;
        _look = ToggleLook.For(style);
        Caption = new Label("Caption", caption, 26) { VerticalAlign = VerticalAlign.Middle, Wrap = false, BestFit = true, MinFontSize = 12 };
        PlaceCaption();
        AddPart(Caption);
    }

    public Label Caption { get; }

    /// <summary>One of the built-in looks; setting it sets <see cref="Look"/> to <see cref="ToggleLook.For"/> the style.</summary>
    public ToggleStyle Style
    {
        get => _style;
        set
        {
            _style = value;
            Look = ToggleLook.For(value);
        }
    }

    /// <summary>How the box is drawn; the caption follows the look's box width.</summary>
    public ToggleLook Look
    {
        get => _look;
        set
        {
            _look = value ?? throw new ArgumentNullException(nameof(value));
            PlaceCaption();
        }
    }

    /// <summary>Colour of the caption; the box is the look's.</summary>
    public SKColor TextColor { get => Caption.Color; set => Caption.Color = value; }

    /// <summary>The shown value eased towards <see cref="IsOn"/>: 0 off, 1 on, in between while it slides.</summary>
    public float Progress => _knob;

    private void PlaceCaption()
    {
        // Caption is null while the constructor sets the first look.
        var inset = _look.BoxWidth + _look.CaptionGap;
        if (Caption == null || inset == _captionInset) return;
        _captionInset = inset;
        Caption.Stretch(inset, 0, 0, 0);
    }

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
        PlaceCaption();
        Look.Update(this, dt);
    }

    protected internal override bool AddDrawState(ref HashCode hash) => Look.AddDrawState(this, ref hash);

    protected internal override void Draw(SKCanvas canvas, DrawContext context) => Look.Draw(canvas, this, context);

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

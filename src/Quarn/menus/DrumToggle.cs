using System.Numerics;
using Quarn.Services;
using Quarn.Ui;
using Quarn.Ui.Animation;
using Quarn.Ui.Drawing;
using Quarn.Ui.Input;
using Quarn.Ui.Widgets;
using SkiaSharp;

namespace Quarn.Menus;

/// <summary>
/// A two-state switch drawn as a drum with one word on each face: a tap flips it, a swipe in the
/// "on" direction turns it on and the other way off.
/// </summary>
public class DrumToggle : View
{
    public const float minTime = 0.01f;
    public const float RollTime = 0.18f;

    // ---- settings ----

    public string onState { get; init; } = "On";
    public string offState { get; init; } = "Off";
    /// <summary>Swipe axis: horizontal, else vertical (up counts as positive).</summary>
    public bool holizontal { get; set; } = true;
    /// <summary>Swiping in the positive direction turns it on; false reverses.</summary>
    public bool oneZero { get; set; } = true;
    public float threshold { get; set; } = 4;
    public float limitDist { get; set; } = 1;
    public float limitTime { get; set; }

    /// <summary>The words on the two faces.</summary>
    public string OnCaption { get => _onLabel.Text; set => _onLabel.Text = value; }
    public string OffCaption { get => _offLabel.Text; set => _offLabel.Text = value; }

    public DrumToggleLook Look { get; set; } = DrumToggleLook.Gold;

    public event Action? onChangeAction;

    // ---- state ----

    private bool _interactable = true;
    private bool _isOn;
    public bool touch { get; private set; }
    public float elapsedTime { get; private set; }
    public Vector2 lastPosition { get; private set; }
    public Animator anime { get; }
    private float deltaTime;
    private bool? lastInteractable;

    /// <summary>How far the drum has rolled towards "on", 0 to 1.</summary>
    public float Roll { get; private set; }

    public DrumToggle(string? name = null, string onText = "On", string offText = "Off") : base(name)
    {
        RaycastTarget = true;
        anime = AddBehaviour(new Animator());
        anime.AddState(offState, 0, _ => Roll = 0);
        anime.AddState("ToOn", RollTime, t => Roll = Ease(t));
        anime.AddState(onState, 0, _ => Roll = 1);
        anime.AddState("ToOff", RollTime, t => Roll = 1 - Ease(t));
        anime.AddTransition(offState, "ToOn").WhenBool("IsOn", true);
        anime.AddTransition("ToOn", onState).AfterExitTime();
        anime.AddTransition(onState, "ToOff").WhenBool("IsOn", false);
        anime.AddTransition("ToOff", offState).AfterExitTime();
        ClipChildren = true;
        _onLabel = Add(new Label("OnText", onText, 26) { Align = TextAlign.Center, VerticalAlign = VerticalAlign.Middle, Wrap = false, Bold = true, BestFit = true, MinFontSize = 12 });
        _offLabel = Add(new Label("OffText", offText, 26) { Align = TextAlign.Center, VerticalAlign = VerticalAlign.Middle, Wrap = false, Bold = true, BestFit = true, MinFontSize = 12 });
        _onLabel.Stretch(10, 4, 10, 4);
        _offLabel.Stretch(10, 4, 10, 4);
    }

    private readonly Label _onLabel, _offLabel;

    /// <summary>The words on the two faces, for the look to colour.</summary>
    public Label OnLabel => _onLabel;
    public Label OffLabel => _offLabel;

    private static float Ease(float t) => 1 - (1 - t) * (1 - t) * (1 - t);

    public bool interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    /// <summary>Sets the state; the drum rolls over to it.</summary>
    public bool IsOn
    {
        get => _isOn;
        set
        {
            _isOn = value;
            anime.SetBool("IsOn", value);
        }
    }

    /// <summary>Sets the state and shows it at once.</summary>
    public bool SetOn
    {
        get => _isOn;
        set
        {
            IsOn = value;
            anime.Play(value ? onState : offState);
        }
    }

    /// <summary>The tint of the drum's face: full while it takes touches, grey when not.</summary>
    public SKColor MaskColor { get; private set; } = SKColors.White;

    private bool Settled => anime.IsInState(onState) || anime.IsInState(offState);

    protected override bool OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (e.IsPrimary && _interactable) Press(e.Position);
        return true;
    }

    /// <summary>A touch begins at a screen position.</summary>
    public void Press(Vector2 position)
    {
        elapsedTime = 0;
        lastPosition = position;
        touch = true;
    }

    protected override void OnPointerExit(PointerEvent e)
    {
        base.OnPointerExit(e);
        if (e.IsPrimary && _interactable && touch) trigger(Ui?.Input.MousePosition ?? e.Position, false);
    }

    protected override void Update(float dt)
    {
        var input = Ui?.Input;
        Tick(dt, input?.PrimaryPosition ?? lastPosition, input?.PrimaryDown ?? false);
        Arrange();
    }

    // The words ride the drum: the "on" face comes down from above as it rolls on.
    private void Arrange()
    {
        var h = Size.Y;
        Place(_onLabel, (Roll - 1) * h, 1 - Roll);
        Place(_offLabel, Roll * h, Roll);
        Look.Update(this, Ui?.DeltaTime ?? 0);
        _onLabel.FontSize = _offLabel.FontSize = MathF.Max(12, MathF.Round(h * 0.42f));
    }

    private static void Place(Label label, float y, float away)
    {
        label.Active = away < 0.999f;
        label.Stretch(10, 4 + y, 10, 4 - y);
        label.Scale = new Vector2(1, MathF.Max(0.05f, MathF.Cos(away * MathF.PI / 2)));
    }

    /// <summary>One frame with the finger at <paramref name="finger"/>, still held or not.</summary>
    public void Tick(float dt, Vector2 finger, bool held)
    {
        if (lastInteractable != _interactable)
        {
            lastInteractable = _interactable;
            MaskColor = _interactable ? ToColor(Cns.white) : ToColor(Cns.gray);
        }
        if (!_interactable) return;
        deltaTime += dt;
        if (deltaTime <= minTime) return;
        if (Settled)
        {
            elapsedTime += deltaTime;
            if (touch)
            {
                var dist = MathF.Abs(Along(finger - lastPosition));
                if (!held || (limitTime > 0 && elapsedTime > limitTime) || (limitDist > 0 && dist > limitDist))
                    trigger(finger, dist <= threshold);
            }
        }
        deltaTime = 0;
    }

    // Screen y grows downwards; a vertical drum counts up as positive.
    private float Along(Vector2 d) => holizontal ? d.X : -d.Y;

    public void trigger(Vector2 p, bool tap)
    {
        var along = Along(p - lastPosition);
        var s = MathF.Sign(along) * (oneZero ? 1 : -1);
        if (tap || (!_isOn && s > 0) || (_isOn && s < 0))
        {
            _isOn = !_isOn;
            anime.SetBool("IsOn", _isOn);
            onChangeAction?.Invoke();
        }
        touch = false;
    }

    private static SKColor ToColor(SKColorF c) => new((byte)(c.Red * 255), (byte)(c.Green * 255), (byte)(c.Blue * 255), (byte)(c.Alpha * 255));

    protected override bool AddDrawState(ref HashCode hash) => false;

    protected override void Draw(SKCanvas canvas, DrawContext context) => Look.Draw(canvas, this, context);
}

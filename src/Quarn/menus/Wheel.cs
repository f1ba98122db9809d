/*
 * Turns drag, flick and keyed input into one angle, and reads the current option from that angle.
 * A press only marks the wheel as held; the motion happens in Tick, which gathers frame time, lets
 * Step follow the finger, coast or glide by the current mode, then lets AfterStep update the glass
 * picture and clicks. Settings are checked by Configure before the angle is first read as an
 * option, since spacing and stops derive from them. Nested wheels pass one finger between them by
 * calling each other's Press, and both ends of that link keep state about it.
 */
using System.Numerics;
using Quarn.Services;
using Quarn.Ui;
using Quarn.Ui.Animation;
using Quarn.Ui.Input;
using Quarn.Ui.Resources;
using Quarn.Ui.Widgets;

namespace Quarn.Menus;

/// <summary>
/// A dial turned by a finger around its centre: it snaps to its options, may coast after a flick,
/// clicks as it turns, and chains to an outer dial it is nested in. Angles are degrees counted
/// counter-clockwise with y up, kept in [0, 360); the view itself is turned the toolkit's way.
/// </summary>
public class Wheel : View
{
    /// <summary>
    /// Touch outlasts the finger: it stays set after Release so that the next tick can tell a wheel
    /// just let go from one at rest, and choose between coasting and gliding. Drive and Release
    /// glide alike; None leaves the angle alone until a press or a step.
    /// </summary>
    public enum Mode { None = 0, Touch = 1, Inertia = 2, Drive = 3, Release = 4 }

    // ---- class data ----

    public const float errRange = 0.00001f;
    public const float minSpeed = 0f;
    public const float adjustSpeed = 300f;
    public const float driveSpeed = 150f;
    /// <summary>
    /// Frame time is saved up until it passes this many seconds, so frames of 0.004 s move the
    /// wheel on every third one. It also keeps the divisor of the speed calculation above zero.
    /// </summary>
    public const float minTime = 0.01f;

    // ---- settings ----

    public int optionCount { get; set; } = 1;
    /// <summary>
    /// Used in two ways: a nested wheel compares it with its parent's option and turns only on a
    /// match, while an outer wheel compares it with its own option before giving the finger back.
    /// The default -1 matches no option, so a nested wheel left so passes its presses outward.
    /// </summary>
    public int linkOption { get; set; } = -1;
    public float minSelect { get; set; } = -1;
    public float maxSelect { get; set; } = -1;
    public float minAngle { get; set; } = -1;
    public float maxAngle { get; set; } = -1;
    public bool inertia { get; set; }
    /// <summary>
    /// Share of the speed left after one second of coasting: with 0.3, 600 degrees a second falls
    /// to 180.
    /// </summary>
    public float decelerationRate { get; set; } = 0.3f;
    /// <summary>
    /// Extra factor on the speed in a tick that finds an option's centre just crossed, so options
    /// brake a coasting wheel.
    /// </summary>
    public float passDecelerationRate { get; set; } = 0.3f;
    public Image? glassImage { get; set; }
    public IReadOnlyList<Sprite>? waves { get; set; }
    public int frequency { get; set; }
    public int clickFrequency { get; set; }

    /// <summary>Raised with the new option index when the option under the pointer changes.</summary>
    public event Action<int>? onChangeAction;

    /// <summary>Raised at every click step; without one the wheel plays the click effect.</summary>
    public Action? Click { get; set; }

    /// <summary>The look the dial is painted with (face, rim, pointer).</summary>
    public WheelLook Look { get; set; } = WheelLook.Gold;

    // ---- state ----

    public Vector2 pivot { get; private set; }
    public float center { get; private set; }
    public float sector { get; private set; }
    public Vector2 lastPosition { get; private set; }
    /// <summary>
    /// The angle at the start of the previous tick while Step runs, because Tick stores it only
    /// after the step.
    /// </summary>
    public float lastAngles { get; private set; }
    public float lastAngularVelocity { get; private set; }
    public int lastIndex { get; private set; }
    public Wheel? parentWheel { get; private set; }
    public Wheel? childWheel { get; private set; }
    /// <summary>
    /// The stop the inner wheel hit, as keepRange reports it; 0 lets a turn either way give the
    /// finger back.
    /// </summary>
    public int childDir { get; private set; }
    public Mode mode { get; private set; }
    public int targetIndex { get; private set; }
    public Animator? anime { get; set; }
    public int lastClick { get; private set; }
    public float baseEulerAngles { get; private set; }
    private float deltaTime;
    private float _rotation;
    private int _wave = -1;
    private bool _configured;

    public Wheel(string? name = null) : base(name) => RaycastTarget = true;

    /// <summary>The face as a bitmap at its shown size, for the look to draw turned.</summary>
    public RasterCache FaceCache { get; } = new();

    protected override void OnDestroy() => FaceCache.Dispose();

    /// <summary>A finger turns this wheel.</summary>
    public bool handled { get; set; }

    /// <summary>The dial's turn in degrees, counter-clockwise, in [0, 360).</summary>
    public float rotation
    {
        get => _rotation;
        set
        {
            _rotation = Normalize(value);
            Rotation = -_rotation;
        }
    }

    /// <summary>
    /// Brings -30 to 330 and 725 to 5, and turns NaN or infinity into 0. The last check matters for
    /// a tiny negative angle, where adding 360 rounds to exactly 360, outside the promised range.
    /// </summary>
    public static float Normalize(float degrees)
    {
        if (!float.IsFinite(degrees)) return 0;
        var r = degrees % 360f;
        if (r < 0) r += 360f;
        return r >= 360f ? 0 : r;
    }

    /// <summary>Checks the settings and works out the option spacing; runs by itself on the first frame.</summary>
    public void Configure()
    {
        // Runs once through EnsureConfigured, so settings changed afterwards need another call to
        // reach the spacing.
        _configured = true;
        parentWheel = Parent?.GetComponentInParent<Wheel>();
        anime ??= GetComponentInParent<Animator>();
        if (optionCount < 1) optionCount = 1;
        // One bad bound drops the pair, and the arc becomes the full circle.
        if (minSelect < 0 || minSelect >= 360 || maxSelect < 0 || maxSelect >= 360) { minSelect = 0; maxSelect = 360; }
        if (minAngle < 0 || minAngle >= 360 || maxAngle < 0 || maxAngle >= 360) { minAngle = 0; maxAngle = 360; }
        // For an arc that wraps through zero, say 300 to 60, this gives 180, the point opposite
        // the arc, where keepRange divides the two stops.
        center = (minSelect + maxSelect) / 2;
        if (Limited)
            sector = optionCount <= 1 ? 0
                : minSelect >= maxSelect ? (maxSelect + 360 - minSelect) / (optionCount - 1)
                : (maxSelect - minSelect) / (optionCount - 1);
        else
            sector = 360f / optionCount;
        pivot = Position;
    }

    /// <summary>
    /// Meaningful after Configure, which sets the upper limit to 360 when the wheel has no stops.
    /// </summary>
    private bool Limited => maxAngle >= 0 && maxAngle < 360;

    private void EnsureConfigured()
    {
        if (!_configured) Configure();
    }

    // ---- options ----

    /// <summary>The option number as a fraction.</summary>
    public float OptionPosition
    {
        get
        {
            EnsureConfigured();
            if (sector == 0) return 0;
            // Past zero on a wrapped arc a turn is added back: from 300 to 60 with five options
            // the spacing is 30, so angle 30 gives (30 + 360 - 300) / 30 = 3.
            var w = minSelect > maxSelect && _rotation <= maxSelect + errRange ? 360f : 0f;
            return (_rotation + w - minSelect) / sector;
        }
    }

    /// <summary>The nearest option.</summary>
    public int Index
    {
        get
        {
            // The remainder joins the circle's ends: with eight options, 350 degrees is position
            // 7.78, which rounds to 8 and becomes 0.
            var i = (int)MathF.Round(OptionPosition, MidpointRounding.ToEven) % optionCount;
            return i < 0 ? lastIndex : i;
        }
        set
        {
            EnsureConfigured();
            if (value < 0 || value >= optionCount) return;
            // Set along with the angle, so a jump made by code raises no change event; the wave
            // origin and click step are moved too, so the jump itself makes no click.
            lastIndex = value;
            rotation = minSelect + value * sector;
            if (frequency > 0) baseEulerAngles = _rotation;
            if (clickFrequency > 0) lastClick = (int)MathF.Round(_rotation / (360f / clickFrequency));
        }
    }

    /// <summary>
    /// The neighbour on the side the dial leans to. It may be -1 or the option count, which
    /// getCenter and Glide are left to resolve.
    /// </summary>
    public int AdjacentIndex
    {
        get
        {
            var p = OptionPosition;
            var d = p - MathF.Round(p, MidpointRounding.ToEven);
            return Index + (d >= 0 ? 1 : -1);
        }
    }

    /// <summary>
    /// Passing int.MinValue asks for the current option. An index of -1 yields a negative angle,
    /// such as -45 with eight options from zero.
    /// </summary>
    public float getCenter(int index)
    {
        EnsureConfigured();
        if (index == int.MinValue) index = Index;
        var c = minSelect + index % optionCount * sector;
        return c >= 360 ? c - 360 : c;
    }

    public bool inCenter => MathF.Abs(_rotation - getCenter(Index)) <= 0.5f;

    /// <summary>
    /// Tells whether a centre was crossed between the stored earlier angle and now, not whether the
    /// dial is close to one.
    /// </summary>
    public bool nearCenter
    {
        get
        {
            var c = getCenter(Index);
            if (c == 0) c = 180;
            return (lastAngles > c && c >= _rotation) || (lastAngles < c && c <= _rotation);
        }
    }

    public bool Standby => anime == null || anime.IsInState("standby");

    public bool Suspended => mode == Mode.None;

    // ---- pointer ----

    protected override bool OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (!e.IsPrimary || !Standby) return true;
        Press(e.Position);
        return true;
    }

    protected override void OnPointerUp(PointerEvent e)
    {
        base.OnPointerUp(e);
        if (e.IsPrimary) Release();
    }

    /// <summary>A finger goes down on this wheel at a screen position.</summary>
    public void Press(Vector2 position) => Press(position, null, 0);

    /// <summary>A finger handed over from <paramref name="child"/>, which hit its stop in <paramref name="dir"/>.</summary>
    public void Press(Vector2 position, Wheel? child, int dir)
    {
        handled = true;
        lastPosition = position;
        childWheel = child;
        childDir = dir;
    }

    /// <summary>
    /// Goes up the chain because the finger may have been handed to an outer wheel while the
    /// pointer's release reaches the inner one.
    /// </summary>
    public void Release()
    {
        handled = false;
        parentWheel?.Release();
        childWheel = null;
    }

    /// <summary>
    /// With children, the hit area is a circle whose radius runs to the first child, so that
    /// child's place and order matter.
    /// </summary>
    public override bool HitTest(Vector2 local)
    {
        if (ChildCount == 0) return base.HitTest(local);
        var p = LocalToWorld(local);
        var rim = GetChild(0).Position;
        return Vector2.Distance(p, Position) < Vector2.Distance(rim, Position);
    }

    /// <summary>Glides one option on in <paramref name="direction"/>'s sign (the keyboard's way to turn it).</summary>
    public void StepOption(int direction)
    {
        EnsureConfigured();
        if (direction == 0 || handled) return;
        var next = Index + Math.Sign(direction);
        if (Limited)
        {
            if (next < 0 || next >= optionCount) return;
        }
        else next = (next % optionCount + optionCount) % optionCount;
        targetIndex = next;
        mode = Mode.Drive;
    }

    // ---- motion ----

    private void Turn(float degrees) => rotation = _rotation + degrees;

    private void checkChange()
    {
        var i = Index;
        if (i == lastIndex) return;
        // Stored before the event, so a handler that leads back here does not raise the same
        // change again.
        lastIndex = i;
        onChangeAction?.Invoke(i);
        // Turning must not allocate: the line is only made when it is read.
        var log = GameServices.Of(this).UiLog;
        if (log.Wants) log.Write($"Select {Name}: {i}");
    }

    /// <summary>Keeps the rotation within its limits; the limit hit (−1, +1) or 0.</summary>
    public int keepRange()
    {
        if (maxAngle > minAngle)
        {
            if (_rotation < minAngle - errRange) { rotation = minAngle; return -1; }
            if (_rotation > maxAngle + errRange) { rotation = maxAngle; return 1; }
            return 0;
        }
        // The allowed arc runs through zero, so the half of the dial decides the stop: with limits
        // 300 and 60, 200 returns to 300 and 100 to 60.
        if (_rotation > center)
        {
            if (_rotation < minAngle - errRange) { rotation = minAngle; return -1; }
        }
        else if (_rotation < center)
        {
            if (_rotation > maxAngle + errRange) { rotation = maxAngle; return 1; }
        }
        return 0;
    }

    private bool InSelectableArc(float r) =>
        minSelect > maxSelect ? r >= minSelect || r <= maxSelect : r >= minSelect && r <= maxSelect;

    // The signed turn, counter-clockwise positive with y up, from one finger position to the next around the pivot.
    internal float SignedTurn(Vector2 from, Vector2 to)
    {
        var a = pivot - from;
        var b = pivot - to;
        // Screen y grows downward, so it is flipped; a finger going from right of the pivot to
        // above it gives +90. A finger on the pivot gives 0.
        a.Y = -a.Y;
        b.Y = -b.Y;
        var cross = a.X * b.Y - a.Y * b.X;
        var dot = a.X * b.X + a.Y * b.Y;
        if (cross == 0 && dot == 0) return 0;
        return MathF.Atan2(cross, dot) * 180f / MathF.PI;
    }

    protected override void Update(float dt)
    {
        EnsureConfigured();
        Tick(dt, Ui?.Input.PrimaryPosition ?? lastPosition);
    }

    /// <summary>One frame of the wheel with the finger (or mouse) at <paramref name="finger"/>.</summary>
    public void Tick(float dt, Vector2 finger)
    {
        EnsureConfigured();
        deltaTime += dt;
        if (deltaTime <= minTime) return;
        pivot = Position;
        var start = _rotation;
        Step(finger);
        AfterStep();
        deltaTime = 0;
        lastAngles = start;
    }

    private void Step(Vector2 p)
    {
        var v = lastAngularVelocity;
        if (handled)
        {
            mode = Mode.Touch;
            var delta = SignedTurn(lastPosition, p);
            // The outer wheel must stand on the linked option before this one may turn.
            if (parentWheel != null && parentWheel.Index != linkOption)
            {
                checkChange();
                parentWheel.Press(p, this, 0);
                handled = false;
                mode = Mode.None;
                return;
            }
            Turn(delta);
            checkChange();
            // Back at the linked option and turning away from the inner wheel's stop, the outer
            // wheel settles on its centre and returns the finger.
            if (childWheel != null && Index == linkOption && delta != 0 && MathF.Sign(delta) != childDir && nearCenter)
            {
                checkChange();
                childWheel.Press(p, null, 0);
                rotation = getCenter(Index);
                handled = false;
                mode = Mode.None;
                return;
            }
            if (Limited && parentWheel != null && keepRange() is var k && k != 0)
            {
                checkChange();
                parentWheel.Press(p, this, k);
                handled = false;
                mode = Mode.None;
                return;
            }
            lastPosition = p;
            lastAngularVelocity = delta / deltaTime;
            return;
        }
        switch (mode)
        {
            case Mode.Touch when inertia:
                mode = Mode.Inertia;
                goto case Mode.Inertia;
            case Mode.Touch:
                targetIndex = Index;
                if (InSelectableArc(lastAngles) && MathF.Abs(v) > minSpeed)
                {
                    var a = AdjacentIndex;
                    // A flick moves on only if the neighbour lies ahead: at 55 degrees with
                    // spacing 45, a forward flick aims for 90, a backward one for 45.
                    if ((v >= 0 && a > targetIndex) || (v < 0 && a < targetIndex)) targetIndex = a;
                    mode = Mode.Drive;
                }
                else mode = Mode.Release;
                Glide();
                break;
            case Mode.Inertia:
                if (MathF.Abs(v) > driveSpeed && keepRange() == 0)
                {
                    // Raising the rate to the elapsed time makes the slowdown independent of frame
                    // length.
                    v = v * MathF.Pow(decelerationRate, deltaTime) * (nearCenter ? passDecelerationRate : 1f);
                    lastAngularVelocity = v;
                    Turn(v * deltaTime);
                    checkChange();
                }
                else
                {
                    targetIndex = Index;
                    mode = Mode.Release;
                    Glide();
                }
                break;
            case Mode.Drive:
            case Mode.Release:
                Glide();
                break;
        }
    }

    private void Glide()
    {
        var d = getCenter(targetIndex) - _rotation;
        // Crosses zero the short way: from 350 to option 0 the difference is -350, which becomes
        // 10.
        if (d < -sector) d += 360;
        // A keyed step from the very centre of an option may face the long way round.
        if (d > 180) d -= 360;
        // Less than one tick's travel remains, or a stop was hit, so it lands exactly and cannot
        // overshoot.
        if (MathF.Abs(d) <= adjustSpeed * deltaTime || keepRange() != 0)
        {
            rotation = getCenter(Index);
            mode = Mode.None;
            return;
        }
        Turn(MathF.Sign(d) * adjustSpeed * deltaTime);
        checkChange();
    }

    private void AfterStep()
    {
        if (!Standby) return;
        if (frequency > 0 && glassImage != null && waves is { Count: > 0 } w)
        {
            var r = _rotation - baseEulerAngles;
            if (r < 0) r += 360;
            // With a frequency of 36 each step is 10 degrees, so a turn of 47 rounds to step 5,
            // picture 1 of four.
            var k = (int)MathF.Round(r / (360f / frequency)) % w.Count;
            if (k != _wave)
            {
                _wave = k;
                glassImage.Sprite = w[k];
            }
        }
        if (clickFrequency > 0)
        {
            var k = (int)MathF.Round(_rotation / (360f / clickFrequency));
            // Several steps passed in one tick sound as a single click.
            if (k != lastClick)
            {
                lastClick = k;
                if (Click != null) Click();
                else GameServices.Of(this).Sound.SoundEffect = Sound.SE.WheelClick;
            }
        }
    }

    protected override bool AddDrawState(ref HashCode hash) => Look.AddDrawState(this, ref hash);

    protected override void Draw(SkiaSharp.SKCanvas canvas, DrawContext context) => Look.Draw(canvas, this, context);
}

using System.Numerics;
using Quarn.Ui.Hosting;
using Quarn.Ui.Widgets;
using Quarn.Ui;

namespace Quarn.Services;

/// <summary>
/// Makes a view drift with the device's rotation (the tilting background, title layers) and spring
/// back home. Until a rotation has been seen, an optional panel circles an axis instead, so the
/// screen never looks frozen on a machine without a gyroscope.
/// </summary>
public sealed class ParallaxEffect : Behaviour
{
    // ---- class data: the face of the start-up's tilt; a view uses its own screen's ----

    private static TiltService Current => GameServices.Current.Tilt;

    /// <inheritdoc cref="TiltService.useCount"/>
    public static int useCount => Current.useCount;

    /// <inheritdoc cref="TiltService.detection"/>
    public static bool detection
    {
        get => Current.detection;
        set => Current.detection = value;
    }

    /// <inheritdoc cref="TiltService.firstRotationRate"/>
    public static Vector3 firstRotationRate => Current.firstRotationRate;

    /// <inheritdoc cref="TiltService.gyro"/>
    public static ITiltSource? gyro
    {
        get => Current.gyro;
        set => Current.gyro = value;
    }

    /// <inheritdoc cref="TiltService.game"/>
    public static ITiltSettings? game
    {
        get => Current.game;
        set => Current.game = value;
    }

    /// <inheritdoc cref="TiltService.gyroEffect"/>
    public static Func<bool>? gyroEffect
    {
        get => Current.gyroEffect;
        set => Current.gyroEffect = value;
    }

    /// <inheritdoc cref="TiltService.GyroEffectOn"/>
    public static bool GyroEffectOn => Current.GyroEffectOn;

    /// <inheritdoc cref="TiltService.gyroEnabled"/>
    public static bool gyroEnabled
    {
        get => Current.gyroEnabled;
        set => Current.gyroEnabled = value;
    }

    /// <summary>The tilt this view shares with the rest of its screen; set when it is attached.</summary>
    public TiltService? Tilt { get; private set; }

    // ---- per-view settings ----

    public float shiftRatio { get; set; } = 100f;
    public float recoverRatio { get; set; } = 0.4f;
    public float deepness { get; set; } = 1f;
    public float movableRadius { get; set; } = 1000f;
    public float turningRatio { get; set; } = 5f;
    public float firstAngle { get; set; }
    public bool returnable { get; set; } = true;
    public bool reactable { get; set; } = true;
    public View? rotationPanel { get; set; }
    public View? rotationAxis { get; set; }
    public View? rotationRadius { get; set; }

    // ---- per-view state ----

    public Vector2 homePosition { get; private set; }
    public Image? Image { get; private set; }
    public float angle { get; private set; }
    public float radius { get; private set; }

    private bool _started;
    private bool _counted;
    private bool? _shownDetection;
    private float _imageOpacity = 1f;
    private bool _imageHidden;
    private DestroyWatch? _watch;

    protected override void OnAttach()
    {
        var owner = Owner!;
        homePosition = owner.LocalPosition;
        Image = owner as Image ?? owner.GetComponent<Image>();
        _watch = new DestroyWatch(Release);
        _watch.SetParent(owner);
        // A view not yet on a screen counts in with its screen's tilt on its first frame.
        if (owner.Ui != null) Bind();
    }

    private void Bind()
    {
        if (_counted) return;
        Tilt ??= GameServices.Of(Owner).Tilt;
        Tilt.gyroEnabled = true;
        _counted = true;
    }

    protected override void OnDetach()
    {
        _watch?.Forget();
        _watch = null;
        Release();
    }

    private void Release()
    {
        if (!_counted) return;
        _counted = false;
        Tilt?.gyroEnabled = false;
    }

    private void Start()
    {
        _started = true;
        ShowPanels();
        if (rotationPanel != null && rotationAxis != null && rotationRadius != null)
        {
            radius = Vector2.Distance(AxisInPanelSpace(), InPanelSpace(rotationRadius));
            angle = firstAngle;
            PlacePanel();
        }
        var tilt = Tilt!;
        if (!tilt.detection && tilt.gyro != null) tilt.firstRotationRate = tilt.gyro.RotationRate;
    }

    /// <summary>The app came back from the background: the gyroscope may have been switched off meanwhile.</summary>
    public void OnApplicationResumed()
    {
        if (Tilt is not { gyroEnabled: true } tilt) return;
        if (tilt.gyro != null) tilt.gyro.Enabled = true;
        if (Owner != null) Owner.LocalPosition = homePosition;
    }

    /// <summary>The view's own picture shows once a rotation is seen (or when there is no circling panel); the panel until then.</summary>
    private void ShowPanels()
    {
        var det = Tilt?.detection ?? false;
        _shownDetection = det;
        if (Image != null) SetImageShown(det || rotationPanel == null);
        if (rotationPanel != null) rotationPanel.Active = !det;
    }

    // Hiding the image must not hide the owner's children, so only its own opacity goes.
    private void SetImageShown(bool shown)
    {
        var image = Image!;
        if (!shown && !_imageHidden)
        {
            _imageOpacity = image.Opacity;
            image.Opacity = 0f;
            _imageHidden = true;
        }
        else if (shown && _imageHidden)
        {
            image.Opacity = _imageOpacity;
            _imageHidden = false;
        }
    }

    protected override void Update(float dt)
    {
        var view = Owner;
        if (view == null) return;
        if (!_started)
        {
            Bind();
            Start();
        }
        var tilt = Tilt!;
        // Another view may have seen the rotation, or the setting cleared it.
        if (_shownDetection != tilt.detection) ShowPanels();

        var g = tilt.gyro;
        if (g == null || !g.Enabled || !reactable)
        {
            view.LocalPosition = homePosition;
            return;
        }

        var r = g.RotationRate;
        if (!tilt.detection && r != tilt.firstRotationRate && tilt.GyroEffectOn)
        {
            tilt.detection = true;
            ShowPanels();
        }

        if (tilt.detection && shiftRatio != 0)
        {
            var p = view.LocalPosition + new Vector2(-r.Y, r.X) * (dt * shiftRatio * deepness);
            var off = p - homePosition;
            if (off.Length() > movableRadius) p = homePosition + Vector2.Normalize(off) * movableRadius;
            view.LocalPosition = p;
        }
        else if (radius > 0)
        {
            angle += dt * turningRatio * MathF.PI / 30f;
            angle %= 2 * MathF.PI;
            if (angle < 0) angle += 2 * MathF.PI;
            PlacePanel();
        }

        if (returnable)
        {
            var d = homePosition - view.LocalPosition;
            if (d.LengthSquared() <= 1) view.LocalPosition = homePosition;
            else view.LocalPosition += d * (dt * recoverRatio * deepness);
        }
    }

    private void PlacePanel()
    {
        if (rotationPanel == null || rotationAxis == null) return;
        rotationPanel.LocalPosition = AxisInPanelSpace() + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
    }

    // The panel circles in its parent's space, so a resized window keeps the circle's shape.
    private Vector2 AxisInPanelSpace() => InPanelSpace(rotationAxis!);

    private Vector2 InPanelSpace(View v)
    {
        var parent = rotationPanel!.Parent;
        if (parent == null || v.Parent == parent) return v.LocalPosition;
        return parent.WorldToLocal(v.Position);
    }
}

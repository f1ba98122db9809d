using System.Numerics;
using Quarn.App;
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
    // ---- class data ----

    /// <summary>Number of live views using the gyroscope.</summary>
    public static int useCount { get; private set; }

    /// <summary>A device rotation has been seen since the last reset.</summary>
    public static bool detection { get; set; }

    /// <summary>The rotation rate sampled when a view started, to tell a real rotation from a constant bias.</summary>
    public static Vector3 firstRotationRate { get; private set; }

    /// <summary>The gyroscope, or what stands in for it. Without one nothing ever moves.</summary>
    public static ITiltSource? gyro { get; set; }

    /// <summary>The app controller, whose preferences hold the tilt setting.</summary>
    public static Game? game { get; set; }

    /// <summary>Replaces the preferences' tilt setting (the gallery's switch); null reads the controller's.</summary>
    public static Func<bool>? gyroEffect { get; set; }

    /// <summary>The player's tilt setting; no gyroscope movement starts while it is off.</summary>
    public static bool GyroEffectOn => gyroEffect?.Invoke() ?? game?.preferences.gyroEffect ?? false;

    /// <summary>Read: some view uses the gyroscope. Write: count a user in or out, switching the gyroscope with the count.</summary>
    public static bool gyroEnabled
    {
        get => useCount > 0;
        set
        {
            if (value)
            {
                if (useCount <= 0 && gyro != null) gyro.Enabled = true;
                useCount++;
            }
            else
            {
                useCount--;
                if (useCount <= 0)
                {
                    if (gyro != null) gyro.Enabled = false;
                    useCount = 0;
                }
            }
        }
    }

    /// <summary>Forgets the class data (a fresh run in tests).</summary>
    internal static void ResetClassData()
    {
        useCount = 0;
        detection = false;
        firstRotationRate = Vector3.Zero;
        gyro = null;
        gyroEffect = null;
        game = null;
    }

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
        gyroEnabled = true;
        _counted = true;
        homePosition = owner.LocalPosition;
        Image = owner as Image ?? owner.GetComponent<Image>();
        _watch = new DestroyWatch(Release);
        _watch.SetParent(owner);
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
        gyroEnabled = false;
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
        if (!detection && gyro != null) firstRotationRate = gyro.RotationRate;
    }

    /// <summary>The app came back from the background: the gyroscope may have been switched off meanwhile.</summary>
    public void OnApplicationResumed()
    {
        if (!gyroEnabled) return;
        if (gyro != null) gyro.Enabled = true;
        if (Owner != null) Owner.LocalPosition = homePosition;
    }

    /// <summary>The view's own picture shows once a rotation is seen (or when there is no circling panel); the panel until then.</summary>
    private void ShowPanels()
    {
        var det = detection;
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
        if (!_started) Start();
        // Another view may have seen the rotation, or the setting cleared it.
        if (_shownDetection != detection) ShowPanels();

        var g = gyro;
        if (g == null || !g.Enabled || !reactable)
        {
            view.LocalPosition = homePosition;
            return;
        }

        var r = g.RotationRate;
        if (!detection && r != firstRotationRate && GyroEffectOn)
        {
            detection = true;
            ShowPanels();
        }

        if (detection && shiftRatio != 0)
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

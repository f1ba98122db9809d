using System.Numerics;
using Quarn.Ui.Hosting;

namespace Quarn.Desktop.Services;

/// <summary>
/// A gyroscope stand-in: moving the pointer across the window reads as turning the device.
/// Sideways movement turns about y, vertical movement about x (down is a negative turn, since
/// the window's y grows downwards); the rate is smoothed so it
/// eases in and out like a hand-held turn.
/// </summary>
internal sealed class PointerTilt : ITiltSource
{
    // Radians per second for a pointer crossing the whole window in one second.
    private const float Gain = 1.5f;
    private const float MaxRate = 6f;
    private const float Smoothing = 0.12f; // seconds

    private readonly bool _allowed;
    private Vector3 _rate;
    private Vector2? _last;

    public PointerTilt(bool allowed) => _allowed = allowed;

    public bool Enabled { get; set; }

    public Vector3 RotationRate => Enabled && _allowed ? _rate : Vector3.Zero;

    /// <summary>Feeds one frame: the pointer in window pixels (null when outside), the window's size, the frame time.</summary>
    public void Update(Vector2? pointer, float width, float height, float dt)
    {
        if (dt <= 0 || width <= 0 || height <= 0) return;
        var target = Vector3.Zero;
        if (pointer is { } p && _last is { } q)
        {
            var vx = (p.X - q.X) / width / dt;
            var vy = (p.Y - q.Y) / height / dt;
            // The tilt effect shifts by (-rate.Y, rate.X) in y-down space: pointer movement to the
            // right gives a positive turn about y and movement down a negative turn about x, so the
            // background moves against the pointer along both axes.
            target = new Vector3(Math.Clamp(-vy * Gain, -MaxRate, MaxRate), Math.Clamp(vx * Gain, -MaxRate, MaxRate), 0);
        }
        _last = pointer;
        var k = 1 - MathF.Exp(-dt / Smoothing);
        _rate += (target - _rate) * k;
        if (_rate.LengthSquared() < 1e-8f) _rate = Vector3.Zero;
    }
}

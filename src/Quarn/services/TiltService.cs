using System.Numerics;
using Quarn.Ui.Hosting;

namespace Quarn.Services;

/// <summary>Where the player's tilt setting is kept (the controller's preferences).</summary>
public interface ITiltSettings
{
    bool gyroEffect { get; }
}

/// <summary>
/// The tilt of one game: the gyroscope (or what stands in for it), how many views use it, and
/// whether a real rotation has been seen. Every <see cref="ParallaxEffect"/> on the game's screen shares it.
/// </summary>
public sealed class TiltService
{
    public TiltService(ITiltSource? gyro = null) => this.gyro = gyro;

    /// <summary>Number of live views using the gyroscope.</summary>
    public int useCount { get; private set; }

    /// <summary>A device rotation has been seen since the last reset.</summary>
    public bool detection { get; set; }

    /// <summary>The rotation rate sampled when a view started, to tell a real rotation from a constant bias.</summary>
    public Vector3 firstRotationRate { get; internal set; }

    /// <summary>The gyroscope, or what stands in for it. Without one nothing ever moves.</summary>
    public ITiltSource? gyro { get; set; }

    /// <summary>The controller, whose preferences hold the tilt setting.</summary>
    public ITiltSettings? game { get; set; }

    /// <summary>Replaces the preferences' tilt setting (the gallery's switch); null reads the controller's.</summary>
    public Func<bool>? gyroEffect { get; set; }

    /// <summary>The player's tilt setting; no gyroscope movement starts while it is off.</summary>
    public bool GyroEffectOn => gyroEffect?.Invoke() ?? game?.gyroEffect ?? false;

    /// <summary>Read: some view uses the gyroscope. Write: count a user in or out, switching the gyroscope with the count.</summary>
    public bool gyroEnabled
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
}

namespace Quarn.Services;

/// <summary>Where the effect and music volumes are kept (the preferences, in the app).</summary>
public interface ISoundVolumes
{
    float seVolume { get; set; }
    float smVolume { get; set; }
}

/// <summary>Volumes held in memory, for tests and for running before the preferences exist.</summary>
public sealed class SoundVolumes : ISoundVolumes
{
    public float seVolume { get; set; } = 0.5f;
    public float smVolume { get; set; }
}

/// <summary>Volumes read through a lookup each time, for an owner whose record is replaced (loaded) later.</summary>
internal sealed class SoundVolumesVia(Func<ISoundVolumes?> current) : ISoundVolumes
{
    // Before the record exists there is nothing to hear or to change.
    public float seVolume
    {
        get => current()?.seVolume ?? 0f;
        set { if (current() is { } v) v.seVolume = value; }
    }

    public float smVolume
    {
        get => current()?.smVolume ?? 0f;
        set { if (current() is { } v) v.smVolume = value; }
    }
}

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

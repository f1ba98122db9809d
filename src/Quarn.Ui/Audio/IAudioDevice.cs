namespace Quarn.Ui.Audio;

/// <summary>A decoded sound: 32-bit float samples, interleaved when stereo.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate, int channels)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public double Length => (double)Samples.Length / Channels / SampleRate;
}

/// <summary>One playing voice: a clip, play and stop, volume, loop, mute.</summary>
public interface IAudioSource
{
    /// <summary>Setting a different clip stops the source.</summary>
    AudioClip? Clip { get; set; }

    /// <summary>Plays the clip from its beginning; restarts it when it is already playing.</summary>
    void Play();
    void Stop();
    bool IsPlaying { get; }
    float Volume { get; set; }
    bool Loop { get; set; }
    bool Mute { get; set; }
}

/// <summary>The machine's audio output. A machine without sound gets a silent device.</summary>
public interface IAudioDevice
{
    /// <summary>False when sound cannot be heard (no device); sources still work but play silently.</summary>
    bool Available { get; }
    IAudioSource CreateSource();

    /// <summary>Called once per frame by the host so that streaming and timing advance.</summary>
    void Update(float dt);
}

namespace Quarn.Ui.Audio;

/// <summary>
/// A source that plays nothing but keeps time: it reports playing from <see cref="Play"/>
/// until its clip's length has passed through <see cref="Advance"/>, or forever when looping.
/// </summary>
public class TimedAudioSource : IAudioSource
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private bool _playing;

    /// <summary>Seconds into the clip; meaningful while playing.</summary>
    public double Position { get; private set; }

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            // A new clip stops the old one, as a real voice would.
            _playing = false;
            Position = 0;
            _clip = value;
        }
    }

    public bool IsPlaying => _playing;

    /// <summary>Clamped to 0..1; NaN reads as silence.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Loop { get; set; }
    public bool Mute { get; set; }

    /// <summary>Starts the clip from its beginning, restarting it when already playing.</summary>
    public virtual void Play()
    {
        Position = 0;
        _playing = _clip is not null && _clip.Samples.Length > 0;
    }

    public virtual void Stop()
    {
        _playing = false;
        Position = 0;
    }

    /// <summary>Moves playback on by <paramref name="dt"/> seconds.</summary>
    public void Advance(double dt)
    {
        if (!_playing || _clip is null || !(dt > 0)) return;
        double length = _clip.Length;
        Position += dt;
        if (Position < length) return;
        if (Loop && length > 0) Position %= length;
        else
        {
            _playing = false;
            Position = 0;
        }
    }
}

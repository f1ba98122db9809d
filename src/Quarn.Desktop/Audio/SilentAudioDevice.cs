using Quarn.Ui.Audio;

namespace Quarn.Desktop.Audio;

/// <summary>
/// For machines without sound: nothing is heard, but sources keep time as if playing, so code that
/// waits for a sound to end (or a loop to keep going) behaves the same.
/// </summary>
internal sealed class SilentAudioDevice : IAudioDevice
{
    private readonly List<WeakReference<SilentAudioSource>> _sources = [];

    public bool Available => false;

    public IAudioSource CreateSource()
    {
        var s = new SilentAudioSource();
        _sources.Add(new WeakReference<SilentAudioSource>(s));
        return s;
    }

    public void Update(float dt)
    {
        if (dt <= 0) return;
        for (var i = _sources.Count - 1; i >= 0; i--)
        {
            if (_sources[i].TryGetTarget(out var s)) s.Advance(dt);
            else _sources.RemoveAt(i);
        }
    }
}

internal sealed class SilentAudioSource : IAudioSource
{
    private AudioClip? _clip;
    private bool _playing;
    private double _position;
    private float _volume = 1;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Stop();
            _clip = value;
        }
    }

    public float Volume { get => _volume; set => _volume = Math.Clamp(value, 0, 1); }
    public bool Loop { get; set; }
    public bool Mute { get; set; }

    public bool IsPlaying => _playing && _clip != null && (Loop || _position < _clip.Length);

    /// <summary>Seconds into the clip.</summary>
    public double Position => _position;

    public void Play()
    {
        _position = 0;
        _playing = _clip != null;
    }

    public void Stop()
    {
        _playing = false;
        _position = 0;
    }

    internal void Advance(double dt)
    {
        if (!_playing || _clip == null) return;
        _position += dt;
        if (_position < _clip.Length) return;
        if (Loop && _clip.Length > 0) _position %= _clip.Length;
        else
        {
            _position = _clip.Length;
            _playing = false;
        }
    }
}

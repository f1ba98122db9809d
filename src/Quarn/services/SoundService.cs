using Quarn.Ui.Audio;

namespace Quarn.Services;

/// <summary>
/// The effects and music of one game: assigning an effect number plays it, assigning a music number
/// switches the music. One <see cref="SoundEngine"/> does the work once
/// <see cref="Init(IAudioDevice, ISoundVolumes, IReadOnlyList{AudioClip}, IReadOnlyList{AudioClip}, TimeProvider?)"/>
/// has run; before that every write is ignored and reads give silence.
/// </summary>
public sealed class SoundService
{
    private SoundEngine? _engine;
    private bool _mute;
    private float _fadeIn, _fadeOut, _interval;

    public bool inited => _engine is not null;

    /// <summary>The instance behind the statics, or null before the first Init.</summary>
    public SoundEngine? Engine => _engine;

    /// <summary>Sets up the channels once per run; later calls do nothing.</summary>
    /// <returns>False when sound was already set up.</returns>
    public bool Init(IAudioDevice device, ISoundVolumes volumes,
        IReadOnlyList<AudioClip?> thisSeClip, IReadOnlyList<AudioClip?> thisSmClip, TimeProvider? clock = null)
    {
        if (_engine is not null) return false;
        game = volumes;
        var engine = new SoundEngine(device, volumes, clock ?? TimeProvider.System, thisSeClip, thisSmClip)
        {
            SoundMusicFadeInTime = _fadeIn,
            SoundMusicFadeOutTime = _fadeOut,
            SoundMusicIntervalTime = _interval,
        };
        engine.SoundMute = _mute;
        _engine = engine;
        return true;
    }

    /// <summary>
    /// Sets up the channels on the sound view <paramref name="snd"/> once per run and makes it the
    /// master that drives the music; later calls do nothing.
    /// </summary>
    public bool Init(SoundView snd, ISoundVolumes volumes, IReadOnlyList<AudioClip?> thisSeClip, IReadOnlyList<AudioClip?> thisSmClip)
    {
        ArgumentNullException.ThrowIfNull(snd);
        if (!Init(snd.Device, volumes, thisSeClip, thisSmClip, snd.Clock)) return false;
        snd.Service = this;
        snd.master = true;
        _master = snd;
        return true;
    }

    /// <summary>
    /// As above, with the volumes looked up on every use, so that a preferences record loaded
    /// or replaced later is the one that counts (<c>() =&gt; game.preferences</c>).
    /// </summary>
    public bool Init(SoundView snd, Func<ISoundVolumes?> volumes, IReadOnlyList<AudioClip?> thisSeClip, IReadOnlyList<AudioClip?> thisSmClip)
    {
        ArgumentNullException.ThrowIfNull(volumes);
        return Init(snd, new SoundVolumesVia(volumes), thisSeClip, thisSmClip);
    }

    /// <summary>Where the volumes are kept (the controller's preferences), once Init has been given them.</summary>
    public ISoundVolumes? game { get; private set; }

    private SoundView? _master;

    /// <summary>The master view went away (the app is closing): silence its channels.</summary>
    internal void Detach(SoundView snd)
    {
        if (!ReferenceEquals(_master, snd) || _engine is null) return;
        foreach (var s in _engine.EffectSources) s.Stop();
        foreach (var s in _engine.MusicSources) s.Stop();
        snd.master = false;
        _master = null;
    }

    public float SoundMusicFadeInTime
    {
        get => _fadeIn;
        set { _fadeIn = value; if (_engine is not null) _engine.SoundMusicFadeInTime = value; }
    }

    public float SoundMusicFadeOutTime
    {
        get => _fadeOut;
        set { _fadeOut = value; if (_engine is not null) _engine.SoundMusicFadeOutTime = value; }
    }

    public float SoundMusicIntervalTime
    {
        get => _interval;
        set { _interval = value; if (_engine is not null) _engine.SoundMusicIntervalTime = value; }
    }

    /// <summary>Write: play an effect (a value outside the clips stops all). Read: the latest one still playing, or Silent.</summary>
    public Sound.SE SoundEffect
    {
        get => _engine?.SoundEffect ?? Sound.SE.Silent;
        set => _engine?.SoundEffect = value;
    }

    /// <summary>Stops the oldest playing instance of the effect; a value outside the clips stops all.</summary>
    public Sound.SE SoundEffectStop
    {
        set => _engine?.SoundEffectStop = value;
    }

    public float SeVolume
    {
        get => _engine?.SeVolume ?? 0f;
        set => _engine?.SeVolume = value;
    }

    public Sound.SM SoundMusic
    {
        get => _engine?.SoundMusic ?? Sound.SM.Silent;
        set => _engine?.SoundMusic = value;
    }

    public float SmVolume
    {
        get => _engine?.SmVolume ?? 0f;
        set => _engine?.SmVolume = value;
    }

    public float SmTmpVolume
    {
        get => _engine?.SmTmpVolume ?? 1f;
        set => _engine?.SmTmpVolume = value;
    }

    public bool SoundMute
    {
        get => _mute;
        set
        {
            _mute = value;
            _engine?.SoundMute = value;
        }
    }

    /// <summary>The music driver; the master sound view calls it once per frame.</summary>
    public void Update(float dt) => _engine?.Update(dt);
}

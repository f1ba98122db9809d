using Quarn.App;
using Quarn.Ui.Audio;

namespace Quarn.Services;

/// <summary>
/// The app's effects and music, used everywhere through these statics: assigning an effect
/// number plays it, assigning a music number switches the music. One <see cref="SoundEngine"/>
/// does the work once <see cref="Init(IAudioDevice, ISoundVolumes, IReadOnlyList{AudioClip}, IReadOnlyList{AudioClip}, TimeProvider?)"/>
/// has run; before that every write is ignored and reads give silence.
/// </summary>
public static partial class Sound
{
    public const int SoundEffectMax = SoundEngine.SoundEffectMax;

    private static SoundEngine? _engine;
    private static bool _mute;
    private static float _fadeIn, _fadeOut, _interval;

    public static bool inited => _engine is not null;

    /// <summary>The instance behind the statics, or null before the first Init.</summary>
    public static SoundEngine? Engine => _engine;

    /// <summary>Sets up the channels once per run; later calls do nothing.</summary>
    /// <returns>False when sound was already set up.</returns>
    public static bool Init(IAudioDevice device, ISoundVolumes volumes,
        IReadOnlyList<AudioClip?> thisSeClip, IReadOnlyList<AudioClip?> thisSmClip, TimeProvider? clock = null)
    {
        if (_engine is not null) return false;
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
    public static bool Init(SoundView snd, ISoundVolumes volumes, IReadOnlyList<AudioClip?> thisSeClip, IReadOnlyList<AudioClip?> thisSmClip)
    {
        ArgumentNullException.ThrowIfNull(snd);
        if (!Init(snd.Device, volumes, thisSeClip, thisSmClip, snd.Clock)) return false;
        snd.master = true;
        _master = snd;
        return true;
    }

    /// <summary>
    /// As above, with the volumes looked up on every use, so that a preferences record loaded
    /// or replaced later is the one that counts (<c>() =&gt; game.preferences</c>).
    /// </summary>
    public static bool Init(SoundView snd, Func<ISoundVolumes?> volumes, IReadOnlyList<AudioClip?> thisSeClip, IReadOnlyList<AudioClip?> thisSmClip)
    {
        ArgumentNullException.ThrowIfNull(volumes);
        return Init(snd, new SoundVolumesVia(volumes), thisSeClip, thisSmClip);
    }

    /// <summary>Sets sound up on <paramref name="snd"/> with the volumes of the controller's preferences.</summary>
    public static bool Init(SoundView snd, Game thisGame, IReadOnlyList<AudioClip?> thisSeClip, IReadOnlyList<AudioClip?> thisSmClip)
    {
        ArgumentNullException.ThrowIfNull(thisGame);
        if (!Init(snd, (ISoundVolumes)thisGame, thisSeClip, thisSmClip)) return false;
        game = thisGame;
        return true;
    }

    /// <summary>The controller whose preferences hold the volumes, once Init has been given one.</summary>
    public static Game? game { get; private set; }

    private static SoundView? _master;

    /// <summary>The master view went away (the app is closing): silence its channels.</summary>
    internal static void Detach(SoundView snd)
    {
        if (!ReferenceEquals(_master, snd) || _engine is null) return;
        foreach (var s in _engine.EffectSources) s.Stop();
        foreach (var s in _engine.MusicSources) s.Stop();
        snd.master = false;
        _master = null;
    }

    /// <summary>Forgets the engine so that a test can start a fresh run.</summary>
    internal static void Reset()
    {
        _engine = null;
        _master = null;
        game = null;
        _mute = false;
        _fadeIn = _fadeOut = _interval = 0f;
    }

    public static float SoundMusicFadeInTime
    {
        get => _fadeIn;
        set { _fadeIn = value; if (_engine is not null) _engine.SoundMusicFadeInTime = value; }
    }

    public static float SoundMusicFadeOutTime
    {
        get => _fadeOut;
        set { _fadeOut = value; if (_engine is not null) _engine.SoundMusicFadeOutTime = value; }
    }

    public static float SoundMusicIntervalTime
    {
        get => _interval;
        set { _interval = value; if (_engine is not null) _engine.SoundMusicIntervalTime = value; }
    }

    /// <summary>Write: play an effect (a value outside the clips stops all). Read: the latest one still playing, or Silent.</summary>
    public static SE SoundEffect
    {
        get => _engine?.SoundEffect ?? SE.Silent;
        set => _engine?.SoundEffect = value;
    }

    /// <summary>Stops the oldest playing instance of the effect; a value outside the clips stops all.</summary>
    public static SE SoundEffectStop
    {
        set => _engine?.SoundEffectStop = value;
    }

    public static float SeVolume
    {
        get => _engine?.SeVolume ?? 0f;
        set => _engine?.SeVolume = value;
    }

    public static SM SoundMusic
    {
        get => _engine?.SoundMusic ?? SM.Silent;
        set => _engine?.SoundMusic = value;
    }

    public static float SmVolume
    {
        get => _engine?.SmVolume ?? 0f;
        set => _engine?.SmVolume = value;
    }

    public static float SmTmpVolume
    {
        get => _engine?.SmTmpVolume ?? 1f;
        set => _engine?.SmTmpVolume = value;
    }

    public static bool SoundMute
    {
        get => _mute;
        set
        {
            _mute = value;
            _engine?.SoundMute = value;
        }
    }

    /// <summary>The music driver; the master sound view calls it once per frame.</summary>
    public static void Update(float dt) => _engine?.Update(dt);
}

using Quarn.Ui.Audio;

namespace Quarn.Services;

/// <summary>
/// The face of the start-up's <see cref="SoundService"/> under the game's usual static names
/// (<c>Sound.SoundEffect = Sound.SE.OK</c>). Code that has its services uses
/// <see cref="GameServices.Sound"/> instead, so that two games never share a channel or a mute.
/// </summary>
public static partial class Sound
{
    public const int SoundEffectMax = SoundEngine.SoundEffectMax;

    private static SoundService Current => GameServices.Current.Sound;

    public static bool inited => Current.inited;

    /// <summary>The instance behind the statics, or null before the first Init.</summary>
    public static SoundEngine? Engine => Current.Engine;

    /// <inheritdoc cref="SoundService.Init(IAudioDevice, ISoundVolumes, IReadOnlyList{AudioClip}, IReadOnlyList{AudioClip}, TimeProvider?)"/>
    public static bool Init(IAudioDevice device, ISoundVolumes volumes,
        IReadOnlyList<AudioClip?> thisSeClip, IReadOnlyList<AudioClip?> thisSmClip, TimeProvider? clock = null) =>
        Current.Init(device, volumes, thisSeClip, thisSmClip, clock);

    /// <inheritdoc cref="SoundService.Init(SoundView, ISoundVolumes, IReadOnlyList{AudioClip}, IReadOnlyList{AudioClip})"/>
    public static bool Init(SoundView snd, ISoundVolumes volumes, IReadOnlyList<AudioClip?> thisSeClip, IReadOnlyList<AudioClip?> thisSmClip) =>
        Current.Init(snd, volumes, thisSeClip, thisSmClip);

    /// <inheritdoc cref="SoundService.Init(SoundView, Func{ISoundVolumes}, IReadOnlyList{AudioClip}, IReadOnlyList{AudioClip})"/>
    public static bool Init(SoundView snd, Func<ISoundVolumes?> volumes, IReadOnlyList<AudioClip?> thisSeClip, IReadOnlyList<AudioClip?> thisSmClip) =>
        Current.Init(snd, volumes, thisSeClip, thisSmClip);

    /// <summary>Where the volumes are kept, once Init has been given them.</summary>
    public static ISoundVolumes? game => Current.game;

    public static float SoundMusicFadeInTime
    {
        get => Current.SoundMusicFadeInTime;
        set => Current.SoundMusicFadeInTime = value;
    }

    public static float SoundMusicFadeOutTime
    {
        get => Current.SoundMusicFadeOutTime;
        set => Current.SoundMusicFadeOutTime = value;
    }

    public static float SoundMusicIntervalTime
    {
        get => Current.SoundMusicIntervalTime;
        set => Current.SoundMusicIntervalTime = value;
    }

    /// <summary>Write: play an effect (a value outside the clips stops all). Read: the latest one still playing, or Silent.</summary>
    public static SE SoundEffect
    {
        get => Current.SoundEffect;
        set => Current.SoundEffect = value;
    }

    /// <summary>Stops the oldest playing instance of the effect; a value outside the clips stops all.</summary>
    public static SE SoundEffectStop
    {
        set => Current.SoundEffectStop = value;
    }

    public static float SeVolume
    {
        get => Current.SeVolume;
        set => Current.SeVolume = value;
    }

    public static SM SoundMusic
    {
        get => Current.SoundMusic;
        set => Current.SoundMusic = value;
    }

    public static float SmVolume
    {
        get => Current.SmVolume;
        set => Current.SmVolume = value;
    }

    public static float SmTmpVolume
    {
        get => Current.SmTmpVolume;
        set => Current.SmTmpVolume = value;
    }

    public static bool SoundMute
    {
        get => Current.SoundMute;
        set => Current.SoundMute = value;
    }

    /// <summary>The music driver of the start-up's sound.</summary>
    public static void Update(float dt) => Current.Update(dt);
}

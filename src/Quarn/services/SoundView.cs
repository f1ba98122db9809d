using Quarn.Assets;
using Quarn.Ui.Audio;
using Quarn.Ui;

namespace Quarn.Services;

/// <summary>
/// The sound view on the root, next to the app controller: it owns the audio channels that
/// <see cref="SoundService.Init(SoundView, ISoundVolumes, IReadOnlyList{AudioClip}, IReadOnlyList{AudioClip})"/>
/// creates on it, and the master instance drives the music fades once per frame.
/// </summary>
public sealed class SoundView : View
{
    public SoundView(IAudioDevice device, TimeProvider? clock = null) : base("Sound")
    {
        ArgumentNullException.ThrowIfNull(device);
        Device = device;
        Clock = clock ?? TimeProvider.System;
    }

    public IAudioDevice Device { get; }
    public TimeProvider Clock { get; }

    /// <summary>The effect clips by effect number; the generated set unless replaced.</summary>
    public IReadOnlyList<AudioClip> thisSeClip
    {
        get => _seClip ??= SoundBook.Effects;
        set => _seClip = value;
    }

    private IReadOnlyList<AudioClip>? _seClip;

    /// <summary>The music clips by music number; BGM0 is rendered when it is first played.</summary>
    public IReadOnlyList<AudioClip> thisSmClip
    {
        get => _smClip ??= SoundBook.Music;
        set => _smClip = value;
    }

    private IReadOnlyList<AudioClip>? _smClip;

    /// <summary>True for the one instance whose frame drives the music.</summary>
    public bool master { get; internal set; }

    /// <summary>The sound whose channels this view owns, once set up on it.</summary>
    public SoundService? Service { get; internal set; }

    /// <summary>Makes the sound view under <paramref name="parent"/> and sets the sound of the parent's services up on it.</summary>
    public static SoundView make(View parent, IAudioDevice device, ISoundVolumes volumes, TimeProvider? clock = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        return make(GameServices.Of(parent).Sound, parent, device, volumes, clock);
    }

    /// <summary>Makes the sound view under <paramref name="parent"/> and sets <paramref name="sound"/> up on it.</summary>
    public static SoundView make(SoundService sound, View parent, IAudioDevice device, ISoundVolumes volumes, TimeProvider? clock = null)
    {
        ArgumentNullException.ThrowIfNull(sound);
        ArgumentNullException.ThrowIfNull(parent);
        var view = parent.Add(new SoundView(device, clock));
        sound.Init(view, volumes, view.thisSeClip, view.thisSmClip);
        return view;
    }

    /// <summary>As above, reading the volumes through <paramref name="volumes"/> on every use (<c>() =&gt; game.preferences</c>).</summary>
    public static SoundView make(View parent, IAudioDevice device, Func<ISoundVolumes?> volumes, TimeProvider? clock = null)
    {
        ArgumentNullException.ThrowIfNull(volumes);
        return make(parent, device, new SoundVolumesVia(volumes), clock);
    }

    protected override void Update(float dt)
    {
        if (master) Service?.Update(dt);
    }

    protected override void OnDestroy()
    {
        if (master) Service?.Detach(this);
    }
}

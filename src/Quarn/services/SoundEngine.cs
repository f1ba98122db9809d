/*
 * Plays effects on five sources and music on two, so that one piece can fade out while the next
 * waits its turn. An effect acts on its source at once; assigning music mainly writes the state
 * each channel should have, and Update, called each frame, carries it out. Update compares that
 * state with the last one it handled: a difference runs the entry step, an equal state counts the
 * remaining time down. Volumes are kept in the ISoundVolumes object and clamped on their way to a
 * source.
 */
using Quarn.Ui.Audio;
using static Quarn.Services.Sound;

namespace Quarn.Services;

/// <summary>
/// The effect channels and the two music channels with their fades, over an audio device.
/// <see cref="Sound"/> is the app-wide face of one instance; this class has no statics so
/// that it can be driven frame by frame in tests.
/// </summary>
public sealed class SoundEngine
{
    public const int SoundEffectMax = 5;
    private const int MusicChannels = 2;

    private readonly ISoundVolumes _volumes;
    private readonly TimeProvider _clock;
    // Kept as given: the lists may make their clips on first read.
    private readonly IReadOnlyList<AudioClip?> _seClip;
    private readonly IReadOnlyList<AudioClip?> _smClip;

    private readonly IAudioSource[] _soundEffect = new IAudioSource[SoundEffectMax];
    /// <summary>
    /// Decides which effect is the newest to report and which is the oldest to replace or stop.
    /// </summary>
    private readonly DateTimeOffset[] _sePlayTime = new DateTimeOffset[SoundEffectMax];
    // Breaks ties between start times the clock cannot tell apart.
    private readonly long[] _seSerial = new long[SoundEffectMax];
    /// <summary>
    /// Clip number last started on the channel, -1 before the first. It stays after the effect
    /// ends, so it counts only together with IsPlaying.
    /// </summary>
    private readonly int[] _seNumber = new int[SoundEffectMax];
    private long _serial;

    private readonly IAudioSource[] _soundMusic = new IAudioSource[MusicChannels];
    private readonly int[] _smNumber = new int[MusicChannels];
    private readonly smStatus[] _smState = new smStatus[MusicChannels];
    /// <summary>
    /// The state whose entry step Update has already run; a mismatch with _smState is what triggers
    /// the next one.
    /// </summary>
    private readonly smStatus[] _smLastState = new smStatus[MusicChannels];
    /// <summary>
    /// Seconds left of a wait or fade; set anew on each state change and without effect in STOP and
    /// PLAYING.
    /// </summary>
    private readonly float[] _smRemainTime = new float[MusicChannels];
    private int _smPlayChannel;
    private float _smCoefficient = 1f;
    private bool _mute;

    public SoundEngine(IAudioDevice device, ISoundVolumes volumes, TimeProvider clock,
        IReadOnlyList<AudioClip?>? seClip, IReadOnlyList<AudioClip?>? smClip)
    {
        ArgumentNullException.ThrowIfNull(device);
        ArgumentNullException.ThrowIfNull(volumes);
        ArgumentNullException.ThrowIfNull(clock);
        _volumes = volumes;
        _clock = clock;
        // With no list the count is 0, so every number lies outside the clips and only stops
        // effects.
        _seClip = seClip ?? [];
        _smClip = smClip ?? [];
        for (int i = 0; i < SoundEffectMax; i++)
        {
            _soundEffect[i] = device.CreateSource();
            _soundEffect[i].Loop = false;
            _seNumber[i] = -1;
        }
        for (int i = 0; i < MusicChannels; i++)
        {
            _soundMusic[i] = device.CreateSource();
            _soundMusic[i].Loop = true;
            _smNumber[i] = -1;
        }
        // Needs the sources made above. Music sources get no volume here, because entering FADEIN
        // sets theirs before playing.
        ApplyEffectVolume();
    }

    /// <summary>Fade-in, fade-out and the pause before a new piece, in seconds.</summary>
    public float SoundMusicFadeInTime { get; set; }
    public float SoundMusicFadeOutTime { get; set; }
    public float SoundMusicIntervalTime { get; set; }

    public int EffectClipCount => _seClip.Count;
    public int MusicClipCount => _smClip.Count;
    public int smPlayChannel => _smPlayChannel;
    public IReadOnlyList<IAudioSource> EffectSources => _soundEffect;
    public IReadOnlyList<IAudioSource> MusicSources => _soundMusic;
    internal smStatus State(int channel) => _smState[channel];
    internal smStatus LastState(int channel) => _smLastState[channel];
    internal float RemainTime(int channel) => _smRemainTime[channel];
    internal DateTimeOffset PlayTime(int channel) => _sePlayTime[channel];

    /// <summary>Plays an effect; a number outside the clips stops every effect.</summary>
    public SE SoundEffect
    {
        get
        {
            int best = -1;
            for (int i = 0; i < SoundEffectMax; i++)
            {
                if (!_soundEffect[i].IsPlaying) continue;
                // Keeps the later start, so the newest of several playing effects is reported.
                if (best < 0 || StartedBefore(best, i)) best = i;
            }
            return best < 0 ? SE.Silent : (SE)_seNumber[best];
        }
        set => PlayEffect((int)value);
    }

    private void PlayEffect(int v)
    {
        if (v < 0 || v >= _seClip.Count)
        {
            StopAllEffects();
            return;
        }
        // Comes after the range test, so Silent still stops the effects while muted.
        if (_mute) return;

        int channel = -1;
        // Free channels are taken from the top: five overlapping effects land on 4, 3, 2, 1 and 0.
        for (int i = SoundEffectMax - 1; i >= 0; i--)
        {
            if (!_soundEffect[i].IsPlaying)
            {
                channel = i;
                break;
            }
        }
        if (channel < 0)
        {
            // With no channel free, the effect that started first gives up its own. After 4, 3, 2,
            // 1, 0 a sixth effect takes channel 4.
            channel = 0;
            for (int i = 1; i < SoundEffectMax; i++)
                if (StartedBefore(i, channel)) channel = i;
        }

        var source = _soundEffect[channel];
        source.Clip = _seClip[v];
        source.Play();
        _seNumber[channel] = v;
        _sePlayTime[channel] = _clock.GetUtcNow();
        _seSerial[channel] = ++_serial;
    }

    /// <summary>Stops the oldest playing instance of an effect; a number outside the clips stops all.</summary>
    public SE SoundEffectStop
    {
        set => StopEffect((int)value);
    }

    private void StopEffect(int v)
    {
        if (v < 0 || v >= _seClip.Count)
        {
            StopAllEffects();
            return;
        }
        int oldest = -1;
        for (int i = 0; i < SoundEffectMax; i++)
        {
            if (!_soundEffect[i].IsPlaying || _seNumber[i] != v) continue;
            if (oldest < 0 || StartedBefore(i, oldest)) oldest = i;
        }
        if (oldest >= 0) _soundEffect[oldest].Stop();
    }

    /// <summary>
    /// Orders by time, then by serial: of two effects started at the same clock reading, the one
    /// with the lower serial is the earlier.
    /// </summary>
    private bool StartedBefore(int a, int b) =>
        _sePlayTime[a] != _sePlayTime[b] ? _sePlayTime[a] < _sePlayTime[b] : _seSerial[a] < _seSerial[b];

    private void StopAllEffects()
    {
        foreach (var s in _soundEffect) s.Stop();
    }

    /// <summary>Effect volume; a value outside 0..1 only re-applies the stored one.</summary>
    public float SeVolume
    {
        get => _volumes.seVolume;
        set
        {
            // NaN fails this test as well and leaves the stored volume alone.
            if (value is >= 0f and <= 1f) _volumes.seVolume = value;
            ApplyEffectVolume();
        }
    }

    private void ApplyEffectVolume()
    {
        float v = Sanitize(_volumes.seVolume);
        foreach (var s in _soundEffect) s.Volume = v;
    }

    /// <summary>Music volume; a value outside 0..1 only re-applies the stored one.</summary>
    public float SmVolume
    {
        get => _volumes.smVolume;
        set
        {
            if (value is >= 0f and <= 1f) _volumes.smVolume = value;
            ApplyMusicVolume();
        }
    }

    /// <summary>A passing factor on the music volume (ducking while something else speaks).</summary>
    public float SmTmpVolume
    {
        get => _smCoefficient;
        set
        {
            if (value is >= 0f and <= 1f) _smCoefficient = value;
            ApplyMusicVolume();
        }
    }

    /// <summary>
    /// A factor of 0.5 on a stored 0.8 gives 0.4. The factor stays in this object and is not
    /// written to the stored volumes.
    /// </summary>
    private float FullMusicVolume => Sanitize(_smCoefficient * _volumes.smVolume);

    private void ApplyMusicVolume()
    {
        // Fading channels are left out: Update derives their volume from FullMusicVolume each
        // frame, and writing the full value here would make the fade jump.
        for (int i = 0; i < MusicChannels; i++)
            if (_smState[i] == smStatus.PLAYING) _soundMusic[i].Volume = FullMusicVolume;
    }

    // A stored volume read from a damaged record must not reach the device as NaN or 7.
    private static float Sanitize(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    public bool SoundMute
    {
        get => _mute;
        set
        {
            // Sources are muted, not stopped, and the music states go on advancing in Update.
            _mute = value;
            foreach (var s in _soundEffect) s.Mute = value;
            foreach (var s in _soundMusic) s.Mute = value;
        }
    }

    /// <summary>The piece on the current music channel; assigning switches the music.</summary>
    public SM SoundMusic
    {
        get => (SM)_smNumber[_smPlayChannel];
        set
        {
            int v = (int)value;
            // Runs for any value, so the current piece fades out even when none follows. One still
            // waiting in PLAY is dropped this way without having sounded.
            _smState[_smPlayChannel] = smStatus.FADEOUT;
            int other = 1 - _smPlayChannel;
            if (v >= 0 && v < _smClip.Count)
            {
                if (_mute) return;
                // There are only two channels, so an older piece still fading out on this one is
                // cut off to make room.
                _soundMusic[other].Stop();
                // Guarantees a mismatch with PLAY, so Update runs the entry step and sets the wait
                // even if this channel was last handled in PLAY.
                _smLastState[other] = smStatus.STOP;
                _soundMusic[other].Clip = _smClip[v];
                _smNumber[other] = v;
                _smState[other] = smStatus.PLAY;
                _smPlayChannel = other;
            }
            else
            {
                // Nothing follows, so an older piece still fading on the other channel is ended at
                // the next Update.
                _smState[other] = smStatus.STOP;
            }
        }
    }

    /// <summary>The music driver: once per frame with the frame time in seconds.</summary>
    public void Update(float dt)
    {
        // A NaN would stick in the remaining time, and the test that ends PLAY could then never be
        // true.
        if (float.IsNaN(dt) || float.IsInfinity(dt)) dt = 0f;
        for (int ch = 0; ch < MusicChannels; ch++)
        {
            var source = _soundMusic[ch];
            // A state changed further down is not seen until the next call, so its entry step runs
            // one frame later.
            var state = _smState[ch];
            if (state != _smLastState[ch])
            {
                _smLastState[ch] = state;
                _smRemainTime[ch] = 0f;
                switch (state)
                {
                    case smStatus.STOP:
                        source.Stop();
                        break;
                    case smStatus.PLAYING:
                        source.Volume = FullMusicVolume;
                        source.Play();
                        break;
                    case smStatus.PLAY:
                        // The wait also covers the other channel's fade: an interval of 1 s and a
                        // fade-out of 2 s give 3 s.
                        _smRemainTime[ch] = SoundMusicIntervalTime
                            + (_smState[1 - ch] != smStatus.STOP ? SoundMusicFadeOutTime : 0f);
                        break;
                    case smStatus.FADEIN:
                        _smRemainTime[ch] = SoundMusicFadeInTime;
                        source.Volume = 0f;
                        source.Play();
                        break;
                    case smStatus.FADEOUT:
                        _smRemainTime[ch] = SoundMusicFadeOutTime;
                        break;
                }
                // The entry frame takes no time off, so a fade begins with its full length.
                continue;
            }

            _smRemainTime[ch] -= dt;
            float remain = _smRemainTime[ch];
            switch (state)
            {
                case smStatus.FADEOUT:
                    // With a 2 s fade and 0.5 s frames the volume goes 0.75, 0.5, 0.25, 0 of full;
                    // the next frame falls below zero and asks for STOP.
                    if (remain >= 0f)
                    {
                        // A zero-length fade on a zero-length frame has no ratio; hold the volume.
                        if (SoundMusicFadeOutTime > 0f)
                            source.Volume = FullMusicVolume * remain / SoundMusicFadeOutTime;
                    }
                    else _smState[ch] = smStatus.STOP;
                    break;
                case smStatus.FADEIN:
                    if (remain >= 0f)
                    {
                        if (SoundMusicFadeInTime > 0f)
                            source.Volume = FullMusicVolume * (1f - remain / SoundMusicFadeInTime);
                    }
                    else _smState[ch] = smStatus.PLAYING;
                    break;
                case smStatus.PLAY:
                    // Unlike the fades this ends at exactly zero, so a wait of no length is over
                    // on the first frame after entry.
                    if (remain <= 0f) _smState[ch] = smStatus.FADEIN;
                    break;
            }
        }
    }
}

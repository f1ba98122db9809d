/*
 * Plays audio clips through raylib's mixer. Open returns either a device on a working mixer or a
 * silent one, so a caller gets something usable in both cases. The device keeps the sources it
 * creates: Update has to be called regularly to refill their streams, and Dispose unloads them
 * before closing the mixer. A source loads its clip at the first Play, as a Sound or a music
 * stream depending on Loop, and keeps it until another clip is set or Unload runs. The _hasSound
 * and _hasMusic flags guard the native handles.
 */
using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;
using Quarn.Ui.Audio;
using Raylib_cs;

namespace Quarn.Desktop.Audio;

/// <summary>Sound through raylib's mixer. <see cref="Open"/> falls back to a silent device when there is no output.</summary>
internal sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly List<RaylibAudioSource> _sources = [];

    private RaylibAudioDevice() { }

    public bool Available => true;

    public static IAudioDevice Open(ILogger log)
    {
        // The quiet handler has to be in place first, since InitAudioDevice is what sets off the
        // probing.
        AlsaQuiet.Apply();
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady())
        {
            log.LogInformation("Audio device ready");
            return new RaylibAudioDevice();
        }
        log.LogInformation("No audio device; sound is off");
        return new SilentAudioDevice();
    }

    public IAudioSource CreateSource()
    {
        var s = new RaylibAudioSource();
        _sources.Add(s);
        return s;
    }

    public void Update(float dt)
    {
        // dt is not needed: raylib plays in real time, and this only refills streams and notices
        // one-shots that have ended.
        foreach (var s in _sources) s.Update();
    }

    public void Dispose()
    {
        // Sounds and streams are released while the mixer that plays them is still open.
        foreach (var s in _sources) s.Unload();
        _sources.Clear();
        Raylib.CloseAudioDevice();
    }
}

/// <summary>
/// One voice. A one-shot clip is a raylib Sound built from the clip's samples; a looping clip plays
/// as a music stream over an in-memory WAV, which loops without a gap.
/// </summary>
internal sealed unsafe class RaylibAudioSource : IAudioSource
{
    private AudioClip? _clip;
    private float _volume = 1;
    private bool _mute;
    /// <summary>
    /// True from a successful Play until Stop, or until Update finds that a one-shot has run out.
    /// </summary>
    private bool _playing;

    private Sound _sound;
    private bool _hasSound;
    private Music _music;
    private bool _hasMusic;
    /// <summary>
    /// Unmanaged copy of the WAV, owned by this source; zero when no stream is loaded.
    /// </summary>
    private nint _musicData;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            // Setting the same clip again leaves playback alone. Another clip, or null, stops it
            // and frees what was loaded; Play must be called again.
            if (ReferenceEquals(_clip, value)) return;
            Stop();
            Unload();
            _clip = value;
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0, 1);
            ApplyVolume();
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolume();
        }
    }

    public bool Loop { get; set; }

    public bool IsPlaying
    {
        get
        {
            if (!_playing) return false;
            if (_hasMusic) return Raylib.IsMusicStreamPlaying(_music);
            // With Loop on, a sound that has just ended still counts as playing, because Update is
            // about to restart it.
            return _hasSound && (Loop || Raylib.IsSoundPlaying(_sound));
        }
    }

    public void Play()
    {
        // Stopping first makes a second Play start from the beginning, and leaves the source
        // stopped if the clip is missing, empty or fails to load.
        Stop();
        if (_clip == null || _clip.Samples.Length == 0) return;
        if (Loop)
        {
            if (!_hasMusic && !LoadMusic(_clip)) return;
            // Music is a struct passed by value, so the flag must be set on the field before the
            // calls that read it.
            _music.Looping = true;
            ApplyVolume();
            Raylib.PlayMusicStream(_music);
        }
        else
        {
            if (!_hasSound && !LoadSound(_clip)) return;
            ApplyVolume();
            Raylib.PlaySound(_sound);
        }
        _playing = true;
    }

    public void Stop()
    {
        _playing = false;
        if (_hasSound) Raylib.StopSound(_sound);
        // Both can be loaded if Loop changed between two plays.
        if (_hasMusic) Raylib.StopMusicStream(_music);
    }

    internal void Update()
    {
        if (!_playing) return;
        if (_hasMusic && Raylib.IsMusicStreamPlaying(_music))
        {
            _music.Looping = Loop;
            Raylib.UpdateMusicStream(_music);
        }
        else if (_hasSound && !Raylib.IsSoundPlaying(_sound))
        {
            // Loop was switched on while a one-shot was playing.
            if (Loop) Raylib.PlaySound(_sound);
            else _playing = false;
        }
    }

    private void ApplyVolume()
    {
        var v = _mute ? 0 : _volume;
        if (_hasSound) Raylib.SetSoundVolume(_sound, v);
        if (_hasMusic) Raylib.SetMusicVolume(_music, v);
    }

    private bool LoadSound(AudioClip clip)
    {
        fixed (float* samples = clip.Samples)
        {
            // Samples holds the values of all channels: 88200 floats in stereo make 44100 frames.
            var wave = new Wave
            {
                SampleCount = (uint)(clip.Samples.Length / clip.Channels), // frames
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = samples,
            };
            // raylib converts the samples into its own buffer, so the pin may end here.
            _sound = Raylib.LoadSoundFromWave(wave);
        }
        _hasSound = Raylib.IsSoundValid(_sound);
        return _hasSound;
    }

    private bool LoadMusic(AudioClip clip)
    {
        var wav = WaveEncoding.ToWav16(clip);
        // The decoder reads from this memory for as long as the stream lives.
        _musicData = (nint)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>((void*)_musicData, wav.Length));
        // raylib expects a C string, hence the added zero byte.
        var type = ".wav"u8.ToArray().Append((byte)0).ToArray();
        fixed (byte* t = type)
            _music = Raylib.LoadMusicStreamFromMemory((sbyte*)t, (byte*)_musicData, wav.Length);
        _hasMusic = Raylib.IsMusicValid(_music);
        if (!_hasMusic)
        {
            // Without this, the next Play would load again, overwrite the pointer and leak the
            // block.
            NativeMemory.Free((void*)_musicData);
            _musicData = 0;
        }
        return _hasMusic;
    }

    internal void Unload()
    {
        if (_hasSound) Raylib.UnloadSound(_sound);
        // The stream goes before the memory its decoder reads. The resets below make a second call
        // harmless and let Play load anew.
        if (_hasMusic) Raylib.UnloadMusicStream(_music);
        if (_musicData != 0) NativeMemory.Free((void*)_musicData);
        _hasSound = _hasMusic = false;
        _musicData = 0;
        _sound = default;
        _music = default;
    }
}

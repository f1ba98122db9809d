/*
 * Tests the sound engine against a fake device that records sources and events, and a clock moved
 * by hand. Setting SoundEffect starts a clip on one of five effect channels, and start order
 * decides which one is replaced, stopped or reported. Setting SoundMusic only makes a request;
 * Update then carries the fades through several frames on two music channels. The two kinds of
 * time are separate: the clock orders effect starts, while Frame moves playback and fades. Engine
 * and test share one SoundVolumes record, so volume changes are checked in both.
 */
using Quarn.Services;
using Quarn.Ui.Audio;
using static Quarn.Services.Sound;

namespace Quarn.Tests.Services;

public class SoundEngineTests
{
    private readonly FakeAudioDevice _device = new();
    private readonly ManualClock _clock = new();
    private readonly SoundVolumes _volumes = new() { seVolume = 0.5f, smVolume = 0.8f };

    /// <summary>
    /// At 1000 samples a second and one channel, the array length is the duration in milliseconds:
    /// 1.0 s gives 1000 samples.
    /// </summary>
    private static AudioClip Clip(string name, double seconds) =>
        new(name, new float[(int)(seconds * 1000)], 1000, 1);

    /// <summary>
    /// Clip i carries the name of effect number i, so an assert on Clip.Name shows which effect a
    /// channel plays. Numbers 0 to 15 have clips.
    /// </summary>
    private static AudioClip[] Effects() =>
        Enumerable.Range(0, 16).Select(i => Clip(((SE)i).ToString(), 1.0)).ToArray();

    private SoundEngine Make(int musicClips = 1) =>
        new(_device, _volumes, _clock, Effects(),
            Enumerable.Range(0, musicClips).Select(i => Clip("BGM" + i, 30)).ToArray());

    /// <summary>Steps the device and the music driver together, as a frame does.</summary>
    private static void Frame(SoundEngine e, FakeAudioDevice d, float dt)
    {
        // The device goes first, so a clip that ends within dt has already stopped when the engine
        // updates.
        d.Update(dt);
        e.Update(dt);
    }

    [Fact]
    public void Makes_five_effect_sources_and_two_looping_music_sources()
    {
        var e = Make();
        Assert.Equal(7, _device.Sources.Count);
        Assert.All(e.EffectSources, s => Assert.False(s.Loop));
        Assert.All(e.MusicSources, s => Assert.True(s.Loop));
        Assert.All(e.EffectSources, s => Assert.Equal(0.5f, s.Volume));
    }

    [Fact]
    public void Effects_fill_idle_channels_from_the_top_and_the_sixth_replaces_the_first_started()
    {
        var e = Make();
        SE[] order = [SE.OK, SE.Cancel, SE.PutOn, SE.Ping, SE.TempPut];
        foreach (var se in order)
        {
            e.SoundEffect = se;
            // Distinct start times make the order clear. The device is not stepped, so all five
            // one-second clips keep playing.
            _clock.Advance(0.01);
        }
        // Channel 4 took the first effect, channel 0 the fifth.
        Assert.Equal(["OK", "Cancel", "PutOn", "Ping", "TempPut"],
            Enumerable.Range(0, 5).Select(i => e.EffectSources[4 - i].Clip!.Name));
        Assert.All(e.EffectSources, s => Assert.True(s.IsPlaying));

        // With no channel idle, the oldest start loses its place: OK on channel 4.
        e.SoundEffect = SE.WheelClick;
        Assert.Equal("WheelClick", e.EffectSources[4].Clip!.Name);
        Assert.Equal(["Ping", "PutOn", "Cancel", "TempPut"],
            new[] { 1, 2, 3, 0 }.Select(i => e.EffectSources[i].Clip!.Name));
        Assert.Equal(SE.WheelClick, e.SoundEffect);

        // The seventh replaces the next oldest, Cancel on channel 3.
        _clock.Advance(0.01);
        e.SoundEffect = SE.Attention;
        Assert.Equal("Attention", e.EffectSources[3].Clip!.Name);
    }

    [Fact]
    public void Effects_started_within_one_clock_tick_still_replace_in_start_order()
    {
        // The system clock can return the same time for several quick calls.
        var e = Make();
        // The clock stands still here, so the six starts share one time, and time alone could not
        // tell which is oldest.
        foreach (var se in new[] { SE.OK, SE.Cancel, SE.PutOn, SE.Ping, SE.TempPut, SE.WheelClick })
            e.SoundEffect = se;
        Assert.Equal("WheelClick", e.EffectSources[4].Clip!.Name);
        Assert.Equal("TempPut", e.EffectSources[0].Clip!.Name);
        Assert.Equal(SE.WheelClick, e.SoundEffect);
    }

    [Fact]
    public void An_idle_channel_is_preferred_over_replacing_a_busy_one()
    {
        var e = Make();
        for (int i = 0; i < 5; i++) { e.SoundEffect = SE.OK; _clock.Advance(0.1); }
        // Channel 2 started third and channel 4 is the oldest, so a pick by age alone would have
        // taken 4.
        e.EffectSources[2].Stop();
        e.SoundEffect = SE.Victory;
        Assert.Equal("Victory", e.EffectSources[2].Clip!.Name);
        Assert.Equal(5, e.EffectSources.Count(s => s.IsPlaying));
    }

    [Fact]
    public void SoundEffect_reads_silent_when_idle_and_the_latest_playing_effect_otherwise()
    {
        var e = Make();
        Assert.Equal(SE.Silent, e.SoundEffect);

        e.SoundEffect = SE.Victory;
        _clock.Advance(0.2);
        e.SoundEffect = SE.SoftPing;
        Assert.Equal(SE.SoftPing, e.SoundEffect);

        // The latest one ends first: the earlier one is what still plays.
        e.SoundEffectStop = SE.SoftPing;
        Assert.Equal(SE.Victory, e.SoundEffect);

        Frame(e, _device, 1.5f);
        Assert.Equal(SE.Silent, e.SoundEffect);
    }

    [Fact]
    public void SoundEffectStop_stops_only_the_older_instance_of_the_effect()
    {
        var e = Make();
        e.SoundEffect = SE.PutOn;          // channel 4
        _clock.Advance(0.05);
        e.SoundEffect = SE.OK;             // channel 3
        _clock.Advance(0.05);
        e.SoundEffect = SE.PutOn;          // channel 2

        // PutOn plays on channels 4 and 2. One call stops one instance, the earlier on 4, and
        // leaves OK on 3 alone.
        e.SoundEffectStop = SE.PutOn;
        Assert.False(e.EffectSources[4].IsPlaying);
        Assert.True(e.EffectSources[3].IsPlaying);
        Assert.True(e.EffectSources[2].IsPlaying);

        e.SoundEffectStop = SE.PutOn;
        Assert.False(e.EffectSources[2].IsPlaying);
        Assert.True(e.EffectSources[3].IsPlaying);

        // Nothing of that effect left: nothing else is touched.
        e.SoundEffectStop = SE.PutOn;
        Assert.True(e.EffectSources[3].IsPlaying);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(16)]
    [InlineData(int.MaxValue)]
    public void A_number_outside_the_clips_stops_every_effect(int value)
    {
        // Clips are numbered 0 to 15, so -1 and 16 lie just outside the two ends. Both setters,
        // start and stop, must treat such a number as a request to stop all effects.
        var e = Make();
        e.SoundEffect = SE.OK;
        e.SoundEffect = SE.PutOn;
        e.SoundEffect = (SE)value;
        Assert.All(e.EffectSources, s => Assert.False(s.IsPlaying));

        e.SoundEffect = SE.OK;
        e.SoundEffect = SE.PutOn;
        e.SoundEffectStop = (SE)value;
        Assert.All(e.EffectSources, s => Assert.False(s.IsPlaying));
    }

    [Fact]
    public void Effect_volume_takes_values_within_0_to_1_and_always_reapplies()
    {
        var e = Make();
        e.SeVolume = 1.5f;
        Assert.Equal(0.5f, e.SeVolume);
        Assert.Equal(0.5f, _volumes.seVolume);

        e.SeVolume = 0.25f;
        Assert.Equal(0.25f, _volumes.seVolume);
        Assert.All(e.EffectSources, s => Assert.Equal(0.25f, s.Volume));

        // -1 pushes the stored value (changed behind the engine's back) to the channels.
        _volumes.seVolume = 0.75f;
        e.SeVolume = -1f;
        Assert.All(e.EffectSources, s => Assert.Equal(0.75f, s.Volume));

        // NaN lies in no range, so it is dropped as 1.5 was, and the record keeps 0.75.
        e.SeVolume = float.NaN;
        Assert.Equal(0.75f, _volumes.seVolume);
    }

    [Fact]
    public void Mute_silences_all_channels_blocks_effects_and_only_fades_out_the_music()
    {
        var e = Make();
        e.SoundMusic = SM.BGM0;
        // Fade times are zero unless set, yet reaching PLAYING still takes five updates, because
        // the states follow one another frame by frame.
        for (int i = 0; i < 5; i++) Frame(e, _device, 0.016f);
        int playing = e.smPlayChannel;
        Assert.True(e.MusicSources[playing].IsPlaying);
        // Forgets the starts so far, so the later check sees only a Play made after muting.
        _device.ClearEvents();

        e.SoundMute = true;
        Assert.True(e.SoundMute);
        Assert.All(_device.Sources, s => Assert.True(s.Mute));

        e.SoundEffect = SE.OK;
        Assert.Equal(SE.Silent, e.SoundEffect);

        // A request while muted keeps the channel number and starts nothing; the frames below only
        // bring the running piece to its stop.
        e.SoundMusic = SM.BGM0;
        Assert.Equal(playing, e.smPlayChannel);
        for (int i = 0; i < 5; i++) Frame(e, _device, 0.016f);
        Assert.All(e.MusicSources, s => Assert.False(s.IsPlaying));
        Assert.DoesNotContain(_device.Events, ev => ev.Kind == AudioEventKind.Play);

        e.SoundMute = false;
        Assert.All(_device.Sources, s => Assert.False(s.Mute));
        e.SoundEffect = SE.OK;
        Assert.Equal(SE.OK, e.SoundEffect);
    }

    [Fact]
    public void With_zero_durations_a_music_change_completes_within_five_frames()
    {
        var e = Make(musicClips: 2);
        e.SoundMusic = SM.BGM0;
        for (int i = 0; i < 5; i++) Frame(e, _device, 0.016f);
        // The first piece goes to channel 1 and the next to channel 0: a new piece takes the
        // channel not in use.
        Assert.Equal(1, e.smPlayChannel);
        Assert.Equal(smStatus.PLAYING, e.LastState(1));
        _device.ClearEvents();

        e.SoundMusic = (SM)1;
        Assert.Equal(0, e.smPlayChannel);
        Assert.Equal((SM)1, e.SoundMusic);

        var oldCh = e.MusicSources[1];
        var newCh = e.MusicSources[0];
        // 1: fade-out and the pending start begin.
        Frame(e, _device, 0.016f);
        // LastState is the state the last update acted on, State the one the next update will act
        // on. That is why State reads STOP after frame 2 while the source stops in frame 3.
        Assert.Equal(smStatus.FADEOUT, e.LastState(1));
        Assert.Equal(smStatus.PLAY, e.LastState(0));
        Assert.True(oldCh.IsPlaying);
        // 2: both timers run out.
        Frame(e, _device, 0.016f);
        Assert.Equal(smStatus.STOP, e.State(1));
        Assert.Equal(smStatus.FADEIN, e.State(0));
        // 3: the old piece stops; the new one starts silent.
        Frame(e, _device, 0.016f);
        Assert.False(oldCh.IsPlaying);
        Assert.True(newCh.IsPlaying);
        Assert.Equal(0f, newCh.Volume);
        // 4: fade-in over at once; 5: started again from the top at full volume.
        Frame(e, _device, 0.016f);
        Frame(e, _device, 0.016f);
        Assert.Equal(smStatus.PLAYING, e.LastState(0));
        Assert.Equal(0.8f, newCh.Volume, 1e-6f);
        Assert.True(newCh.IsPlaying);
        // Zero fade times must not turn the share of time left into 0 / 0, which is NaN.
        Assert.All(new[] { e.MusicSources[0].Volume, e.MusicSources[1].Volume }, v => Assert.False(float.IsNaN(v)));

        // Expects two starts of BGM1: one at volume 0 for the fade-in, one at 0.8 for full play.
        // Rounding to four places keeps float noise out of the comparison.
        var starts = _device.Events.Where(ev => ev.Kind == AudioEventKind.Play).ToList();
        Assert.Equal(2, starts.Count);
        Assert.All(starts, ev => Assert.Equal("BGM1", ev.Clip));
        Assert.Equal([0f, 0.8f], starts.Select(ev => (float)Math.Round(ev.Volume, 4)));
    }

    [Fact]
    public void A_fade_ramps_the_volumes_by_the_remaining_time()
    {
        var e = Make(musicClips: 2);
        e.SoundMusicFadeOutTime = 1f;
        e.SoundMusicFadeInTime = 2f;
        e.SoundMusicIntervalTime = 0.5f;
        e.SmTmpVolume = 0.5f;              // full volume is 0.5 × 0.8 = 0.4
        e.SoundMusic = SM.BGM0;            // channel 1
        // The idle channel is asked to fade out too, so even the first piece waits
        // for the interval plus a fade-out.
        Frame(e, _device, 0.25f);
        // The first update sets the timer to 0.5 + 1 = 1.5 without taking off its own 0.25. Five
        // more leave 0.25, so the state is still PLAY, and the sixth ends the wait.
        Assert.Equal(1.5f, e.RemainTime(1));
        Assert.Equal(smStatus.FADEOUT, e.LastState(0));
        for (int i = 0; i < 5; i++) Frame(e, _device, 0.25f);
        Assert.Equal(smStatus.PLAY, e.State(1));
        Frame(e, _device, 0.25f);          // wait over
        Assert.Equal(smStatus.FADEIN, e.State(1));
        Frame(e, _device, 0.25f);          // fade-in begins at 0
        Assert.Equal(smStatus.FADEIN, e.LastState(1));
        Assert.Equal(0f, e.MusicSources[1].Volume);
        // 0.5 of 2 s is gone: 0.4 × 0.25 = 0.1. After 1 s more it is 1.5 of 2, so 0.3.
        Frame(e, _device, 0.5f);           // a quarter through the fade-in
        Assert.Equal(0.4f * 0.25f, e.MusicSources[1].Volume, 1e-5f);
        Frame(e, _device, 1.0f);
        Assert.Equal(0.4f * 0.75f, e.MusicSources[1].Volume, 1e-5f);
        Frame(e, _device, 1.0f);           // past the end: playing at full volume next frame
        Frame(e, _device, 0.25f);
        Assert.Equal(smStatus.PLAYING, e.LastState(1));
        Assert.Equal(0.4f, e.MusicSources[1].Volume, 1e-5f);

        e.SoundMusic = (SM)1;              // channel 0, while channel 1 fades out
        Frame(e, _device, 0.25f);
        // The new piece waits for the interval plus the old piece's fade-out.
        Assert.Equal(1.5f, e.RemainTime(0), 1e-5f);
        // 0.25 of the 1 s fade-out is gone, so three quarters of 0.4 are left, 0.3; the next 0.5 s
        // brings it to 0.1.
        Frame(e, _device, 0.25f);
        Assert.Equal(0.4f * 0.75f, e.MusicSources[1].Volume, 1e-5f);
        Frame(e, _device, 0.5f);
        Assert.Equal(0.4f * 0.25f, e.MusicSources[1].Volume, 1e-5f);
        Assert.Equal(smStatus.PLAY, e.LastState(0));
        Assert.False(e.MusicSources[0].IsPlaying);
        // By now 1.25 s have counted against both timers: the 1 s fade-out is over, while the new
        // piece has 0.25 of its 1.5 left to wait.
        Frame(e, _device, 0.5f);           // fade-out over
        Assert.Equal(smStatus.STOP, e.State(1));
        Frame(e, _device, 0.5f);
        Assert.False(e.MusicSources[1].IsPlaying);
        Assert.Equal(smStatus.FADEIN, e.State(0));
    }

    [Fact]
    public void Music_volume_reaches_only_playing_channels_and_follows_the_coefficient()
    {
        var e = Make();
        e.SoundMusic = SM.BGM0;
        for (int i = 0; i < 5; i++) Frame(e, _device, 0.016f);
        var ch = e.MusicSources[e.smPlayChannel];
        var idle = e.MusicSources[1 - e.smPlayChannel];
        // A value that matches no volume used in this test, so a write to the idle channel would
        // show.
        idle.Volume = 0.123f;

        e.SmVolume = 0.6f;
        Assert.Equal(0.6f, _volumes.smVolume);
        Assert.Equal(0.6f, ch.Volume, 1e-6f);
        Assert.Equal(0.123f, idle.Volume);

        e.SmVolume = 2f;
        Assert.Equal(0.6f, _volumes.smVolume);

        e.SmTmpVolume = 0.5f;
        // Coefficient times stored volume: 0.5 × 0.6 = 0.3.
        Assert.Equal(0.3f, ch.Volume, 1e-6f);
        e.SmTmpVolume = -3f;
        Assert.Equal(0.5f, e.SmTmpVolume);
    }

    [Fact]
    public void Silent_music_fades_out_the_current_piece_and_stops()
    {
        var e = Make();
        e.SoundMusic = SM.BGM0;
        for (int i = 0; i < 5; i++) Frame(e, _device, 0.016f);
        int ch = e.smPlayChannel;
        e.SoundMusic = SM.Silent;
        Assert.Equal(ch, e.smPlayChannel);
        // Three updates: the fade-out begins, its zero time runs out, the source stops. Silent
        // takes no new channel.
        for (int i = 0; i < 3; i++) Frame(e, _device, 0.016f);
        Assert.All(e.MusicSources, s => Assert.False(s.IsPlaying));
    }

    [Fact]
    public void Zero_length_frames_and_missing_clips_do_no_harm()
    {
        var e = new SoundEngine(_device, _volumes, _clock, [], []);
        e.SoundEffect = SE.OK;             // no clips: stops all, plays nothing
        e.SoundMusic = SM.BGM0;
        // BGM0 has no clip to play, so the request leaves the music reading Silent.
        Assert.Equal(SM.Silent, e.SoundMusic);
        e.Update(0f);
        e.Update(float.NaN);

        var f = Make();
        f.SoundMusic = SM.BGM0;
        // Zero fade times with zero-length frames are the case where a volume ratio could become
        // NaN. This loop covers the start of a piece, the one after Silent its fade-out.
        for (int i = 0; i < 10; i++) Frame(f, _device, 0f);
        Assert.All(f.MusicSources, s => Assert.False(float.IsNaN(s.Volume)));
        f.SoundMusic = SM.Silent;
        for (int i = 0; i < 10; i++) Frame(f, _device, 0f);
        Assert.All(f.MusicSources, s => Assert.False(float.IsNaN(s.Volume)));
    }
}

/*
 * Checks that audio without real output still keeps time, so that code waiting for a sound to end
 * goes on working. A device creates the sources, and its Update moves their clocks forward; a
 * source stops once the summed steps pass the clip length, unless it loops. The last test turns to
 * the fake device, which also logs plays and stops as events.
 */
using Quarn.Ui.Audio;

namespace Quarn.Ui.Tests.Audio;

public class SilentAudioDeviceTests
{
    /// <summary>
    /// At 100 samples a second, 0.5 seconds of stereo is 50 * 2 = 100 floats. A length taken from
    /// the float count without dividing by the channels would last twice as long and fail the
    /// stereo case.
    /// </summary>
    private static AudioClip Clip(double seconds, int channels = 1) =>
        new("c", new float[(int)(seconds * 100) * channels], 100, channels);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_source_plays_for_the_clip_length_then_stops(int channels)
    {
        var device = new SilentAudioDevice();
        var s = device.CreateSource();
        s.Clip = Clip(0.5, channels);
        s.Play();
        Assert.True(s.IsPlaying);
        device.Update(0.25f);
        Assert.True(s.IsPlaying);
        // 0.25 + 0.3 = 0.55, just past the 0.5 second clip.
        device.Update(0.3f);
        Assert.False(s.IsPlaying);
        Assert.False(device.Available);
    }

    [Fact]
    public void A_looping_source_keeps_playing_and_play_restarts()
    {
        var device = new SilentAudioDevice();
        var s = (TimedAudioSource)device.CreateSource();
        s.Clip = Clip(0.5);
        s.Loop = true;
        s.Play();
        // Two seconds in all, four clip lengths, so the position has to wrap to stay in range.
        for (int i = 0; i < 10; i++) device.Update(0.2f);
        Assert.True(s.IsPlaying);
        Assert.InRange(s.Position, 0, 0.5);
        s.Play();
        Assert.Equal(0, s.Position);
        s.Stop();
        device.Update(0.2f);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Without_a_clip_or_with_an_empty_one_nothing_plays_and_bad_steps_are_ignored()
    {
        var device = new SilentAudioDevice();
        var s = device.CreateSource();
        s.Play();
        Assert.False(s.IsPlaying);
        s.Clip = new AudioClip("empty", [], 44100, 1);
        s.Play();
        Assert.False(s.IsPlaying);

        s.Clip = Clip(1);
        s.Play();
        device.Update(float.NaN);
        device.Update(-5f);
        // An infinite step, if counted, would run past the end of the clip and stop the source.
        device.Update(float.PositiveInfinity);
        Assert.True(s.IsPlaying);
        s.Volume = 3f;
        Assert.Equal(1f, s.Volume);
        s.Volume = float.NaN;
        Assert.Equal(0f, s.Volume);
    }

    [Fact]
    public void Changing_the_clip_stops_the_source()
    {
        var device = new SilentAudioDevice();
        var s = device.CreateSource();
        var a = Clip(1);
        s.Clip = a;
        s.Play();
        // Setting the same instance again is no change; a different clip of equal length, as
        // below, is one.
        s.Clip = a;
        Assert.True(s.IsPlaying);
        s.Clip = Clip(1);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void The_fake_device_records_plays_and_stops_per_source()
    {
        var device = new FakeAudioDevice();
        var a = device.CreateSource();
        var b = device.CreateSource();
        b.Clip = new AudioClip("ping", new float[100], 100, 1);
        b.Volume = 0.5f;
        b.Play();
        a.Stop();
        // Sources are numbered from 0 in the order of creation, so b is 1. The stop of a is logged
        // although it never played, with no clip name and the default volume of 1.
        Assert.Equal(
            [new AudioEvent(1, AudioEventKind.Play, "ping", 0.5f, false), new AudioEvent(0, AudioEventKind.Stop, null, 1f, false)],
            device.Events);
        Assert.Equal(["ping"], device.Played);
        device.Update(2f);
        Assert.False(b.IsPlaying);
    }
}

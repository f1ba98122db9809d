/*
 * Checks that a SoundView in the view tree connects a device to the game's sound service and keeps
 * the music moving: the test calls no Update, it only runs frames of the host. The first view made
 * becomes master, and destroying it stops the music.
 */
using SoundStatics = Quarn.Services.Sound;
using Quarn.Services;
using Quarn.Ui;
using Quarn.Ui.Audio;
using Quarn.Ui.Hosting;
using static Quarn.Services.Sound;

namespace Quarn.Tests.Services;

public sealed class SoundViewTests
{
    [Fact]
    public void The_master_view_drives_the_music_each_frame_with_the_generated_clips()
    {
        var device = new FakeAudioDevice();
        var ui = new UiRoot();
        using var host = new HeadlessHost(ui, 320, 200);
        var services = new GameServices();
        // Must come before SoundView.make, which is given only the canvas and reaches the game's
        // services through the root.
        services.AttachTo(ui);
        var volumes = new SoundVolumes { seVolume = 0.5f, smVolume = 0.6f };
        var view = SoundView.make(ui.Canvas, device, volumes, new ManualClock());
        Assert.True(view.master);
        Assert.Equal(16, view.thisSeClip.Count);

        // A second sound view is not the master and makes no channels.
        var other = SoundView.make(ui.Canvas, new FakeAudioDevice(), volumes);
        Assert.False(other.master);

        services.Sound.SoundEffect = SE.PutOn;
        Assert.Equal(["PutOn"], device.Played);

        services.Sound.SoundMusic = SM.BGM0;
        host.RunFrames(5);
        var music = services.Sound.Engine!.MusicSources[services.Sound.Engine.smPlayChannel];
        Assert.True(music.IsPlaying);
        Assert.Equal("BGM0", music.Clip!.Name);
        Assert.Equal(0.6f, music.Volume, 1e-6f);

        view.Destroy();
        // The end of the view is checked after one frame: by then the music has stopped and the
        // master role is given up.
        host.RunFrames(1);
        Assert.False(music.IsPlaying);
        Assert.False(view.master);
    }
}

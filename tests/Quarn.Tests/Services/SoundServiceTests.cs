/*
 * Tests SoundService, which passes one game's sound requests to a SoundEngine set up by Init.
 * Before Init, mute and fade times are kept for the engine, while plays and volumes are ignored.
 * Init takes a volume record, a function that looks the record up, or a Game whose preferences are
 * used; with the last two, a replaced record is followed without another Init. Update then drives
 * the music.
 */
using SoundStatics = Quarn.Services.Sound;
using Quarn.App;
using Quarn.Services;
using Quarn.Storage;
using Quarn.Ui.Audio;
using static Quarn.Services.Sound;

namespace Quarn.Tests.Services;

/// <summary>One game's sound, as the static face <see cref="SoundStatics"/> shows it for the start-up's game.</summary>
public sealed class SoundServiceTests
{
    private readonly SoundService _sound = new();

    /// <summary>
    /// 1000 samples at 1000 a second: each clip lasts one second, and its name ends in its index.
    /// </summary>
    private static AudioClip[] Clips(string prefix, int n) =>
        Enumerable.Range(0, n).Select(i => new AudioClip(prefix + i, new float[1000], 1000, 1)).ToArray();

    [Fact]
    public void Before_init_writes_are_ignored_and_reads_are_silent()
    {
        _sound.SoundEffect = SE.OK;
        _sound.SoundMusic = SM.BGM0;
        _sound.SeVolume = 0.3f;
        _sound.SoundEffectStop = SE.OK;
        _sound.Update(0.016f);
        Assert.False(_sound.inited);
        Assert.Equal(SE.Silent, _sound.SoundEffect);
        Assert.Equal(SM.Silent, _sound.SoundMusic);
    }

    [Fact]
    public void Init_runs_once_and_keeps_mute_and_fade_times_set_before_it()
    {
        _sound.SoundMute = true;
        _sound.SoundMusicFadeOutTime = 0.5f;
        var device = new FakeAudioDevice();
        var volumes = new SoundVolumes();
        Assert.True(_sound.Init(device, volumes, Clips("se", 16), Clips("sm", 1)));
        // The second call returns false, and the checks below still find the first device in use
        // with its seven sources.
        Assert.False(_sound.Init(new FakeAudioDevice(), volumes, Clips("x", 16), Clips("y", 1)));
        Assert.Equal(7, device.Sources.Count);
        Assert.All(device.Sources, s => Assert.True(s.Mute));
        Assert.Equal(0.5f, _sound.Engine!.SoundMusicFadeOutTime);

        _sound.SoundMute = false;
        _sound.SoundEffect = SE.PutOn;
        Assert.Equal(SE.PutOn, _sound.SoundEffect);
        // PutOn is number 11, and the number is the clip's index, hence se11.
        Assert.Equal(["se11"], device.Played);

        _sound.SeVolume = 0.25f;
        Assert.Equal(0.25f, volumes.seVolume);
        _sound.SoundMusic = SM.BGM0;
        // The 0.5 s fade-out time set above delays even a first piece, so eight updates of 0.25 s,
        // 2 s in all, leave room for the wait and the start.
        for (int i = 0; i < 8; i++) _sound.Update(0.25f);
        Assert.Equal(SM.BGM0, _sound.SoundMusic);
        Assert.Contains("sm0", device.Played);
    }

    [Fact]
    public void Volumes_looked_up_through_the_owner_follow_a_replaced_record()
    {
        SoundVolumes? prefs = null;
        var device = new FakeAudioDevice();
        var view = new SoundView(device) { thisSeClip = Clips("se", 16), thisSmClip = Clips("sm", 1) };
        // The lambda captures the variable, not its value, so later assignments to prefs are seen
        // by the service.
        Assert.True(_sound.Init(view, () => prefs, view.thisSeClip, view.thisSmClip));
        Assert.True(view.master);

        // No record loaded yet: nothing to read, writes go nowhere.
        Assert.Equal(0f, _sound.SeVolume);
        _sound.SeVolume = 0.3f;

        prefs = new SoundVolumes { seVolume = 0.9f, smVolume = 0.4f };
        // -1 stores nothing; it copies the current record's 0.9 to the channels, which is how a
        // newly loaded record reaches them here.
        _sound.SeVolume = -1f;
        Assert.All(_sound.Engine!.EffectSources, s => Assert.Equal(0.9f, s.Volume));
        _sound.SmVolume = 0.7f;
        Assert.Equal(0.7f, prefs.smVolume);

        prefs = new SoundVolumes { seVolume = 0.2f };
        Assert.Equal(0.2f, _sound.SeVolume);
    }

    /// <summary>
    /// A small configuration for building a Game: values come from the indexer, while GetSection
    /// and GetReloadToken throw, so a use of them would fail the test.
    /// </summary>
    private sealed class Settings(Dictionary<string, string?> values) : Microsoft.Extensions.Configuration.IConfiguration
    {
        public string? this[string key]
        {
            get => values.GetValueOrDefault(key);
            set => values[key] = value;
        }

        public Microsoft.Extensions.Configuration.IConfigurationSection GetSection(string key) => throw new NotSupportedException();
        public IEnumerable<Microsoft.Extensions.Configuration.IConfigurationSection> GetChildren() => [];
        public Microsoft.Extensions.Primitives.IChangeToken GetReloadToken() => throw new NotSupportedException();
    }

    [Fact]
    public void Init_with_the_controller_uses_its_current_preferences()
    {
        var settings = new Settings(new() { ["Store:Key"] = new string('k', 32), ["Store:IV"] = new string('v', 16) });
        var game = new Game(new MemoryKeyValueStore(), settings);
        var view = new SoundView(new FakeAudioDevice()) { thisSeClip = Clips("se", 16), thisSmClip = Clips("sm", 1) };
        Assert.True(_sound.Init(view, game, view.thisSeClip, view.thisSmClip));
        Assert.Same(game, _sound.game);
        Assert.Equal(game.preferences.seVolume, _sound.SeVolume);

        // Loading replaces the record: the volumes come from the new one.
        game.preferences = new Preferences { seVolume = 0.8f };
        _sound.SeVolume = -1f;
        Assert.All(_sound.Engine!.EffectSources, s => Assert.Equal(0.8f, s.Volume));
        _sound.SeVolume = 0.25f;
        _sound.SmVolume = 0.6f;
        // Both writes land in the replaced preferences, not in the record that was there at Init.
        Assert.Equal((0.25f, 0.6f), (game.preferences.seVolume, game.preferences.smVolume));
    }
}

/*
 * Puts the static Sound members through the same steps as a single SoundService: calls before
 * Init, one Init, a looked-up volume record and a Game's preferences. Static state outlives a
 * test, so the constructor and Dispose both call Reset, and the collection keeps these tests from
 * running beside others. Names such as SoundEffect and Init in the test bodies come from the
 * static using and reach that shared state.
 */
using SoundStatics = Quarn.Services.Sound;
using Quarn.App;
using Quarn.Services;
using Quarn.Storage;
using Quarn.Ui.Audio;
using static Quarn.Services.Sound;

namespace Quarn.Tests.Services;

/// <summary>
/// Tests of this collection do not run in parallel with other collections; otherwise another class
/// using the statics could change the engine in the middle of a test.
/// </summary>
[CollectionDefinition("Sound statics", DisableParallelization = true)]
public class SoundStaticsCollection;

/// <summary>The app-wide statics; run alone because they share one engine.</summary>
[Collection("Sound statics")]
public sealed class SoundStaticTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so this clears what earlier tests left, and
    /// Dispose clears what this one leaves.
    /// </summary>
    public SoundStaticTests() => SoundStatics.Reset();
    public void Dispose() => SoundStatics.Reset();

    private static AudioClip[] Clips(string prefix, int n) =>
        Enumerable.Range(0, n).Select(i => new AudioClip(prefix + i, new float[1000], 1000, 1)).ToArray();

    [Fact]
    public void Before_init_writes_are_ignored_and_reads_are_silent()
    {
        SoundEffect = SE.OK;
        SoundMusic = SM.BGM0;
        SeVolume = 0.3f;
        SoundEffectStop = SE.OK;
        SoundStatics.Update(0.016f);
        // False here depends on the Reset in the constructor; an Init from an earlier test would
        // otherwise still count.
        Assert.False(inited);
        Assert.Equal(SE.Silent, SoundEffect);
        Assert.Equal(SM.Silent, SoundMusic);
    }

    [Fact]
    public void Init_runs_once_and_keeps_mute_and_fade_times_set_before_it()
    {
        SoundMute = true;
        SoundMusicFadeOutTime = 0.5f;
        var device = new FakeAudioDevice();
        var volumes = new SoundVolumes();
        Assert.True(Init(device, volumes, Clips("se", 16), Clips("sm", 1)));
        Assert.False(Init(new FakeAudioDevice(), volumes, Clips("x", 16), Clips("y", 1)));
        Assert.Equal(7, device.Sources.Count);
        Assert.All(device.Sources, s => Assert.True(s.Mute));
        Assert.Equal(0.5f, Engine!.SoundMusicFadeOutTime);

        SoundMute = false;
        SoundEffect = SE.PutOn;
        Assert.Equal(SE.PutOn, SoundEffect);
        Assert.Equal(["se11"], device.Played);

        SeVolume = 0.25f;
        Assert.Equal(0.25f, volumes.seVolume);
        SoundMusic = SM.BGM0;
        // Update is called by hand, as no view runs frames here. The 2 s in total outlast the 0.5
        // s fade-out wait before sm0 starts.
        for (int i = 0; i < 8; i++) SoundStatics.Update(0.25f);
        Assert.Equal(SM.BGM0, SoundMusic);
        Assert.Contains("sm0", device.Played);
    }

    [Fact]
    public void Volumes_looked_up_through_the_owner_follow_a_replaced_record()
    {
        SoundVolumes? prefs = null;
        var device = new FakeAudioDevice();
        var view = new SoundView(device) { thisSeClip = Clips("se", 16), thisSmClip = Clips("sm", 1) };
        Assert.True(Init(view, () => prefs, view.thisSeClip, view.thisSmClip));
        Assert.True(view.master);

        // No record loaded yet: nothing to read, writes go nowhere.
        Assert.Equal(0f, SeVolume);
        // Must not throw while the lookup gives null. The value is lost, and the next record
        // brings its own 0.9.
        SeVolume = 0.3f;

        prefs = new SoundVolumes { seVolume = 0.9f, smVolume = 0.4f };
        SeVolume = -1f;
        Assert.All(Engine!.EffectSources, s => Assert.Equal(0.9f, s.Volume));
        SmVolume = 0.7f;
        Assert.Equal(0.7f, prefs.smVolume);

        prefs = new SoundVolumes { seVolume = 0.2f };
        // No Init and no -1 in between: reading the property looks up the current record.
        Assert.Equal(0.2f, SeVolume);
    }

    /// <summary>
    /// Gives Game its two settings through the indexer; the members that throw would show at once
    /// if something else were used.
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
        Assert.True(Init(view, game, view.thisSeClip, view.thisSmClip));
        // Qualified because the local variable game hides the static member of the same name.
        Assert.Same(game, SoundStatics.game);
        Assert.Equal(game.preferences.seVolume, SeVolume);

        // Loading replaces the record: the volumes come from the new one.
        game.preferences = new Preferences { seVolume = 0.8f };
        SeVolume = -1f;
        Assert.All(Engine!.EffectSources, s => Assert.Equal(0.8f, s.Volume));
        SeVolume = 0.25f;
        SmVolume = 0.6f;
        Assert.Equal((0.25f, 0.6f), (game.preferences.seVolume, game.preferences.smVolume));
    }
}

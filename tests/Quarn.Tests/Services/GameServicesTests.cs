/*
 * Runs two games or two screens in one process and changes one while watching the other. Games are
 * built over in-memory stores and configuration and reach their state through Services; views find
 * theirs through GameServices.Of, which falls back to GameServices.Current when a view is on no
 * screen. Fake audio devices and screen rigs make sound and frames observable without hardware.
 */
using Microsoft.Extensions.Configuration;
using Quarn.App;
using Quarn.Menus;
using Quarn.Services;
using Quarn.Storage;
using Quarn.Tests.Storage;
using Quarn.Tests.Support;
using Quarn.Ui;
using Quarn.Ui.Audio;
using Quarn.Ui.Hosting;

namespace Quarn.Tests.Services;

/// <summary>Two games in one process share nothing: not a locale, a volume, a mute, a tilt or a dialog stack.</summary>
public sealed class GameServicesTests
{
    /// <summary>
    /// Each game gets its own key pair and its own store. Extra settings are applied last, so they
    /// can also replace the two store keys.
    /// </summary>
    private static Game NewGame(params (string Key, string? Value)[] extra)
    {
        var pair = Fixtures.NewKeyPair();
        var values = new Dictionary<string, string?> { ["Store:Key"] = pair.Key, ["Store:IV"] = pair.IV };
        foreach (var (k, v) in extra) values[k] = v;
        return new Game(new MemoryKeyValueStore(), new ConfigurationBuilder().AddInMemoryCollection(values).Build());
    }

    /// <summary>
    /// Clip i is named after effect number i, so the fake device's list of played names tells which
    /// effect was asked for.
    /// </summary>
    private static AudioClip[] Clips(int n) =>
        Enumerable.Range(0, n).Select(i => new AudioClip(((Sound.SE)i).ToString(), new float[1000], 1000, 1)).ToArray();

    [Fact]
    public void Two_games_side_by_side_keep_their_own_locale_volumes_and_mute()
    {
        // Both games exist before either is changed, so a setting held in common would be
        // overwritten by the second assignment and fail the checks below.
        var english = NewGame();
        var japanese = NewGame();
        english.Services.Text.Locale = 0;
        japanese.Services.Text.Locale = 1;
        Assert.Equal("Player", english.NewPreferences().myplayer.Name);
        Assert.Equal("プレイヤー", japanese.NewPreferences().myplayer.Name);
        Assert.Equal(("ticket", "枚"), (english.Services.Text.ToUnitString(1), japanese.Services.Text.ToUnitString(1)));

        var deviceA = new FakeAudioDevice();
        var deviceB = new FakeAudioDevice();
        english.Services.Sound.Init(deviceA, english, Clips(16), []);
        japanese.Services.Sound.Init(deviceB, japanese, Clips(16), []);
        english.Services.Sound.SeVolume = 0.2f;
        japanese.Services.Sound.SeVolume = 0.9f;
        english.Services.Sound.SoundMute = true;

        // Setting the volume on the sound service also writes it to that game's preferences, and
        // the same value must reach the effect sources.
        Assert.Equal((0.2f, 0.9f), (english.preferences.seVolume, japanese.preferences.seVolume));
        Assert.All(deviceA.Sources, s => Assert.True(s.Mute));
        Assert.All(deviceB.Sources, s => Assert.False(s.Mute));
        Assert.All(english.Services.Sound.Engine!.EffectSources, s => Assert.Equal(0.2f, s.Volume));
        Assert.All(japanese.Services.Sound.Engine!.EffectSources, s => Assert.Equal(0.9f, s.Volume));

        // Assigning SoundEffect is what plays the clip.
        japanese.Services.Sound.SoundEffect = Sound.SE.PutOn;
        Assert.Empty(deviceA.Played);
        Assert.Equal(["PutOn"], deviceB.Played);
    }

    [Fact]
    public void A_controller_writes_no_process_wide_state()
    {
        var before = GameServices.Current.Text.Locale;
        var free = NewGame(("FreepassTicket", "true"));
        // Picks a locale that differs from the process-wide one, so a write that leaked into
        // GameServices.Current would change the value compared below.
        free.Services.Text.Locale = before == 1 ? 0 : 1;
        var normal = NewGame();

        Assert.True(free.NewPreferences().freepass);
        Assert.True(free.preferences.freepass);
        Assert.False(normal.NewPreferences().freepass);
        // The free pass comes from the game's configuration; preferences made without a game stay
        // at false.
        Assert.False(new Preferences().freepass);
        Assert.Equal(before, GameServices.Current.Text.Locale);
        Assert.NotSame(free.Services, normal.Services);
    }

    [Fact]
    public void Views_find_the_services_of_their_own_screen()
    {
        using var a = new ScreenRig(320, 200);
        using var b = new ScreenRig(320, 200);
        var inA = new View("InA");
        inA.SetParent(a.Frame);
        Assert.Same(a.Services, GameServices.Of(inA));
        Assert.Same(b.Services, GameServices.Of(b.Frame));
        // Off every screen: the start-up's.
        Assert.Same(GameServices.Current, GameServices.Of(new View("Loose")));
        Assert.Same(GameServices.Current, GameServices.Of(null));
    }

    [Fact]
    public void Dialogs_and_tilt_counts_stay_on_their_own_screen()
    {
        using var a = new ScreenRig(640, 400);
        using var b = new ScreenRig(640, 400);
        var inA = ModalDialog.make(a.Frame, "A\nFirst game.");
        var inB = ModalDialog.make(b.Frame, "B\nSecond game.");
        // Frames are run on both hosts before the open dialogs are read.
        a.Host.RunFrames(2);
        b.Host.RunFrames(2);
        Assert.Equal([inA], a.Services.Dialogs.Open);
        Assert.Equal([inB], b.Services.Dialogs.Open);

        // The Back key goes to the first host only and takes effect in the next frame. It must
        // close that screen's dialog and leave the other one standing.
        a.Host.Key(HostKey.Back);
        a.Host.RunFrames(1);
        Assert.True(inA.IsDestroyed);
        Assert.False(inB.IsDestroyed);
        Assert.Empty(a.Services.Dialogs.Open);

        var layer = new View("Layer");
        // The layer is parented first, so it already belongs to the first screen when the effect
        // is added and the use is counted in that screen's Tilt.
        layer.SetParent(a.Frame);
        layer.AddBehaviour(new ParallaxEffect());
        Assert.Equal((1, 0), (a.Services.Tilt.useCount, b.Services.Tilt.useCount));
    }
}

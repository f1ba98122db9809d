/*
 * Operates the option panel by clicks, drags and typing, and checks what is stored, when the panel
 * may close and which title is shown afterwards. GameRig supplies a running controller over a
 * store held in memory, and starting a second controller on that store stands for a restart, so
 * values read from it must really have been saved. ScreenRig hosts the views, and RecordingScreens
 * replaces the title with an entry in a shared list. Parsing of coins and the zoom delay text are
 * tested directly as static functions.
 */
using Microsoft.Extensions.Configuration;
using Quarn.App;
using Quarn.Menus;
using Quarn.Model;
using Quarn.Services;
using Quarn.Storage;
using Quarn.Tests.App;
using Quarn.Tests.Storage;
using Quarn.Tests.Support;
using Quarn.Ui;
using Quarn.Ui.Hosting;
using Quarn.Ui.Widgets;

namespace Quarn.Tests.Menus;

/// <summary>The option panel through its real views, on a controller over an in-memory store.</summary>
public sealed class OptionPanelTests : IDisposable
{
    /// <summary>
    /// Holds the store and its key pair for the whole test; each controller started from it reads
    /// what an earlier one saved.
    /// </summary>
    private readonly GameRig _rig = new();
    private readonly ScreenRig _screen = new();
    /// <summary>
    /// Filled by RecordingScreens with one entry per title shown, in order.
    /// </summary>
    private readonly List<(bool Skip, bool Rebuild)> _titles = [];

    public void Dispose()
    {
        _screen.Dispose();
    }

    private Game Running(Action<Preferences>? set = null)
    {
        var g = _rig.Running();
        set?.Invoke(g.preferences);
        // Assigned after the game is running, so titles shown during start-up do not enter the
        // list.
        g.screens = new RecordingScreens(_titles);
        return g;
    }

    private OptionPanel Open(IOptionHost g)
    {
        var panel = OptionPanel.make(_screen.Frame, g);
        _screen.Host.RunFrames(2);
        return panel;
    }

    /// <summary>
    /// Clicks the middle of the view's bounds through the host, so the view has to be visible and
    /// reachable there, not merely present.
    /// </summary>
    private void Click(View v)
    {
        var b = v.WorldBounds;
        _screen.Host.Click(b.MidX, b.MidY);
        _screen.Host.RunFrames(2);
    }

    // Drags a slider's knob to the given fraction of its track.
    private void Slide(Slider s, float fraction)
    {
        var b = s.WorldBounds;
        // Lies at most one pad away from the knob's centre, and that only at the ends of the
        // track, so the press still lands on the knob.
        float x0 = b.Left + (b.Width * s.NormalizedValue);
        // The radius is in the slider's own units and is scaled to match the world bounds.
        float pad = s.KnobRadius * s.LossyScale.X;
        // The knob's centre travels only between one pad from each end. For a width of 200 and a
        // pad of 10, a fraction of 0.2 ends 10 + 180 * 0.2 = 46 from the left edge.
        float x1 = b.Left + pad + (b.Width - 2 * pad) * fraction;
        _screen.Host.Drag(x0, b.MidY, x1, b.MidY, 12);
        _screen.Host.RunFrames(2);
    }

    /// <summary>
    /// Accepts a panel that is marked for destruction as well as one already detached from its Ui,
    /// so it does not depend on how many frames have run.
    /// </summary>
    private bool Gone(OptionPanel p) => p.IsDestroying || p.Ui == null;

    [Fact]
    public void Every_setting_changed_on_the_panel_is_found_again_after_a_restart()
    {
        var g = Running();
        var panel = Open(g);

        Click(panel.inputField0);
        // Selects the old name so that typing replaces it.
        _screen.Host.Key(HostKey.SelectAll);
        _screen.Host.Type("Ayumi <b>");
        _screen.Host.RunFrames(1);
        Slide(panel.seVolumeSlider, 0.2f);
        Slide(panel.smVolumeSlider, 0.8f);
        // The value counts tenths of a second and the end of the track means off, so 7 steps out
        // of SmartZoomOff shows as 0.7.
        Slide(panel.smartZoomSlider, 7f / OptionPanel.SmartZoomOff);
        Assert.Equal("0.7", panel.smartZoomTimeText.Text);
        _screen.Shot("options-changed-en.png");
        Click(panel.CloseButton);
        Assert.True(Gone(panel));
        Assert.Equal([(true, false)], _titles);
        Assert.Equal(GameMode.None, g.Mode);

        var again = _rig.Start().preferences;
        Assert.Equal("Ayumi <b>", again.myName);
        Assert.InRange(again.seVolume, 0.15f, 0.25f);
        Assert.InRange(again.smVolume, 0.75f, 0.85f);
        // Can be exact, unlike the volumes above, only because the slider settles on whole steps;
        // a drag alone lands near 7.
        Assert.Equal(7f, again.smartZoomTime);
    }

    [Theory]
    [InlineData("language", 2, 1)]
    [InlineData("tilt", 0, -1)]
    public void A_language_or_tilt_change_closes_at_once_saves_and_rebuilds(string what, int toggle, int expectedLanguage)
    {
        var g = Running(p => p.myName = "Kenji");
        var panel = Open(g);
        // Toggle 0 is the automatic choice, stored as -1, so toggle 2 stands for language 1. The
        // tilt row ignores its toggle index and expects the language to stay at -1.
        Click(what == "language" ? panel.langToggles[toggle] : panel.gyroEffectToggle);
        _screen.Host.RunFrames(2);

        Assert.True(Gone(panel));
        // The second flag is true here and false after an ordinary close: these two settings need
        // the title rebuilt.
        Assert.Equal([(true, true)], _titles);
        var again = _rig.Start().preferences;
        Assert.Equal(expectedLanguage, again.languageSettings);
        Assert.Equal(what != "tilt", again.gyroEffect);
        // The automatic setting of -1 resolves to locale 0 in this test.
        Assert.Equal(expectedLanguage < 0 ? 0 : expectedLanguage, _screen.Services.Text.Locale);
    }

    [Fact]
    public void The_panel_reopened_in_each_language_shows_its_texts()
    {
        var g = Running(p => p.myName = "Mei");
        for (int lang = 0; lang < 3; lang++)
        {
            // The change closes this panel by itself, so a second one is opened to read its texts
            // in the new language.
            Click(Open(g).langToggles[lang + 1]);
            var panel = Open(g);
            Assert.Equal(Cns.S(lang, Cns.Nam.Option), panel.Title.Text);
            Assert.True(panel.langToggles[lang + 1].IsOn);
            _screen.Shot($"options-{Cns.S(lang, Cns.Nam.Culture).ToLowerInvariant()}.png");
            panel.Destroy();
            _screen.Host.RunFrames(1);
        }
    }

    /// <summary>
    /// Any one of the three conditions is enough. "Playa" closes with 29 coins because the name is
    /// one's own, and "Player" closes with 30 coins despite being a default. "Player2", the
    /// Japanese default and an empty name are refused like "Player".
    /// </summary>
    [Theory]
    [InlineData(false, 20, "Player", false)]
    [InlineData(false, 30, "Player", true)]
    [InlineData(true, 0, "Player", true)]
    [InlineData(false, 0, "Player2", false)]
    [InlineData(false, 0, "プレイヤー", false)]
    [InlineData(false, 0, "", false)]
    [InlineData(false, 0, "Kenji", true)]
    [InlineData(false, 29, "Playa", true)]
    public void The_panel_closes_only_with_a_free_pass_30_coins_or_a_name_of_ones_own(bool freepass, int coins, string name, bool closes)
    {
        var g = Running(p => (p.freepass, p.coin, p.myName) = (freepass, coins, name));
        var panel = Open(g);
        _screen.Host.Key(HostKey.Back);
        _screen.Host.RunFrames(2);

        Assert.Equal(closes, Gone(panel));
        var dialog = _screen.Root.Canvas.GetComponentInChildren<ModalDialog>();
        // A refused close must explain itself with a dialog, and an accepted one must not open
        // any.
        Assert.Equal(!closes, dialog is not null);
        if (dialog is not null)
            Assert.Equal(ModalDialog.SplitQuery(Cns.S(Cns.Nam.NeedName)), (dialog.Title, dialog.Message));
        Assert.Equal(closes ? 1 : 0, _titles.Count);
    }

    [Fact]
    public void A_cleared_name_means_the_default_and_line_breaks_never_stay()
    {
        var g = Running(p => p.myName = "Kenji");
        var panel = Open(g);
        panel.inputField0.Text = "";
        panel.onChangeInputField(0);
        Assert.Equal("Player", g.preferences.myName);
        // The default goes into the preferences only; the field itself stays empty and does not
        // fill with the default name.
        Assert.Equal("", panel.inputField0.Text);
        panel.inputField0.Text = "Ken\r\nji\u0007";
        panel.onChangeInputField(0);
        Assert.Equal("Kenji", g.preferences.myName);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Staff_controls_exist_only_when_the_setting_asks_for_them(bool staff)
    {
        var settings = new Microsoft.Extensions.Configuration.ConfigurationBuilder()
            .AddInMemoryCollection(new Dictionary<string, string?> { ["Store:Key"] = _rig.Pair.Key, ["Store:IV"] = _rig.Pair.IV, ["Staff:Controls"] = staff ? "true" : null })
            .Build();
        var g = new Game(_rig.Store, settings) { screens = new RecordingScreens(_titles) };
        g.gameLoad(true, true, true);
        var panel = Open(g);
        Assert.Equal(staff, panel.StaffPanel.ActiveInHierarchy);
        if (staff)
        {
            Click(panel.myCoins);
            _screen.Host.Key(HostKey.SelectAll);
            // Typed with a thousands separator, to show that the field goes through the tolerant
            // reading of coins.
            _screen.Host.Type("1,250");
            _screen.Host.RunFrames(1);
            Assert.Equal(1250, g.preferences.coin);
        }
    }

    /// <summary>
    /// Null means the text is not a whole number, and is kept apart from 0, which is what blank
    /// text gives. Separators and spaces are dropped, full-width digits count as digits, and
    /// out-of-range numbers are clamped: -5 becomes 0, and twenty nines become MaxStaffCoins
    /// without overflowing. A lone minus sign has no digits and gives null.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("  ", 0)]
    [InlineData("1,234", 1234)]
    [InlineData(" 5 000 ", 5000)]
    [InlineData("１２３", 123)]
    [InlineData("+7", 7)]
    [InlineData("-5", 0)]
    [InlineData("99999999999999999999", OptionPanel.MaxStaffCoins)]
    [InlineData("12.5", null)]
    [InlineData("abc", null)]
    [InlineData("-", null)]
    public void Typed_coins_are_read_tolerantly_and_kept_in_range(string text, int? expected)
    {
        Assert.Equal(expected, OptionPanel.ParseCoins(text));
    }

    [Theory]
    [InlineData(0f, "0.0")]
    [InlineData(7f, "0.7")]
    [InlineData(10f, "1.0")]
    [InlineData(11f, "∞")]
    public void The_smart_zoom_delay_shows_in_seconds_or_as_off(float tenths, string shown)
    {
        // Tenths are divided by ten and shown with one decimal, so 10 gives "1.0"; 11, one step
        // past that, is shown as the sign for off.
        Assert.Equal(shown, OptionPanel.SmartZoomText(tenths));
    }
}

/// <summary>The game's screens, noting every title shown.</summary>
internal sealed class RecordingScreens(List<(bool Skip, bool Rebuild)> titles) : IGameScreens
{
    /// <summary>
    /// Does the real work for everything except the title, so tables, results and flying text
    /// behave as in the game.
    /// </summary>
    private readonly GameScreens _real = new();

    /// <summary>
    /// Draws nothing: it only notes the two flags in the caller's list, so no title screen appears
    /// on the frame.
    /// </summary>
    public void ShowTitle(Game game, View frame, bool skip, bool rebuild) => titles.Add((skip, rebuild));

    public IMatchTable MakeTable(Game game, View frame) => _real.MakeTable(game, frame);

    public void ShowResult(Game game, View frame) => _real.ShowResult(game, frame);

    public void FlyText(Game game, View parent, string text, float start, float end) => _real.FlyText(game, parent, text, start, end);
}

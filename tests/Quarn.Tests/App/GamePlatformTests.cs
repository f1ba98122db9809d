/*
 * Builds the controller from a Platform, the bundle of device services and settings, and not from
 * the rig. The first test opens a real data folder twice, so that a second controller has to read
 * what the first one saved. The second test goes through the option panel's host interface and
 * records which local page is opened when no site is configured.
 */
using System.Numerics;
using Microsoft.Extensions.Configuration;
using Quarn.App;
using Quarn.Services;
using Quarn.Storage;
using Quarn.Tests.Storage;
using Quarn.Ui.Audio;
using Quarn.Ui.Hosting;

namespace Quarn.Tests.App;

public sealed class GamePlatformTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    private sealed class NoBrowser : IUrlOpener
    {
        public bool Open(string url) => false;
    }

    private sealed class NoTilt : ITiltSource
    {
        public bool Enabled { get; set; }
        public Vector3 RotationRate => Vector3.Zero;
    }

    [Fact]
    public void On_the_machine_the_key_is_kept_in_the_data_folder_and_the_texts_follow_the_device()
    {
        var platform = new Platform
        {
            Clipboard = new MemoryClipboard(),
            UrlOpener = new NoBrowser(),
            Tilt = new NoTilt(),
            Audio = new SilentAudioDevice(),
            Settings = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?> { ["Web:Site"] = "https://site.test" }).Build(),
            DataDirectory = _dir.Path,
            DeviceLanguage = "ja-JP",
        };
        // The folder is closed at the end of this block, before it is opened again, so the second
        // controller has only what reached the disk. The settings hold no key pair, so it must
        // also find the same key there, or coin 42 could not be read back.
        using (var folder = DataFolder.Open(platform.DataDirectory))
        {
            var g = new Game(platform, folder.Store);
            g.gameLoad(true, true, true);
            g.preferences.coin = 42;
            Assert.True(g.gameSave(true, true, true));
            // Setting -1 makes the texts follow the device: ja-JP reads back as locale 1, and the
            // rules address joins the configured site with the jp path.
            g.Services.Text.Locale = -1;
            Assert.Equal(1, g.Services.Text.Locale);
            Assert.Equal("https://site.test/QUARN/jp/Rules/", g.Services.Text.S(Cns.Nam.onlineRuleURL));
        }
        Assert.True(File.Exists(_dir.File(StoreKeys.FileName)));

        using var again = DataFolder.Open(platform.DataDirectory);
        var restarted = new Game(platform, again.Store);
        restarted.gameLoad(true, true, true);
        Assert.Equal(42, restarted.preferences.coin);
    }

    private sealed class Recording : IUrlOpener
    {
        public readonly List<string> Opened = new();
        public bool Open(string url) { Opened.Add(url); return true; }
    }

    [Fact]
    public void Without_a_site_the_option_panel_opens_the_shipped_rules_of_the_games_language()
    {
        var docs = System.IO.Path.Combine(_dir.Path, "documents");
        var platform = new Platform
        {
            Clipboard = new MemoryClipboard(),
            UrlOpener = new NoBrowser(),
            Tilt = new NoTilt(),
            Audio = new SilentAudioDevice(),
            Settings = new ConfigurationBuilder().Build(),
            DataDirectory = _dir.Path,
            DeviceLanguage = "ja-JP",
            DocumentFolder = docs,
        };
        var g = new Game(platform, new MemoryKeyValueStore());
        g.Services.Text.Locale = -1;
        // Two openers are in play: the platform's refuses, the one on the UiRoot records. An entry
        // here shows that the page was opened through the root of the canvas passed in.
        var urls = new Recording();
        var ui = new Quarn.Ui.UiRoot(new MemoryClipboard()) { UrlOpener = urls };
        var host = (Quarn.Menus.IOptionHost)g;
        host.OpenOnlineDocument(ui.Canvas, DocumentLinks.Rules);
        // Only the call before this one may open a page; Assert.Single fails if document 7 opens
        // one too.
        host.OpenOnlineDocument(ui.Canvas, 7);
        var opened = Assert.Single(urls.Opened);
        // The opener receives a URI, so it is turned back into a local path before the comparison.
        // The device language ja-JP leads to the "ja" folder.
        Assert.Equal(System.IO.Path.Combine(docs, "ja", "rules.html"), new Uri(opened).LocalPath);
    }
}

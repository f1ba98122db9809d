/*
 * Drives the list of finished matches by clicks, keys, the clipboard and dropped files, and checks
 * both the rows and what a later game loads. Running builds a game over a rig's in-memory store,
 * Open puts the browser for it on the shared screen, and Click presses the middle of a view and
 * runs frames so that the result is visible. Some tests use made-up summaries from Entries, others
 * real matches from GameRig.Finish. Calling Running again on the same rig acts as a restart and
 * shows what was really saved.
 */
using System.Globalization;
using Microsoft.Extensions.Configuration;
using Quarn.App;
using Quarn.Assets;
using Quarn.Menus;
using Quarn.Model;
using Quarn.Services;
using Quarn.Storage;
using Quarn.Tests.App;
using Quarn.Tests.Storage;
using Quarn.Tests.Support;
using Quarn.Ui;
using Quarn.Ui.Hosting;
using SkiaSharp;

namespace Quarn.Tests.Menus;

/// <summary>The game-records browser through its real views, on a controller over an in-memory store.</summary>
public sealed class LogSelectTests : IDisposable
{
    private readonly GameRig _rig = new();
    private readonly ScreenRig _screen = new();
    /// <summary>
    /// Filled by the RecordingScreens given to each game; the back key test reads it to see how the
    /// title was asked for.
    /// </summary>
    private readonly List<(bool Skip, bool Rebuild)> _titles = [];
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each has a folder of its own.
    /// Only the name is made here, which is why Dispose checks that the folder exists.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quarn-records-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The rows' crowns and captions are compared by sprite name, so the pictures must be
    /// registered before a browser opens.
    /// </summary>
    public LogSelectTests() => AssetRegistry.RegisterPictures(_screen.Root.Resources);

    public void Dispose()
    {
        _screen.Dispose();
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Without an argument the game runs on the test's own rig; another rig stands for another
    /// installation. All games of one test share the same records folder.
    /// </summary>
    private Game Running(GameRig? rig = null)
    {
        rig ??= _rig;
        // Must come before Reopen, so that the new game sees what an earlier one on this rig has
        // written.
        rig.Store.Flush();
        var settings = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Store:Key"] = rig.Pair.Key,
            ["Store:IV"] = rig.Pair.IV,
            ["Records:Folder"] = _folder,
        }).Build();
        var g = new Game(rig.Store.Reopen(), settings) { screens = new RecordingScreens(_titles) };
        g.gameLoad(true, true, true);
        g.NotOptIn = false;
        return g;
    }

    private LogSelect Open(Game g)
    {
        var browser = LogSelect.make(_screen.Frame, g);
        _screen.Host.RunFrames(2);
        return browser;
    }

    private void Click(View v)
    {
        var b = v.WorldBounds;
        _screen.Host.Click(b.MidX, b.MidY);
        _screen.Host.RunFrames(2);
    }

    // Summaries alone are enough for the list and its locks.
    private static List<LogInventory> Entries(int count, params int[] unlocked) =>
        Enumerable.Range(0, count).Select(i => new LogInventory
        {
            timestamp = new DateTime(2026, 12, 24, 23, 30, 0, DateTimeKind.Utc).AddMinutes(-i),
            stage = new QuarnStage(QuarnStage.Presets[i % QuarnStage.Presets.Length]),
            myplayer = new QuarnPlayer(Ptype.Player1, "Ayumi"),
            opponent = new QuarnPlayer((Ptype)(2 + i % 4), "Opponent " + i.ToString(CultureInfo.InvariantCulture)),
            myScore = 30 + i % 7,
            opScore = 30 + i % 5,
            protection = !unlocked.Contains(i),
        }).ToList();

    /// <summary>
    /// Indexes of the rows whose lock cannot be touched at the moment, in list order.
    /// </summary>
    private static int[] Held(LogSelect b) => b.logInfos.Select((r, i) => (r, i)).Where(x => !x.r.interavtable).Select(x => x.i).ToArray();

    /// <summary>
    /// Each case gives the list size, the rows unlocked at first, the lock changes in order and the
    /// rows held at the end. From 80 records on, the lock of a sole unlocked row is held. With 80
    /// rows and 1 and 2 unlocked, locking 2 holds 1, unlocking 7 frees it, and locking 1 leaves 7
    /// as the only unlocked row, so 7 is held.
    /// </summary>
    public static TheoryData<string, int, int[], (int Row, bool Lock)[], int[]> Guards() => new()
    {
        { "79: every lock can be set, the last unlocked one too", 79, [78], [], [] },
        { "79: locking the last unlocked one", 79, [78], [(78, true)], [] },
        { "80 with one unlocked: its lock is held", 80, [40], [], [40] },
        { "80: unlocking another frees the held lock", 80, [40], [(3, false)], [] },
        { "80: locking one of two holds the other", 80, [1, 2], [(2, true)], [1] },
        { "80: locks taken off and set in turn", 80, [1, 2], [(2, true), (7, false), (1, true)], [7] },
        { "80 all locked: nothing held", 80, [], [], [] },
        { "80 all locked, one taken off: held at once", 80, [], [(3, false)], [3] },
        { "81 with two unlocked", 81, [0, 5], [(0, true)], [5] },
        { "81: a held lock freed by another", 81, [0, 5], [(0, true), (10, false)], [] },
    };

    [Theory]
    [MemberData(nameof(Guards))]
    public void The_last_unlocked_record_of_a_full_list_cannot_be_locked(string because, int count, int[] unlocked, (int Row, bool Lock)[] steps, int[] held)
    {
        var g = Running();
        // Has to be set before Open, since the browser makes its rows from this list.
        g.inventory = Entries(count, unlocked);
        var browser = Open(g);
        foreach (var (row, locked) in steps)
            browser.logInfos[row].lockToggle.IsOn = locked;
        Assert.True(held.SequenceEqual(Held(browser)), $"{because}: held {string.Join(",", Held(browser))}");
        // Each lock change must also have reached the game's own list, row by row.
        Assert.Equal(g.inventory.Select(e => e.protection), browser.logInfos.Select(r => r.Locked));
    }

    [Fact]
    public void A_held_lock_does_not_move_under_a_click_and_a_lock_set_is_saved_on_the_back_key()
    {
        var g = Running();
        // Only rows 40 and 41 start unlocked, so locking 41 makes 40 the last one.
        g.inventory = Entries(80, 40, 41);
        g.gameSave(false, true, false);
        var browser = Open(g);
        // Scrolls to the middle of the 80 rows, because a click reaches a row only where it is on
        // the screen.
        browser.scrollView.VerticalNormalizedPosition = 0.5f;
        _screen.Host.RunFrames(2);
        Click(browser.logInfos[41].lockToggle);
        Assert.True(g.inventory[41].protection);
        Assert.False(browser.logInfos[40].interavtable);
        // A real click on the held lock, not a change through its setter; the record must stay
        // unlocked.
        Click(browser.logInfos[40].lockToggle);
        Assert.False(g.inventory[40].protection);
        _screen.Shot("records-80.png");

        _screen.Host.Key(HostKey.Back);
        _screen.Host.RunFrames(2);
        Assert.True(browser.IsDestroying || browser.Ui is null);
        // The title is asked for exactly once, with skip and without rebuild.
        Assert.Equal([(true, false)], _titles);
        Assert.Equal(GameMode.None, g.Mode);
        // A second game on the same store, so these two values come from what was saved.
        var again = Running();
        Assert.True(again.inventory[41].protection);
        Assert.False(again.inventory[40].protection);
    }

    [Fact]
    public void With_no_records_the_browser_says_so_and_lists_nothing()
    {
        var browser = Open(Running());
        Assert.Empty(browser.logInfos);
        Assert.True(browser.noLoginfoText.ActiveInHierarchy);
        Assert.Equal("You have no QUARN game records not yet", browser.noLoginfoText.Text);
    }

    [Theory]
    [InlineData(30, 20, "Gold", "Broken", "Caption/Win")]
    [InlineData(20, 30, "Broken", "Gold", "Caption/Lose")]
    [InlineData(25, 25, "Silver", "Silver", "Caption/Draw")]
    [InlineData(20, 30, "Gold", "Broken", "Caption/Win", true)] // claimed while behind on the board
    public void A_row_shows_the_crowns_and_the_result_of_its_scores(int mine, int theirs, string myCrown, string opCrown, string caption,
        bool claimed = false)
    {
        var g = Running();
        g.inventory = Entries(1);
        (g.inventory[0].myScore, g.inventory[0].opScore, g.inventory[0].claimed) = (mine, theirs, claimed);
        var row = Assert.Single(Open(g).logInfos);
        Assert.Equal((myCrown, opCrown, caption), (row.myWinImage.Sprite?.Name, row.opWinImage.Sprite?.Name, row.ResultImage.Sprite?.Name));
        // The numbers stay those of the board even for a claimed win: 20 against 30 is shown
        // beside the gold crown.
        Assert.Equal((mine.ToString(CultureInfo.InvariantCulture), theirs.ToString(CultureInfo.InvariantCulture)), (row.myScoreText.Text, row.opScoreText.Text));
    }

    [Theory]
    [InlineData("en-US", "MM/dd/yyyy HH:mm", "12/25/2026 08:30")]
    [InlineData("de-DE", "MM/dd/yyyy HH:mm", "12/25/2026 08:30")]
    [InlineData("fi-FI", "yyyy/MM/dd HH:mm", "2026/12/25 08:30")]
    public void The_time_is_local_and_keeps_the_patterns_separators_on_any_machine(string culture, string pattern, string shown)
    {
        // A zone made here does not depend on the machine's settings. At nine hours ahead, 23:30
        // on the 24th becomes 08:30 on the 25th, so the date has to roll over too.
        var tokyo = TimeZoneInfo.CreateCustomTimeZone("Test+9", TimeSpan.FromHours(9), "Test+9", "Test+9");
        var before = CultureInfo.CurrentCulture;
        try
        {
            // In .NET patterns "/" and ":" stand for the culture's own separators. German dates
            // and Finnish times use a dot, so formatting with the current culture would change the
            // expected text.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            Assert.Equal(shown, LogInfo.TimeText(new DateTime(2026, 12, 24, 23, 30, 0, DateTimeKind.Utc), tokyo, pattern));
        }
        finally
        {
            // The culture belongs to the thread and would otherwise leak into whatever runs on it
            // next.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void A_record_chosen_in_the_list_opens_and_one_that_cannot_be_read_stays_listed()
    {
        var g = Running();
        var kept = GameRig.Finish(g, seed: 31);
        var lost = GameRig.Finish(g, seed: 32);
        // Removes the stored match but leaves its summary in the inventory, so the row is listed
        // although it cannot be opened.
        g.Store.DeleteKey(LogInventory.LogKey(lost.guid));
        // Cleared so that any match found here later was put there by the browser.
        g.Quarn = null;
        var browser = Open(g);

        // The newest match comes first, so row 0 is the lost one and row 1 the kept one.
        Click(browser.logInfos[0].face);
        Assert.False(browser.IsDestroying);
        Assert.Equal(2, browser.logInfos.Count);
        Assert.NotNull(_screen.Root.Canvas.GetComponentInChildren<ModalDialog>());
        // Never shown as a fresh match either.
        Assert.Null(g.Quarn);

        // The message is acknowledged before the next row is clicked.
        _screen.Root.Canvas.GetComponentInChildren<ModalDialog>()!.pushOk();
        _screen.Host.RunFrames(2);
        Click(browser.logInfos[1].face);
        Assert.True(browser.IsDestroying || browser.Ui is null);
        Assert.Equal(kept.guid, g.Quarn?.guid);
        Assert.True(g.Quarn!.Closed);
    }

    [Fact]
    public void A_record_copied_from_one_list_is_pasted_into_another_and_a_bad_paste_changes_nothing()
    {
        var from = Running();
        var match = GameRig.Finish(from, seed: 41, stage: Fixtures.Stage5x5, opponent: Ptype.FaceToFace);
        var browser = Open(from);
        Click(browser.logInfos[0].copyButton);
        // Both games use the one screen, so its clipboard carries the record between them.
        string text = Assert.IsType<string>(_screen.Root.Clipboard.GetText());
        // The first browser is removed so that the following clicks meet only the second game's
        // list.
        browser.Destroy();

        var other = new GameRig();
        var to = Running(other);
        browser = Open(to);
        // Text with a record's heading but a malformed body: the expected answer is the message
        // for a damaged record, and the list stays empty.
        _screen.Root.Clipboard.SetText("QUARN record 1\n\"closed\":{0>\"guid\":\"" + Guid.NewGuid() + "\"");
        Click(browser.pasteButton);
        Assert.Empty(to.inventory);
        var dialog = Assert.IsType<ModalDialog>(_screen.Root.Canvas.GetComponentInChildren<ModalDialog>());
        // The expected text goes through the same split into title and message as the dialog's, so
        // the wording is not repeated here.
        Assert.Equal(ModalDialog.SplitQuery(PanelTexts.S(PanelTexts.Key.RecordDamaged)), (dialog.Title, dialog.Message));
        dialog.pushOk();

        _screen.Root.Clipboard.SetText(text);
        Click(browser.pasteButton);
        var row = Assert.Single(browser.logInfos);
        Assert.Equal(match.guid, row.inventory.guid);
        // Loads the other rig again to show that the pasted record was stored and not merely
        // listed.
        Assert.Single(Running(other).inventory);
    }

    [Fact]
    public void A_saved_file_opens_again_and_the_picture_shows_the_board()
    {
        var g = Running();
        var match = GameRig.Finish(g, seed: 51, stage: 3);
        var browser = Open(g);
        Click(browser.logInfos[0].saveButton);
        Click(browser.logInfos[0].pictureButton);
        // The folder is private to this test, so exactly one file of each kind proves that each
        // button wrote once.
        var record = Assert.Single(Directory.GetFiles(_folder, "*.quarn"));
        var picture = Assert.Single(Directory.GetFiles(_folder, "*.png"));

        var read = RecordFile.Read(RecordFiles.ReadText(record));
        Assert.Equal(match.guid, read.Match?.guid);
        using var bmp = SKBitmap.Decode(picture);
        Assert.Equal((ReviewPicture.Width, ReviewPicture.Height), (bmp.Width, bmp.Height));
        // Copied out because Dispose deletes the records folder.
        File.Copy(picture, Path.Combine(Path.GetTempPath(), "quarn-shots", "record-picture.png"), overwrite: true);
    }

    [Fact]
    public void A_record_file_dropped_on_the_window_is_listed_and_a_foreign_one_is_refused()
    {
        var from = Running();
        var match = GameRig.Finish(from, seed: 61, stage: 7);
        Directory.CreateDirectory(_folder);
        string record = Path.Combine(_folder, "match.quarn");
        File.WriteAllText(record, from.ExportRecord(match.guid));
        string picture = Path.Combine(_folder, "photo.png");
        File.WriteAllBytes(picture, [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13]);

        var other = new GameRig();
        var to = Running(other);
        // Running does not attach its game to the screen, so the drop target and the event are
        // connected by hand.
        to.DropTarget = _screen.Frame;
        _screen.Root.FilesDropped += to.OnFilesDropped;
        var browser = Open(to);
        // Two refusals in one drop: the picture exists but is no record, and the second file was
        // never written. Each gets its own dialog, in the order of the drop.
        _screen.Host.DropFiles(picture, Path.Combine(_folder, "missing.quarn"));
        _screen.Host.RunFrames(1);
        Assert.Empty(to.inventory);
        var dialogs = new List<ModalDialog>();
        _screen.Root.Canvas.GetComponentsInChildren(dialogs);
        Assert.Equal([PanelTexts.S(PanelTexts.Key.RecordNotARecord), PanelTexts.S(PanelTexts.Key.RecordUnreadable)],
            dialogs.Select(d => d.Title + "\n" + d.Message));
        foreach (var d in dialogs)
            d.pushOk();

        _screen.Host.DropFiles(record);
        _screen.Host.RunFrames(1);
        // The browser was already open, so the new row must appear in it without reopening.
        Assert.Equal(match.guid, Assert.Single(browser.logInfos).inventory.guid);
        Assert.Equal(match.guid, Assert.Single(Running(other).inventory).guid);
    }

    [Fact]
    public void A_saved_file_is_offered_by_the_open_button_and_opened_on_another_installation()
    {
        var from = Running();
        var match = GameRig.Finish(from, seed: 81, stage: 2);
        var browser = Open(from);
        Click(browser.logInfos[0].saveButton);
        string saved = Path.GetFileName(Assert.Single(Directory.GetFiles(_folder, "*.quarn")));
        browser.Destroy();

        // A new rig means an empty store, yet the records folder is the same, so the file saved by
        // the first game is there to be offered.
        var to = Running(new GameRig());
        browser = Open(to);
        Click(browser.openButton);
        var picker = Assert.IsType<RecordFilePicker>(browser.GetComponentInChildren<RecordFilePicker>());
        _screen.Shot("records-open-file.png");
        // Fails both when no button carries the file's name and when several do.
        Click(Assert.Single(picker.fileButtons, b => b.Text == saved));
        Assert.Equal(match.guid, Assert.Single(browser.logInfos).inventory.guid);
    }
}

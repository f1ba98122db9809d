/*
 * Checks how a modal dialog chooses its look, splits its text, plays its sounds and closes. The
 * look is tested first as a pure choice from a DialogSituation, then through a real Game that
 * supplies the situation, and last on screen with the mask and reflection in place. The closing
 * tests push buttons or the back key and then run a frame, since a dialog is gone only after the
 * host has processed its destruction. Sounds are read back from a fake audio device that the
 * dialog reaches through the services handed to its screen.
 */
using Quarn.App;
using Quarn.Menus;
using Quarn.Model;
using Quarn.Services;
using Quarn.Tests.Support;
using Quarn.Ui.Audio;
using Quarn.Ui.Hosting;
using Quarn.Ui.Widgets;
using SoundSvc = Quarn.Services.Sound;

namespace Quarn.Tests.Menus;

/// <summary>Dialogs play their sounds through the services of their screen: each test has its own.</summary>
public sealed class ModalDialogTests
{
    /// <summary>
    /// Keeps the names of the clips played. xUnit creates the class anew for each test, so no sound
    /// carries over from another one.
    /// </summary>
    private readonly FakeAudioDevice _audio = new();
    private readonly GameServices _services = new();

    public ModalDialogTests()
    {
        // Each clip sits at the index of its SE value and bears that value's name, so a played
        // clip can be compared with SE.Cancel.ToString() and the like. Values from 16 upwards
        // would have no clip here.
        var clips = Enumerable.Range(0, 16).Select(i => new AudioClip(((SoundSvc.SE)i).ToString(), new float[2000], 1000, 1)).ToArray();
        _services.Sound.Init(_audio, new Quarn.Services.SoundVolumes { seVolume = 1f }, clips, []);
    }

    /// <summary>
    /// Builds a match in which only the kind of opponent differs between callers.
    /// </summary>
    private static QuarnGame Match(Ptype opponent) => new(0, true, null, new QuarnPlayer(opponent));

    /// <summary>
    /// The three flags of a situation are, in order, online, waiting for the opponent to join, and
    /// set up. Scrolling is decided first and gives 3, then information gives 2, and only then does
    /// the match count: none gives 2, a remote match still waiting or not set up gives 1, and all
    /// others here give 0. A computer match before set-up therefore still gets 0.
    /// </summary>
    public static TheoryData<string, DialogSituation, bool, bool, int> Panels()
    {
        var com = Match(Ptype.Computer);
        var f2f = Match(Ptype.FaceToFace);
        var remote = Match(Ptype.Anyone);
        return new()
        {
            { "no match: menus and title", DialogSituation.None, false, false, 2 },
            { "no match, scrolling text", DialogSituation.None, false, true, 3 },
            { "computer match", new(com, false, false, true), false, false, 0 },
            { "computer match before set-up", new(com, false, false, false), false, false, 0 },
            { "face to face", new(f2f, false, false, true), false, false, 0 },
            { "information wins over the match looks", new(com, false, false, true), true, false, 2 },
            { "scrolling wins over information", new(com, false, false, true), true, true, 3 },
            { "remote match running", new(remote, true, false, true), false, false, 0 },
            { "remote match before set-up", new(remote, true, false, false), false, false, 1 },
            { "waiting for the remote opponent to join", new(remote, true, true, true), false, false, 1 },
            { "waiting to join, information", new(remote, true, true, true), true, false, 2 },
        };
    }

    [Theory]
    [MemberData(nameof(Panels))]
    public void Panel_follows_the_match_and_the_kind_of_dialog(string because, DialogSituation s, bool info, bool scroll, int expected)
    {
        // Uses True with a message in place of Equal, so a failure names the row by its reason.
        Assert.True(ModalDialog.ChoosePanel(s, info, scroll) == expected, because);
    }

    /// <summary>
    /// Covers the same choice starting from a game's state. A local match gets its look in Stundby
    /// and Resume already, while a remote one in Resume gets panel 1. The mask is null wherever the
    /// panel is not 0.
    /// </summary>
    public static TheoryData<string, Ptype?, Status, bool, bool, int, string?> ControllerCases() => new()
    {
        { "title screen, no match", null, Status.Title, false, false, 2, null },
        { "computer match being set up", Ptype.Computer, Status.Stundby, false, false, 0, "comMask" },
        { "computer match running", Ptype.Computer, Status.Started, false, false, 0, "comMask" },
        { "face to face, resumed before set-up", Ptype.FaceToFace, Status.Resume, false, false, 0, "f2fMask" },
        { "remote match running", Ptype.Friend, Status.Started, false, false, 0, "rmtMask" },
        { "remote match loaded, not yet set up", Ptype.Anyone, Status.Resume, false, false, 1, null },
        { "waiting for the remote opponent", Ptype.Anyone, Status.Waiting, true, false, 1, null },
        { "match, information asked", Ptype.Computer, Status.Started, false, true, 2, null },
    };

    [Theory]
    [MemberData(nameof(ControllerCases))]
    public void Dialog_reads_its_look_from_the_controller(string because, Ptype? opponent, Status state, bool waitJoin, bool info, int panel, string? mask)
    {
        using var rig = new ScreenRig(640, 400, _services);
        var game = new Game(new Quarn.Storage.MemoryKeyValueStore(), Quarn.Tests.Storage.Fixtures.Settings(Quarn.Tests.Storage.Fixtures.NewKeyPair()));
        // With a null opponent the game keeps no match, which is the title screen case.
        if (opponent is { } type) game.Quarn = Match(type);
        game.State = state;
        // The dialog asks this function for its situation, so the match and the state have to be
        // in place before the dialog is made.
        rig.Services.Dialogs.UseController(() => game.DialogSituation(waitJoin));
        var d = ModalDialog.make(rig.Frame, "Title\nMessage", info: info);
        rig.Host.RunFrames(1);
        Assert.True(panel == d.panel, $"{because}: panel {d.panel}");
        Assert.Same(game.Quarn, d.Quarn);
        // Compares only the last segment of the sprite's name; when there is no mask panel the
        // whole chain yields null, matching the null in the table.
        Assert.Equal(mask, d.maskPanel?.Sprite?.Name.Split('/').Last());
    }

    [Theory]
    [InlineData("Aborted\nRemote match aborted.", "Aborted", "Remote match aborted.")]
    [InlineData("No line break at all", "", "No line break at all")]
    [InlineData("Title\nfirst\nsecond", "Title", "first\nsecond")]
    [InlineData("\nmessage only", "", "message only")]
    [InlineData("Title only\n", "Title only", "")]
    [InlineData("Windows\r\nline end", "Windows", "line end")]
    [InlineData("", "", "")]
    public void Query_splits_at_the_first_line_break(string query, string title, string message)
    {
        // Only the first break separates, so later ones stay in the message. Without a break the
        // text is all message and the title is empty, and a carriage return before the break does
        // not stay on the title.
        Assert.Equal((title, message), ModalDialog.SplitQuery(query));
    }

    [Fact]
    public void Back_key_cancels_a_dialog_without_cancel_button_and_runs_its_cancel_action()
    {
        using var rig = new ScreenRig(640, 400, _services);
        var cancelled = 0;
        var confirmed = 0;
        // No cancel button is asked for, yet a cancel action is given: the back key has to run
        // that action and never the ok action.
        var d = ModalDialog.make(rig.Frame, "Notice\nSomething happened.", ok: () => confirmed++, cancel: () => cancelled++);
        rig.Host.RunFrames(2);
        Assert.Equal(2, d.panel);
        Assert.False(d.CancelButtons[d.panel].ActiveInHierarchy);
        // Opening has a sound of its own, checked before the key is pressed because Last() would
        // afterwards find the cancel sound.
        Assert.Equal(SoundSvc.SE.Attention.ToString(), _audio.Played.Last());

        rig.Host.Key(HostKey.Back);
        rig.Host.RunFrames(1);
        Assert.Equal(1, cancelled);
        Assert.Equal(0, confirmed);
        Assert.True(d.IsDestroyed);
        Assert.Equal(SoundSvc.SE.Cancel.ToString(), _audio.Played.Last());

        // Pressing back again with no dialog open does nothing more.
        rig.Host.Key(HostKey.Back);
        Assert.Equal(1, cancelled);
    }

    [Fact]
    public void Back_key_closes_only_the_newest_of_two_dialogs()
    {
        using var rig = new ScreenRig(640, 400, _services);
        var first = ModalDialog.make(rig.Frame, "first");
        var second = ModalDialog.make(rig.Frame, "second");
        rig.Host.RunFrames(1);
        rig.Host.Key(HostKey.Back);
        rig.Host.RunFrames(1);
        Assert.True(second.IsDestroyed);
        // Tests IsDestroying, the earlier stage, so the older dialog must not even have been
        // marked for removal by the first key press.
        Assert.False(first.IsDestroying);
        rig.Host.Key(HostKey.Back);
        rig.Host.RunFrames(1);
        Assert.True(first.IsDestroyed);
    }

    [Fact]
    public void Ok_runs_the_ok_action_once_and_hides_the_dialog_first()
    {
        using var rig = new ScreenRig(640, 400, _services);
        // Declared ahead of the call so that the ok action can refer to the dialog it belongs to.
        ModalDialog? d = null;
        // Starts as true, so the later check for false passes only if the action ran and found the
        // dialog already hidden.
        var seenActive = true;
        var oks = 0;
        d = ModalDialog.make(rig.Frame, "Title\nBody", ok: () => { oks++; seenActive = d!.Active; }, cancelable: true, okLabel: "NEED", cancelLabel: "SKIP");
        rig.Host.RunFrames(1);
        Assert.Equal("NEED", d.OkButtons[d.panel].Text);
        Assert.Equal("SKIP", d.CancelButtons[d.panel].Text);
        Assert.True(d.interactable);
        d.pushOk();
        // Comes in the same frame as the first push, as with a double tap, while the dialog still
        // exists; the second push must do nothing.
        d.pushOk();
        Assert.Equal(1, oks);
        Assert.False(seenActive);
        Assert.False(d.interactable);
        rig.Host.RunFrames(1);
        Assert.True(d.IsDestroyed);
        // The action is released once the dialog is gone, so a reference kept to the dialog no
        // longer holds on to what the action captured.
        Assert.Null(d.okAction);
    }

    [Fact]
    public void Match_look_reflects_the_table_through_the_mask_of_the_match_kind()
    {
        using var rig = new ScreenRig(640, 400, _services);
        // Puts something coloured on the frame before any dialog opens, to give the reflection a
        // table to show.
        var table = new Image("Table") { Color = new SkiaSharp.SKColor(0x20, 0x90, 0x40) };
        table.Stretch(40, 40, 40, 40);
        table.SetParent(rig.Frame);
        rig.Host.RunFrames(1);

        foreach (var (type, online, expected) in new[] { (Ptype.Computer, false, "comMask"), (Ptype.FaceToFace, false, "f2fMask"), (Ptype.Anyone, true, "rmtMask") })
        {
            var game = Match(type);
            // Replaced on each round, ahead of the dialog that will read it; the loop variables
            // are fresh per round, so each function keeps its own game.
            rig.Services.Dialogs.situation = _ => new DialogSituation(game, online, false, true);
            var d = ModalDialog.make(rig.Frame, "Reset\nLose this match. OK?", cancelable: true);
            rig.Host.RunFrames(1);
            Assert.Equal(0, d.panel);
            Assert.Same(game, d.Quarn);
            Assert.NotNull(d.maskPanel);
            Assert.EndsWith(expected, d.maskPanel!.Sprite!.Name);
            Assert.True(d.maskPanel.GetComponentInChildren<TableReflection>()!.HasImage);
            // Closes the dialog and lets it go before the next round, so the following one does
            // not open on top of it.
            d.pushCancel();
            rig.Host.RunFrames(1);
        }
    }

    [Fact]
    public void Scrolling_look_plays_ok_and_keeps_long_text_in_a_scroll_view()
    {
        using var rig = new ScreenRig(800, 600, _services);
        // Thirty paragraphs with one link each give both the overflow and the exact link count
        // checked below.
        var text = "Privacy\n" + string.Join("\n\n", Enumerable.Range(1, 30).Select(i => $"Paragraph {i}: see https://quarn.example/policy for the full text."));
        var d = ModalDialog.make(rig.Frame, text, scroll: true, okLabel: "Agree");
        rig.Host.RunFrames(3);
        Assert.Equal(3, d.panel);
        // The scrolling look opens with the OK sound, where an ordinary notice plays Attention.
        Assert.Equal(SoundSvc.SE.OK.ToString(), _audio.Played.Last());
        var sv = d.panels[3].GetComponentInChildren<ScrollView>()!;
        Assert.True(sv.MaxOffset.Y > 100, $"the long text should overflow, max offset {sv.MaxOffset.Y}");
        var link = d.MessageTexts[3].GetComponent<ClickableURL>()!;
        Assert.Equal(30, link.Links.Count);
    }
}

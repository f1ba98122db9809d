/*
 * Builds the gallery page that shows message boxes, a preview of the board and the safe-area
 * figures. A button calls Open, which for looks 0 and 1 first lays a table out and hands over to
 * the OpenLater routine, and for the others goes straight to OpenNow. OpenNow stores the situation
 * for the look and then makes the dialog, which gets it through the delegate installed by
 * BuildDialogsPage. Either answer ends in Result, which records the text, removes the table and
 * clears the situation, so the next match look starts with a fresh table.
 */
using System.Numerics;
using Quarn.Menus;
using Quarn.Model;
using Quarn.Services;
using Quarn.Ui.Widgets;
using Quarn.Ui;
using SkiaSharp;
using Palette = Quarn.Ui.Drawing.Palette;

namespace Quarn.Gallery;

public sealed partial class GalleryScreen
{
    /// <summary>
    /// Read through the delegate on Services.Dialogs, so a new value reaches the dialogs without
    /// installing the delegate again. OpenNow sets it and Result puts it back to None.
    /// </summary>
    private DialogSituation _situation;
    /// <summary>
    /// Null while no table lies behind a dialog; Open takes that as the sign that one has to be
    /// built first.
    /// </summary>
    private View? _tableBehind;
    /// <summary>
    /// Key of the live result row. It goes up with each answer, so the row is rebuilt even when the
    /// same button is pressed twice.
    /// </summary>
    private long _resultVersion;

    private static readonly string LongText = "Privacy policy\n" +
        "QUARN keeps your settings, your tickets and your game records on this computer only, in its own data folder. " +
        "Nothing you type is sent anywhere except the nickname your opponent sees in a remote match.\n\n" +
        "Remote matches go through the QUARN room service. It sees the moves of the match, the room's name and the " +
        "nicknames of its two players, and forgets a room once both have left.\n\n" +
        "プライバシーについて：設定、チケット、棋譜はこのコンピューターのデータフォルダーにだけ保存されます。" +
        "通信対局では、対局の手とニックネームだけがルームサービスを通ります。\n\n" +
        "The full text is on the web at https://quarn.example/en/privacy.html and in Japanese at https://quarn.example/jp/privacy.html\n\n" +
        "You can read this again at any time from the option panel. Scroll down for the rest.\n\n" +
        string.Join("\n\n", Enumerable.Range(1, 8).Select(i => $"Section {i}. The game keeps no more than it needs, and everything it keeps stays readable only to your own user account on this machine.")) +
        "\n\nThank you for playing QUARN.";

    private View BuildDialogsPage()
    {
        var (page, col) = Page("Dialogs");
        // The dialogs read the situation the gallery chooses instead of a running controller.
        Services.Dialogs.situation = _ => _situation;

        var looks = Card(col, "Message box", "Four looks, chosen by the match behind the dialog. The match looks open over a table.");
        var flow = looks.Flow(250, 62);
        G.Button("Match (reflection)", () => Open(0, "Reset\nLose this match. OK?", cancelable: true)).SetParent(flow);
        G.Button("Plain match look", () => Open(1, "Waiting\nWaiting for your opponent to join.", cancelable: true), ButtonLook.Teal).SetParent(flow);
        G.Button("Information", () => Open(2, "Aborted\nRemote match aborted."), ButtonLook.Ivory).SetParent(flow);
        G.Button("Long text", () => Open(3, LongText, okLabel: "Agree"), ButtonLook.Ivory).SetParent(flow);
        G.Button("No title", () => Open(2, "A short notice without a title line, and a Cancel button.", cancelable: true), ButtonLook.Ivory).SetParent(flow);
        G.Button("Own labels", () => Open(1, "Guidance\nWould you like to read the quick guide?", cancelable: true, okLabel: "NEED", cancelLabel: "SKIP"), ButtonLook.Teal).SetParent(flow);
        looks.Row(G.Live(() => _resultVersion, () => LastDialogResult), 30);

        var preview = Card(col, "The table", "What the match looks reflect: a full board in play.");
        // Clipped, because the scene is stretched over this row. At a width of 1000 and a height
        // of 380 the labels are 140 wide and the board's side is min(380 * 0.88, 1000 - 280 - 64)
        // = 334.4.
        var holder = preview.Row(new View("Preview") { ClipChildren = true }, 380);
        BoardScene.Build(holder);

        var safe = Card(col, "Safe area", "Screens longer than 16:9 keep margins of 11/203 of the long side (landscape), or 17/406 below and 22/406 above (portrait).");
        // Width and height are packed into one key, so resizing the window rebuilds the text. The
        // height stays clear of the width while it is below 2^20: 1920 x 1080 gives 1920 * 1048576
        // + 1080 = 2013267000.
        safe.Row(G.Live(() => ((long)(Ui?.ScreenWidth ?? 0) << 20) | (uint)(Ui?.ScreenHeight ?? 0), SafeAreaText), 30);
        foreach (var (w, h) in new[] { (1920, 1080), (2340, 1080), (1080, 2340) })
        {
            var a = SetCanvasBounds.GetSafeArea(new SKRect(0, 0, w, h), w, h);
            safe.Row(G.Text($"{w} x {h}: x {a.Left:0.#}, y {a.Top:0.#}, {a.Width:0.#} x {a.Height:0.#}", 20, Palette.InkSoft), 28);
        }
        return page;
    }

    private string SafeAreaText()
    {
        if (Ui == null) return "";
        var a = SetCanvasBounds.GetSafeArea(Ui.SafeArea, Ui.ScreenWidth, Ui.ScreenHeight);
        return $"This window, {Ui.ScreenWidth} x {Ui.ScreenHeight}: content area x {a.Left:0.#}, y {a.Top:0.#}, {a.Width:0.#} x {a.Height:0.#}";
    }

    /// <summary>Opens the message box in a chosen look; the match looks first lay a table out behind it.</summary>
    public void Open(int look, string query, bool cancelable = false, string? okLabel = null, string? cancelLabel = null)
    {
        // Looks 2 and up need no table. A match look that finds one already there opens without
        // the wait.
        if (look <= 1 && _tableBehind == null)
        {
            ShowTableBehind();
            // The table needs a frame to lay itself out before the dialog captures its reflection.
            StartRoutine(OpenLater(look, query, cancelable, okLabel, cancelLabel));
            return;
        }
        OpenNow(look, query, cancelable, okLabel, cancelLabel);
    }

    private System.Collections.IEnumerator OpenLater(int look, string query, bool cancelable, string? okLabel, string? cancelLabel)
    {
        // The board's sizes depend on each other: SceneFit sizes the frame, CellFit reads the grid
        // inside it and ValueSize reads the cells. One pass may not settle them all, hence the
        // second wait.
        yield return null;
        yield return null;
        OpenNow(look, query, cancelable, okLabel, cancelLabel);
    }

    private ModalDialog OpenNow(int look, string query, bool cancelable, string? okLabel, string? cancelLabel)
    {
        // Must be set before ModalDialog.make, since the dialog learns its situation only through
        // the delegate. Looks 2 and 3 both get None and differ just in scrolling.
        _situation = look switch
        {
            0 => new DialogSituation(new QuarnGame(0, true, null, new QuarnPlayer(Ptype.Computer)), false, false, true),
            1 => new DialogSituation(new QuarnGame(0, true, null, new QuarnPlayer(Ptype.Anyone)), true, true, true),
            _ => DialogSituation.None,
        };
        var d = ModalDialog.make(this, query,
            ok: () => Result("OK pressed"),
            cancel: () => Result("Cancelled"),
            cancelable: cancelable, info: false, scroll: look == 3, okLabel: okLabel, cancelLabel: cancelLabel);
        return d;
    }

    private void Result(string text)
    {
        LastDialogResult = text;
        _resultVersion++;
        // Looks without a match may have no table, hence the null check. Clearing the field as
        // well makes Open build a new table next time instead of relying on a destroyed one.
        _tableBehind?.Destroy();
        _tableBehind = null;
        _situation = DialogSituation.None;
    }

    // A match look is about a match, so it opens over a table.
    private void ShowTableBehind()
    {
        if (_tableBehind != null) return;
        var t = new View("TableBehind");
        // Attached before BoardScene.Build, which takes the pictures from the parent's Ui and
        // throws when there is none.
        t.SetParent(this);
        t.Stretch();
        BoardScene.Build(t);
        _tableBehind = t;
    }
}

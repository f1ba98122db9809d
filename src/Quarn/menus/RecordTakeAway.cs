using System.Globalization;
using Quarn.Model;
using Quarn.Services;
using Quarn.Storage;
using Quarn.Ui;
using Quarn.Ui.Widgets;

namespace Quarn.Menus;

/// <summary>
/// A stored record taken away by the player: its text to the clipboard, a record file, or a picture
/// of a position in the export folder and on the clipboard where the platform allows, each told
/// with a short notice.
/// </summary>
public sealed class RecordTakeAway
{
    private readonly IRecordsHost _game;
    private readonly Func<View?> _notices;
    private readonly GameServices _svc;

    /// <param name="notices">The view the failure notices open over; its screen gets the toasts.</param>
    public RecordTakeAway(IRecordsHost game, Func<View?> notices, GameServices svc)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(notices);
        ArgumentNullException.ThrowIfNull(svc);
        _game = game;
        _notices = notices;
        _svc = svc;
    }

    public void Copy(Guid guid)
    {
        if (_notices()?.Ui is not { } ui)
            return;
        if (_game.ExportRecord(guid) is not { } text)
        {
            Unreadable();
            return;
        }
        try
        {
            ui.Clipboard.SetText(text);
            Toast.Show(ui.Canvas, PanelTexts.S(PanelTexts.Key.RecordCopied, _svc.Text));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Toast.Show(ui.Canvas, _svc.Text.Locale == 1 ? SharePhone.FailedJapanese : SharePhone.FailedEnglish);
        }
    }

    public void SaveFile(Guid guid)
    {
        if (_game.ExportRecord(guid) is not { } text)
        {
            Unreadable();
            return;
        }
        Saved(RecordFiles.Save(_game.ExportFolder, RecordFiles.BaseName(Entry(guid)), RecordFile.Extension,
            System.Text.Encoding.UTF8.GetBytes(text)), PanelTexts.Key.RecordSaved);
    }

    /// <summary>
    /// Saves a picture of the record: of <paramref name="shown"/> as it stands when it is this record
    /// (the position a review is stepped to), else of the record's final position.
    /// </summary>
    public void SavePicture(Guid guid, QuarnGame? shown = null)
    {
        if (_notices() is not { Ui: { } ui } at)
            return;
        QuarnGame match;
        if (shown is not null && shown.guid == guid)
            match = shown;
        else if (_game.ReadRecord(guid) is { } stored)
        {
            stored.lastMove();
            match = stored;
        }
        else
        {
            Unreadable();
            return;
        }
        var png = ReviewPicture.Render(match, services: _svc);
        var path = RecordFiles.Save(_game.ExportFolder, RecordFiles.BaseName(Entry(guid)), ".png", png);
        if (path is null)
        {
            ModalDialog.make(at, PanelTexts.S(PanelTexts.Key.WriteFailed, _svc.Text), cancelable: true, info: true);
            return;
        }
        bool copied;
        try
        {
            copied = ui.Clipboard.SetPng(path);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            copied = false;
        }
        if (copied)
            Toast.Show(ui.Canvas, string.Format(CultureInfo.InvariantCulture, PanelTexts.S(PanelTexts.Key.PictureCopied, _svc.Text), Path.GetFileName(path)));
        else
            // Never a word of copying that did not happen: say where the file is instead.
            ModalDialog.make(at, string.Format(CultureInfo.InvariantCulture, PanelTexts.S(PanelTexts.Key.PictureNotCopied, _svc.Text), path),
                cancelable: false, info: true);
    }

    private LogInventory? Entry(Guid guid) => _game.inventory.Find(e => e.guid == guid);

    private void Saved(string? path, PanelTexts.Key done)
    {
        if (_notices() is not { Ui: { } ui } at)
            return;
        if (path is null)
            ModalDialog.make(at, PanelTexts.S(PanelTexts.Key.WriteFailed, _svc.Text), cancelable: true, info: true);
        else
            Toast.Show(ui.Canvas, string.Format(CultureInfo.InvariantCulture, PanelTexts.S(done, _svc.Text), Path.GetFileName(path)));
    }

    private void Unreadable()
    {
        if (_notices() is { } at)
            ModalDialog.make(at, PanelTexts.S(PanelTexts.Key.RecordUnloadable, _svc.Text), cancelable: true, info: true);
    }
}

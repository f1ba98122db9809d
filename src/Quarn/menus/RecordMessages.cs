/*
 * Turns the result of a record import into words and shows them over a view. Show takes its text
 * table from the parent's services unless one is given, and lets the outcome choose between a
 * passing toast and a dialog.
 */
using Quarn.Storage;
using Quarn.Ui;

namespace Quarn.Menus;

/// <summary>What the player is told about a record brought in.</summary>
public static class RecordMessages
{
    public static string Text(RecordImport result) => Text(result, Services.GameServices.Current.Text);

    /// <summary>
    /// The refusal is looked at only when the outcome is none of the three named ones. A refusal
    /// without its own arm reads as RecordNotARecord, so a new value needs an arm here.
    /// </summary>
    public static string Text(RecordImport result, Services.TextTable text) => PanelTexts.S(result.Outcome switch
    {
        RecordImportOutcome.Added => PanelTexts.Key.RecordAdded,
        RecordImportOutcome.AlreadyThere => PanelTexts.Key.RecordAlreadyThere,
        RecordImportOutcome.NoRoom => PanelTexts.Key.RecordNoRoom,
        _ => result.Refusal switch
        {
            RecordRefusal.Newer => PanelTexts.Key.RecordNewer,
            RecordRefusal.Damaged => PanelTexts.Key.RecordDamaged,
            RecordRefusal.WrongBoard => PanelTexts.Key.RecordWrongBoard,
            RecordRefusal.Unfinished => PanelTexts.Key.RecordUnfinished,
            RecordRefusal.TooLarge => PanelTexts.Key.RecordTooLarge,
            RecordRefusal.Unreadable => PanelTexts.Key.RecordUnreadable,
            _ => PanelTexts.Key.RecordNotARecord,
        },
    }, text);

    /// <summary>A short notice when the record was taken, a message box when it was not.</summary>
    public static void Show(View parent, RecordImport result, Services.TextTable? text = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        text ??= Services.GameServices.Of(parent).Text;
        if (result.Outcome is RecordImportOutcome.Added or RecordImportOutcome.AlreadyThere)
        {
            // Without a screen there is no canvas for the toast, and the notice is dropped.
            if (parent.Ui is { } ui)
                Services.Toast.Show(ui.Canvas, Text(result, text));
            return;
        }
        // NoRoom ends here along with the refusals.
        ModalDialog.make(parent, Text(result, text), cancelable: true, info: true);
    }
}

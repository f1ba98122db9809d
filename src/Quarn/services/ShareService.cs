using Quarn.Ui;

namespace Quarn.Services;

/// <summary>
/// Shares a text with other apps. On the desktop that is the clipboard: the text is copied and a
/// short notice in the game's locale says so, and the player pastes it wherever they like.
/// </summary>
public sealed class ShareService(TextTable text)
{
    /// <summary>The screen the notice appears on; the start-up sets it when it builds its root.</summary>
    public UiRoot? root { get; set; }

    /// <summary>Whether the notices are in Japanese: the game's current locale.</summary>
    public bool japanese => text.Locale == 1;

    /// <summary>Copies <paramref name="text"/> to the clipboard and says so on screen.</summary>
    /// <returns>False when there is no screen to share from or the clipboard refused the text.</returns>
    public bool Share(string text) => root != null && Share(root, text);

    public bool Share(UiRoot ui, string text)
    {
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(text);
        var ja = japanese;
        bool ok;
        try
        {
            ui.Clipboard.SetText(text);
            ok = true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A clipboard owned by another program can refuse us; the player is told, nothing breaks.
            ok = false;
        }
        Toast.Show(ui.Canvas, ok
            ? (ja ? SharePhone.CopiedJapanese : SharePhone.CopiedEnglish)
            : (ja ? SharePhone.FailedJapanese : SharePhone.FailedEnglish));
        return ok;
    }
}

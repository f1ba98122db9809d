using Quarn.Ui;

namespace Quarn.Services;

/// <summary>
/// Shares a text with other apps. On the desktop that is the clipboard: the text is copied and a
/// short notice says so, and the player pastes it wherever they like.
/// </summary>
public static class SharePhone
{
    public const string CopiedEnglish = "Copied to the clipboard";
    public const string CopiedJapanese = "クリップボードにコピーしました";
    public const string FailedEnglish = "Could not copy to the clipboard";
    public const string FailedJapanese = "クリップボードにコピーできませんでした";

    /// <summary>The screen the notice appears on; the app sets it when it builds its root.</summary>
    public static UiRoot? root { get; set; }

    /// <summary>Whether the notices are in Japanese: the app's current locale.</summary>
    public static bool japanese => Cns.Locale == 1;

    /// <summary>Copies <paramref name="text"/> to the clipboard and says so on screen.</summary>
    /// <returns>False when there is no screen to share from or the clipboard refused the text.</returns>
    public static bool Share(string text) => root != null && Share(root, text);

    public static bool Share(UiRoot ui, string text)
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
        Toast.Show(ui.Canvas, ok ? (ja ? CopiedJapanese : CopiedEnglish) : (ja ? FailedJapanese : FailedEnglish));
        return ok;
    }
}

using Quarn.Ui;

namespace Quarn.Services;

/// <summary>The face of sharing under the game's usual static names; see <see cref="ShareService"/>.</summary>
public static class SharePhone
{
    public const string CopiedEnglish = "Copied to the clipboard";
    public const string CopiedJapanese = "クリップボードにコピーしました";
    public const string FailedEnglish = "Could not copy to the clipboard";
    public const string FailedJapanese = "クリップボードにコピーできませんでした";

    /// <summary>The start-up's screen the notice appears on.</summary>
    public static UiRoot? root
    {
        get => GameServices.Current.Share.root;
        set => GameServices.Current.Share.root = value;
    }

    /// <summary>Whether the start-up's notices are in Japanese.</summary>
    public static bool japanese => GameServices.Current.Share.japanese;

    /// <inheritdoc cref="ShareService.Share(string)"/>
    public static bool Share(string text) => GameServices.Current.Share.Share(text);

    /// <summary>Shares from <paramref name="ui"/>, with the notice in the locale of that screen's game.</summary>
    public static bool Share(UiRoot ui, string text)
    {
        ArgumentNullException.ThrowIfNull(ui);
        return GameServices.Of(ui.Canvas).Share.Share(ui, text);
    }
}

/*
 * Looks up short captions and messages by key in one of two fixed tables. The one-argument S takes
 * the current services' text table and passes it to the other overload, which picks the Japanese
 * or English dictionary by locale and indexes it. Strings come back raw, so those with a {0} still
 * have to be formatted by the caller.
 */
using Quarn.Services;

namespace Quarn.Menus;

/// <summary>
/// Short captions of the option panel and the records browser that the text table does not hold,
/// in English and Japanese (Chinese shows the English ones, as the text table does).
/// </summary>
public static class PanelTexts
{
    /// <summary>
    /// A new member needs an entry in both dictionaries, since the lookup has no fallback between
    /// them: a key missing from one throws KeyNotFoundException, and only in that language. The
    /// order of members does not affect the lookup.
    /// </summary>
    public enum Key
    {
        Auto,
        Test,
        Close,
        StaffButton,
        PolicyButton,
        LicenseButton,
        StaffCoins,
        Records,
        CopyRecord,
        SaveRecord,
        SavePicture,
        PasteRecord,
        OpenRecord,
        RecordCopied,
        /// <summary>
        /// Its text holds a {0} for what was saved, as do PictureCopied and PictureNotCopied; a
        /// translation has to keep the placeholder or the name drops out of the message.
        /// </summary>
        RecordSaved,
        RecordAdded,
        RecordAlreadyThere,
        /// <summary>
        /// The number of slots, 80, is written into both texts and does not follow any constant, so
        /// a change of capacity means editing each of them.
        /// </summary>
        RecordNoRoom,
        RecordNotARecord,
        RecordNewer,
        RecordDamaged,
        RecordWrongBoard,
        RecordUnfinished,
        RecordTooLarge,
        RecordUnreadable,
        RecordUnloadable,
        WriteFailed,
        NoRecordFiles,
        PictureCopied,
        PictureNotCopied,
    }

    /// <summary>
    /// Entries are set through the indexer, so a key listed twice raises no error and the later
    /// text wins. In messages with a line break, a short headline comes first and the explanation
    /// follows; the Japanese table keeps the same split.
    /// </summary>
    private static readonly Dictionary<Key, string> En = new()
    {
        [Key.Auto] = "Auto",
        [Key.Test] = "Test",
        [Key.Close] = "Close",
        [Key.StaffButton] = "Staff",
        [Key.PolicyButton] = "Privacy",
        [Key.LicenseButton] = "Licences",
        [Key.StaffCoins] = "Coins",
        [Key.Records] = "Game records",
        [Key.CopyRecord] = "Copy",
        [Key.SaveRecord] = "Save file",
        [Key.SavePicture] = "Picture",
        [Key.PasteRecord] = "Paste record",
        [Key.OpenRecord] = "Open file",
        [Key.RecordCopied] = "The record was copied to the clipboard.",
        [Key.RecordSaved] = "Saved as {0}",
        [Key.RecordAdded] = "The record was added to your game records.",
        [Key.RecordAlreadyThere] = "This match is already in your game records.",
        [Key.RecordNoRoom] = "Not added\nAll 80 slots hold newer or locked records. Unlock a record to make room.",
        [Key.RecordNotARecord] = "Not added\nThis is not a QUARN game record.",
        [Key.RecordNewer] = "Not added\nThis record was written by a newer version of QUARN. Update the game to open it.",
        [Key.RecordDamaged] = "Not added\nThis game record is damaged or incomplete.",
        [Key.RecordWrongBoard] = "Not added\nThe moves of this record do not fit the board of its stage.",
        [Key.RecordUnfinished] = "Not added\nThe match in this record is not finished.",
        [Key.RecordTooLarge] = "Not added\nThis file is far too large to be a game record.",
        [Key.RecordUnreadable] = "Not added\nThe file could not be read.",
        [Key.RecordUnloadable] = "Record unavailable\nThis game record cannot be read any more. It stays in the list; you may unlock it so that a new match replaces it.",
        [Key.WriteFailed] = "Not saved\nThe file could not be written.",
        [Key.NoRecordFiles] = "No .quarn files in the records or downloads folder.",
        [Key.PictureCopied] = "Picture copied to the clipboard and saved as {0}",
        [Key.PictureNotCopied] = "Picture saved\nThe clipboard here takes text only, so the picture was saved as a file:\n{0}",
    };

    /// <summary>
    /// Holds the same keys as the English table, with {0} placed where Japanese word order wants
    /// it, for example at the start of RecordSaved.
    /// </summary>
    private static readonly Dictionary<Key, string> Ja = new()
    {
        [Key.Auto] = "自動",
        [Key.Test] = "試聴",
        [Key.Close] = "閉じる",
        [Key.StaffButton] = "スタッフ",
        [Key.PolicyButton] = "プライバシー",
        [Key.LicenseButton] = "ライセンス",
        [Key.StaffCoins] = "コイン",
        [Key.Records] = "棋譜",
        [Key.CopyRecord] = "コピー",
        [Key.SaveRecord] = "ファイル保存",
        [Key.SavePicture] = "画像",
        [Key.PasteRecord] = "棋譜を貼り付け",
        [Key.OpenRecord] = "ファイルを開く",
        [Key.RecordCopied] = "棋譜をクリップボードにコピーしました。",
        [Key.RecordSaved] = "{0} に保存しました",
        [Key.RecordAdded] = "棋譜を追加しました。",
        [Key.RecordAlreadyThere] = "この対局はすでに棋譜にあります。",
        [Key.RecordNoRoom] = "追加できません\n80件すべてが新しいか保護された棋譜です。どれかの保護を外してください。",
        [Key.RecordNotARecord] = "追加できません\nQUARNの棋譜ではありません。",
        [Key.RecordNewer] = "追加できません\n新しいバージョンのQUARNで書かれた棋譜です。ゲームを更新してください。",
        [Key.RecordDamaged] = "追加できません\n棋譜が壊れているか、途中で切れています。",
        [Key.RecordWrongBoard] = "追加できません\n棋譜の手がステージの盤に合いません。",
        [Key.RecordUnfinished] = "追加できません\n終わっていない対局の棋譜です。",
        [Key.RecordTooLarge] = "追加できません\n棋譜にしては大きすぎるファイルです。",
        [Key.RecordUnreadable] = "追加できません\nファイルを読めませんでした。",
        [Key.RecordUnloadable] = "棋譜を開けません\nこの棋譜はもう読めません。一覧には残ります。保護を外すと次の対局で置き換わります。",
        [Key.WriteFailed] = "保存できません\nファイルを書けませんでした。",
        [Key.NoRecordFiles] = "棋譜フォルダにもダウンロードにも .quarn ファイルがありません。",
        [Key.PictureCopied] = "画像をクリップボードにコピーし、{0} に保存しました",
        [Key.PictureNotCopied] = "画像を保存しました\nここのクリップボードは文字だけを扱うため、画像はファイルに保存しました:\n{0}",
    };

    /// <summary>
    /// Follows GameServices.Current. Code that belongs to a particular view should pass its own
    /// table instead, as OptionPanel does with the services it gets from its parent.
    /// </summary>
    public static string S(Key key) => S(key, GameServices.Current.Text);

    /// <summary>
    /// Locale 1 selects Japanese and any other value English. In the option panel that is the third
    /// language toggle: index 2 sets the locale to 2 - 1 = 1. The locale is read on each call, but
    /// a caption already assigned keeps its old text until it is set again.
    /// </summary>
    public static string S(Key key, TextTable text) => (text.Locale == 1 ? Ja : En)[key];
}

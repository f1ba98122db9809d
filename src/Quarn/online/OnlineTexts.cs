using System.Collections.Frozen;
using Quarn.Services;

namespace Quarn.Online;

/// <summary>
/// Texts of remote matches that the text table does not hold, in English and Japanese (Chinese
/// shows the English ones, as the text table does). A "{0}" is the opponent's name.
/// </summary>
public static class OnlineTexts
{
    public enum Key
    {
        ClaimOffer,
        ClaimButton,
        KeepWaitingButton,
        Claimed,
        SeatLapsed,
        ClaimedByOpponent,
    }

    private static readonly FrozenDictionary<Key, string> En = new Dictionary<Key, string>
    {
        [Key.ClaimOffer] = "{0} did not come back within three minutes. Claim the match as your win, or keep waiting.",
        [Key.ClaimButton] = "Claim win",
        [Key.KeepWaitingButton] = "Keep waiting",
        [Key.Claimed] = "Match claimed\n{0} did not come back in time.\nThe match is recorded as your win.",
        [Key.SeatLapsed] = "Match ended\nYou were away for more than three minutes, so {0} could claim this match.\nIt is not resumed and not recorded.",
        [Key.ClaimedByOpponent] = "Match ended\n{0} claimed this match while you were away.\nIt is not resumed and not recorded.",
    }.ToFrozenDictionary();

    private static readonly FrozenDictionary<Key, string> Ja = new Dictionary<Key, string>
    {
        [Key.ClaimOffer] = "{0}さんは3分以内に戻りませんでした。あなたの勝ちで終えるか、待ち続けるかを選んでください。",
        [Key.ClaimButton] = "勝ちで終える",
        [Key.KeepWaitingButton] = "待ち続ける",
        [Key.Claimed] = "対局終了\n{0}さんが時間内に戻りませんでした。\nこの対局はあなたの勝ちとして記録されました。",
        [Key.SeatLapsed] = "対局終了\n3分以上離れていたため、{0}さんがこの対局を勝ちで終えられる状態でした。\n対局は再開されず、記録もされません。",
        [Key.ClaimedByOpponent] = "対局終了\n離れている間に{0}さんがこの対局を勝ちで終えました。\n対局は再開されず、記録もされません。",
    }.ToFrozenDictionary();

    public static string S(Key key, int locale) => (locale == 1 ? Ja : En)[key];

    /// <summary>The text with the opponent's name put in as a label may show it.</summary>
    public static string S(Key key, TextTable text, string? opponentName)
    {
        ArgumentNullException.ThrowIfNull(text);
        var name = string.IsNullOrEmpty(opponentName) ? text.S(Cns.Nam.opponent) : opponentName;
        return NameText.Format(S(key, text.Locale), name);
    }
}

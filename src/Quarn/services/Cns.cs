using System.Globalization;
using System.Text;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using SkiaSharp;

namespace Quarn.Services;

/// <summary>
/// The game's shared constants and its user-facing texts in three locales
/// (0 English, 1 Japanese, 2 Chinese, which shows the English texts). The texts and the
/// locale live in a <see cref="TextTable"/>; these statics are its face for the start-up's one.
/// </summary>
public static partial class Cns
{
    public const int LocaleCount = 3;

    public static readonly SKColorF red = new(0.8627f, 0f, 0f, 1f);
    public static readonly SKColorF black = new(0f, 0f, 0f, 1f);
    public static readonly SKColorF white = new(1f, 1f, 1f, 1f);
    public static readonly SKColorF gray = new(0.5f, 0.5f, 0.5f, 1f);

    public const int slotCount = 80;
    public const int secretStageCount = 4;
    public const int openSecretStageOnlineMatchCount = 50;
    public const int InitialTickets = 60;
    public const int TicketRate = 10;
    public const int MatchCost = 3;
    public const int WinnerReward = 2;
    public const int reMatchCost = 1;
    public const int reWinnerReward = 1;
    public const int SmartZoomDefault = 5;
    public const float WindowOutsideTransparency = 0.3f;

    /// <summary>Identifier of this app towards the rewarded-ad client (setting "Ads:AppID").</summary>
    public static string AdAppID => Text.AdAppID;

    /// <summary>Identifier of the rewarded unit (setting "Ads:UnitID").</summary>
    public static string AdUnitID => Text.AdUnitID;

    internal const string DefaultAdAppID = "quarn-desktop";
    internal const string DefaultAdUnitID = "quarn-desktop-rewarded";

    // The face reads the start-up's text table; code that has its services uses theirs.
    private static TextTable Text => GameServices.Current.Text;

    /// <summary>Where "locale: …" goes; silent unless the start-up gives a logger.</summary>
    public static ILogger Log
    {
        get => Text.Log;
        set => Text.Log = value;
    }

    /// <inheritdoc cref="TextTable.DeviceLanguage"/>
    public static string DeviceLanguage
    {
        get => Text.DeviceLanguage;
        set => Text.DeviceLanguage = value;
    }

    /// <inheritdoc cref="TextTable.WebSite"/>
    public static string WebSite => Text.WebSite;

    /// <inheritdoc cref="TextTable.PackageId"/>
    public static string PackageId => Text.PackageId;

    /// <inheritdoc cref="TextTable.Configure"/>
    public static void Configure(IConfiguration settings) => Text.Configure(settings);

    internal static Dictionary<Nam, string>[] BuildTables(string site, string package)
    {
        var en = EnglishTexts();
        var ja = JapaneseTexts();
        en[Nam.Culture] = "English";
        en[Nam.Language] = "English";
        en[Nam.DateTime] = "MM/dd/yyyy HH:mm";
        ja[Nam.Culture] = "Japanese";
        ja[Nam.Language] = "日本語";
        ja[Nam.DateTime] = "yyyy/MM/dd HH:mm";

        en[Nam.Copyright] = ja[Nam.Copyright] = CopyrightText;
        en[Nam.Staff] = StaffEnglish;
        ja[Nam.Staff] = StaffJapanese;
        en[Nam.Policy] = PolicyEnglish;
        ja[Nam.Policy] = PolicyJapanese;
        en[Nam.License] = LicenseEnglish;
        ja[Nam.License] = LicenseJapanese;
        en[Nam.OptIn] = OptInEnglish;
        ja[Nam.OptIn] = OptInJapanese;

        AddAddresses(en, site, package, "en");
        AddAddresses(ja, site, package, "jp");

        // Chinese shows the English texts apart from its own name and date order.
        var zh = new Dictionary<Nam, string>(en)
        {
            [Nam.Culture] = "Chinese",
            [Nam.Language] = "中文",
            [Nam.DateTime] = "yyyy/MM/dd HH:mm",
        };
        return [en, ja, zh];
    }

    private static void AddAddresses(Dictionary<Nam, string> t, string site, string package, string lang)
    {
        t[Nam.onlineManualURL] = $"{site}/QUARN/{lang}/HowTo/";
        t[Nam.onlineRuleURL] = $"{site}/QUARN/{lang}/Rules/";
        t[Nam.onlineQuickGuideURL] = $"{site}/QUARN/{lang}/Tips/";
        t[Nam.AppStoreURL] = $"{site}/QUARN/{lang}_app.html";
        t[Nam.PlayStoreURL] = t[Nam.AppStoreURL];
        t[Nam.PlayStoreReviewURL] = "market://details?id=" + package;
    }

    /// <summary>The text of the key in the current locale.</summary>
    public static string S(Nam nam) => Text.S(nam);

    /// <summary>The text of the key in the given locale.</summary>
    public static string S(int locale, Nam nam) => Text.S(locale, nam);

    /// <summary>The texts of the keys in the current locale, joined without separator.</summary>
    public static string S(params Nam[] nams) => Text.S(nams);

    /// <summary>The texts of the keys in the given locale, joined without separator.</summary>
    public static string S(int locale, params Nam[] nams) => Text.S(locale, nams);

    /// <inheritdoc cref="TextTable.L"/>
    public static int L(string? text, Nam nam) => Text.L(text, nam);

    /// <inheritdoc cref="TextTable.Locale"/>
    public static int Locale
    {
        get => Text.Locale;
        set => Text.Locale = value;
    }

    /// <inheritdoc cref="TextTable.Language"/>
    public static string Language => Text.Language;

    /// <summary>
    /// The language name of a culture ("en-US" gives "English", "ja-JP" "Japanese",
    /// "zh-TW" "ChineseTraditional", "zh-CN" "ChineseSimplified"); "Unknown" when the
    /// culture is not known.
    /// </summary>
    public static string LanguageNameOf(string? cultureName)
    {
        if (string.IsNullOrWhiteSpace(cultureName))
            return "Unknown";
        CultureInfo culture;
        try
        {
            culture = CultureInfo.GetCultureInfo(cultureName.Trim());
        }
        catch (CultureNotFoundException)
        {
            return "Unknown";
        }
        if (culture.Equals(CultureInfo.InvariantCulture))
            return "Unknown";
        var neutral = culture;
        while (!neutral.IsNeutralCulture && !neutral.Parent.Equals(CultureInfo.InvariantCulture))
            neutral = neutral.Parent;
        if (neutral.TwoLetterISOLanguageName == "zh")
            return IsTraditionalChinese(culture) ? "ChineseTraditional" : "ChineseSimplified";
        var root = neutral;
        while (!root.Parent.Equals(CultureInfo.InvariantCulture))
            root = root.Parent;
        return root.EnglishName.Replace(" ", "", StringComparison.Ordinal);
    }

    private static bool IsTraditionalChinese(CultureInfo culture)
    {
        for (var c = culture; !c.Equals(CultureInfo.InvariantCulture); c = c.Parent)
        {
            switch (c.Name)
            {
                case "zh-Hant":
                case "zh-TW":
                case "zh-HK":
                case "zh-MO":
                    return true;
                case "zh-Hans":
                    return false;
            }
        }
        return false;
    }
}

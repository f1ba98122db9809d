using System.Globalization;
using System.Text;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using SkiaSharp;

namespace Quarn.Services;

/// <summary>
/// The game's shared constants and its user-facing texts in three locales
/// (0 English, 1 Japanese, 2 Chinese, which shows the English texts).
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
    public static string AdAppID { get; private set; } = DefaultAdAppID;

    /// <summary>Identifier of the rewarded unit (setting "Ads:UnitID").</summary>
    public static string AdUnitID { get; private set; } = DefaultAdUnitID;

    private const string DefaultAdAppID = "quarn-desktop";
    private const string DefaultAdUnitID = "quarn-desktop-rewarded";

    // One table per locale; replaced as a whole when the web site changes, so a
    // reader never sees half an update.
    private static Dictionary<Nam, string>[] str = BuildTables("", "");

    private static int locale;
    private static int select = -1;

    /// <summary>Where "locale: …" goes; silent unless the start-up gives a logger.</summary>
    public static ILogger Log { get; set; } = NullLogger.Instance;

    /// <summary>
    /// The operating system's language as a name such as "English", "Japanese" or
    /// "ChineseSimplified"; see <see cref="LanguageNameOf"/>.
    /// </summary>
    public static string DeviceLanguage { get; set; } = LanguageNameOf(CultureInfo.CurrentUICulture.Name);

    /// <summary>The maker's web site that the web addresses lie under, without a trailing slash.</summary>
    public static string WebSite { get; private set; } = "";

    /// <summary>The app's identifier in the store link of <see cref="Nam.PlayStoreReviewURL"/>.</summary>
    public static string PackageId { get; private set; } = "";

    /// <summary>
    /// Takes the web site ("Web:Site"), the store identifier ("Web:PackageId") and the ad
    /// identifiers ("Ads:AppID", "Ads:UnitID") from the settings.
    /// </summary>
    public static void Configure(IConfiguration settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        string site = (settings["Web:Site"] ?? "").Trim().TrimEnd('/');
        string package = (settings["Web:PackageId"] ?? "").Trim();
        AdAppID = NonEmpty(settings["Ads:AppID"], DefaultAdAppID);
        AdUnitID = NonEmpty(settings["Ads:UnitID"], DefaultAdUnitID);
        WebSite = site;
        PackageId = package;
        str = BuildTables(site, package);
    }

    private static string NonEmpty(string? value, string fallback) =>
        string.IsNullOrWhiteSpace(value) ? fallback : value.Trim();

    private static Dictionary<Nam, string>[] BuildTables(string site, string package)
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
    public static string S(Nam nam) => str[locale][nam];

    /// <summary>The text of the key in the given locale.</summary>
    public static string S(int locale, Nam nam)
    {
        if ((uint)locale >= LocaleCount)
            throw new ArgumentOutOfRangeException(nameof(locale), locale, "No such locale.");
        return str[locale][nam];
    }

    /// <summary>The texts of the keys in the current locale, joined without separator.</summary>
    public static string S(params Nam[] nams) => S(locale, nams);

    /// <summary>The texts of the keys in the given locale, joined without separator.</summary>
    public static string S(int locale, params Nam[] nams)
    {
        ArgumentNullException.ThrowIfNull(nams);
        if ((uint)locale >= LocaleCount)
            throw new ArgumentOutOfRangeException(nameof(locale), locale, "No such locale.");
        var table = str[locale];
        if (nams.Length == 1)
            return table[nams[0]];
        var sb = new StringBuilder();
        foreach (var n in nams)
            sb.Append(table[n]);
        return sb.ToString();
    }

    /// <summary>The lowest locale whose text of <paramref name="nam"/> begins <paramref name="text"/>; -1 when none.</summary>
    public static int L(string? text, Nam nam)
    {
        if (text is null)
            return -1;
        var tables = str;
        for (int i = 0; i < tables.Length; i++)
            if (text.StartsWith(tables[i][nam], StringComparison.Ordinal))
                return i;
        return -1;
    }

    /// <summary>
    /// The locale of all lookups. Writing a negative value follows the device language;
    /// 0 to 2 fixes the locale. A value above 2 (only a damaged setting gives one) is
    /// taken as "follow the device language".
    /// </summary>
    public static int Locale
    {
        get => locale;
        set
        {
            if (value >= LocaleCount)
            {
                Log.LogWarning("Locale {Value} is not offered; following the device language.", value);
                value = -1;
            }
            select = value;
            locale = value < 0 ? Math.Max(0, L(DeviceLanguage, Nam.Culture)) : value;
            Log.LogInformation("locale: {0}", S(locale, Nam.Language));
        }
    }

    /// <summary>The device language's name while following it; else the current locale's culture name.</summary>
    public static string Language => select < 0 ? DeviceLanguage : S(locale, Nam.Culture);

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

using System.Globalization;
using System.Text;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using static Quarn.Services.Cns;

namespace Quarn.Services;

/// <summary>
/// The user-facing texts of one game in its three locales, with the locale it shows them in,
/// the device language it follows and the web addresses of its settings.
/// </summary>
public sealed class TextTable
{
    // One table per locale; replaced as a whole when the web site changes, so a
    // reader never sees half an update.
    private Dictionary<Nam, string>[] str = BuildTables("", "");

    private int locale;
    private int select = -1;

    public TextTable(string? deviceLanguage = null, ILogger? log = null)
    {
        DeviceLanguage = deviceLanguage ?? LanguageNameOf(CultureInfo.CurrentUICulture.Name);
        Log = log ?? NullLogger.Instance;
    }

    /// <summary>Where "locale: …" goes.</summary>
    public ILogger Log { get; set; }

    /// <summary>
    /// The operating system's language as a name such as "English", "Japanese" or
    /// "ChineseSimplified"; see <see cref="LanguageNameOf"/>.
    /// </summary>
    public string DeviceLanguage { get; set; }

    /// <summary>Identifier of this app towards the rewarded-ad client (setting "Ads:AppID").</summary>
    public string AdAppID { get; private set; } = DefaultAdAppID;

    /// <summary>Identifier of the rewarded unit (setting "Ads:UnitID").</summary>
    public string AdUnitID { get; private set; } = DefaultAdUnitID;

    /// <summary>The maker's web site that the web addresses lie under, without a trailing slash.</summary>
    public string WebSite { get; private set; } = "";

    /// <summary>The app's identifier in the store link of <see cref="Nam.PlayStoreReviewURL"/>.</summary>
    public string PackageId { get; private set; } = "";

    /// <summary>
    /// Takes the web site ("Web:Site"), the store identifier ("Web:PackageId") and the ad
    /// identifiers ("Ads:AppID", "Ads:UnitID") from the settings.
    /// </summary>
    public void Configure(IConfiguration settings)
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

    /// <summary>The text of the key in the current locale.</summary>
    public string S(Nam nam) => str[locale][nam];

    /// <summary>The text of the key in the given locale.</summary>
    public string S(int locale, Nam nam)
    {
        if ((uint)locale >= LocaleCount)
            throw new ArgumentOutOfRangeException(nameof(locale), locale, "No such locale.");
        return str[locale][nam];
    }

    /// <summary>The texts of the keys in the current locale, joined without separator.</summary>
    public string S(params Nam[] nams) => S(locale, nams);

    /// <summary>The texts of the keys in the given locale, joined without separator.</summary>
    public string S(int locale, params Nam[] nams)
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
    public int L(string? text, Nam nam)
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
    public int Locale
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
    public string Language => select < 0 ? DeviceLanguage : S(locale, Nam.Culture);

    /// <summary>The ticket unit word of the current locale: singular for exactly one.</summary>
    public string ToUnitString(int count) => S(count == 1 ? Nam.UnitTicket : Nam.UnitTickets);
}

using System.Globalization;
using Quarn.Ui.Hosting;

namespace Quarn.Services;

/// <summary>
/// Where the product's own documents (quick guide, rules, manual) are opened from: the configured web
/// site when there is one, else the HTML copies shipped beside the program, through a file address.
/// </summary>
public sealed class DocumentLinks
{
    public const int QuickGuide = 0;
    public const int Rules = 1;
    public const int Manual = 2;

    private static readonly string[] FileNames = ["guide.html", "rules.html", "manual.html"];

    /// <param name="localFolder">The folder of the shipped copies (one sub-folder per language).</param>
    /// <param name="productName">{0} in an address.</param>
    /// <param name="appVersion">{1} in an address.</param>
    public DocumentLinks(string localFolder, string productName, string appVersion)
    {
        ArgumentNullException.ThrowIfNull(localFolder);
        LocalFolder = Path.GetFullPath(localFolder);
        ProductName = productName ?? "";
        AppVersion = appVersion ?? "";
    }

    /// <summary>The shipped copies beside the program.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "documents");

    public string LocalFolder { get; }
    public string ProductName { get; }
    public string AppVersion { get; }

    /// <summary>The language folder of the shipped copies for a locale: Japanese has its own, the others read English.</summary>
    public static string LanguageFolder(int locale) => locale == 1 ? "ja" : "en";

    /// <summary>The shipped copy of a book in a locale (whether or not it is there).</summary>
    public string LocalPath(int book, int locale) => Path.Combine(LocalFolder, LanguageFolder(locale), FileNames[book]);

    /// <summary>
    /// The address of <paramref name="book"/> (0 quick guide, 1 rules, 2 manual) in a locale, or null for
    /// any other number. Under a configured site, the part after the site is a composite format with
    /// {0} the product name, {1} the app version and {2} <paramref name="language"/>; the site itself is
    /// never read as a format, so braces in it are kept as written.
    /// </summary>
    public string? Address(int book, int locale, string language)
    {
        Cns.Nam? nam = book switch
        {
            QuickGuide => Cns.Nam.onlineQuickGuideURL,
            Rules => Cns.Nam.onlineRuleURL,
            Manual => Cns.Nam.onlineManualURL,
            _ => null,
        };
        if (nam == null) return null;
        var site = Cns.WebSite;
        if (site.Length == 0)
            return new Uri(LocalPath(book, locale)).AbsoluteUri;
        var text = Cns.S(locale, nam.Value);
        var path = text.StartsWith(site, StringComparison.Ordinal) ? text[site.Length..] : text;
        try
        {
            path = string.Format(CultureInfo.InvariantCulture, path, ProductName, AppVersion, language ?? "");
        }
        catch (FormatException)
        {
            // A path with a stray brace is used as written.
        }
        return site + path;
    }

    /// <summary>Opens a book in the browser; false when the number names no book or the opener refused it.</summary>
    public bool OpenOnlineDocument(int book, IUrlOpener? opener, int locale, string language)
    {
        var address = Address(book, locale, language);
        return address != null && opener != null && opener.Open(address);
    }
}

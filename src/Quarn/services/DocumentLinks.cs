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
    private readonly TextTable _text;

    /// <param name="text">The texts whose site, addresses and locale are used.</param>
    /// <param name="localFolder">The folder of the shipped copies (one sub-folder per language).</param>
    /// <param name="productName">{0} in an address.</param>
    /// <param name="appVersion">{1} in an address.</param>
    public DocumentLinks(TextTable text, string localFolder, string productName, string appVersion)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(localFolder);
        _text = text;
        LocalFolder = Path.GetFullPath(localFolder);
        ProductName = productName ?? "";
        AppVersion = appVersion ?? "";
    }

    /// <summary>The shipped copies beside the program.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "documents");

    public string LocalFolder { get; }
    public string ProductName { get; }
    public string AppVersion { get; }

    /// <summary>The book of a document's address key; -1 for any other key.</summary>
    public static int BookOf(Cns.Nam nam) => nam switch
    {
        Cns.Nam.onlineQuickGuideURL => QuickGuide,
        Cns.Nam.onlineRuleURL => Rules,
        Cns.Nam.onlineManualURL => Manual,
        _ => -1,
    };

    /// <summary>The language folder of the shipped copies for a locale: Japanese has its own, the others read English.</summary>
    public static string LanguageFolder(int locale) => locale == 1 ? "ja" : "en";

    /// <summary>The shipped copy of a book in a locale (whether or not it is there).</summary>
    public string LocalPath(int book, int locale) => Path.Combine(LocalFolder, LanguageFolder(locale), FileNames[book]);

    /// <summary>The address of a book in the current locale; see <see cref="Address(int, int)"/>.</summary>
    public string? Address(int book) => Address(book, _text.Locale);

    /// <summary>
    /// The address of <paramref name="book"/> (0 quick guide, 1 rules, 2 manual) in a locale, or null for
    /// any other number. Under a configured site, the part after the site is a composite format with
    /// {0} the product name, {1} the app version and {2} the language; the site itself is never read
    /// as a format, so braces in it are kept as written.
    /// </summary>
    public string? Address(int book, int locale)
    {
        Cns.Nam? nam = book switch
        {
            QuickGuide => Cns.Nam.onlineQuickGuideURL,
            Rules => Cns.Nam.onlineRuleURL,
            Manual => Cns.Nam.onlineManualURL,
            _ => null,
        };
        if (nam == null) return null;
        var site = _text.WebSite;
        if (site.Length == 0)
            return new Uri(LocalPath(book, locale)).AbsoluteUri;
        var text = _text.S(locale, nam.Value);
        var path = text.StartsWith(site, StringComparison.Ordinal) ? text[site.Length..] : text;
        try
        {
            path = string.Format(CultureInfo.InvariantCulture, path, ProductName, AppVersion, _text.Language);
        }
        catch (FormatException)
        {
            // A path with a stray brace is used as written.
        }
        return site + path;
    }

    /// <summary>Opens a book of the current locale in the browser; false when the number names no book or the opener refused it.</summary>
    public bool OpenOnlineDocument(int book, IUrlOpener? opener)
    {
        var address = Address(book);
        return address != null && opener != null && opener.Open(address);
    }
}

/*
 * Checks how a book number becomes an address: a page under the configured site if there is one,
 * otherwise a file address of the copy shipped in a local folder. The text table supplies both the
 * site and the locale, and OpenOnlineDocument hands the finished address to an opener. A recording
 * opener stands in for the browser.
 */
using Microsoft.Extensions.Configuration;
using Quarn.Services;
using Quarn.Ui.Hosting;

namespace Quarn.Tests.Services;

public sealed class DocumentLinksTests
{
    /// <summary>
    /// Nothing is created here; the tests only compare addresses, so the folder need not exist.
    /// </summary>
    private static readonly string Folder = Path.Combine(Path.GetTempPath(), "quarn-docs-test");

    private static DocumentLinks Links(string? site = null, int locale = 0)
    {
        var text = new TextTable("English") { Locale = locale };
        // Without a site the table is left unconfigured, which selects the shipped copies.
        if (site != null)
            text.Configure(new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?> { ["Web:Site"] = site }).Build());
        return new DocumentLinks(text, Folder, "QUARN", "0.20.0");
    }

    [Theory]
    [InlineData(DocumentLinks.QuickGuide, 0, "en/guide.html")]
    [InlineData(DocumentLinks.Rules, 1, "ja/rules.html")]
    [InlineData(DocumentLinks.Manual, 2, "en/manual.html")]   // Chinese reads the English copies
    public void Without_a_site_the_shipped_copy_opens_through_a_file_address(int book, int locale, string file)
    {
        // Going through Uri and LocalPath undoes the escaping and gives the platform's separators,
        // so the comparison holds on each system. The Japanese folder is ja on disk but jp on the
        // web.
        var uri = new Uri(Links(locale: locale).Address(book)!);
        Assert.True(uri.IsFile);
        Assert.Equal(Path.Combine(Folder, file.Replace('/', Path.DirectorySeparatorChar)), uri.LocalPath);
    }

    [Theory]
    [InlineData("https://games.test", DocumentLinks.Manual, 1, "https://games.test/QUARN/jp/HowTo/")]
    [InlineData("https://games.test/", DocumentLinks.QuickGuide, 0, "https://games.test/QUARN/en/Tips/")]
    [InlineData("https://ex.test/{0}/}{", DocumentLinks.Rules, 0, "https://ex.test/{0}/}{/QUARN/en/Rules/")] // braces in the site are not a format
    public void With_a_site_the_address_lies_under_it(string site, int book, int locale, string expected)
    {
        Assert.Equal(expected, Links(site, locale).Address(book));
    }

    [Fact]
    public void Other_book_numbers_open_nothing()
    {
        var links = Links();
        var opener = new Recording();
        Assert.Null(links.Address(3));
        Assert.False(links.OpenOnlineDocument(-1, opener));
        Assert.True(links.OpenOnlineDocument(DocumentLinks.Rules, opener));
        // The list holds just the Rules address, so the refused call with -1 never reached the
        // opener.
        Assert.Equal([links.Address(DocumentLinks.Rules)!], opener.Opened);
        // BookOf goes from a text key to its book number, with -1 for a key that is no book.
        Assert.Equal(-1, DocumentLinks.BookOf(Cns.Nam.AppStoreURL));
        Assert.Equal(DocumentLinks.Manual, DocumentLinks.BookOf(Cns.Nam.onlineManualURL));
    }

    [Fact]
    public void Two_games_open_their_own_documents()
    {
        var english = Links("https://a.test", 0);
        var japanese = Links(null, 1);
        Assert.Equal("https://a.test/QUARN/en/Tips/", english.Address(DocumentLinks.QuickGuide));
        // A file address uses forward slashes on Windows too, so this ending needs no separator
        // handling.
        Assert.EndsWith("/ja/guide.html", japanese.Address(DocumentLinks.QuickGuide));
    }

    private sealed class Recording : IUrlOpener
    {
        public readonly List<string> Opened = new();
        public bool Open(string url) { Opened.Add(url); return true; }
    }
}

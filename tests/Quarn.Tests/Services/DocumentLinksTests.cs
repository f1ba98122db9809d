using Microsoft.Extensions.Configuration;
using Quarn.Services;
using Quarn.Tests.Storage;
using Quarn.Ui.Hosting;

namespace Quarn.Tests.Services;

/// <summary>Document addresses read the process-wide text table and its site, so these run with the other table tests.</summary>
[Collection("App statics")]
public sealed class DocumentLinksTests : IDisposable
{
    private static readonly string Folder = Path.Combine(Path.GetTempPath(), "quarn-docs-test");
    private readonly DocumentLinks _links = new(Folder, "QUARN", "0.20.0");

    public void Dispose() => Cns.Configure(Fixtures.NoSettings());

    private static void Site(string site) => Cns.Configure(new ConfigurationBuilder()
        .AddInMemoryCollection(new Dictionary<string, string?> { ["Web:Site"] = site }).Build());

    [Theory]
    [InlineData(DocumentLinks.QuickGuide, 0, "en/guide.html")]
    [InlineData(DocumentLinks.Rules, 1, "ja/rules.html")]
    [InlineData(DocumentLinks.Manual, 2, "en/manual.html")]   // Chinese reads the English copies
    public void Without_a_site_the_shipped_copy_opens_through_a_file_address(int book, int locale, string file)
    {
        var address = _links.Address(book, locale, "English")!;
        var uri = new Uri(address);
        Assert.True(uri.IsFile);
        Assert.Equal(Path.Combine(Folder, file.Replace('/', Path.DirectorySeparatorChar)), uri.LocalPath);
    }

    [Theory]
    [InlineData("https://games.test", DocumentLinks.Manual, 1, "https://games.test/QUARN/jp/HowTo/")]
    [InlineData("https://games.test/", DocumentLinks.QuickGuide, 0, "https://games.test/QUARN/en/Tips/")]
    [InlineData("https://ex.test/{0}/}{", DocumentLinks.Rules, 0, "https://ex.test/{0}/}{/QUARN/en/Rules/")] // braces in the site are not a format
    public void With_a_site_the_address_lies_under_it(string site, int book, int locale, string expected)
    {
        Site(site);
        Assert.Equal(expected, _links.Address(book, locale, "Japanese"));
    }

    [Fact]
    public void Other_book_numbers_open_nothing()
    {
        var opener = new Recording();
        Assert.Null(_links.Address(3, 0, "English"));
        Assert.False(_links.OpenOnlineDocument(-1, opener, 0, "English"));
        Assert.True(_links.OpenOnlineDocument(DocumentLinks.Rules, opener, 0, "English"));
        Assert.Equal([_links.Address(DocumentLinks.Rules, 0, "English")!], opener.Opened);
    }

    private sealed class Recording : IUrlOpener
    {
        public readonly List<string> Opened = new();
        public bool Open(string url) { Opened.Add(url); return true; }
    }
}

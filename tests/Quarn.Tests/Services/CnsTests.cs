/*
 * Checks the localized text table: fixed texts per key and locale, the mapping from a device
 * culture to a language name and on to a locale, and the web addresses built from configuration.
 * Locale 0 is English, 1 Japanese and 2 Chinese. Texts are read either with an explicit locale or
 * through the table's current Locale, and several tests set that property before they read.
 */
using Microsoft.Extensions.Configuration;
using Quarn.Record;
using Quarn.Services;
using Quarn.Tests.Storage;
using Nam = Quarn.Services.Cns.Nam;

namespace Quarn.Tests.Services;

/// <summary>The text table and its lookups, on a table of each test's own.</summary>
public sealed class CnsTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a Locale set in one case
    /// does not reach the next.
    /// </summary>
    private readonly TextTable _text = new();

    [Fact]
    public void Every_key_has_a_text_in_every_locale()
    {
        var keys = Enum.GetValues<Nam>();
        Assert.Equal(108, keys.Length);
        // The key values must run from 0 to 107 without gaps or duplicates. Adding a key therefore
        // means changing both counts here and giving the key a text in each locale.
        Assert.Equal(Enumerable.Range(0, 108), keys.Select(k => (int)k));
        for (int locale = 0; locale < Cns.LocaleCount; locale++)
        {
            foreach (var k in keys)
            {
                string text = _text.S(locale, k);
                // None may be empty everywhere. Lookingfor may be empty only in locale 1, where
                // the joined sentence starts directly with the friend's text.
                bool mayBeEmpty = k == Nam.None || (locale == 1 && k == Nam.Lookingfor);
                Assert.True(mayBeEmpty || text.Length > 0, $"{k} is empty in locale {locale}");
            }
        }
    }

    /// <summary>
    /// Compared character by character, so double spaces, trailing spaces, line breaks and size
    /// tags count. Placeholders such as {0} must come back unfilled: S returns the pattern and
    /// leaves the formatting to its caller.
    /// </summary>
    [Theory]
    [InlineData(0, Nam.Lookingfor, "Looking for ")]
    [InlineData(1, Nam.Lookingfor, "")]
    [InlineData(0, Nam.About, "Versions\n  app: {0} ({1})\n  protocol: {3}\n{4}")]
    [InlineData(0, Nam.RoomPromptJoin, "Enter the game ID and password, and then  connect.")]
    [InlineData(0, Nam.rmtDescription, "Use tickets, you can play online with anyone. ")]
    [InlineData(0, Nam.OnlineManual, "\"QUARN\" manual (On the Web)")]
    [InlineData(1, Nam.OnlineManual, "QUARN使い方説明  (Web)")]
    [InlineData(0, Nam.RemoteMatchAborted, "Aborted\nRemote match aborted.")]
    [InlineData(1, Nam.LoseThisMatchOK, "{0}\n対局開始前なら中止、開始後はあなたの負け（投了）になります。\n{0}しますか？")]
    [InlineData(1, Nam.Afs_, "離席中\n{0}\nさん、が離席しました。\nこのまま、しばらくお待ちください。")]
    [InlineData(0, Nam.StartingFirst, "<size=16>(1st) </size>{0}")]
    [InlineData(1, Nam.StartingSecond, "<size=16>(後手) </size>{0}")]
    [InlineData(0, Nam.Player1, "Player")]
    [InlineData(1, Nam.Player3, "ロボくん")]
    [InlineData(1, Nam.Zero, "0")]
    [InlineData(0, Nam.UnitTickets, "tickets")]
    [InlineData(1, Nam.UnitTicket, "枚")]
    [InlineData(0, Nam.ShareButtonLavel, "Share")]
    [InlineData(0, Nam.Culture, "English")]
    [InlineData(1, Nam.Culture, "Japanese")]
    [InlineData(2, Nam.Culture, "Chinese")]
    [InlineData(0, Nam.Language, "English")]
    [InlineData(1, Nam.Language, "日本語")]
    [InlineData(2, Nam.Language, "中文")]
    [InlineData(0, Nam.DateTime, "MM/dd/yyyy HH:mm")]
    [InlineData(1, Nam.DateTime, "yyyy/MM/dd HH:mm")]
    [InlineData(2, Nam.DateTime, "yyyy/MM/dd HH:mm")]
    [InlineData(2, Nam.YourTurn, "Your Turn!")]
    public void Texts_are_exactly_as_written(int locale, Nam key, string expected) =>
        Assert.Equal(expected, _text.S(locale, key));

    /// <summary>
    /// Translating a further key into Chinese fails this test until that key joins the exceptions.
    /// The three exceptions must really differ: for DateTime, English puts the month first and
    /// Chinese the year.
    /// </summary>
    [Fact]
    public void Chinese_shows_english_apart_from_its_name_and_date_order()
    {
        foreach (var k in Enum.GetValues<Nam>())
        {
            if (k is Nam.Culture or Nam.Language or Nam.DateTime)
                Assert.NotEqual(_text.S(0, k), _text.S(2, k));
            else
                Assert.Equal(_text.S(0, k), _text.S(2, k));
        }
    }

    /// <summary>
    /// Both overloads must agree, the one given a locale and the one using the table's own. In
    /// locale 1 the first key adds nothing, so the result has no leading blank.
    /// </summary>
    [Theory]
    [InlineData(0, "Looking for Friend...")]
    [InlineData(1, "友達を探しています。")]
    public void S_joins_several_texts_without_separator(int locale, string expected)
    {
        Assert.Equal(expected, _text.S(locale, Nam.Lookingfor, Nam.Friend, Nam.Searching));
        _text.Locale = locale;
        Assert.Equal(expected, _text.S(Nam.Lookingfor, Nam.Friend, Nam.Searching));
    }

    /// <summary>
    /// The table's text must be a prefix of the name, not the other way round: "Player2" begins
    /// with "Player" and gives 0, even though locale 2 holds the same text. No match, an empty name
    /// or null gives -1. An empty text is a prefix of any name, which is why "anything" finds
    /// locale 1 for Lookingfor: "Looking for " fails in locale 0, then "" matches.
    /// </summary>
    [Theory]
    [InlineData("Player2", Nam.Player1, 0)]
    [InlineData("Player", Nam.Player1, 0)]
    [InlineData("プレイヤー太郎", Nam.Player1, 1)]
    [InlineData("Bob", Nam.Player1, -1)]
    [InlineData("", Nam.Player1, -1)]
    [InlineData(null, Nam.Player1, -1)]
    [InlineData("Japanese", Nam.Culture, 1)]
    [InlineData("ChineseTraditional", Nam.Culture, 2)]
    [InlineData("EnglishUK", Nam.Culture, 0)]
    [InlineData("French", Nam.Culture, -1)]
    [InlineData("anything", Nam.Lookingfor, 1)]
    public void L_finds_the_lowest_locale_whose_text_begins_the_name(string? name, Nam key, int expected) =>
        Assert.Equal(expected, _text.L(name, key));

    /// <summary>
    /// Chinese is split by script or region: zh-TW and zh-Hant-HK are Traditional, while zh-CN and
    /// plain zh are Simplified. A language without texts of its own, such as French, still gets its
    /// name. An empty or malformed culture gives "Unknown" instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("en-US", "English")]
    [InlineData("en", "English")]
    [InlineData("ja-JP", "Japanese")]
    [InlineData("zh-TW", "ChineseTraditional")]
    [InlineData("zh-Hant-HK", "ChineseTraditional")]
    [InlineData("zh-CN", "ChineseSimplified")]
    [InlineData("zh", "ChineseSimplified")]
    [InlineData("fr-FR", "French")]
    [InlineData("", "Unknown")]
    [InlineData("no such culture!", "Unknown")]
    public void Device_cultures_are_named_like_system_languages(string culture, string expected) =>
        Assert.Equal(expected, Cns.LanguageNameOf(culture));

    [Theory]
    [InlineData("zh-TW", 2, "ChineseTraditional")]
    [InlineData("zh-CN", 2, "ChineseSimplified")]
    [InlineData("ja-JP", 1, "Japanese")]
    [InlineData("fr-FR", 0, "French")]
    [InlineData("", 0, "Unknown")]
    public void Following_the_device_language(string culture, int locale, string language)
    {
        _text.DeviceLanguage = Cns.LanguageNameOf(culture);
        // Setting -1 means follow the device, and reading Locale then gives the resolved number,
        // not -1. "ChineseTraditional" begins with "Chinese" and gives 2; French and Unknown match
        // nothing and fall back to 0. Language keeps the device's full name, so the two Chinese
        // variants stay distinguishable although they share a locale.
        _text.Locale = -1;
        Assert.Equal(locale, _text.Locale);
        Assert.Equal(language, _text.Language);
        if (locale == 2)
        {
            Assert.Equal("yyyy/MM/dd HH:mm", _text.S(Nam.DateTime));
            Assert.Equal("Your Turn!", _text.S(Nam.YourTurn));
        }
    }

    [Theory]
    [InlineData(0, "English")]
    [InlineData(1, "Japanese")]
    [InlineData(2, "Chinese")]
    public void A_chosen_locale_reads_back_its_culture_name(int locale, string language)
    {
        // French is none of the expected answers, so a Language still taken from the device would
        // show. With a chosen locale it comes from the Culture text instead.
        _text.DeviceLanguage = "French";
        _text.Locale = locale;
        Assert.Equal(locale, _text.Locale);
        Assert.Equal(language, _text.Language);
    }

    /// <summary>
    /// The property and the explicit argument treat a bad number differently. Locale = 7 behaves
    /// like following the device, here Japanese, so it reads back as 1; S with locale 3 throws.
    /// </summary>
    [Fact]
    public void A_locale_out_of_range_follows_the_device_instead_of_failing()
    {
        _text.DeviceLanguage = "Japanese";
        _text.Locale = 7;
        Assert.Equal(1, _text.Locale);
        Assert.Equal("Japanese", _text.Language);
        Assert.Throws<ArgumentOutOfRangeException>(() => _text.S(3, Nam.QUIT));
    }

    /// <summary>
    /// Zero takes the plural in English. Japanese uses one word for each count.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "ticket")]
    [InlineData(0, 0, "tickets")]
    [InlineData(2, 0, "tickets")]
    [InlineData(1, 1, "枚")]
    [InlineData(3, 1, "枚")]
    public void The_ticket_unit_is_singular_for_exactly_one(int count, int locale, string expected)
    {
        _text.Locale = locale;
        Assert.Equal(expected, _text.ToUnitString(count));
    }

    /// <summary>
    /// The site ends in a slash, which must not be doubled. Chinese shares the en folder with
    /// English. The review address is built from the package id and does not use the site at all.
    /// </summary>
    [Fact]
    public void Web_addresses_lie_under_the_configured_site()
    {
        _text.Configure(new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Web:Site"] = "https://games.test/",
            ["Web:PackageId"] = "app.quarn",
        }).Build());
        Assert.Equal("https://games.test/QUARN/en/HowTo/", _text.S(0, Nam.onlineManualURL));
        Assert.Equal("https://games.test/QUARN/jp/HowTo/", _text.S(1, Nam.onlineManualURL));
        Assert.Equal("https://games.test/QUARN/en/Rules/", _text.S(2, Nam.onlineRuleURL));
        Assert.Equal("https://games.test/QUARN/jp/Tips/", _text.S(1, Nam.onlineQuickGuideURL));
        Assert.Equal("https://games.test/QUARN/en_app.html", _text.S(0, Nam.AppStoreURL));
        Assert.Equal("https://games.test/QUARN/jp_app.html", _text.S(1, Nam.PlayStoreURL));
        Assert.Equal("market://details?id=app.quarn", _text.S(1, Nam.PlayStoreReviewURL));
    }

    /// <summary>
    /// Only the start is compared, as the bodies are long. In English OptIn shares its heading with
    /// Policy, while the Japanese headings differ.
    /// </summary>
    [Theory]
    [InlineData(0, Nam.Staff, "Staff\n\n  ")]
    [InlineData(1, Nam.Staff, "スタッフ\n\n  ")]
    [InlineData(0, Nam.License, "Licenses\n")]
    [InlineData(1, Nam.License, "ライセンス\n")]
    [InlineData(0, Nam.Policy, "PRIVACY POLICY\n")]
    [InlineData(1, Nam.Policy, "プライバシーポリシー\n")]
    [InlineData(0, Nam.OptIn, "PRIVACY POLICY\n")]
    [InlineData(1, Nam.OptIn, "個人情報の取り扱いについて\n")]
    public void Documents_start_with_their_heading(int locale, Nam key, string start) =>
        Assert.StartsWith(start, _text.S(locale, key));

    [Fact]
    public void Documents_hold_what_they_promise()
    {
        Assert.DoesNotContain("\n", _text.S(0, Nam.Copyright));
        Assert.Equal(_text.S(0, Nam.Copyright), _text.S(1, Nam.Copyright));
        string policy = _text.S(0, Nam.Policy);
        Assert.Contains("\nTERMS OF USE\n", policy);
        Assert.Contains("\nCLAIMING RIGHTS\n", policy);
        // The names and the two licence phrases must appear in both locales, so the licence
        // wording itself stays in English in the Japanese document.
        foreach (var library in new[] { ".NET runtime", "SkiaSharp", "HarfBuzzSharp", "Raylib-cs", "raylib", "Microsoft.Data.Sqlite", "SQLite", "Microsoft Orleans", "ASP.NET Core SignalR", "Permission is hereby granted", "This software is provided 'as-is'" })
        {
            Assert.Contains(library, _text.S(0, Nam.License));
            Assert.Contains(library, _text.S(1, Nam.License));
        }
        Assert.EndsWith("uninstall it.", _text.S(0, Nam.OptIn));
        Assert.Contains("アンインストール", _text.S(1, Nam.OptIn));
        Assert.Contains("\"Agree\"", _text.S(0, Nam.OptIn));
        // The Japanese document quotes the label of the agree button. Taking the label from the
        // table keeps the two together: renaming the button without editing the document fails
        // here.
        Assert.Contains("「" + _text.S(1, Nam.OptInAgree) + "」", _text.S(1, Nam.OptIn));
    }
}

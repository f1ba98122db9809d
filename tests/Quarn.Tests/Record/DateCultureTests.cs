using System.Globalization;
using Quarn.Record;

namespace Quarn.Tests.Record;

/// <summary>
/// Older builds wrote dates in the current culture's general form. Read under that culture, such a
/// text must give the same moment: day and month not swapped, the culture's calendar honoured.
/// </summary>
public class DateCultureTests
{
    public static TheoryData<string> Cultures => new() { "de-DE", "nb-NO", "fa-IR", "th-TH", "en-US", "ja-JP" };

    // Day 5 of month 3: a reader that tries a month-first form before the culture's own swaps them.
    private static readonly DateTime[] Moments =
    [
        new(2026, 3, 5, 6, 7, 8, DateTimeKind.Utc),
        new(2026, 12, 23, 18, 0, 59, DateTimeKind.Utc),
        new(2031, 1, 12, 0, 0, 0, DateTimeKind.Utc),
    ];

    [Theory]
    [MemberData(nameof(Cultures))]
    public void A_date_written_in_the_current_cultures_form_reads_back_under_that_culture(string name)
    {
        var culture = CultureInfo.GetCultureInfo(name);
        RunIn(culture, () =>
        {
            foreach (var when in Moments)
            {
                string old = when.ToString("G", culture);
                var back = QuarnUtility.ParseDateTime(old);
                Assert.True(when == back, $"{name}: \"{old}\" read as {back:O}, wrote {when:O}");
                Assert.Equal(DateTimeKind.Utc, back.Kind);

                // What this build writes reads the same under any culture.
                string now = when.ToString("G", CultureInfo.InvariantCulture);
                Assert.Equal(when, QuarnUtility.ParseDateTime(now));
                Assert.Equal(when, QuarnUtility.ParseDateTime(QuarnUtility.deQuote(QuarnUtility.value2js(when))));
            }
        });
    }

    // A day-first slash form is the program's own month-first form whenever the day is 12 or less,
    // and the program's own form wins; later days cannot be months and read as the culture's.
    [Fact]
    public void A_day_first_slash_date_reads_as_the_culture_only_where_it_cannot_be_month_first() =>
        RunIn(CultureInfo.GetCultureInfo("en-GB"), () =>
        {
            Assert.Equal(new DateTime(2026, 12, 23, 18, 0, 59, DateTimeKind.Utc), QuarnUtility.ParseDateTime("23/12/2026 18:00:59"));
            Assert.Equal(new DateTime(2026, 5, 3, 6, 7, 8, DateTimeKind.Utc), QuarnUtility.ParseDateTime("05/03/2026 06:07:08"));
        });

    [Theory]
    [InlineData("th-TH", "30/02/2569 00:00:00")]
    [InlineData("de-DE", "31.04.2026 00:00:00")]
    [InlineData("fa-IR", "1405/13/01 00:00:00")]
    public void An_impossible_date_in_the_cultures_form_is_a_parse_error(string name, string text) =>
        RunIn(CultureInfo.GetCultureInfo(name), () => Assert.Throws<RecordFormatException>(() => QuarnUtility.ParseDateTime(text)));

    private static void RunIn(CultureInfo culture, Action body)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = culture;
            body();
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}

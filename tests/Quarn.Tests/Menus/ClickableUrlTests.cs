/*
 * Checks which addresses ClickableURL finds in a text, which ones it agrees to open, and what a
 * click on a label then does. The two theories call the static FindLinks and IsOpenable directly,
 * while the last test attaches the behaviour to a real Label in a ScreenRig and collects the
 * openings in a RecordingUrlOpener. That test depends on its order: the opener is set and two
 * frames are run before the links and the laid-out line are read.
 */
using System.Numerics;
using Quarn.Menus;
using Quarn.Tests.Support;
using Quarn.Ui.Widgets;

namespace Quarn.Tests.Menus;

public class ClickableUrlTests
{
    [Theory]
    [InlineData("Rules: https://quarn.example/en/rules.html", new[] { "https://quarn.example/en/rules.html" })]
    [InlineData("a http://a.b and https://c-d.e.f/x?y=1&z=%20", new[] { "http://a.b", "https://c-d.e.f/x?y=1&z=%20" })]
    [InlineData("no scheme: quarn.example/rules", new string[0])]
    [InlineData("ftp://files.example/x and javascript:alert(1)", new string[0])]
    [InlineData("http://localhost has no dot", new string[0])]
    [InlineData("日本語の後 https://quarn.example/jp_app.html です", new[] { "https://quarn.example/jp_app.html" })]
    [InlineData("See https://quarn.example/manual for details.", new[] { "https://quarn.example/manual" })]
    public void Finds_web_addresses_by_the_pattern(string text, string[] expected)
    {
        // Compares whole sequences, so a missing, extra or reordered address fails, and an empty
        // array demands no link at all.
        Assert.Equal(expected, ClickableURL.FindLinks(text).Select(l => l.Url));
    }

    [Theory]
    [InlineData("https://quarn.example/a", true)]
    [InlineData("http://quarn.example", true)]
    [InlineData("HTTPS://QUARN.EXAMPLE/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@quarn.example", false)]
    [InlineData("//quarn.example/x", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_http_and_https_addresses_are_opened(string? url, bool openable)
    {
        Assert.Equal(openable, ClickableURL.IsOpenable(url));
    }

    [Fact]
    public void Links_are_cyan_and_a_click_on_one_opens_it_while_plain_text_does_not()
    {
        using var rig = new ScreenRig(800, 400);
        var opener = new RecordingUrlOpener();
        rig.Root.UrlOpener = opener;
        var label = new Label("Text", "Read https://quarn.example/rules now", 32) { Wrap = false, Align = TextAlign.Left, VerticalAlign = VerticalAlign.Top };
        label.Place(0f, 0f, 760, 60, 20, 20);
        label.Pivot = Vector2.Zero;
        label.SetParent(rig.Frame);
        var link = label.AddBehaviour(new ClickableURL());
        rig.Host.RunFrames(2);

        Assert.Contains("<color=#00FFFF>https://quarn.example/rules</color>", label.Text);
        Assert.Single(link.Links);
        var line = label.Layout.Lines[0];
        var s = link.Links[0].Start;
        // The average of the carets before and after the address falls in its middle, whatever the
        // font's letter widths are.
        var mid = (line.CaretAt(s) + line.CaretAt(s + link.Links[0].Length)) / 2;
        var onLink = label.LocalToWorld(new Vector2(label.Rect.Left + mid, label.Rect.Top + (line.Top + line.Bottom) / 2));
        // Caret 1 lies just after the "R" of "Read", well before the address.
        var onWord = label.LocalToWorld(new Vector2(label.Rect.Left + line.CaretAt(1), label.Rect.Top + (line.Top + line.Bottom) / 2));

        // The plain word is clicked first, while the list is still empty; the exact one-item list
        // below then proves that the second click opened the address once.
        rig.Host.Click(onWord.X, onWord.Y);
        Assert.Empty(opener.Opened);
        rig.Host.Click(onLink.X, onLink.Y);
        Assert.Equal(new[] { "https://quarn.example/rules" }, opener.Opened);

        // The address is taken from what was shown; a refused scheme never reaches the platform.
        Assert.False(link.Open("file:///etc/passwd"));
        // Still the one entry from the click, so the refused call added nothing.
        Assert.Single(opener.Opened);
    }
}

using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Quarn.Ui;
using Quarn.Ui.Input;
using Quarn.Ui.Widgets;
using SkiaSharp;

namespace Quarn.Menus;

/// <summary>
/// Makes the web addresses in a text clickable: they are shown in cyan, and a click on one opens it
/// in the browser. Only http and https addresses are ever opened.
/// </summary>
public sealed partial class ClickableURL : Behaviour
{
    public const string RegexURL = @"http(s)?://([\w-]+\.)+[\w-]+(/[\w- ./?%&=]*)?";

    public static readonly SKColor LinkColor = SKColors.Cyan;

    [GeneratedRegex(RegexURL, RegexOptions.CultureInvariant)]
    private static partial Regex UrlPattern();

    /// <summary>One address in a text: where it is and what it opens.</summary>
    public readonly record struct Link(int Start, int Length, string Url);

    /// <summary>The text view whose addresses become links; the view this behaviour is on when not set.</summary>
    public Label? _text { get; set; }

    private readonly List<Link> _links = new();
    private string? _decorated;
    private Label? _bound;

    /// <summary>The links of the text as shown (positions in the text without its markup).</summary>
    public IReadOnlyList<Link> Links => _links;

    /// <summary>Every address in <paramref name="text"/>, in order.</summary>
    /// <remarks>
    /// The pattern's path may run on over spaces into the words after an address; no web address
    /// holds a space, so a link ends at the first one.
    /// </remarks>
    public static List<Link> FindLinks(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var links = new List<Link>();
        foreach (Match m in UrlPattern().Matches(text))
        {
            var value = m.Value;
            var space = value.IndexOf(' ');
            if (space >= 0) value = value[..space];
            links.Add(new Link(m.Index, value.Length, value));
        }
        return links;
    }

    /// <summary>Whether an address may be handed to the browser: an absolute http or https address.</summary>
    public static bool IsOpenable(string? url)
        => url != null
           && Uri.TryCreate(url, UriKind.Absolute, out var uri)
           && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
           && !string.IsNullOrEmpty(uri.Host);

    /// <summary>The text with every address wrapped in the link colour.</summary>
    public static string Decorate(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var links = FindLinks(text);
        if (links.Count == 0) return text;
        var sb = new StringBuilder(text.Length + links.Count * 24);
        var at = 0;
        foreach (var l in links)
        {
            sb.Append(text, at, l.Start - at);
            sb.Append("<color=#00FFFF>").Append(text, l.Start, l.Length).Append("</color>");
            at = l.Start + l.Length;
        }
        sb.Append(text, at, text.Length - at);
        return sb.ToString();
    }

    protected override void OnAttach() => Bind();

    protected override void OnDetach() => Unbind();

    protected override void Update(float dt)
    {
        // The text may be set after this behaviour, or changed later: re-mark its links then.
        var label = _text ?? Owner as Label;
        if (label != _bound) Bind();
        else if (label != null && label.Text != _decorated) Refresh(label);
    }

    private void Bind()
    {
        Unbind();
        var label = _text ?? Owner as Label;
        if (label == null) return;
        _bound = label;
        label.HitTestOverride = HitsLink;
        // Taking the press is what earns the click; a drag still goes to a scroll view above.
        label.PointerDown += OnPressed;
        label.Clicked += OnClicked;
        Refresh(label);
    }

    private void Unbind()
    {
        if (_bound == null) return;
        _bound.Clicked -= OnClicked;
        _bound.PointerDown -= OnPressed;
        if (_bound.HitTestOverride == HitsLink) _bound.HitTestOverride = null;
        _bound.RaycastTarget = false;
        _bound = null;
    }

    private void Refresh(Label label)
    {
        var source = label.Text;
        var decorated = Decorate(source);
        if (decorated != source) label.Text = decorated;
        _decorated = decorated;
        _links.Clear();
        _links.AddRange(FindLinks(label.Layout.PlainText));
        // Only the links take the pointer; the rest of the text stays transparent to it.
        label.RaycastTarget = _links.Count > 0;
    }

    private bool HitsLink(View view, Vector2 local) => LinkAt(local) is not null;

    /// <summary>The link under a point in the text view's local space, or null.</summary>
    public Link? LinkAt(Vector2 local)
    {
        var label = _bound;
        if (label == null || _links.Count == 0) return null;
        var rect = label.Rect;
        var layout = label.Layout;
        var align = label.Align switch { TextAlign.Center => 0.5f, TextAlign.Right => 1f, _ => 0f };
        var valign = label.VerticalAlign switch { VerticalAlign.Middle => 0.5f, VerticalAlign.Bottom => 1f, _ => 0f };
        var top = rect.Top + (rect.Height - layout.Height) * valign;
        foreach (var line in layout.Lines)
        {
            if (local.Y < top + line.Top || local.Y >= top + line.Bottom) continue;
            var left = rect.Left + (rect.Width - line.Width) * align;
            var lineEnd = line.Start + line.Length;
            foreach (var link in _links)
            {
                var s = Math.Max(link.Start, line.Start);
                var e = Math.Min(link.Start + link.Length, lineEnd);
                if (s >= e) continue;
                var x0 = left + line.CaretAt(s);
                var x1 = left + line.CaretAt(e);
                if (local.X >= x0 && local.X < x1) return link;
            }
        }
        return null;
    }

    private static void OnPressed(PointerEvent e) { }

    private void OnClicked(PointerEvent e)
    {
        if (!e.IsPrimary || _bound == null) return;
        if (LinkAt(e.LocalPosition(_bound)) is { } link) Open(link.Url);
    }

    /// <summary>Opens an address through the platform, refusing anything but http and https.</summary>
    public bool Open(string url)
    {
        if (!IsOpenable(url)) return false;
        var opener = (Owner ?? _bound)?.Ui?.UrlOpener;
        return opener != null && opener.Open(url);
    }
}

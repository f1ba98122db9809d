using System.Text;
using System.Text.RegularExpressions;
using Quarn.Ui.Input;
using SkiaSharp;

namespace Quarn.Ui.Widgets;

/// <summary>
/// A label whose parts matching <see cref="Pattern"/> (web addresses by default) are coloured and clickable.
/// A click on one raises <see cref="LinkClicked"/> and, when nothing handles that, opens the address
/// through the root's URL opener.
/// </summary>
public partial class LinkLabel : Label
{
    [GeneratedRegex(@"https?://([\w-]+\.)+[\w-]+(/[\w\-./?%&=]*)?")]
    private static partial Regex UrlRegex();

    private string _source = "";
    private readonly List<(int Start, int Length, string Url)> _links = new();

    public LinkLabel(string? name = null, string text = "", float fontSize = 24) : base(name, "", fontSize)
    {
        RaycastTarget = true;
        Source = text;
    }

    /// <summary>The pattern whose matches become links.</summary>
    public Regex Pattern { get; set; } = UrlRegex();

    public SKColor LinkColor { get; set; } = SKColors.Cyan;

    /// <summary>The text as given (the label shows it with the links coloured).</summary>
    public string Source
    {
        get => _source;
        set
        {
            _source = value ?? "";
            Rebuild();
        }
    }

    /// <summary>The links as ranges of the shown text (markup removed).</summary>
    public IReadOnlyList<(int Start, int Length, string Url)> Links
    {
        get
        {
            var layout = Layout;
            if (!ReferenceEquals(layout, _linksFor))
            {
                _links.Clear();
                foreach (Match m in Pattern.Matches(layout.PlainText))
                    if (m.Length > 0) _links.Add((m.Index, m.Length, m.Value));
                _linksFor = layout;
            }
            return _links;
        }
    }

    private Text.TextLayout? _linksFor;

    /// <summary>Raised with the address; set the flag to true to stop it being opened.</summary>
    public event Action<string, HandledFlag>? LinkClicked;

    public sealed class HandledFlag { public bool Handled { get; set; } }

    private void Rebuild()
    {
        var sb = new StringBuilder(_source.Length + 32);
        var last = 0;
        var colour = $"<color=#{LinkColor.Red:X2}{LinkColor.Green:X2}{LinkColor.Blue:X2}>";
        foreach (Match m in Pattern.Matches(_source))
        {
            if (m.Length == 0) continue;
            sb.Append(_source, last, m.Index - last);
            sb.Append(colour).Append(m.Value).Append("</color>");
            last = m.Index + m.Length;
        }
        sb.Append(_source, last, _source.Length - last);
        Text = sb.ToString();
    }

    /// <summary>The link under a window position, or null.</summary>
    public string? LinkAt(System.Numerics.Vector2 screen)
    {
        var local = WorldToLocal(screen);
        var rect = Rect;
        var layout = Layout;
        var valign = VerticalAlign switch { VerticalAlign.Middle => 0.5f, VerticalAlign.Bottom => 1f, _ => 0f };
        var align = Align switch { TextAlign.Center => 0.5f, TextAlign.Right => 1f, _ => 0f };
        var y = local.Y - (rect.Top + (rect.Height - layout.Height) * valign);
        foreach (var line in layout.Lines)
        {
            if (y < line.Top || y >= line.Bottom) continue;
            var x = local.X - (rect.Left + (rect.Width - line.Width) * align);
            for (var i = line.Start; i < line.Start + line.Length; i++)
            {
                if (x < line.CaretAt(i) || x >= line.CaretAt(i + 1)) continue;
                foreach (var l in Links)
                    if (i >= l.Start && i < l.Start + l.Length) return l.Url;
                return null;
            }
        }
        return null;
    }

    protected internal override bool OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        return LinkAt(e.Position) != null;
    }

    protected internal override bool OnClick(PointerEvent e)
    {
        base.OnClick(e);
        var url = LinkAt(e.Position);
        if (url == null) return false;
        var flag = new HandledFlag();
        LinkClicked?.Invoke(url, flag);
        if (!flag.Handled) Ui?.UrlOpener?.Open(url);
        return true;
    }
}

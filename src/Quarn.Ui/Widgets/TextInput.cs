using System.Globalization;
using System.Text;
using Quarn.Ui.Hosting;
using Quarn.Ui.Input;
using Quarn.Ui.Text;
using SkiaSharp;

namespace Quarn.Ui.Widgets;

/// <summary>
/// A one-line text field: takes Unicode text typed while it has the focus, a caret moved with
/// left/right/home/end or a click, backspace and delete, paste from the clipboard, and a maximum length.
/// Control characters (line breaks included) never enter the text.
/// </summary>
public class TextInput : Selectable
{
    private readonly StringBuilder _text = new();
    private string _cached = "";
    private bool _dirty;
    private int _caret;
    private float _scroll;
    private double _blinkStart;

    public TextInput(string? name = null, string placeholder = "") : base(name)
    {
        SizeDelta = new System.Numerics.Vector2(360, 56);
        Placeholder = placeholder;
    }

    public string Text
    {
        get
        {
            if (_dirty) { _cached = _text.ToString(); _dirty = false; }
            return _cached;
        }
        set
        {
            var v = Filter(value ?? "");
            if (MaxLength > 0 && v.Length > MaxLength) v = Truncate(v, MaxLength);
            if (v == Text) return;
            _text.Clear().Append(v);
            _dirty = true;
            _caret = Math.Min(_caret, _text.Length);
            Changed?.Invoke(Text);
        }
    }

    public string Placeholder { get; set; }

    /// <summary>Most UTF-16 units allowed; 0 for no limit.</summary>
    public int MaxLength { get; set; }

    public float FontSize { get; set; } = 26;

    /// <summary>Further characters to refuse (for example anything but digits); control characters are always refused.</summary>
    public Func<char, bool>? CharacterFilter { get; set; }

    public int CaretIndex
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    public bool IsFocused => Ui?.Focused == this;

    public event Action<string>? Changed;

    /// <summary>Enter was pressed.</summary>
    public event Action<string>? Submitted;

    /// <summary>
    /// Editing ended: Enter was pressed, or the field lost the focus (a click elsewhere, Tab, hidden).
    /// Once per editing: the focus lost right after Enter, with nothing typed since, raises nothing more.
    /// </summary>
    public event Action<string>? EndEdit;

    // Whether an EndEdit is owed: from taking the focus, or from any key or text after an Enter.
    private bool _editing;

    protected internal override bool Focusable => Interactable;

    protected internal override void OnFocus()
    {
        _caret = _text.Length;
        _blinkStart = Ui?.Time ?? 0;
        _editing = true;
    }

    private void FinishEditing()
    {
        if (!_editing) return;
        _editing = false;
        EndEdit?.Invoke(Text);
    }

    protected internal override bool OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (!Interactable) return true;
        // The focus moves here after the press; put the caret where the pointer is.
        var layout = CurrentLayout();
        var local = WorldToLocal(e.Position);
        var x = local.X - (Rect.Left + Look.Padding) + _scroll;
        var line = layout.LineCount > 0 ? layout.Lines[0] : null;
        var best = 0;
        if (line != null)
        {
            var bestDist = float.MaxValue;
            for (var i = 0; i <= _text.Length; i++)
            {
                if (i > 0 && i < _text.Length && char.IsLowSurrogate(_text[i])) continue;
                var d = MathF.Abs(line.CaretAt(i) - x);
                if (d < bestDist) { bestDist = d; best = i; }
            }
        }
        _pendingCaret = best;
        return true;
    }

    private int _pendingCaret = -1;

    private bool _allSelected;

    /// <summary>The whole text is selected (after select-all): typing replaces it, backspace clears it.</summary>
    public bool AllSelected => _allSelected && _text.Length > 0;

    protected internal override void OnBlur()
    {
        _allSelected = false;
        FinishEditing();
    }

    protected internal override bool OnKey(HostKey key)
    {
        if (!Interactable) return false;
        _blinkStart = Ui?.Time ?? 0;
        if (key == HostKey.Enter)
        {
            Submitted?.Invoke(Text);
            FinishEditing();
            return true;
        }
        if (key != HostKey.Tab) _editing = true;
        if (AllSelected)
        {
            switch (key)
            {
                case HostKey.Backspace or HostKey.Delete:
                    _allSelected = false;
                    _text.Clear();
                    _caret = 0;
                    Edited();
                    return true;
                case HostKey.Left or HostKey.Home:
                    _allSelected = false;
                    _caret = 0;
                    return true;
                case HostKey.Right or HostKey.End:
                    _allSelected = false;
                    _caret = _text.Length;
                    return true;
            }
        }
        switch (key)
        {
            case HostKey.SelectAll:
                _allSelected = _text.Length > 0;
                _caret = _text.Length;
                return true;
            case HostKey.Left:
                if (_caret > 0) _caret -= _caret >= 2 && char.IsLowSurrogate(_text[_caret - 1]) && char.IsHighSurrogate(_text[_caret - 2]) ? 2 : 1;
                return true;
            case HostKey.Right:
                if (_caret < _text.Length) _caret += _caret + 1 < _text.Length && char.IsHighSurrogate(_text[_caret]) && char.IsLowSurrogate(_text[_caret + 1]) ? 2 : 1;
                return true;
            case HostKey.Home: _caret = 0; return true;
            case HostKey.End: _caret = _text.Length; return true;
            case HostKey.Backspace:
                if (_caret > 0)
                {
                    var n = _caret >= 2 && char.IsLowSurrogate(_text[_caret - 1]) && char.IsHighSurrogate(_text[_caret - 2]) ? 2 : 1;
                    _text.Remove(_caret - n, n);
                    _caret -= n;
                    Edited();
                }
                return true;
            case HostKey.Delete:
                if (_caret < _text.Length)
                {
                    var n = _caret + 1 < _text.Length && char.IsHighSurrogate(_text[_caret]) && char.IsLowSurrogate(_text[_caret + 1]) ? 2 : 1;
                    _text.Remove(_caret, n);
                    Edited();
                }
                return true;
            case HostKey.Paste:
                var clip = Ui?.Clipboard.GetText();
                if (!string.IsNullOrEmpty(clip)) Insert(clip.AsSpan());
                return true;
            case HostKey.Copy:
                Ui?.Clipboard.SetText(Text);
                return true;
            case HostKey.Cut:
                Ui?.Clipboard.SetText(Text);
                _allSelected = false;
                Text = "";
                _caret = 0;
                return true;
            default:
                return false;
        }
    }

    protected internal override void OnText(ReadOnlySpan<char> text)
    {
        if (!Interactable) return;
        _editing = true;
        Insert(text);
    }

    /// <summary>Inserts at the caret what fits and is not a control character.</summary>
    public void Insert(ReadOnlySpan<char> text)
    {
        var added = 0;
        var replaced = false;
        if (AllSelected && text.Length > 0)
        {
            _text.Clear();
            _caret = 0;
            replaced = true;
        }
        _allSelected = false;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            var pair = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);
            if (!pair && (char.IsSurrogate(c) || IsControl(c))) continue;
            if (!pair && CharacterFilter != null && !CharacterFilter(c)) continue;
            var n = pair ? 2 : 1;
            if (MaxLength > 0 && _text.Length + n > MaxLength) break;
            _text.Insert(_caret, c);
            if (pair) _text.Insert(_caret + 1, text[i + 1]);
            _caret += n;
            added += n;
            if (pair) i++;
        }
        if (added > 0 || replaced) Edited();
        _blinkStart = Ui?.Time ?? 0;
    }

    private void Edited()
    {
        _dirty = true;
        Changed?.Invoke(Text);
    }

    private static bool IsControl(char c) =>
        char.IsControl(c) || CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;

    private static string Filter(string s)
    {
        var sb = new StringBuilder(s.Length);
        for (var i = 0; i < s.Length; i++)
        {
            var c = s[i];
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { sb.Append(c).Append(s[i + 1]); i++; continue; }
            if (IsControl(c) || char.IsSurrogate(c)) continue;
            sb.Append(c);
        }
        return sb.Length == s.Length ? s : sb.ToString();
    }

    private static string Truncate(string s, int max)
    {
        var n = max;
        if (n > 0 && char.IsHighSurrogate(s[n - 1])) n--;
        return s[..n];
    }

    /// <summary>How the field is drawn.</summary>
    public TextInputLook Look
    {
        get => _look;
        set => _look = value ?? throw new ArgumentNullException(nameof(value));
    }

    private TextInputLook _look = TextInputLook.Ivory;

    internal TextLayout CurrentLayout() => TextLayoutCache.Get(Text, FontSize, false, false, float.PositiveInfinity, 1f);

    /// <summary>Where the caret is, in units from the start of the text.</summary>
    public float CaretOffset
    {
        get
        {
            var layout = CurrentLayout();
            return layout.LineCount > 0 ? layout.Lines[0].CaretAt(_caret) : 0;
        }
    }

    /// <summary>How far the text is scrolled left inside the field.</summary>
    public float ScrollOffset => _scroll;

    /// <summary>Scrolls the text so that the caret stays inside a field <paramref name="width"/> wide; the look calls it when drawing.</summary>
    public float ScrollToCaret(float width)
    {
        var caretX = CaretOffset;
        var textWidth = CurrentLayout().Width;
        if (caretX - _scroll > width) _scroll = caretX - width;
        if (caretX - _scroll < 0) _scroll = caretX;
        if (textWidth - _scroll < width) _scroll = MathF.Max(0, textWidth - width);
        return _scroll;
    }

    /// <summary>The caret shows: focused, nothing selected, and in the lit part of its blink.</summary>
    public bool CaretVisible => IsFocused && !AllSelected && (((Ui?.Time ?? 0) - _blinkStart) % 1.0) < 0.55;

    // Per field, so that looks shared between fields never share a paint.
    internal readonly SKPaint TextPaint = new() { IsAntialias = true };
    internal readonly SKRoundRect ClipShape = new();

    protected internal override void Update(float dt)
    {
        if (_pendingCaret >= 0)
        {
            _caret = Math.Min(_pendingCaret, _text.Length);
            _pendingCaret = -1;
            _allSelected = false;
            _blinkStart = Ui?.Time ?? 0;
        }
        Look.Update(this, dt);
    }

    protected internal override void Draw(SKCanvas canvas, DrawContext context) => Look.Draw(canvas, this, context);

    protected override void OnDestroy()
    {
        TextPaint.Dispose();
        ClipShape.Dispose();
    }
}

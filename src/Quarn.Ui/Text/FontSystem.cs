using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Quarn.Ui.Text;

/// <summary>
/// Finds typefaces through the system font manager (fontconfig on Linux): a preferred UI family
/// with regular and bold weights, and a fallback typeface per character the UI family lacks
/// (so Japanese and Chinese render wherever the machine has a font for them).
/// </summary>
public sealed class FontSystem
{
    private static FontSystem? s_default;

    /// <summary>Families tried in order for the UI typeface.</summary>
    public static readonly string[] PreferredFamilies = { "Noto Sans CJK JP", "Noto Sans JP", "Noto Sans", "DejaVu Sans" };

    private static readonly string[] s_languages = { "ja", "zh", "ko" };

    private readonly SKFontManager _manager;
    private readonly Dictionary<(int cp, bool bold), SKTypeface> _fallbacks = new();
    private readonly Dictionary<SKTypeface, SKShaper> _shapers = new();
    private readonly Dictionary<SKTypeface, SKFont> _probe = new();

    public FontSystem(SKFontManager? manager = null, IReadOnlyList<string>? families = null)
    {
        _manager = manager ?? SKFontManager.Default;
        var list = families ?? PreferredFamilies;
        foreach (var family in list)
        {
            var tf = _manager.MatchFamily(family, SKFontStyle.Normal);
            if (tf != null && string.Equals(tf.FamilyName, family, StringComparison.OrdinalIgnoreCase))
            {
                Regular = tf;
                Bold = _manager.MatchFamily(family, SKFontStyle.Bold) ?? tf;
                FamilyName = family;
                return;
            }
        }
        Regular = SKTypeface.Default;
        Bold = SKTypeface.FromFamilyName(Regular.FamilyName, SKFontStyle.Bold) ?? Regular;
        FamilyName = Regular.FamilyName;
    }

    /// <summary>The one shared instance the text views use.</summary>
    public static FontSystem Default => LazyInitializer.EnsureInitialized(ref s_default, () => new FontSystem());

    public string FamilyName { get; }
    public SKTypeface Regular { get; }
    public SKTypeface Bold { get; }

    public SKTypeface Primary(bool bold) => bold ? Bold : Regular;

    /// <summary>The typeface to draw <paramref name="codepoint"/> with: the UI face when it has the glyph, else a fallback.</summary>
    public SKTypeface ForCodepoint(int codepoint, bool bold)
    {
        lock (_lock) return ForCodepointLocked(codepoint, bold);
    }

    private readonly Lock _lock = new();

    private SKTypeface ForCodepointLocked(int codepoint, bool bold)
    {
        var primary = Primary(bold);
        if (codepoint < 0x20 || Probe(primary).ContainsGlyph(codepoint)) return primary;
        if (_fallbacks.TryGetValue((codepoint, bold), out var tf)) return tf;
        var style = bold ? SKFontStyle.Bold : SKFontStyle.Normal;
        tf = _manager.MatchCharacter(primary.FamilyName, style, s_languages, codepoint) ?? primary;
        _fallbacks[(codepoint, bold)] = tf;
        return tf;
    }

    internal SKShaper Shaper(SKTypeface typeface)
    {
        lock (_lock) return ShaperLocked(typeface);
    }

    private SKShaper ShaperLocked(SKTypeface typeface)
    {
        if (!_shapers.TryGetValue(typeface, out var s))
        {
            s = new SKShaper(typeface);
            _shapers[typeface] = s;
        }
        return s;
    }

    private SKFont Probe(SKTypeface typeface)
    {
        if (!_probe.TryGetValue(typeface, out var f))
        {
            f = new SKFont(typeface, 12);
            _probe[typeface] = f;
        }
        return f;
    }
}

using SkiaSharp;

namespace Quarn.Ui.Drawing;

/// <summary>
/// The toolkit's colours: deep teal and navy grounds, ivory panels, gold accents. Every widget look
/// draws from here, and <see cref="Lerp"/> is the one colour blend.
/// </summary>
public static class Palette
{
    public static readonly SKColor Night = new(0x0E, 0x1C, 0x2B);
    public static readonly SKColor Navy = new(0x16, 0x2A, 0x40);
    public static readonly SKColor DeepTeal = new(0x0C, 0x36, 0x3C);
    public static readonly SKColor Teal = new(0x17, 0x5A, 0x5E);
    public static readonly SKColor TealLight = new(0x2E, 0x82, 0x7E);
    public static readonly SKColor Ivory = new(0xF7, 0xF0, 0xDE);
    public static readonly SKColor IvoryShade = new(0xE4, 0xD6, 0xB4);
    public static readonly SKColor Parchment = new(0xD8, 0xC6, 0x9A);
    public static readonly SKColor Gold = new(0xD6, 0xA9, 0x3E);
    public static readonly SKColor GoldLight = new(0xF3, 0xD2, 0x7A);
    public static readonly SKColor GoldDark = new(0x8E, 0x68, 0x1F);
    public static readonly SKColor Ink = new(0x2B, 0x22, 0x19);
    public static readonly SKColor InkSoft = new(0x6B, 0x5B, 0x45);
    public static readonly SKColor Ruby = new(0xB8, 0x3A, 0x2E);
    public static readonly SKColor Shadow = new(0x05, 0x0C, 0x14, 0x8C);
    public static readonly SKColor Disabled = new(0x9A, 0x94, 0x86);

    // Shades the widgets' looks need besides the main colours.
    public static readonly SKColor IvoryBright = new(0xFB, 0xF6, 0xE8);
    public static readonly SKColor IvoryGlow = new(0xFF, 0xFA, 0xEC);
    public static readonly SKColor TealRim = new(0x0A, 0x2A, 0x2E);
    public static readonly SKColor TealWell = new(0x08, 0x1E, 0x24);
    public static readonly SKColor Slate = new(0x5B, 0x66, 0x6E);
    public static readonly SKColor SlateDark = new(0x3B, 0x44, 0x4A);
    public static readonly SKColor DisabledLight = new(0xCF, 0xC9, 0xBA);
    public static readonly SKColor DisabledShade = new(0xB5, 0xAE, 0x9E);
    public static readonly SKColor InsetShadow = new(0x40, 0x30, 0x10, 0x50);
    public static readonly SKColor Veil = new(0x05, 0x0C, 0x14, 0xA0);

    /// <summary>The colour with its alpha multiplied by <paramref name="alpha"/> (0..1).</summary>
    public static SKColor WithAlpha(this SKColor c, float alpha)
    {
        var a = (int)MathF.Round(c.Alpha * Math.Clamp(alpha, 0f, 1f));
        return c.WithAlpha((byte)a);
    }

    /// <summary>Blends two colours; t = 0 gives <paramref name="a"/>.</summary>
    public static SKColor Lerp(SKColor a, SKColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new SKColor(
            (byte)(a.Red + (b.Red - a.Red) * t),
            (byte)(a.Green + (b.Green - a.Green) * t),
            (byte)(a.Blue + (b.Blue - a.Blue) * t),
            (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));
    }
}

using Quarn.Ui.Drawing;
using SkiaSharp;

namespace Quarn.Assets;

/// <summary>The one set of colours every generated picture draws from, the art book's and the splash's alike.</summary>
internal static class ArtPalette
{
    // Table and background: deep teal felt under a navy night.
    public static readonly SKColor Navy = new(0x0A, 0x16, 0x2A);
    public static readonly SKColor NavyDeep = new(0x05, 0x0C, 0x18);
    public static readonly SKColor Teal = new(0x0F, 0x4C, 0x5C);
    public static readonly SKColor TealDeep = new(0x08, 0x2B, 0x36);
    public static readonly SKColor TealLight = new(0x2A, 0x8C, 0x96);

    // Marble board.
    public static readonly SKColor Ivory = new(0xF6, 0xF0, 0xE2);
    public static readonly SKColor Cream = new(0xEC, 0xE1, 0xC8);
    public static readonly SKColor MarbleVein = new(0x6E, 0x6A, 0x68);
    public static readonly SKColor MarbleVeinSoft = new(0xA8, 0xA2, 0x98);

    // Gold accents.
    public static readonly SKColor GoldLight = new(0xFF, 0xEB, 0xA8);
    public static readonly SKColor Gold = new(0xE2, 0xB0, 0x48);
    public static readonly SKColor GoldDeep = new(0x9A, 0x68, 0x18);
    public static readonly SKColor GoldDark = new(0x5A, 0x3A, 0x0A);

    // Silver.
    public static readonly SKColor SilverLight = new(0xF4, 0xF7, 0xFA);
    public static readonly SKColor Silver = new(0xB8, 0xC2, 0xCC);
    public static readonly SKColor SilverDeep = new(0x6A, 0x76, 0x84);

    // The local side: jewel blue-teal.
    public static readonly SKColor MyLight = new(0x6F, 0xD6, 0xF0);
    public static readonly SKColor My = new(0x16, 0x7F, 0xB8);
    public static readonly SKColor MyDeep = new(0x0A, 0x3A, 0x6E);
    public static readonly SKColor MyFace = new(0xEE, 0xF8, 0xFA);

    // The opponent: warm crimson-coral.
    public static readonly SKColor OpLight = new(0xFF, 0x9A, 0x84);
    public static readonly SKColor Op = new(0xD2, 0x33, 0x3E);
    public static readonly SKColor OpDeep = new(0x6E, 0x0E, 0x22);
    public static readonly SKColor OpFace = new(0xFD, 0xF1, 0xEC);

    // Number lettering, matching the views' own black and red.
    public static readonly SKColor Ink = new(0x1A, 0x16, 0x14);
    public static readonly SKColor InkRed = new(0xDC, 0x00, 0x00);

    // Stones.
    public static readonly SKColor Slate = new(0x5C, 0x64, 0x6C);
    public static readonly SKColor SlateDeep = new(0x2A, 0x30, 0x38);

    // Emote faces.
    public static readonly SKColor Sun = new(0xFF, 0xD2, 0x5A);
    public static readonly SKColor SunDeep = new(0xF0, 0x92, 0x22);
    public static readonly SKColor Feature = new(0x4A, 0x2A, 0x10);
    public static readonly SKColor Blush = new(0xFF, 0x6E, 0x6E);

    // The splash's mascot, a little walking piece of the local side's blue with a sprout.
    public static readonly SKColor MascotLight = new(0x7F, 0xDC, 0xF4);
    public static readonly SKColor Mascot = new(0x1B, 0x86, 0xC0);
    public static readonly SKColor MascotDeep = new(0x0B, 0x3D, 0x70);
    public static readonly SKColor Boot = new(0x2B, 0x1E, 0x3A);
    public static readonly SKColor Leaf = new(0x5C, 0xC2, 0x6A);
    public static readonly SKColor LeafDeep = new(0x2A, 0x7A, 0x3C);
    public static readonly SKColor Cheek = new(0xFF, 0x7E, 0x8A);
    public static readonly SKColor Eye = new(0x1C, 0x16, 0x20);

    /// <summary>The colour with opacity <paramref name="a"/> (0..1), whatever its own alpha; blends go through <see cref="Palette.Lerp"/>.</summary>
    public static SKColor Fade(this SKColor c, float a) => c.WithAlpha((byte)Math.Clamp(a * 255f, 0f, 255f));
}

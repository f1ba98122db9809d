/*
 * Draws the online sign: a gold-rimmed badge with three signal arcs above a dot, and a status lamp
 * at its upper right. Sign and SearchFrame only choose the colour, the number of lit arcs and
 * whether a bar crosses them; DrawBadge paints it all from back to front. Each search frame is a
 * separate still picture, so movement comes from showing them in turn.
 */
using Quarn.Ui.Drawing;
using SkiaSharp;

namespace Quarn.Assets;

/// <summary>The online sign: a round badge with signal arcs, in connected, connecting and offline looks.</summary>
internal static class NetworkArt
{
    public const float Size = 160f;
    const float C = Size / 2;

    public enum Look { Connected, Connecting, Disconnected }

    public static SKPicture Sign(Look look) => ArtKit.Record(Size, Size, c =>
    {
        int lit = look == Look.Disconnected ? 0 : look == Look.Connecting ? 2 : 3;
        SKColor glow = look switch
        {
            Look.Connected => new SKColor(0x4A, 0xF0, 0xD0),
            Look.Connecting => new SKColor(0xFF, 0xC4, 0x4A),
            _ => new SKColor(0x8A, 0x96, 0xA4),
        };
        DrawBadge(c, glow, lit, look == Look.Disconnected);
    });

    /// <summary>Frame k of the searching animation: the arcs light up one after another.</summary>
    public static SKPicture SearchFrame(int k) => ArtKit.Record(Size, Size, c =>
        DrawBadge(c, new SKColor(0xFF, 0xC4, 0x4A), k, broken: false));

    /// <summary>
    /// Arcs light from the innermost outwards: 0 lights none, 1 the smallest, and 3 or more all of
    /// them.
    /// </summary>
    static void DrawBadge(SKCanvas c, SKColor glow, int lit, bool broken)
    {
        // These radii match IconArt.Badge, so both kinds of badge look alike only while they are
        // changed together.
        using var disc = ArtKit.Circle(C, C, 66);
        ArtKit.Shadow(c, disc, 0, 5, 5, new SKColor(0, 0, 0, 0x80));
        using (var rim = ArtKit.Linear(new SKPoint(0, C - 70), new SKPoint(0, C + 70), [ArtPalette.GoldLight, ArtPalette.Gold, ArtPalette.GoldDeep]))
            c.DrawCircle(C, C, 70, rim);
        using (var face = ArtKit.Radial(new SKPoint(C, C - 30), 90, [ArtPalette.Teal, ArtPalette.Navy, ArtPalette.NavyDeep], [0f, 0.6f, 1f]))
            c.DrawPath(disc, face);
        if (lit > 0)
        {
            using var halo = ArtKit.Radial(new SKPoint(C, C + 24), 70, [glow.Fade(0.35f), glow.Fade(0f)]);
            c.DrawPath(disc, halo);
        }

        var origin = new SKPoint(C, C + 30);
        for (int i = 0; i < 3; i++)
        {
            // Gives radii of 20, 37 and 54 around the dot.
            float r = 20 + i * 17;
            var oval = new SKRect(origin.X - r, origin.Y - r, origin.X + r, origin.Y + r);
            bool on = i < lit;
            using var arcPath = new SKPathBuilder();
            // Angles run clockwise from the right, so this goes from -135 to -45 degrees, centred
            // on straight up.
            arcPath.AddArc(oval, -135, 90);
            using var arc = arcPath.Detach();
            if (on)
            {
                using var bloom = ArtKit.Stroke(glow.Fade(0.6f), 12);
                bloom.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4);
                c.DrawPath(arc, bloom);
            }
            using var stroke = ArtKit.Stroke(on ? Palette.Lerp(glow, SKColors.White, 0.35f) : new SKColor(0x50, 0x5C, 0x6C), 8);
            c.DrawPath(arc, stroke);
        }
        using (var dot = ArtKit.Radial(new SKPoint(origin.X - 2, origin.Y - 2), 9, [SKColors.White, lit > 0 ? glow : new SKColor(0x70, 0x7C, 0x8A)]))
            c.DrawCircle(origin, 7.5f, dot);

        if (broken)
        {
            // A red bar across the arcs.
            using var bar = ArtKit.Stroke(new SKColor(0x80, 0x08, 0x10), 13);
            // The dark line is 5 units wider than the red one drawn over it, leaving a 2.5 unit
            // border on each side.
            c.DrawLine(C - 36, C - 34, C + 36, C + 38, bar);
            using var red = ArtKit.Stroke(new SKColor(0xF0, 0x3A, 0x3A), 8);
            c.DrawLine(C - 36, C - 34, C + 36, C + 38, red);
        }
        // Glass cover.
        using var gloss = ArtKit.Linear(new SKPoint(0, C - 66), new SKPoint(0, C), [SKColors.White.Fade(0.35f), SKColors.White.Fade(0f)]);
        c.DrawOval(new SKRect(C - 50, C - 64, C + 50, C - 4), gloss);
        // Status light.
        SKColor status = broken ? new SKColor(0xF0, 0x3A, 0x3A) : glow;
        // The lamp's centre is about 68 units from the middle, so it straddles the rim. That works
        // because no clip is set here.
        using (var ring = ArtKit.Fill(ArtPalette.NavyDeep))
            c.DrawCircle(C + 48, C - 48, 15, ring);
        using (var bloom = ArtKit.Blurred(status.Fade(0.8f), 5))
            c.DrawCircle(C + 48, C - 48, 11, bloom);
        using (var lamp = ArtKit.Radial(new SKPoint(C + 45, C - 51), 12, [SKColors.White, status, Palette.Lerp(status, SKColors.Black, 0.4f)], [0f, 0.45f, 1f]))
            c.DrawCircle(C + 48, C - 48, 10, lamp);
    }
}

/*
 * Records the parts of the walking figure, its shadow and a puff of dust as separate sprites. Each
 * property reads a Lazy that calls Sprite.Record with a size and a drawing callback on first use,
 * then hands out the same shared sprite. The normal and the dizzy body come from one method and
 * differ only in eyes and mouth. Coordinates are local to each sprite with y pointing down, so the
 * recorded sizes and the numbers in the drawing methods must be changed together.
 */
using Quarn.Assets;
using Quarn.Ui.Resources;
using SkiaSharp;

namespace Quarn.Services;

/// <summary>
/// The splash's pictures: the little walking piece ("Pip") in parts that the animation moves,
/// and the logo. Vector recordings, crisp at any window size.
/// </summary>
internal static class SplashArt
{
    /// <summary>
    /// Width of the body sprite; its height is 12 more, for the sprout. The face is placed with
    /// fixed offsets that do not scale with this value.
    /// </summary>
    public const float BodySize = 84;

    /// <summary>The round body with its face and the sprout on top (84 x 96, sprout above the disc).</summary>
    public static Sprite Body => s_body.Value;

    /// <summary>The body after a tumble: swirly eyes, round mouth.</summary>
    public static Sprite Dizzy => s_dizzy.Value;

    public static Sprite Leg => s_leg.Value;

    public static Sprite Arm => s_arm.Value;

    public static Sprite Shadow => s_shadow.Value;

    public static Sprite Dust => s_dust.Value;

    private static void DrawBody(SKCanvas c, bool dizzy)
    {
        // The numbers come to r = 39 and a centre of (42, 54), so the disc spans 3 to 81 across
        // and 15 to 93 down.
        const float r = BodySize / 2 - 3;
        var cx = BodySize / 2;
        var cy = 12 + BodySize / 2;

        // Sprout: a stem and two leaves, the mark of a fresh little piece.
        using (var stem = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, StrokeCap = SKStrokeCap.Round, Color = ArtPalette.LeafDeep })
        {
            using var b = new SKPathBuilder();
            // Starts 2 units inside the disc; the body is painted later and hides the foot of the
            // stem.
            b.MoveTo(cx, cy - r + 2);
            b.QuadTo(cx - 1, cy - r - 8, cx + 2, cy - r - 11);
            using var path = b.Detach();
            c.DrawPath(path, stem);
        }
        using (var leaf = new SKPaint { IsAntialias = true, Color = ArtPalette.Leaf })
        {
            // Negative angles turn upwards, so this leaf points right and up. The one at 200
            // degrees points left and up, its tip near (34.5, 2.9).
            DrawLeaf(c, leaf, cx + 2, cy - r - 11, 13, -25);
            DrawLeaf(c, leaf, cx + 1, cy - r - 9, 9, 200);
        }

        // Body: a glossy blue disc with a darker rim, like the game's own pieces.
        using (var fill = new SKPaint { IsAntialias = true })
        {
            // The light centre sits up and to the left at about (28, 38). The far edge of the disc
            // is 59.7 away, just beyond the radius of 58.5, and Clamp fills that sliver with the
            // darkest colour.
            fill.Shader = SKShader.CreateRadialGradient(new SKPoint(cx - r * 0.35f, cy - r * 0.4f), r * 1.5f,
                new[] { ArtPalette.MascotLight, ArtPalette.Mascot, ArtPalette.MascotDeep }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp);
            c.DrawCircle(cx, cy, r, fill);
        }
        // Half the stroke lies outside its radius: 37.8 + 1.25 = 39.05, which is flush with the
        // disc's edge.
        using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f, Color = ArtPalette.MascotDeep })
            c.DrawCircle(cx, cy, r - 1.2f, rim);
        using (var gloss = new SKPaint { IsAntialias = true })
        {
            // White fades from alpha 150 at the top of the disc to nothing at its centre, so the
            // oval has hardly any visible lower edge.
            gloss.Shader = SKShader.CreateLinearGradient(new SKPoint(cx, cy - r), new SKPoint(cx, cy),
                new[] { new SKColor(255, 255, 255, 150), new SKColor(255, 255, 255, 0) }, null, SKShaderTileMode.Clamp);
            c.DrawOval(new SKRect(cx - r * 0.62f, cy - r * 0.92f, cx + r * 0.45f, cy - r * 0.12f), gloss);
        }

        // Face, set a little forward (to the right) because it walks that way.
        var fx = cx + 6;
        // Features are spaced evenly about fx - 1, not fx: the cheeks, for example, are centred on
        // fx - 19 and fx + 17.
        var fy = cy + 2;
        using var ink = new SKPaint { IsAntialias = true, Color = ArtPalette.Eye };
        using var white = new SKPaint { IsAntialias = true, Color = SKColors.White };
        using var cheek = new SKPaint { IsAntialias = true, Color = ArtPalette.Cheek.WithAlpha(150) };
        c.DrawOval(new SKRect(fx - 25, fy + 4, fx - 13, fy + 11), cheek);
        c.DrawOval(new SKRect(fx + 11, fy + 4, fx + 23, fy + 11), cheek);
        if (!dizzy)
        {
            c.DrawOval(new SKRect(fx - 17, fy - 14, fx - 7, fy + 1), white);
            c.DrawOval(new SKRect(fx + 5, fy - 14, fx + 15, fy + 1), white);
            // Pupils sit 2.5 units right of the centre of the whites, so the figure looks where it
            // walks. White, pupil and glint must be drawn in this order, each on top of the last.
            c.DrawOval(new SKRect(fx - 13, fy - 11, fx - 6, fy - 1), ink);
            c.DrawOval(new SKRect(fx + 9, fy - 11, fx + 16, fy - 1), ink);
            c.DrawCircle(fx - 10.5f, fy - 8.5f, 1.8f, white);
            c.DrawCircle(fx + 11.5f, fy - 8.5f, 1.8f, white);
            using var smile = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.4f, StrokeCap = SKStrokeCap.Round, Color = ArtPalette.Eye };
            using var b = new SKPathBuilder();
            b.MoveTo(fx - 6, fy + 7);
            // A quadratic curve goes only halfway to its control point: the mouth dips to fy +
            // 9.5, and the lower middle makes it a smile.
            b.QuadTo(fx - 1, fy + 12, fx + 4, fy + 7);
            using var mouth = b.Detach();
            c.DrawPath(mouth, smile);
        }
        else
        {
            using var swirl = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2f, StrokeCap = SKStrokeCap.Round, Color = ArtPalette.Eye };
            DrawSwirl(c, swirl, fx - 11, fy - 7);
            DrawSwirl(c, swirl, fx + 10, fy - 7);
            c.DrawOval(new SKRect(fx - 4, fy + 5, fx + 3, fy + 12), ink);
        }
    }

    private static void DrawLeaf(SKCanvas c, SKPaint paint, float x, float y, float length, float degrees)
    {
        // Keeps the move and turn to this leaf; without the matching Restore the body drawn next
        // would be shifted and rotated.
        c.Save();
        // Moving before turning makes the leaf rotate about its stalk at (x, y).
        c.Translate(x, y);
        c.RotateDegrees(degrees);
        using var b = new SKPathBuilder();
        b.MoveTo(0, 0);
        // The control points lie 0.45 of the length off the axis but the curve reaches half that,
        // so a leaf of 13 is about 5.9 wide.
        b.QuadTo(length * 0.5f, -length * 0.45f, length, 0);
        b.QuadTo(length * 0.5f, length * 0.45f, 0, 0);
        using var path = b.Detach();
        c.DrawPath(path, paint);
        c.Restore();
    }

    private static void DrawSwirl(SKCanvas c, SKPaint paint, float x, float y)
    {
        using var b = new SKPathBuilder();
        const int steps = 28;
        for (var i = 0; i <= steps; i++)
        {
            var t = i / (float)steps;
            // Ends at 3.2 pi, or 1.6 turns, while the radius grows from 0.8 to 6. The 28 straight
            // pieces turn about 20.6 degrees each, fine enough to look round at this size.
            var a = t * MathF.PI * 3.2f;
            var rr = 0.8f + t * 5.2f;
            var px = x + MathF.Cos(a) * rr;
            var py = y + MathF.Sin(a) * rr;
            if (i == 0) b.MoveTo(px, py); else b.LineTo(px, py);
        }
        using var path = b.Detach();
        c.DrawPath(path, paint);
    }

    // Hinged at the top centre (8, 0): the animation swings it about that point.
    private static void DrawLeg(SKCanvas c)
    {
        using var leg = new SKPaint { IsAntialias = true, Color = ArtPalette.MascotDeep };
        c.DrawRoundRect(new SKRect(4, 0, 12, 24), 4, 4, leg);
        using var boot = new SKPaint { IsAntialias = true, Color = ArtPalette.Boot };
        // Overlaps the leg by 4 units to hide its end, and is centred at 9 instead of 8 so that
        // the toe points forward.
        c.DrawRoundRect(new SKRect(2, 20, 16, 30), 5, 5, boot);
        using var shine = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 70) };
        c.DrawOval(new SKRect(6, 21.5f, 12, 24.5f), shine);
    }

    private static void DrawArm(SKCanvas c)
    {
        using var arm = new SKPaint { IsAntialias = true, Color = ArtPalette.Mascot };
        c.DrawRoundRect(new SKRect(3, 0, 9, 20), 3, 3, arm);
        using var hand = new SKPaint { IsAntialias = true, Color = SKColors.White };
        // Covers the arm from 16 down, and its lower edge at 26 matches the recorded height.
        c.DrawCircle(6, 21, 5, hand);
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.2f, Color = ArtPalette.MascotDeep };
        c.DrawCircle(6, 21, 5, edge);
    }

    // Drawn once, on first use.
    private static readonly Lazy<Sprite> s_body = new(() => Sprite.Record("Splash/Body", BodySize, BodySize + 12, c => DrawBody(c, false)));

    /// <summary>
    /// Has the same size as the normal body, so one can replace the other without moving the
    /// figure.
    /// </summary>
    private static readonly Lazy<Sprite> s_dizzy = new(() => Sprite.Record("Splash/Dizzy", BodySize, BodySize + 12, c => DrawBody(c, true)));

    private static readonly Lazy<Sprite> s_leg = new(() => Sprite.Record("Splash/Leg", 16, 30, DrawLeg));

    private static readonly Lazy<Sprite> s_arm = new(() => Sprite.Record("Splash/Arm", 12, 26, DrawArm));

    private static readonly Lazy<Sprite> s_shadow = new(() => Sprite.Record("Splash/Shadow", 80, 16, c =>
    {
        using var p = new SKPaint { IsAntialias = true };
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(40, 8), 40, new[] { new SKColor(0, 0, 0, 110), new SKColor(0, 0, 0, 0) }, null, SKShaderTileMode.Clamp);
        c.Save();
        // Squashes the circle about its own centre to a half-height of 8, filling the 80 x 16
        // sprite. The gradient is scaled along with it, so the shadow fades evenly to the rim of
        // the oval.
        c.Scale(1, 0.2f, 40, 8);
        c.DrawCircle(40, 8, 40, p);
        c.Restore();
    }));

    private static readonly Lazy<Sprite> s_dust = new(() => Sprite.Record("Splash/Dust", 90, 40, c =>
    {
        using var p = new SKPaint { IsAntialias = true, Color = new SKColor(0xF7, 0xF0, 0xDE, 150) };
        // The puffs are drawn one by one with a translucent paint, so the cloud is denser where
        // neighbours overlap. Their lower edges, at 37 to 39, stay nearly level, as if resting on
        // the ground.
        c.DrawCircle(20, 28, 11, p);
        c.DrawCircle(38, 22, 15, p);
        c.DrawCircle(58, 26, 12, p);
        c.DrawCircle(74, 30, 8, p);
    }));
}

/*
 * Puts together the opening splash: a night sky, the gold word mark and a small figure that walks
 * in from the left. Build adds the views from back to front; BuildWalker joins the figure's parts
 * and drives them with an Animator, whose Walk and Fall callbacks set the pose from a progress
 * value. A "fall" trigger during the walk leads on to "fallen", while a walk that runs its full
 * time enters "stop" and calls the splash's onFinishedMove. The backdrop and the logo paint
 * themselves and rebuild their cached shaders and outlines only when their rectangle changes.
 */
using System.Numerics;
using Quarn.Assets;
using Quarn.Ui;
using Quarn.Ui.Animation;
using Quarn.Ui.Drawing;
using Quarn.Ui.Text;
using Quarn.Ui.Widgets;
using SkiaSharp;

namespace Quarn.Services;

/// <summary>Builds the "SplashScreen" template: night backdrop, the gold logo and Pip walking along below it.</summary>
internal static class SplashTemplate
{
    public const float WalkTime = 2.8f;
    public const float FallMotionTime = 0.28f;
    private const float StepsPerSecond = 2.6f;

    public static View Build(View parent)
    {
        var splash = new Splash();
        splash.SetParent(parent.Content);
        splash.Stretch();
        splash.RaycastTarget = true;

        new SplashBackdrop().SetParent(splash);
        var logo = new SplashLogo();
        logo.SetParent(splash);
        // The anchors are fractions of the splash and the offsets are zero, so the logo fills the
        // full width between 22% and 62% of the height: 220 to 620 on a splash 1000 high.
        logo.SetAnchors(new Vector2(0, 0.22f), new Vector2(1, 0.62f), new Vector2(0.5f, 0.5f));
        logo.OffsetMin = Vector2.Zero;
        logo.OffsetMax = Vector2.Zero;

        BuildWalker(splash);
        return splash;
    }

    /// <summary>
    /// Hangs a sprite from the bottom centre of its parent. Y grows downwards, so a negative y
    /// lifts the part above the ground line, and the pivot is the point it turns about.
    /// </summary>
    private static Image Part(View parent, string name, Ui.Resources.Sprite sprite, float w, float h, Vector2 pivot, float x, float y, bool back = false)
    {
        var im = new Image(name, sprite) { RaycastTarget = false };
        im.Place(0.5f, 1f, w, h);
        im.Pivot = pivot;
        im.AnchoredPosition = new Vector2(x, y);
        // Limbs on the far side are a shade darker, which reads as depth.
        if (back) im.Color = new SKColor(0xB4, 0xBE, 0xD2);
        im.SetParent(parent);
        return im;
    }

    private static void BuildWalker(Splash splash)
    {
        var walker = new View("Walker");
        walker.SetParent(splash);
        // The anchor height of 0.8 is the same fraction at which SplashBackdrop draws its ground
        // band; change both together or the figure leaves the ground.
        walker.Place(0f, 0.8f, 110, 150);
        walker.Pivot = new Vector2(0.5f, 1f);

        // The shadow belongs to the walker and not to the figure, so it travels along but neither
        // bobs nor tips over with the body.
        var shadow = Part(walker, "Shadow", SplashArt.Shadow, 80, 16, new Vector2(0.5f, 0.5f), 0, 0);
        // The dust is not part of the figure, so the figure's fade-out leaves it alone.
        var dust = new Image("Dust", SplashArt.Dust) { RaycastTarget = false };
        dust.Place(0f, 0.8f, 90, 40);
        dust.Pivot = new Vector2(0.5f, 1f);
        dust.Opacity = 0f;
        dust.SetParent(splash);

        var figure = new View("Figure");
        figure.SetParent(walker);
        figure.Place(0.5f, 1f, 110, 150);
        figure.Pivot = new Vector2(0.5f, 1f);

        // A leg turns about its top edge, the hip. That edge sits 30 above the ground and the leg
        // is 30 long, so the foot just touches down when the leg hangs straight.
        var legBack = Part(figure, "LegBack", SplashArt.Leg, 16, 30, new Vector2(0.5f, 0f), -11, -30, back: true);
        var armBack = Part(figure, "ArmBack", SplashArt.Arm, 12, 26, new Vector2(0.5f, 0.1f), -33, -62, back: true);
        var body = Part(figure, "Body", SplashArt.Body, 84, 96, new Vector2(0.5f, 1f), 0, -22);
        var legFront = Part(figure, "LegFront", SplashArt.Leg, 16, 30, new Vector2(0.5f, 0f), 11, -30);
        var armFront = Part(figure, "ArmFront", SplashArt.Arm, 12, 26, new Vector2(0.5f, 0.1f), 35, -62);

        // The walker is 110 wide and centred on its position, so at -70 its right edge is at -15,
        // just outside the screen.
        var startX = -70f;
        // Worked out anew on each call, so a resize during the walk moves the goal too. A width of
        // 1000 gives 640; a width of 300 would give 192 and is raised to 200.
        float endX() => MathF.Max(200f, splash.Size.X * 0.64f);
        // Where the walk was broken off, taken on entering "fall". Fall adds its slide to this
        // fixed start; adding to the live position would pile up from frame to frame.
        var fallFromX = 0f;

        void Walk(float t)
        {
            var x = startX + (endX() - startX) * t;
            walker.AnchoredPosition = new Vector2(x, 0);
            // One step is half a sine wave, so the phase grows by pi per step: 2.8 seconds at 2.6
            // steps make 7.28 steps over the whole walk.
            var phase = t * WalkTime * StepsPerSecond * MathF.PI;
            var s = MathF.Sin(phase);
            // Each arm swings against the leg of its own side, and the far limbs mirror the near
            // ones.
            legFront.Rotation = -s * 30f;
            legBack.Rotation = s * 30f;
            armFront.Rotation = s * 26f;
            armBack.Rotation = -s * 26f;
            // The body is highest, by 6, when the legs pass each other (sine 0, cosine 1) and
            // lowest at full stride. The shadow below narrows by up to 8% at the same moments.
            figure.AnchoredPosition = new Vector2(0, -MathF.Abs(MathF.Cos(phase)) * 6f);
            body.Rotation = s * 3f;
            shadow.Scale = new Vector2(1f - MathF.Abs(MathF.Cos(phase)) * 0.08f, 1f);
        }

        void Fall(float t)
        {
            // Ease out: a quick trip, then a soft landing face down.
            var e = 1f - (1f - t) * (1f - t);
            figure.Rotation = 86f * e;
            // Lifted by about the body's radius so it lands on the ground, not through it.
            figure.AnchoredPosition = new Vector2(12f * e, -34f * e);
            walker.AnchoredPosition = new Vector2(fallFromX + 10f * e, 0);
            legFront.Rotation = -55f * e;
            legBack.Rotation = -30f * e;
            armFront.Rotation = -150f * e;
            armBack.Rotation = -120f * e;
            // The walk can be interrupted in mid-step, so the tilt it left on the body has to be
            // cleared.
            body.Rotation = 0;
            body.Sprite = t > 0.45f ? SplashArt.Dizzy : SplashArt.Body;
            // The dust has the same anchor and pivot as the walker, which is why the walker's
            // position can be used for it unconverted.
            dust.AnchoredPosition = walker.AnchoredPosition + new Vector2(80f, 6f);
            // Hidden until 55% of the fall, then fully visible from 85%; at 0.7 the opacity is
            // 0.5.
            dust.Opacity = t < 0.55f ? 0f : MathF.Min(1f, (t - 0.55f) / 0.3f);
            shadow.AnchoredPosition = new Vector2(70f * e, 0);
            shadow.Scale = new Vector2(1f + 0.3f * e, 1f);
        }

        var anim = walker.AddBehaviour(new Animator());
        anim.AddState("walk", WalkTime, Walk);
        anim.AddState("stop").OnEnter(splash.onFinishedMove);
        anim.AddState("fall", FallMotionTime, Fall).OnEnter(() => fallFromX = walker.AnchoredPosition.X);
        anim.AddState("fallen");
        // Only "walk" gets a transition to "fall" here, so the trigger has no path from "stop"
        // once the walk has run out.
        anim.AddTransition("walk", "fall").WhenTrigger("fall");
        anim.AddTransition("walk", "stop").AfterExitTime(1f);
        anim.AddTransition("fall", "fallen").AfterExitTime(1f);

        splash.walk = anim;
        splash.Walker = walker;
    }
}

/// <summary>The splash's night sky: a deep gradient, a warm glow behind the logo and a few twinkling stars.</summary>
internal sealed class SplashBackdrop : View
{
    private readonly GradientCache _sky = new();
    private SKShader? _glow;
    private SKRect _glowRect;
    private readonly SKPaint _paint = new() { IsAntialias = true };

    /// <summary>
    /// X and Y are fractions of the backdrop and R is a radius in canvas units, so a resize spreads
    /// the stars without enlarging them.
    /// </summary>
    private static readonly (float X, float Y, float R, float Phase)[] Stars = MakeStars();

    public SplashBackdrop() : base("Backdrop")
    {
        Stretch();
        IgnoreLayout = true;
    }

    private static (float, float, float, float)[] MakeStars()
    {
        // The fixed seed gives the same sky on every run. Heights stay below 0.7, which keeps the
        // stars above the ground line at 0.8.
        var rng = new Random(7);
        var s = new (float, float, float, float)[46];
        for (var i = 0; i < s.Length; i++)
            s[i] = ((float)rng.NextDouble(), (float)rng.NextDouble() * 0.7f, 0.8f + (float)rng.NextDouble() * 1.6f, (float)rng.NextDouble() * 6.28f);
        return s;
    }

    protected override void Draw(SKCanvas canvas, DrawContext context)
    {
        var r = context.Rect;
        var a = context.Alpha;
        canvas.DrawRect(r, Paints.Fill(_sky.Get(r, new SKColor(0x06, 0x10, 0x20), new SKColor(0x0C, 0x34, 0x3E)), a));
        // The gradient is set in canvas coordinates, so a moved rectangle needs a new shader just
        // as a resized one does.
        if (_glow == null || _glowRect != r)
        {
            _glow?.Dispose();
            _glow = SKShader.CreateRadialGradient(new SKPoint(r.MidX, r.Top + r.Height * 0.42f), MathF.Max(r.Width, r.Height) * 0.45f,
                new[] { new SKColor(0xE2, 0xB0, 0x48, 0x40), new SKColor(0xE2, 0xB0, 0x48, 0x00) }, null, SKShaderTileMode.Clamp);
            _glowRect = r;
        }
        canvas.DrawRect(r, Paints.Fill(_glow, a));
        var t = (float)context.Time;
        foreach (var (x, y, rad, ph) in Stars)
        {
            // The brightness swings between 0.45 and 1, so a star dims but never goes out; its own
            // phase keeps it out of step with the others.
            var tw = 0.45f + 0.55f * (0.5f + 0.5f * MathF.Sin(t * 2.2f + ph));
            canvas.DrawCircle(r.Left + x * r.Width, r.Top + y * r.Height, rad, Paints.Fill(new SKColor(0xF7, 0xF0, 0xDE), a * tw));
        }
        // The ground Pip walks on: a faint band of light.
        var gy = r.Top + r.Height * 0.8f;
        _paint.Shader = null;
        _paint.Color = new SKColor(0xF7, 0xF0, 0xDE).WithAlpha(0.10f * a);
        canvas.DrawRect(new SKRect(r.Left, gy, r.Right, gy + 1.5f), _paint);
    }

    protected override void OnDestroy()
    {
        _glow?.Dispose();
        _paint.Dispose();
    }
}

/// <summary>The word mark in engraved gold, with a row of the game's pieces beneath it.</summary>
internal sealed class SplashLogo : View
{
    private const string Word = "QUARN";
    /// <summary>
    /// Runs parallel to ArtBook.StackValues: Draw uses one index for both, so their order and
    /// length must agree.
    /// </summary>
    private static readonly string[] PieceNames = ArtBook.StackValues.Select(v => $"Piece/My/{v}").ToArray();
    private SKPath? _path;
    private SKRect _pathFor;
    private SKShader? _gold;
    private readonly SKPaint _fill = new() { IsAntialias = true };
    private readonly SKPaint _edge = new() { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = new SKColor(0x5A, 0x3A, 0x0A) };
    private readonly SKPaint _shadow = new() { IsAntialias = true, Color = new SKColor(0, 0, 0, 0x90) };

    public SplashLogo() : base("Logo") { }

    /// <summary>
    /// Lays out the word for the rectangle and keeps the outline and its gradient until the
    /// rectangle changes. The font size is bound by height or width, whichever is tighter: 1000 by
    /// 400 gives min(220, 238) = 220.
    /// </summary>
    private void Ensure(SKRect r)
    {
        if (_path != null && _pathFor == r) return;
        _path?.Dispose();
        _gold?.Dispose();
        _pathFor = r;
        var size = MathF.Min(r.Height * 0.55f, r.Width / 4.2f);
        using var font = new SKFont(FontSystem.Default.Bold, size);
        // Letters set one by one with extra spacing, as a word mark is.
        var spacing = size * 0.12f;
        var widths = new float[Word.Length];
        var total = 0f;
        for (var i = 0; i < Word.Length; i++)
        {
            widths[i] = font.MeasureText(Word[i].ToString());
            // Spacing counts only between letters, so five letters have four gaps and the word is
            // centred exactly.
            total += widths[i] + (i > 0 ? spacing : 0);
        }
        var metrics = font.Metrics;
        // Skia's ascent is negative. Half of (-ascent - descent) puts the middle of the letter box
        // on the centre line, and the last term raises the word by 8% to make room for the pieces.
        var baseline = r.Top + r.Height * 0.5f + (-metrics.Ascent - metrics.Descent) * 0.5f - r.Height * 0.08f;
        var x = r.MidX - total / 2;
        using var b = new SKPathBuilder();
        for (var i = 0; i < Word.Length; i++)
        {
            using var glyph = font.GetTextPath(Word[i].ToString(), new SKPoint(x, baseline));
            b.AddPath(glyph);
            x += widths[i] + spacing;
        }
        _path = b.Detach();
        var bounds = _path.Bounds;
        // The gradient spans the letters' own bounds, not the view, so the whole run of gold tones
        // falls on the word.
        _gold = SKShader.CreateLinearGradient(new SKPoint(0, bounds.Top), new SKPoint(0, bounds.Bottom),
            new[] { ArtPalette.GoldLight, ArtPalette.Gold, ArtPalette.GoldDeep, ArtPalette.Gold },
            new[] { 0f, 0.45f, 0.7f, 1f }, SKShaderTileMode.Clamp);
    }

    protected override void Draw(SKCanvas canvas, DrawContext context)
    {
        var r = context.Rect;
        // An empty rectangle would give a font size of zero or less, so it must not reach Ensure.
        if (r.Width <= 0 || r.Height <= 0) return;
        Ensure(r);
        var a = context.Alpha;
        var path = _path!;
        _shadow.Color = new SKColor(0, 0, 0).WithAlpha(0.55f * a);
        _shadow.MaskFilter = Paints.Blur(6);
        canvas.Save();
        canvas.Translate(0, 6);
        canvas.DrawPath(path, _shadow);
        canvas.Restore();
        _shadow.MaskFilter = null;
        _edge.Color = new SKColor(0x5A, 0x3A, 0x0A).WithAlpha(a);
        // The stroke is centred on the outline, so the fill painted next covers its inner half and
        // leaves a rim of about 1.5.
        canvas.DrawPath(path, _edge);
        _fill.Shader = _gold;
        // With a shader set, the paint's colour adds only its alpha, which is how the gold fades
        // with the view.
        _fill.Color = SKColors.White.WithAlpha(a);
        canvas.DrawPath(path, _fill);
        _fill.Shader = null;

        // A gold rule and the five stacks of a hand, small, under the word.
        var bounds = path.Bounds;
        var ruleY = bounds.Bottom + r.Height * 0.09f;
        var half = bounds.Width * 0.42f;
        canvas.DrawRect(new SKRect(r.MidX - half, ruleY, r.MidX + half, ruleY + 2), Paints.Fill(ArtPalette.Gold, 0.8f * a));
        var pieceSize = MathF.Min(r.Height * 0.17f, 56f);
        var values = ArtBook.StackValues;
        var gap = pieceSize * 0.35f;
        // Five pieces of 56 with four gaps of 19.6 make a row of 358.4, centred under the rule.
        var rowW = values.Count * pieceSize + (values.Count - 1) * gap;
        var px = r.MidX - rowW / 2;
        var py = ruleY + r.Height * 0.06f;
        // The pieces are drawn without a paint of their own, so this layer is what fades them. The
        // Restore after the loop must test the same condition, or the canvas stack goes out of
        // balance.
        if (a < 0.999f) canvas.SaveLayer(Paints.Fill(SKColors.White, a));
        var res = context.Root.Resources;
        for (var i = 0; i < values.Count; i++)
        {
            var name = PieceNames[i];
            var dest = new SKRect(px, py, px + pieceSize, py + pieceSize);
            // The registered sprites keep a bitmap; replaying the recording each frame costs far more.
            if (res.TryGetSprite(name, out var sprite) && sprite != null) sprite.Draw(canvas, dest, null);
            else ArtBook.Draw(canvas, name, dest);
            px += pieceSize + gap;
        }
        if (a < 0.999f) canvas.Restore();
    }

    /// <summary>
    /// The path and the gradient are still null if the logo was never drawn with a real size.
    /// </summary>
    protected override void OnDestroy()
    {
        _path?.Dispose();
        _gold?.Dispose();
        _fill.Dispose();
        _edge.Dispose();
        _shadow.Dispose();
    }
}

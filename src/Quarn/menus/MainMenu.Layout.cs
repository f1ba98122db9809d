using System.Numerics;
using Quarn.Services;
using Quarn.Ui;
using Quarn.Ui.Animation;
using Quarn.Ui.Drawing;
using Quarn.Ui.Resources;
using Quarn.Ui.Widgets;
using SkiaSharp;

namespace Quarn.Menus;

public sealed partial class MainMenu
{
    // Dial geometry in the dial's own units: the outer dial is 1000 across.
    private const float DialUnits = 1000f;
    private const float MainRadius = 500f;
    private const float MainBadgeRadius = 326f;
    private const float MainCaptionRadius = 408f;
    private const float SubRadius = 268f;
    private const float SubBadgeRadius = 184f;
    private const float StartRadius = 112f;

    /// <summary>The options of the outer dial, in order, with their pictures and captions.</summary>
    internal static readonly (string Picture, Func<TextTable, string> Caption)[] MainOptions =
    [
        ("Menu/Records", t => PanelTexts.S(PanelTexts.Key.DialRecords, t)), ("Menu/Match", t => PanelTexts.S(PanelTexts.Key.DialMatch, t)),
        // The text table has this one.
        ("Menu/Options", t => t.S(Cns.Nam.Option).ToUpperInvariant()), ("Menu/Manual", t => PanelTexts.S(PanelTexts.Key.DialManual, t)),
    ];

    internal static readonly (string Picture, Cns.Nam Caption)[] SubOptions =
    [
        ("OpType/FaceToFace", Cns.Nam.FacetoFace), ("OpType/Computer", Cns.Nam.vsComputer), ("OpType/Remote", Cns.Nam.RemoteMatch),
    ];

    private string[] _captions = [];
    private View _dial = null!;
    private View _rise = null!;
    private Label _caption = null!;
    private Label _subCaption = null!;
    private FocusRing _ring = null!;
    private float _riseT;

    private static MainMenu Build(View parent)
    {
        var res = parent.Ui!.Resources;
        Sprite? Pic(string name) => res.TryGetSprite(name, out var s) ? s : null;

        var m = new MainMenu();
        m.SetParent(parent.Content);
        m.Stretch();

        // The whole menu rises into place while opening, then stands by.
        m.anime = m.AddBehaviour(new Animator());
        m.anime.AddState("open", 0.55f, t => m._riseT = t);
        m.anime.AddState("standby", 0, _ => m._riseT = 1);
        m.anime.AddTransition("open", "standby").AfterExitTime();
        m.anime.AddTransition("open", "standby").WhenBool("upper", true);

        m._rise = new View("Rise");
        m._rise.Stretch();
        m._rise.SetParent(m);

        m._dial = new View("Dial");
        m._dial.SetParent(m._rise);

        var main = new Wheel("MainWheel")
        {
            optionCount = 4, linkOption = 1, minSelect = 285, maxSelect = 75, minAngle = 285, maxAngle = 75,
            inertia = true, decelerationRate = 0.3f, passDecelerationRate = 0.6f, clickFrequency = 36,
            Look = WheelLook.Apart,
        };
        // The faces do not turn: they lie under the dials, which carry only what goes round.
        var mainFace = new DialFace(main, WheelLook.WithFace(Pic("Menu/Dial")));
        mainFace.Place(0.5f, 0.5f, DialUnits, DialUnits);
        mainFace.SetParent(m._dial);
        main.Place(0.5f, 0.5f, DialUnits, DialUnits);
        main.SetParent(m._dial);
        Rim(main, MainRadius);
        main.Configure();
        // Looked up once: the caption above the dial is set every frame.
        m._captions = Array.ConvertAll(MainOptions, o => o.Caption(GameServices.Of(parent).Text));
        for (var i = 0; i < MainOptions.Length; i++)
            Badge(main, Pic(MainOptions[i].Picture), m._captions[i], main.minSelect + i * main.sector, MainBadgeRadius, 104);
        main.onChangeAction += m.onSelectAction;
        m.mainWheel = main;

        // The inner dial rides on the outer one: its holder undoes the outer dial's turn at the linking option.
        var holder = new View("SubHolder") { Rotation = main.minSelect + main.linkOption * main.sector };
        holder.Place(0.5f, 0.5f, 0, 0);
        holder.SetParent(main);
        var sub = new Wheel("SubWheel")
        {
            optionCount = 3, linkOption = 1, minSelect = 310, maxSelect = 50, minAngle = 310, maxAngle = 50, clickFrequency = 36,
            Look = WheelLook.Apart,
        };
        var subFace = new DialFace(sub, WheelLook.Navy);
        subFace.Place(0.5f, 0.5f, SubRadius * 2, SubRadius * 2);
        subFace.SetParent(m._dial);
        subFace.SetSiblingIndex(mainFace.SiblingIndex + 1);
        // While a dial turns it is drawn over the screen's kept bitmap, not painted into it afresh.
        main.Live = LiveDrawing.WhileChanging;
        sub.Live = LiveDrawing.WhileChanging;
        sub.Place(0.5f, 0.5f, SubRadius * 2, SubRadius * 2);
        sub.SetParent(holder);
        Rim(sub, SubRadius);
        sub.Configure();
        for (var i = 0; i < SubOptions.Length; i++)
            Badge(sub, Pic(SubOptions[i].Picture), null, sub.minSelect + i * sub.sector, SubBadgeRadius, 100);
        sub.onChangeAction += m.onSelectOpType;
        m.subWheel = sub;

        // Pointers stay put over the turning dials and mark the chosen options.
        var pointers = new Pointers();
        pointers.Place(0.5f, 0.5f, DialUnits, DialUnits);
        pointers.SetParent(m._dial);
        m._ring = new FocusRing { Active = false };
        m._ring.Place(0.5f, 0.5f, DialUnits, DialUnits);
        m._ring.SetParent(m._dial);

        var start = new CircleButton("StartButton", PanelTexts.S(PanelTexts.Key.Start, GameServices.Of(parent).Text), new ButtonLook { CornerRadius = StartRadius }).WithRadius(StartRadius);
        start.Place(0.5f, 0.5f, StartRadius * 2, StartRadius * 2);
        start.Caption.FontSize = 44;
        start.Caption.Bold = true;
        start.Click += m.onPushStartButton;
        start.SetParent(m._dial);
        m.startButton = start;

        m._caption = new Label("Caption", "", 40)
        {
            Bold = true, Align = TextAlign.Center, VerticalAlign = VerticalAlign.Middle, Wrap = false, BestFit = true, MinFontSize = 16,
            Color = Palette.GoldLight, ShadowColor = new SKColor(0, 0, 0, 0xC0),
        };
        m._caption.SetParent(m._rise);
        // The captions follow the turning dials: apart from the screen's bitmap while they change.
        m._caption.Live = LiveDrawing.WhileChanging;
        m._subCaption = new Label("SubCaption", "", 26)
        {
            Align = TextAlign.Center, VerticalAlign = VerticalAlign.Middle, Wrap = false, BestFit = true, MinFontSize = 12,
            Color = Palette.Ivory, ShadowColor = new SKColor(0, 0, 0, 0xC0),
        };
        m._subCaption.SetParent(m._rise);
        m._subCaption.Live = LiveDrawing.WhileChanging;
        return m;
    }

    // The first child marks the rim: the hit test takes its distance from the centre as the radius.
    private static void Rim(Wheel w, float radius)
    {
        var rim = new View("Rim") { IgnoreLayout = true };
        rim.Place(0.5f, 0.5f, 0, 0);
        rim.SetParent(w);
        rim.LocalPosition = new Vector2(radius, 0);
    }

    // An option's picture on the dial, placed so that it stands upright at the top when chosen.
    private static void Badge(Wheel w, Sprite? picture, string? caption, float angle, float radius, float size)
    {
        var a = angle * MathF.PI / 180f;
        var badge = new View("Option");
        badge.Place(0.5f, 0.5f, size, size);
        badge.SetParent(w);
        badge.LocalPosition = new Vector2(radius * MathF.Sin(a), -radius * MathF.Cos(a));
        badge.Rotation = angle;
        var image = new TurningImage("Picture", picture);
        image.Stretch();
        image.SetParent(badge);
        if (caption == null) return;
        // Engraved in the gold ring outside the badge. Kept as a picture: upright it is copied from a
        // bitmap; turning, its glyphs are replayed (Skia keeps them per angle), far cheaper than a turned bitmap.
        var label = new TurningImage("Caption", new PictureSprite("Caption/" + caption, () => Engraved(caption))) { ReplayWhenTurned = true };
        label.Place(0.5f, 0.5f, 220, 40);
        label.SetParent(w);
        label.LocalPosition = new Vector2(MainCaptionRadius * MathF.Sin(a), -MainCaptionRadius * MathF.Cos(a));
        label.Rotation = angle;
    }

    private static SKPicture Engraved(string word)
    {
        using var recorder = new SKPictureRecorder();
        var c = recorder.BeginRecording(new SKRect(0, 0, 220, 40));
        using var plain = SKTypeface.FromFamilyName(null, SKFontStyle.Bold);
        using var font = new SKFont(plain, 28) { Subpixel = true };
        // The Japanese captions need a face with their letters; the font system keeps that one.
        if (!font.ContainsGlyphs(word))
            font.Typeface = Quarn.Ui.Text.FontSystem.Default.ForCodepoint(word.Length > 0 ? char.ConvertToUtf32(word, 0) : ' ', bold: true);
        using var light = new SKPaint { Color = Palette.GoldLight.WithAlpha(0.55f), IsAntialias = true };
        using var ink = new SKPaint { Color = Palette.Lerp(Palette.GoldDark, Palette.Ink, 0.55f), IsAntialias = true };
        c.DrawText(word, 110, 31, SKTextAlign.Center, font, light);
        c.DrawText(word, 110, 30, SKTextAlign.Center, font, ink);
        return recorder.EndRecording();
    }

    // The dial beside the carousel on a wide screen, under it on a tall one.
    private void Arrange()
    {
        var size = Size;
        if (size.X <= 0 || size.Y <= 0) return;
        var portrait = size.Y > size.X;
        float d, cx, cy;
        if (portrait)
        {
            d = MathF.Min(size.X * 0.7f, size.Y * 0.32f);
            cx = size.X / 2;
            cy = size.Y - d / 2 - 80;
        }
        else
        {
            d = MathF.Min(size.X * 0.36f, size.Y * 0.62f);
            cx = size.X * 0.74f;
            cy = size.Y * 0.56f;
        }
        var k = d / DialUnits;
        TitleScreen.Centre(_dial, cx, cy, DialUnits, DialUnits);
        _dial.Scale = new Vector2(k, k);

        var e = 1 - MathF.Pow(1 - _riseT, 3);
        _rise.AnchoredPosition = new Vector2(0, (1 - e) * 120);
        _rise.Alpha = e;

        _caption.Text = _captions[Math.Clamp(mainWheel.Index, 0, _captions.Length - 1)];
        var onMatch = mainWheel.Index == subWheel.linkOption;
        _subCaption.Active = onMatch;
        if (onMatch) _subCaption.Text = GameServices.Of(this).Text.S(SubOptions[Math.Clamp(subWheel.Index, 0, SubOptions.Length - 1)].Caption);
        var top = cy - d / 2;
        TitleScreen.Centre(_caption, cx, top - 70, MathF.Min(d * 1.1f, 520), 48);
        TitleScreen.Centre(_subCaption, cx, top - 32, MathF.Min(d * 1.1f, 520), 34);
        _ring.Radius = focusedWheel == subWheel ? SubRadius : MainRadius;
        _ring.Active = KeysUsed;
    }

    /// <summary>The fixed gold pointers at the top of each dial.</summary>
    private sealed class Pointers : View
    {
        private readonly SKPath _main = Triangle(MainRadius + 6, 44);
        private readonly SKPath _sub = Triangle(SubRadius + 4, 32);

        public Pointers() : base("Pointers") => RaycastTarget = false;

        protected override bool AddDrawState(ref HashCode hash) => true;

        protected override void OnDestroy()
        {
            _main.Dispose();
            _sub.Dispose();
        }

        // A pointer with its tip at distance r above the centre, w wide.
        private static SKPath Triangle(float r, float w)
        {
            using var b = new SKPathBuilder();
            b.MoveTo(0, -r + w * 0.9f);
            b.LineTo(-w / 2, -r - w * 0.2f);
            b.LineTo(w / 2, -r - w * 0.2f);
            b.Close();
            return b.Detach();
        }

        protected override void Draw(SKCanvas canvas, DrawContext context)
        {
            var r = context.Rect;
            canvas.Save();
            canvas.Translate(r.MidX, r.MidY);
            foreach (var path in new[] { _main, _sub })
            {
                canvas.Save();
                canvas.Translate(0, 4);
                canvas.DrawPath(path, Paints.Fill(Palette.Shadow, context.Alpha * 0.8f));
                canvas.Restore();
                canvas.DrawPath(path, Paints.Fill(Palette.Gold, context.Alpha));
                canvas.DrawPath(path, Paints.Stroke(Palette.GoldDark, 2, context.Alpha));
            }
            canvas.Restore();
        }
    }

    /// <summary>A faint ring around the dial the keys turn.</summary>
    private sealed class FocusRing : View
    {
        public FocusRing() : base("FocusRing") => RaycastTarget = false;

        public float Radius { get; set; } = MainRadius;

        protected override bool AddDrawState(ref HashCode hash)
        {
            hash.Add(Radius);
            return true;
        }

        protected override void Draw(SKCanvas canvas, DrawContext context)
        {
            var r = context.Rect;
            canvas.DrawCircle(r.MidX, r.MidY, Radius + 3, Paints.Stroke(Palette.GoldLight, 3, context.Alpha * 0.35f));
        }
    }
}

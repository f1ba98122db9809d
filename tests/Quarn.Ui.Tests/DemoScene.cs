/*
 * Builds a single view tree that exercises the widgets together, with a form on the left panel and
 * a carousel, tile grid and star mask on the right. The constructor creates the widgets once and
 * keeps the ones that callers need in readonly fields. Update then places the two outer panels
 * every frame from the window's orientation, and everything inside follows through anchors and
 * layout groups. Star and Stone draw vector sprites, so the scene needs no image files.
 */
using System.Numerics;
using Quarn.Ui.Drawing;
using Quarn.Ui.Layout;
using Quarn.Ui.Resources;
using Quarn.Ui.Widgets;
using SkiaSharp;

namespace Quarn.Ui.Tests;

/// <summary>Every widget on one screen, laid out for landscape and portrait windows.</summary>
internal sealed class DemoScene : View
{
    public readonly Panel Left, Right;
    public readonly Button Play, Options, Disabled;
    public readonly Toggle Sound, Zoom, Easy, Hard;
    /// <summary>
    /// Field initialisers run before the constructor body, so the group already exists when Easy
    /// and Hard are given it.
    /// </summary>
    public readonly ToggleGroup Level = new();
    public readonly Slider Volume;
    public readonly TextInput NameInput;
    public readonly ScrollView List, Carousel;
    public readonly Label Title, VolumeLabel;
    public readonly Mask Medal;
    public readonly GridLayout Tiles;

    /// <summary>
    /// Ten points alternate between radius 50 and 22, one every 36 degrees, starting straight up.
    /// Point 0 is at (50, 2), and the lowest tips reach y = 52 + 50 * sin 54° ≈ 92.5. That is why
    /// the centre sits at 52 rather than 50: it evens out the space above and below a little.
    /// </summary>
    public static Sprite Star(string name = "Star") => Sprite.Record(name, 100, 100, c =>
    {
        using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White };
        using var b = new SKPathBuilder();
        for (var i = 0; i < 10; i++)
        {
            var r = i % 2 == 0 ? 50f : 22f;
            var ang = -MathF.PI / 2 + i * MathF.PI / 5;
            var p = new SKPoint(50 + r * MathF.Cos(ang), 52 + r * MathF.Sin(ang));
            if (i == 0) b.MoveTo(p); else b.LineTo(p);
        }
        b.Close();
        using var path = b.Detach();
        c.DrawPath(path, paint);
    });

    /// <summary>
    /// The highlight is centred at (30, 26), up and left of the oval's centre (40, 40), which makes
    /// the disc look lit from that side. The darkest stop lies 50 units from the highlight, about
    /// where the lower right rim is.
    /// </summary>
    public static Sprite Stone(SKColor color, string name) => Sprite.Record(name, 80, 80, c =>
    {
        using var shader = SKShader.CreateRadialGradient(new SKPoint(30, 26), 50, new[] { Palette.Lerp(color, SKColors.White, 0.45f), color, Palette.Lerp(color, SKColors.Black, 0.4f) }, new[] { 0f, 0.6f, 1f }, SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        c.DrawOval(new SKRect(6, 8, 74, 72), paint);
    });

    public DemoScene() : base("Demo")
    {
        Stretch();
        Title = Add(new Label("Title", "QUARN <size=24>ウィジェット · 部件 · widgets</size>", 44) { Bold = true, Color = Palette.GoldLight, Align = TextAlign.Center, ShadowColor = new SKColor(0, 0, 0, 160), Wrap = false, BestFit = true });
        Title.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0));
        // The anchors span the full width, so a negative width is a margin: on a 1280-unit canvas
        // the title is 1240 wide with 20 on either side. It ends at 16 + 70 = 86, above the 100
        // where the topmost panels start in Update.
        Title.SizeDelta = new Vector2(-40, 70);
        Title.AnchoredPosition = new Vector2(0, 16);

        Left = Add(new Panel("Left"));
        Right = Add(new Panel("Right", PanelStyle.Teal));

        // Left: a vertical form.
        var form = Left.Add(new VerticalLayout("Form") { Padding = new Padding(28), Spacing = 14, ChildControlHeight = false, ChildForceExpandWidth = true });
        form.Stretch();
        NameInput = form.Add(new TextInput("Name", "Your name") { MaxLength = 16 });
        var buttons = form.Add(new HorizontalLayout("Buttons") { Spacing = 12, ChildForceExpandWidth = true, ChildControlHeight = false });
        buttons.SizeDelta = new Vector2(0, 64);
        Play = buttons.Add(new Button("Play", "Play"));
        Options = buttons.Add(new Button("Options", "Options", ButtonLook.Ivory));
        Disabled = buttons.Add(new Button("Locked", "Locked", ButtonLook.Teal) { Interactable = false });
        Sound = form.Add(new Toggle("Sound", "Sound effects", true, ToggleStyle.Switch));
        Zoom = form.Add(new Toggle("Zoom", "Smart zoom", false));
        var levels = form.Add(new HorizontalLayout("Levels") { Spacing = 12, ChildForceExpandWidth = true, ChildControlHeight = false });
        levels.SizeDelta = new Vector2(0, 48);
        // Easy starts on and Hard off, so the shared group begins with one choice made.
        Easy = levels.Add(new Toggle("Easy", "Easy", true, ToggleStyle.Radio) { Group = Level });
        Hard = levels.Add(new Toggle("Hard", "Hard", false, ToggleStyle.Radio) { Group = Level });
        VolumeLabel = form.Add(new Label("VolumeLabel", "Volume 70%", 24) { Color = Palette.InkSoft, Wrap = false });
        VolumeLabel.SizeDelta = new Vector2(0, 30);
        Volume = form.Add(new Slider("Volume", 0, 100, 70) { WholeNumbers = true });
        // The handler is attached after the slider has its starting value, so the label's first
        // text is written by hand above. Change the 70 in both places together.
        Volume.ValueChanged += v => VolumeLabel.Text = $"Volume {v:0}%";
        List = form.Add(new ScrollView("Records"));
        // The flexible height takes effect through ChildControlHeight, which is switched on after
        // the rows are built and replaces the false given in the form's initialiser. The 160 below
        // is the height the list starts from before it receives the spare room.
        List.FlexibleHeight = 1;
        List.SizeDelta = new Vector2(0, 160);
        var rows = List.SetContent(new VerticalLayout("Rows") { Spacing = 6, Padding = new Padding(6), FitContentHeight = true, ChildControlHeight = false, ChildForceExpandWidth = true });
        // Twelve rows of 40, eleven gaps of 6 and padding of 6 at both ends make 558 units of
        // content, well over the list's starting 160, so there is something to scroll.
        for (var i = 1; i <= 12; i++)
        {
            var row = rows.Add(new Image($"Row{i}") { Color = i % 2 == 0 ? Palette.IvoryShade : new SKColor(0xFB, 0xF6, 0xE8), CornerRadius = 8 });
            row.SizeDelta = new Vector2(0, 40);
            var t = row.Add(new Label("Text", $"<b>Match {i}</b>  <color=#8E681F>vs Computer</color>  <size=18>2026-12-{i:00}</size>", 22) { Wrap = false });
            t.Stretch(12, 0, 12, 0);
        }
        // The list takes whatever height the form has left.
        form.ChildControlHeight = true;

        // Right: a carousel of stages, a grid of stones and a star-shaped mask.
        Carousel = Right.Add(new ScrollView("Stages", horizontal: true, vertical: false));
        Carousel.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0));
        Carousel.SizeDelta = new Vector2(-48, 150);
        Carousel.AnchoredPosition = new Vector2(0, 24);
        // Six cards of 190, five gaps of 16 and two paddings of 8 give a strip 1236 wide, more
        // than the panel offers at the reference sizes, so it scrolls sideways. A card's 130 plus
        // 16 of padding is 146, which fits the carousel's height of 150.
        var strip = Carousel.SetContent(new HorizontalLayout("Strip") { Spacing = 16, Padding = new Padding(8), FitContentWidth = true, ChildControlWidth = false, ChildControlHeight = false, ChildAlignment = ChildAlignment.MiddleLeft });
        var stageColors = new[] { Palette.Gold, Palette.Ruby, Palette.TealLight, Palette.Parchment, new SKColor(0x7A, 0x5C, 0xB8), Palette.Ivory };
        for (var i = 0; i < stageColors.Length; i++)
        {
            var card = strip.Add(new Panel($"Stage{i + 1}") { CornerRadius = 16 });
            card.SizeDelta = new Vector2(190, 130);
            // With RaycastTarget off the stone is skipped by hit tests, so a press on it reaches
            // the card underneath.
            var img = card.Add(new Image("Stone", Stone(stageColors[i], $"stone{i}")) { Mode = ImageMode.PreserveAspect, RaycastTarget = false });
            img.Place(0.5f, 0.42f, 70, 70);
            var cap = card.Add(new Label("Name", $"Stage {i + 1}", 22) { Align = TextAlign.Center, Bold = true });
            cap.Place(0.5f, 0.84f, 170, 30);
        }

        Tiles = Right.Add(new GridLayout("Tiles") { CellSize = new Vector2(64, 64), CellSpacing = new Vector2(8, 8), Constraint = GridConstraint.FixedColumnCount, ConstraintCount = 4, ChildAlignment = ChildAlignment.MiddleCenter });
        // Four cells of 64 and three gaps of 8 come to 280 on both sides, exactly the 4 by 4
        // block.
        Tiles.Place(0.3f, 0.65f, 4 * 64 + 3 * 8, 4 * 64 + 3 * 8);
        // Place also sets the pivot from the anchor fractions, so centring the pivot has to come
        // after it.
        Tiles.Pivot = new Vector2(0.5f, 0.5f);
        for (var i = 0; i < 16; i++)
        {
            // Adding the row number i / 4 shifts the pattern by one in each row. Tile 0 gives 0
            // (light) and tile 4 below it gives 5 (dark); with i alone the columns would be plain
            // stripes.
            var tile = Tiles.Add(new Image($"Tile{i}") { Color = (i + i / 4) % 2 == 0 ? new SKColor(0xE9, 0xDD, 0xC0) : new SKColor(0xCF, 0xBE, 0x98), CornerRadius = 6 });
            // Multiples of 5 below 16 are 0, 5, 10 and 15, the diagonal of the grid.
            if (i % 5 == 0) tile.Add(new Image("Stone", Stone(new SKColor(0x4A, 0x4F, 0x58), "grey")) { Mode = ImageMode.PreserveAspect, RaycastTarget = false }).Stretch(6, 6, 6, 6);
        }

        Medal = Right.Add(new Mask("Medal") { Sprite = Star() });
        Medal.Place(0.76f, 0.65f, 200, 200);
        Medal.Pivot = new Vector2(0.5f, 0.5f);
        var medalFill = Medal.Add(new Image("Fill") { Color = Palette.Gold });
        medalFill.Stretch();
        var stripe = Medal.Add(new Image("Stripe") { Color = Palette.Ruby, RaycastTarget = false });
        // At 260 long the stripe still spans about 225 across after the 30 degree turn, wider than
        // the 200-unit medal, so its ends are cut by the mask and never show inside the star.
        stripe.Place(0.5f, 0.5f, 260, 44);
        stripe.Rotation = -30;
        var medalText = Medal.Add(new Label("Text", "1st", 40) { Bold = true, Color = Palette.Ivory, Align = TextAlign.Center });
        medalText.Place(0.5f, 0.55f, 120, 60);
    }

    protected internal override void Update(float dt)
    {
        // Without a root there is no window to ask, and the landscape arrangement is used.
        var portrait = Ui?.IsPortrait ?? false;
        // Both branches set all anchors and offsets of both panels, so nothing from the other
        // orientation survives a resize. In portrait at 800x1280 the form runs from y = 100 to
        // 704.8 and the right panel from 728.8 to 1256; in landscape at 1280x800 the split at
        // 588.8 leaves the same gap of 24 between them.
        if (portrait)
        {
            Left.SetAnchors(new Vector2(0, 0), new Vector2(1, 0.56f));
            Right.SetAnchors(new Vector2(0, 0.56f), new Vector2(1, 1));
            Left.OffsetMin = new Vector2(24, 100); Left.OffsetMax = new Vector2(-24, -12);
            Right.OffsetMin = new Vector2(24, 12); Right.OffsetMax = new Vector2(-24, -24);
        }
        else
        {
            Left.SetAnchors(new Vector2(0, 0), new Vector2(0.46f, 1));
            Right.SetAnchors(new Vector2(0.46f, 0), new Vector2(1, 1));
            Left.OffsetMin = new Vector2(24, 100); Left.OffsetMax = new Vector2(-12, -24);
            Right.OffsetMin = new Vector2(12, 100); Right.OffsetMax = new Vector2(-24, -24);
        }
    }
}

/*
 * Builds the Widgets tab, a column of cards that each show one kind of control with sample
 * content. Controls are made, given their handlers and put under a card's row or flow. Where a
 * card reports a result, a live line takes two functions, a number that stands for the current
 * state and the text to show for it. Those functions read either the fields of this class or a
 * control held by the closure, so the control must be created before its line. A nested button
 * look paints the round button.
 */
using System.Globalization;
using System.Numerics;
using Quarn.Menus;
using Quarn.Ui;
using Quarn.Ui.Drawing;
using Quarn.Ui.Layout;
using Quarn.Ui.Widgets;
using SkiaSharp;

namespace Quarn.Gallery;

public sealed partial class GalleryScreen
{
    /// <summary>
    /// Shared by every button in the Buttons card and read back by the line that shows the count.
    /// </summary>
    private int _clicks;
    private string _held = "Not pressed";
    /// <summary>
    /// Rises on each press and release, because the live line needs a number as its state and the
    /// text in _held is not one.
    /// </summary>
    private long _heldVersion;

    private View BuildWidgetsPage()
    {
        var (page, col) = Page("Widgets");
        var res = Ui!.Resources;

        var text = Card(col, "Text", "Shaped with fallback fonts; <size=N> sets the size inside a line.");
        text.Row(G.Text("Numbers decide: <size=44>big</size>, <size=30>middle</size>, <size=18>small</size>, <color=#B83A2E>red</color> and <b>bold</b>.", 26), 64);
        text.Row(G.Text("数字で勝負。<size=44>大きく</size>、<size=30>中くらい</size>、<size=18>小さく</size>、<b>太字</b>も。", 26), 64);
        text.Row(G.Text("盤面の合計が多い方の勝ちです。ジョーカーは周りの駒の符号を変えます。", 22, Palette.InkSoft), 40);

        var images = Card(col, "Images", "Pictures from the art book: plain, tinted and half transparent.");
        var imgFlow = images.Flow(112, 112, 18);
        foreach (var (name, tint, alpha) in new[]
                 {
                     ("Piece/My/11", SKColors.White, 1f), ("Piece/Op/-7", SKColors.White, 1f), ("Piece/My/Joker", SKColors.White, 1f),
                     ("Piece/Op/1", new SKColor(0xB0, 0xE0, 0xFF), 1f), ("Piece/My/0", SKColors.White, 0.45f),
                     ("Stones/0", SKColors.White, 1f), ("Crown/Gold", SKColors.White, 1f), ("Faces/Smile", SKColors.White, 1f),
                 })
        {
            // A name that is not registered gives an image without a sprite, so the page still
            // builds. The tint goes into Color and the fading into Opacity, which keeps the two
            // independent.
            var im = new Image(name, res.TryGetSprite(name, out var s) ? s : null) { Mode = ImageMode.PreserveAspect, Color = tint };
            im.Opacity = alpha;
            im.SetParent(imgFlow);
        }

        var buttons = Card(col, "Buttons");
        var flow = buttons.Flow(210, 62);
        G.Button("Play", () => _clicks++).SetParent(flow);
        G.Button("Records", () => _clicks++, ButtonLook.Ivory).SetParent(flow);
        G.Button("Options", () => _clicks++, ButtonLook.Teal).SetParent(flow);
        var off = G.Button("Disabled", () => _clicks++);
        // This button has the same counting handler as the others, so the count below shows
        // whether a disabled button stays silent.
        off.Interactable = false;
        off.SetParent(flow);
        var roundRow = buttons.Row(new HorizontalLayout("Round") { Spacing = 24, ChildControlWidth = false, ChildControlHeight = false, ChildAlignment = ChildAlignment.MiddleLeft }, 96);
        // The radius of 44 is half the side of 88, so the press circle just touches the edges;
        // change the two together. The row is 96 high, which leaves 4 above and below.
        var round = new CircleButton("Round", "GO", ButtonLook.Gold) { SizeDelta = new Vector2(88, 88) }.WithRadius(44);
        round.Look = new RoundLook();
        round.Click += () => _clicks++;
        round.SetParent(roundRow);
        var roundNote = G.Text("A round button takes presses inside its circle only.", 20, Palette.InkSoft);
        roundNote.SizeDelta = new Vector2(520, 60);
        roundNote.SetParent(roundRow);
        buttons.Row(G.Live(() => _clicks, () => "Clicks: " + _clicks.ToString(CultureInfo.InvariantCulture)), 30);

        var toggles = Card(col, "Toggles and toggle group");
        var tflow = toggles.Flow(260, 48, 14);
        new Toggle("Zoom", "Smart zoom", true).SetParent(tflow);
        new Toggle("Effects", "Special effects", false, ToggleStyle.Switch).SetParent(tflow);
        new Toggle("Mute", "Mute", false, ToggleStyle.Switch).SetParent(tflow);
        var group = new ToggleGroup();
        var langs = toggles.Flow(200, 48, 14);
        foreach (var (caption, on) in new[] { ("English", true), ("日本語", false), ("中文", false) })
        {
            var t = new Toggle(caption, caption, on, ToggleStyle.Radio) { SizeDelta = new Vector2(200, 48) };
            t.Group = group;
            t.SetParent(langs);
        }
        // Uses the active toggle's hash code as the state number, with 0 when the group has no
        // active toggle, the case in which the text says "none".
        long GroupKey() => group.ActiveToggle?.GetHashCode() ?? 0;
        toggles.Row(G.Live(GroupKey, () => "Language: " + (group.ActiveToggle?.Caption.Text ?? "none")), 30);

        var sliders = Card(col, "Sliders");
        var volume = sliders.Row(new Slider("Volume", 0, 1, 0.5f), 44);
        // State and text round the value the same way, so the number changes exactly when the
        // shown percentage does: 0.5 gives 50 and "Volume 50 %".
        sliders.Row(G.Live(() => (long)MathF.Round(volume.Value * 100), () => $"Volume {MathF.Round(volume.Value * 100).ToString(CultureInfo.InvariantCulture)} %"), 30);
        var delay = sliders.Row(new Slider("Delay", 0, 10, 5) { WholeNumbers = true }, 44);
        // Whole-number steps mean the cast to long loses nothing. The slider counts tenths of a
        // second, so its starting value of 5 reads "0.5 s".
        sliders.Row(G.Live(() => (long)delay.Value, () => $"Smart-zoom delay {(delay.Value / 10).ToString("0.0", CultureInfo.InvariantCulture)} s"), 30);

        var input = Card(col, "Text input", "Click, type (any script), paste with Ctrl+V.");
        var field = input.Row(new TextInput("Name", "Your name") { MaxLength = 24 }, 56);
        input.Row(G.Live(() => field.Text.GetHashCode(), () => field.Text.Length == 0 ? "Nothing typed yet" : "Hello, " + field.Text + "!"), 30);

        var hscroll = Card(col, "Horizontal scroll view", "Drag sideways, flick, or use the wheel.");
        var hsv = hscroll.Row(new ScrollView("Stages", horizontal: true, vertical: false), 170);
        // The strip grows with its cards so that there is something to scroll: 13 cards of 130, 12
        // gaps of 16 and 6 of padding at each end make 1894, wider than the column's limit of
        // 1120.
        var strip = hsv.SetContent(new HorizontalLayout("Strip") { Spacing = 16, Padding = new Padding(6, 6, 6, 14), ChildControlWidth = false, ChildControlHeight = false, FitContentWidth = true });
        for (var i = 0; i < 13; i++)
        {
            var card = new Panel("Stage" + i, i >= 9 ? PanelStyle.Teal : PanelStyle.Ivory) { CornerRadius = 14, SizeDelta = new Vector2(130, 146) };
            card.SetParent(strip);
            // Doubling the index picks every second marble tile, from 0 to 24, which stays inside
            // the range of 25 that the grid card uses.
            var tile = new Image("Tile", res.TryGetSprite($"Marble/{i * 2}", out var ts) ? ts : null) { Mode = ImageMode.Cover, RaycastTarget = false };
            // In a card 146 high the picture ends at 100 and the caption runs from 104 to 138, so
            // changing the card's height or either set of offsets can make them overlap.
            tile.Stretch(12, 12, 12, 46);
            tile.SetParent(card);
            var cap = new Label("Caption", i >= 9 ? "Secret" : $"Stage {i + 1}", 20) { Align = TextAlign.Center, Wrap = false, Bold = true, Color = i >= 9 ? Palette.GoldLight : Palette.Ink };
            cap.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
            cap.OffsetMin = new Vector2(6, -42);
            cap.OffsetMax = new Vector2(-6, -8);
            cap.SetParent(card);
        }

        var vscroll = Card(col, "Vertical scroll view");
        var vsv = vscroll.Row(new ScrollView("Records", horizontal: false, vertical: true), 220);
        // The list sets the width of its rows but leaves their height alone, so each row's 46
        // counts and its width of 100 is only nominal. Thirty rows need 30 * 46 + 29 * 6 + 8 =
        // 1562, far more than the 220 of the view.
        var list = vsv.SetContent(new VerticalLayout("List") { Spacing = 6, Padding = new Padding(4), ChildControlWidth = true, ChildControlHeight = false, ChildForceExpandWidth = true, FitContentHeight = true });
        for (var i = 0; i < 30; i++)
        {
            var row = new Image("Record" + i) { Color = i % 2 == 0 ? new SKColor(0xF1, 0xE7, 0xCF) : new SKColor(0xE9, 0xDC, 0xBE), CornerRadius = 10, SizeDelta = new Vector2(100, 46) };
            row.SetParent(list);
            // The sample values come from the index by remainders, so they repeat identically on
            // each run. The last row, index 29, reads Record 30, Stage 4, Draw, on day 02.
            var l = G.Text($"Record {i + 1:00}   Stage {(i % 13) + 1}   {(i % 3 == 0 ? "Won" : i % 3 == 1 ? "Lost" : "Draw")}   2026/12/{(i % 28) + 1:00}", 20);
            l.Stretch(14, 0, 14, 0);
            l.VerticalAlign = VerticalAlign.Middle;
            l.SetParent(row);
        }

        var grid = Card(col, "Grid", "Twenty-five marble tiles, cut from one slab.");
        // The row height follows from the cells: five rows of 64 and four gaps of 4 make 336.
        // Recalculate it if the tile count, cell size or spacing changes.
        var g = grid.Row(new GridLayout("Tiles") { Constraint = GridConstraint.FixedColumnCount, ConstraintCount = 5, CellSize = new Vector2(64, 64), CellSpacing = new Vector2(4, 4), FitContentHeight = true, ChildAlignment = ChildAlignment.UpperCenter }, 336);
        for (var i = 0; i < 25; i++)
            new Image("Tile" + i, res.TryGetSprite($"Marble/{i}", out var s) ? s : null).SetParent(g);

        var layouts = Card(col, "Layouts", "A horizontal row sharing its room, and a vertical stack.");
        var hrow = layouts.Row(new HorizontalLayout("Row") { Spacing = 10, ChildControlWidth = true, ChildControlHeight = true, ChildForceExpandHeight = true }, 56);
        // The numbers are weights, not widths. They add up to 7, so the navy block is due three
        // sevenths of the shared room and the teal one a seventh.
        foreach (var (c, flex) in new[] { (Palette.Teal, 1f), (Palette.Gold, 2f), (Palette.Ruby, 1f), (Palette.Navy, 3f) })
        {
            var block = new Image("Block") { Color = c, CornerRadius = 10, FlexibleWidth = flex };
            block.SetParent(hrow);
        }
        // Three bars of 36 with two gaps of 6 need 120, which fits the row's 128. Forced width
        // expansion is off so the bars can differ in width and show the centring.
        var vstack = layouts.Row(new VerticalLayout("Stack") { Spacing = 6, ChildControlWidth = true, ChildControlHeight = false, ChildForceExpandWidth = false, ChildAlignment = ChildAlignment.UpperCenter }, 128);
        foreach (var w in new[] { 520f, 380f, 240f })
        {
            var bar = new Image("Bar") { Color = Palette.TealLight, CornerRadius = 8, SizeDelta = new Vector2(w, 36) };
            bar.SetParent(vstack);
        }

        var masks = Card(col, "Mask", "Children show only where the mask's picture is opaque.");
        var mrow = masks.Row(new HorizontalLayout("Masks") { Spacing = 28, ChildControlWidth = false, ChildControlHeight = false, ChildAlignment = ChildAlignment.MiddleCenter }, 190);
        foreach (var maskName in new[] { "ModalDialog/f2fMask", "ModalDialog/comMask", "ModalDialog/rmtMask" })
        {
            var m = new Mask(maskName) { Sprite = res.TryGetSprite(maskName, out var ms) ? ms : null, SizeDelta = new Vector2(300, 150) };
            m.SetParent(mrow);
            // The slab and the tint are both children of the mask and fill it, so its picture cuts
            // them to one shape. The tint is added after the slab to lie over it, and its alpha of
            // 0x70 (112 of 255) lets the marble show through.
            var slab = new Image("Slab", res.TryGetSprite("MarbleSlab", out var ss) ? ss : null) { Mode = ImageMode.Cover, RaycastTarget = false };
            slab.Stretch();
            slab.SetParent(m);
            var tint = new Image("Tint") { Color = new SKColor(0x17, 0x5A, 0x5E, 0x70), RaycastTarget = false };
            tint.Stretch();
            tint.SetParent(m);
        }

        var links = Card(col, "Links and press events");
        var link = links.Row(G.Text("Read the rules at https://quarn.example/en/rules.html or the manual at http://quarn.example/manual", 22), 64);
        link.AddBehaviour(new ClickableURL());
        var pad = links.Row(new Image("Hold pad") { Color = Palette.Teal, CornerRadius = 14 }, 70);
        var padText = G.Live(() => _heldVersion, () => "Hold here: " + _held, 24, Palette.Ivory);
        padText.Align = TextAlign.Center;
        padText.Stretch();
        padText.SetParent(pad);
        var press = pad.AddBehaviour(new OnClick());
        // Both handlers change the text and the version together; a new handler that sets _held
        // must raise _heldVersion too, or the line has no sign that its text changed.
        press.onDownAction += () => { _held = "pressed"; _heldVersion++; };
        press.onUpAction += () => { _held = "released"; _heldVersion++; };
        return page;
    }

    /// <summary>A gold coin look for the round button.</summary>
    private sealed class RoundLook : ButtonLook
    {
        /// <summary>
        /// Paints the shadow, then the face, then the rim, each over the last. The radius comes
        /// from the shorter side, so the coin stays round in any rectangle. At 88 by 88 it is 44,
        /// the face reaches 43, and the rim, 2 wide and centred on 37, covers 36 to 38.
        /// </summary>
        public override void Draw(SKCanvas canvas, Button b, DrawContext context)
        {
            var r = context.Rect;
            var a = context.Alpha;
            var radius = MathF.Min(r.Width, r.Height) / 2;
            var pressed = b.State == SelectState.Pressed;
            var hover = b.State == SelectState.Hover;
            // The face stays in place while the shadow moves from 3 below it to 1 when pressed,
            // which makes the coin seem to sink.
            canvas.DrawCircle(r.MidX, r.MidY + (pressed ? 1 : 3), radius, Paints.Fill(Palette.Shadow, a));
            canvas.DrawCircle(r.MidX, r.MidY, radius - 1, Paints.Fill(pressed ? Palette.GoldDark : hover ? Palette.GoldLight : Palette.Gold, a));
            canvas.DrawCircle(r.MidX, r.MidY, radius - 7, Paints.Stroke(Palette.GoldLight, 2, a));
        }
    }
}

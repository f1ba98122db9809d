/*
 * Draws buttons, text fields, a nine-slice frame, a shrinking label and masks in a headless host,
 * then checks widget state and single pixels. Each test builds its own fixture and runs frames
 * after placing widgets, before it reads pixels or resolved layout. In the button test the pointer
 * steps are ordered so that the wanted states all hold when the picture is taken.
 */
using System.Numerics;
using Quarn.Ui.Drawing;
using Quarn.Ui.Resources;
using Quarn.Ui.Widgets;
using SkiaSharp;

namespace Quarn.Ui.Tests;

/// <summary>Widgets in their states, drawn to one picture to be looked at, with pixel checks of what matters.</summary>
public class WidgetLookTests
{
    [Fact]
    public void Button_states_focused_field_and_sliced_frame()
    {
        using var f = new Fixture();
        var panel = f.Canvas.Add(new Panel("Panel"));
        panel.Stretch(40, 40, 40, 40);
        var looks = new[] { ButtonLook.Gold, ButtonLook.Ivory, ButtonLook.Teal };
        var buttons = new List<Button>();
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 4; col++)
            {
                // Buttons are stored row by row, so index = row * 4 + col: 2 and 3 are the gold
                // Pressed and Disabled ones, 5 is the ivory Hover one. The pitch of 250 by 90
                // leaves gaps of 20 and 26.
                var b = panel.Add(new Button($"B{row}{col}", new[] { "Normal", "Hover", "Pressed", "Disabled" }[col], looks[row]));
                b.Place(0, 0, 230, 64, 40 + col * 250, 40 + row * 90);
                if (col == 3) b.Interactable = false;
                buttons.Add(b);
            }
        var field = panel.Add(new TextInput("Field", "Type here"));
        field.Place(0, 0, 480, 56, 40, 320);
        var empty = panel.Add(new TextInput("Empty", "Your name"));
        empty.Place(0, 0, 480, 56, 560, 320);

        // A nine-slice frame: a 30x30 picture with 10-unit corners stretched to 400x120.
        var frame = Sprite.Record("frame", 30, 30, c =>
        {
            using var p = new SKPaint { Color = Palette.GoldDark, IsAntialias = true };
            c.DrawRoundRect(new SKRect(0, 0, 30, 30), 10, 10, p);
            p.Color = Palette.Ivory;
            c.DrawRect(new SKRect(10, 10, 20, 20), p);
        });
        var sliced = panel.Add(new Image("Sliced", Sprite.FromPicture(((PictureSprite)frame).Picture, frame.Bounds, "frame9", new SKRect(10, 10, 10, 10))) { Mode = ImageMode.Sliced });
        sliced.Place(0, 0, 400, 120, 40, 420);
        var note = panel.Add(new Label("Note", "Nine-slice frame: corners keep their size", 22) { Align = TextAlign.Center });
        note.Place(0, 0, 380, 100, 50, 430);

        f.Host.RunFrames(1);
        var hover = buttons[1].Position;
        f.Host.Move(hover.X, hover.Y);
        f.Host.Click(field.Position.X, field.Position.Y);
        f.Host.Type("Quarn 名人");
        var pressed = buttons[2].Position;
        f.Host.Down(pressed.X, pressed.Y, id: 0);   // a touch holds this one down
        // This moves a pointer other than touch 0, so the press stays in place and one button can
        // be Pressed while another is Hover.
        f.Host.Move(buttons[5].Position.X, buttons[5].Position.Y);
        f.Host.SaveScreenshot(Fixture.ShotPath("widget-states.png"));

        Assert.Equal(SelectState.Pressed, buttons[2].State);
        Assert.Equal(SelectState.Hover, buttons[5].State);
        Assert.Equal(SelectState.Disabled, buttons[3].State);
        // The nine-slice corner stays dark gold and the middle is ivory.
        var sb = sliced.WorldBounds;
        // 6 units in lies within the 10-unit border and 30 lies past it. Plain stretching from 30
        // to 400 would widen the border to about 133, and the second pixel would be dark gold.
        Assert.Equal(Palette.GoldDark, f.Host.Pixel((int)sb.Left + 6, (int)sb.MidY));
        Assert.Equal(Palette.Ivory, f.Host.Pixel((int)sb.Left + 30, (int)sb.Top + 30));
        // A disabled button is greyed: no strong gold in its body.
        var d = buttons[3].WorldBounds;
        var dp = f.Host.Pixel((int)d.Left + 14, (int)d.MidY);
        // Grey has nearly equal channels, whereas gold has far more red than blue.
        Assert.True(Math.Abs(dp.Red - dp.Blue) < 40, $"disabled pixel {dp}");
        f.Host.Up(pressed.X, pressed.Y, id: 0);
    }

    [Fact]
    public void Best_fit_shrinks_long_text_into_its_box()
    {
        using var f = new Fixture();
        var label = f.Canvas.Add(new Label("L", "A rather long caption that cannot fit at full size", 40) { BestFit = true, MinFontSize = 8, Wrap = false });
        label.Place(0, 0, 200, 70);
        f.Host.RunFrames(1);
        Assert.True(label.ResolvedFontSize < 40);
        Assert.True(label.Layout.Width <= 200.5f);
        // The size is worked out again from 40, not from the last shrunken value, so short text
        // gets the full size back.
        label.Text = "Short";
        f.Host.RunFrames(1);
        Assert.Equal(40, label.ResolvedFontSize);
    }
}

public class MaskTests
{
    [Fact]
    public void Rounded_mask_cuts_the_corners_of_its_children()
    {
        using var f = new Fixture();
        f.Root.ClearColor = SKColors.Black;
        var mask = f.Canvas.Add(new Mask("Avatar") { CornerRadius = 50 });
        mask.Place(0, 0, 100, 100, 100, 100);
        var fill = mask.Add(new Image("Fill") { Color = SKColors.White });
        fill.Stretch(-20, -20, -20, -20);   // larger than the mask
        f.Host.RunFrames(1);
        Assert.Equal(SKColors.White, f.Host.Pixel(150, 150));
        // With radius 50 on a 100-unit square the mask is a circle around (150, 150). This pixel
        // is about 68 from the centre, so it is cut.
        Assert.Equal(SKColors.Black, f.Host.Pixel(102, 102));   // the cut corner
        // The fill reaches 20 beyond each side, from 80 to 220, so x = 90 would be white without
        // the mask.
        Assert.Equal(SKColors.Black, f.Host.Pixel(90, 150));    // outside the mask
        mask.Sprite = DemoScene.Star();
        f.Host.RunFrames(1);
        Assert.Equal(SKColors.Black, f.Host.Pixel(104, 180));   // between the star's points
        Assert.Equal(SKColors.White, f.Host.Pixel(150, 140));
    }
}

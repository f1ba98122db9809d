/*
 * Shows one panel with a mixed-script label and a button, clicks the button through the headless
 * host, saves a picture and checks that the handler ran once.
 */
using Quarn.Ui.Widgets;

namespace Quarn.Ui.Tests;

public class SmokeTests
{
    [Fact]
    public void Button_and_label_render()
    {
        using var f = new Fixture();
        var panel = f.Canvas.Add(new Image("Panel") { Color = Quarn.Ui.Drawing.Palette.Ivory, CornerRadius = 24 });
        panel.Place(0.5f, 0.5f, 600, 400);
        var label = panel.Add(new Label("Title", "QUARN <size=20>日本語 テキスト</size> 中文", 40) { Align = TextAlign.Center, Bold = true });
        label.Place(0.5f, 0.2f, 560, 80);
        var clicks = 0;
        var b = panel.Add(new Button("Ok", "Start"));
        b.Place(0.5f, 0.75f, 240, 70);
        b.Click += () => clicks++;
        f.Host.RunFrames(2);
        // Read after frames have run, so the click aims at the laid-out button.
        var p = b.Position;
        f.Host.Click(p.X, p.Y);
        f.Host.SaveScreenshot(Fixture.ShotPath("smoke.png"));
        Assert.Equal(1, clicks);
    }
}

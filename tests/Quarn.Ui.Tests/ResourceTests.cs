/*
 * Exercises the lookup of templates, sprites, sprite folders and audio clips by name, and the
 * drawing of sprites made from a bitmap or a recorded picture. The registry tests fill a
 * ResourceRegistry, or leave it empty, and then ask for names; a missing name or a wrong type must
 * throw with the name in the message. The drawing test shows sprites through Image widgets on a
 * Fixture and reads pixels after one frame.
 */
using Quarn.Ui.Audio;
using Quarn.Ui.Resources;
using Quarn.Ui.Widgets;
using SkiaSharp;

namespace Quarn.Ui.Tests;

public class ResourceTests
{
    [Fact]
    public void Templates_sprites_folders_and_clips_by_name()
    {
        var res = new ResourceRegistry();
        // The builder attaches the panel to the parent it is given, which is why the dialog's
        // Parent is the root afterwards.
        res.AddTemplate("ModalDialog", parent =>
        {
            var panel = parent.Add(new Panel("ModalDialog"));
            panel.Add(new Button("Ok", "OK"));
            return panel;
        });
        var star = DemoScene.Star();
        res.AddSprite(star);
        res.AddToFolder("Stones", DemoScene.Stone(SKColors.Gray, "s0"), DemoScene.Stone(SKColors.Black, "s1"));
        res.AddClip(new AudioClip("OK", new float[441], 44100, 1));

        var root = new View("Root");
        var dialog = res.Instantiate<Panel>("ModalDialog", root);
        Assert.Same(root, dialog.Parent);
        Assert.NotNull(dialog.Find("Ok"));
        Assert.Same(star, res.GetSprite("Star"));
        Assert.Equal(new[] { "s0", "s1" }, res.GetFolder("Stones").Select(s => s.Name));
        // A sprite in a folder is also found by folder and sprite name joined with a slash.
        Assert.Equal("s1", res.GetSprite("Stones/s1").Name);
        // 441 samples on one channel at 44100 a second last 0.01 seconds.
        Assert.Equal(0.01, res.GetClip("OK").Length, 5);
    }

    [Theory]
    [InlineData("template", "No view template named 'Board'")]
    [InlineData("sprite", "No sprite named 'Board'")]
    [InlineData("folder", "No sprite folder named 'Board'")]
    [InlineData("clip", "No audio clip named 'Board'")]
    public void Unknown_names_fail_with_a_message_naming_them(string kind, string message)
    {
        var res = new ResourceRegistry();
        // The lookups are wrapped in lambdas so that they run, and throw, inside Assert.Throws.
        Action look = kind switch
        {
            "template" => () => res.Instantiate("Board", new View()),
            "sprite" => () => res.GetSprite("Board"),
            "folder" => () => res.GetFolder("Board"),
            _ => () => res.GetClip("Board"),
        };
        var ex = Assert.Throws<KeyNotFoundException>(look);
        Assert.Contains(message, ex.Message);
    }

    [Fact]
    public void A_template_of_the_wrong_type_says_so()
    {
        var res = new ResourceRegistry();
        res.AddTemplate("Cell", p => p.Add(new View("Cell")));
        // The template builds a plain View, so asking for a Button has to fail instead of
        // returning null.
        var ex = Assert.Throws<InvalidCastException>(() => res.Instantiate<Button>("Cell", new View()));
        Assert.Contains("'Cell'", ex.Message);
    }

    [Fact]
    public void Picture_and_raster_sprites_fill_the_destination_with_tint_and_alpha()
    {
        using var f = new Fixture();
        using var bmp = new SKBitmap(4, 4);
        bmp.Erase(SKColors.White);
        var raster = Sprite.FromImage(SKImage.FromBitmap(bmp), "white");
        var vector = Sprite.Record("square", 10, 10, c => c.Clear(SKColors.White));
        Assert.Equal(new SKSize(10, 10), vector.Size);
        var a = f.Canvas.Add(new Image("A", raster) { Color = new SKColor(255, 0, 0) });
        a.Place(0, 0, 100, 100, 0, 0);
        // Alpha 128 gives about 128 of blue, and half of the ground's own blue comes on top, hence
        // the range of 140 to 156. The tint has no red, so the little that is left comes from the
        // ground.
        var b = f.Canvas.Add(new Image("B", vector) { Color = new SKColor(0, 0, 255, 128) });
        b.Place(0, 0, 100, 100, 200, 0);
        var c = f.Canvas.Add(new Image("C", vector) { Mode = ImageMode.PreserveAspect });
        // The square spans x from 450 to 550, so 500 is white while 420 lies inside the widget but
        // outside the picture.
        c.Place(0, 0, 200, 100, 400, 0);   // a 100x100 square centred in 200x100
        f.Host.RunFrames(1);
        Assert.Equal(new SKColor(255, 0, 0), f.Host.Pixel(50, 50));
        var blend = f.Host.Pixel(250, 50);
        Assert.InRange(blend.Blue, 140, 156);  // half blue over the dark ground
        Assert.InRange(blend.Red, 0, 20);
        Assert.Equal(SKColors.White, f.Host.Pixel(500, 50));
        Assert.NotEqual(SKColors.White, f.Host.Pixel(420, 50));
    }

    [Fact]
    public void A_picture_sprite_needs_a_rectangle()
    {
        using var rec = new SKPictureRecorder();
        rec.BeginRecording(new SKRect(0, 0, 1, 1));
        using var pic = rec.EndRecording();
        // The picture itself is valid, so only the empty rectangle can cause the exception.
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.FromPicture(pic, SKRect.Empty));
    }
}

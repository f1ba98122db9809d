using Quarn.Assets;
using Quarn.Menus;
using Quarn.Services;
using Quarn.Ui.Resources;
using SkiaSharp;

namespace Quarn.Tests.Assets;

public class AssetRegistryTests
{
    [Fact]
    public void Every_picture_folder_and_template_is_found_by_the_name_the_game_uses()
    {
        var r = new ResourceRegistry();
        AssetRegistry.RegisterAll(r);
        // The screens register their own templates.
        ModalDialogTemplate.Register(r);
        ScreenMask.RegisterTemplate(r);
        Splash.RegisterTemplate(r);
        foreach (var name in ArtBook.PictureNames) Assert.True(r.HasSprite(name), name);
        foreach (var folder in ArtBook.FolderNames)
        {
            var members = ArtBook.FolderMembers(folder);
            Assert.Equal(members.Count, r.GetFolder(folder).Count);
            // A folder's pictures are also found by their full names, in the art book's order.
            Assert.Equal(members.Select(m => m[(folder.Length + 1)..]), r.GetFolder(folder).Select(s => s.Name));
        }
        Assert.Equal(6, r.GetFolder("Piece/My").Count);
        foreach (var t in new[] { ModalDialog.TemplateName, ModalDialog.ReflectionsTemplateName, ScreenMask.TemplateName, Splash.TemplateName })
            Assert.True(r.HasTemplate(t), t);
    }

    [Fact]
    public void A_picture_gets_a_bitmap_of_a_size_it_keeps_and_only_borrows_for_a_passing_size()
    {
        var r = new ResourceRegistry();
        AssetRegistry.RegisterPictures(r);
        var sprite = Assert.IsType<CachedPictureSprite>(r.GetSprite("Piece/My/11"));
        using var surface = SKSurface.Create(new SKImageInfo(300, 300));
        var c = surface.Canvas;

        sprite.Draw(c, new SKRect(0, 0, 100, 100), null);
        Assert.Equal(1, sprite.CachedSizes);
        // One frame at another size (a zoom passing through): drawn from the bitmap already made.
        sprite.Draw(c, new SKRect(0, 0, 120, 120), null);
        Assert.Equal(1, sprite.CachedSizes);
        // A size that stays gets its own bitmap.
        sprite.Draw(c, new SKRect(0, 0, 120, 120), null);
        sprite.Draw(c, new SKRect(0, 0, 120, 120), null);
        Assert.Equal(2, sprite.CachedSizes);
        // Only a few sizes are kept.
        for (var s = 130; s < 200; s += 10)
            for (var i = 0; i < 3; i++) sprite.Draw(c, new SKRect(0, 0, s, s), null);
        Assert.InRange(sprite.CachedSizes, 1, 4);

        // What it draws is the picture: the piece covers the middle, beyond it the canvas stays clear.
        c.Clear(SKColors.Transparent);
        sprite.Draw(c, new SKRect(0, 0, 200, 200), null);
        using var snap = surface.Snapshot();
        using var bmp = SKBitmap.FromImage(snap);
        Assert.True(bmp.GetPixel(100, 100).Alpha > 200);
        Assert.Equal(0, bmp.GetPixel(250, 250).Alpha);
    }
}

/*
 * Builds the Pictures tab: a card for each art-book folder, then one card for the pictures that
 * belong to no folder. Build calls BuildPicturesPage after it has made the body view, and the
 * sprites must already be registered on the root's resources. The folder loop fills a set of names
 * as it goes, and the leftover list is filtered against that set, so it has to come second.
 */
using System.Numerics;
using Quarn.Assets;
using Quarn.Ui;
using Quarn.Ui.Widgets;
using Palette = Quarn.Ui.Drawing.Palette;

namespace Quarn.Gallery;

public sealed partial class GalleryScreen
{
    private View BuildPicturesPage()
    {
        var (page, col) = Page("Pictures");
        var res = Ui!.Resources;
        var inFolder = new HashSet<string>(StringComparer.Ordinal);
        foreach (var folder in ArtBook.FolderNames)
        {
            var members = ArtBook.FolderMembers(folder);
            foreach (var m in members) inFolder.Add(m);
            var card = Card(col, folder, $"Folder \"{folder}\": {members.Count} pictures, in their order.");
            var small = folder == "Marble";
            var flow = card.Flow(small ? 84 : 128, small ? 108 : 152, 14);
            // The index pairs the folder's sprites with its names, so both must keep one order.
            // The caption drops the folder and its separator: "Marble/3" is cut from index 7,
            // leaving "3".
            for (var i = 0; i < members.Count; i++)
                Swatch(flow, res.GetFolder(folder)[i], members[i][(folder.Length + 1)..]);
        }
        var loose = ArtBook.PictureNames.Where(n => !inFolder.Contains(n)).ToList();
        if (loose.Count > 0)
        {
            var card = Card(col, "Other pictures");
            var flow = card.Flow(200, 200, 14);
            foreach (var n in loose) Swatch(flow, res.GetSprite(n), n);
        }
        return page;
    }

    private static void Swatch(View parent, Ui.Resources.Sprite sprite, string caption)
    {
        var cell = new View("Swatch " + caption);
        cell.SetParent(parent);
        var back = new Image("Back") { Color = new SkiaSharp.SKColor(0x16, 0x2A, 0x40), CornerRadius = 12, RaycastTarget = false };
        back.Stretch(0, 0, 0, 26);
        back.SetParent(cell);
        var im = new Image("Picture", sprite) { Mode = ImageMode.PreserveAspect, RaycastTarget = false };
        // The bottom inset of 34 is the 26 kept free below the back for the caption, plus the
        // margin of 8 used on the other sides.
        im.Stretch(8, 8, 8, 34);
        im.SetParent(cell);
        var label = new Label("Name", caption, 17) { Align = TextAlign.Center, Wrap = false, BestFit = true, MinFontSize = 10, Color = Palette.InkSoft };
        label.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        label.OffsetMin = new Vector2(0, -24);
        label.OffsetMax = Vector2.Zero;
        label.SetParent(cell);
    }
}

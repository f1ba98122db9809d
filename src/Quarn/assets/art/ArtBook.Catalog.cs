using SkiaSharp;

namespace Quarn.Assets;

public static partial class ArtBook
{
    static readonly string[] FolderList = ["Marble"];

    static void Register(List<(string, Func<SKPicture>)> list)
    {
        list.Add(("Marble/Slab", MarbleArt.Slab));
        for (int k = 0; k < MarbleArt.Grid * MarbleArt.Grid; k++)
        {
            int tile = k;
            list.Add(($"Marble/{tile}", () => MarbleArt.TileOf(Picture("Marble/Slab"), tile)));
        }
    }
}

using Quarn.Ui.Resources;

namespace Quarn.Assets;

/// <summary>
/// Puts the game's generated pictures into a root's resource registry under the names the screens
/// load them by ("Marble/3", "Piece/My", …). Each screen registers its own view templates.
/// </summary>
public static class AssetRegistry
{
    /// <summary>Registers every picture; safe to call again (names are simply replaced).</summary>
    public static void RegisterAll(ResourceRegistry resources) => RegisterPictures(resources);

    /// <summary>Every art book picture as a sprite by its own name, and every folder in its order.</summary>
    public static void RegisterPictures(ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        foreach (var name in ArtBook.PictureNames) resources.AddSprite(SpriteOf(name));
        foreach (var folder in ArtBook.FolderNames)
        {
            var members = ArtBook.FolderMembers(folder);
            var sprites = new Sprite[members.Count];
            for (var i = 0; i < members.Count; i++)
                sprites[i] = SpriteOf(members[i], members[i][(folder.Length + 1)..]);
            resources.AddToFolder(folder, sprites);
        }
    }

    // Pictures are built when first drawn or measured, not here: the art book has ~175 of them.
    private static Sprite SpriteOf(string name, string? shortName = null) => new CachedPictureSprite(shortName ?? name, name);
}

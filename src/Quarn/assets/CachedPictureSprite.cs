using Quarn.Ui.Resources;
using SkiaSharp;

namespace Quarn.Assets;

/// <summary>
/// An art book picture as a sprite, drawn through bitmaps at its shown sizes (see
/// <see cref="PictureSprite"/>). Made by name, it builds its picture only when first drawn or
/// measured, so registering the whole art book at start-up costs next to nothing.
/// </summary>
public sealed class CachedPictureSprite : PictureSprite
{
    public CachedPictureSprite(string name, SKPicture picture, SKRect bounds) : base(name, picture, bounds) { }

    /// <summary>The art book's picture <paramref name="artName"/>, built on first use.</summary>
    public CachedPictureSprite(string name, string artName) : base(name, () => ArtBook.Picture(artName))
    {
        if (!ArtBook.Contains(artName)) throw new KeyNotFoundException($"No picture named \"{artName}\" in the art book.");
        ArtName = artName;
    }

    /// <summary>The art book name the picture comes from (null for a picture given directly).</summary>
    public string? ArtName { get; }
}

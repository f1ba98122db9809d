using SkiaSharp;

namespace Quarn.Assets;

public static partial class ArtBook
{
    static readonly Dictionary<(string, int, int), SKImage> Snapshots = new();
    const int MaxSnapshots = 64;

    /// <summary>
    /// The picture rasterised at a pixel size, kept for reuse. For large, shader-heavy pictures
    /// (the background, the title) drawn every frame on a CPU surface, where replaying noise is slow.
    /// </summary>
    public static SKImage Snapshot(string name, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        var pic = Picture(name);
        lock (Gate)
        {
            if (Snapshots.TryGetValue((name, width, height), out var image)) return image;
            // A window being resized makes many sizes; drop the old ones rather than grow without end.
            if (Snapshots.Count >= MaxSnapshots)
            {
                foreach (var old in Snapshots.Values) old.Dispose();
                Snapshots.Clear();
            }
            var b = pic.CullRect;
            using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul))
                ?? throw new InvalidOperationException($"Could not make a {width}x{height} surface for \"{name}\".");
            var canvas = surface.Canvas;
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(width / b.Width, height / b.Height);
            canvas.Translate(-b.Left, -b.Top);
            canvas.DrawPicture(pic);
            image = surface.Snapshot();
            Snapshots[(name, width, height)] = image;
            return image;
        }
    }
}

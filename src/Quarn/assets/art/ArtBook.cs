using SkiaSharp;

namespace Quarn.Assets;

/// <summary>
/// Every generated picture of the game, by resource name. Pictures are vector
/// recordings at a nominal size (their <see cref="SKPicture.CullRect"/>), built on
/// first use and kept; draw them scaled into any rectangle.
/// </summary>
public static partial class ArtBook
{
    static readonly Lock Gate = new();
    static readonly Dictionary<string, SKPicture> Cache = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Func<SKPicture>> Builders;
    static readonly string[] Names;
    static readonly string[] Folders;

    static ArtBook()
    {
        var list = new List<(string Name, Func<SKPicture> Build)>();
        Register(list);
        Builders = new Dictionary<string, Func<SKPicture>>(StringComparer.Ordinal);
        foreach (var (name, build) in list) Builders.Add(name, build);
        Names = list.Select(e => e.Name).ToArray();
        Folders = FolderList;
    }

    /// <summary>All picture names, in registration order (a folder's pictures in their folder order).</summary>
    public static IReadOnlyList<string> PictureNames => Names;

    /// <summary>Names of the picture folders: a folder holds the pictures named "{folder}/…" directly under it.</summary>
    public static IReadOnlyList<string> FolderNames => Folders;

    public static bool Contains(string name) => Builders.ContainsKey(name);

    /// <summary>The picture of that name, built on first use.</summary>
    public static SKPicture Picture(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (Gate)
        {
            if (Cache.TryGetValue(name, out var pic)) return pic;
            if (!Builders.TryGetValue(name, out var build))
                throw new KeyNotFoundException($"No picture named \"{name}\" in the art book.");
            pic = build();
            Cache[name] = pic;
            return pic;
        }
    }

    /// <summary>The nominal bounds of a picture.</summary>
    public static SKRect Bounds(string name) => Picture(name).CullRect;

    /// <summary>The pictures directly under a folder, in order.</summary>
    public static IReadOnlyList<SKPicture> Folder(string name) => FolderMembers(name).Select(Picture).ToArray();

    /// <summary>The names of the pictures directly under a folder, in order.</summary>
    public static IReadOnlyList<string> FolderMembers(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!Folders.Contains(name))
            throw new KeyNotFoundException($"No picture folder named \"{name}\" in the art book.");
        var prefix = name + "/";
        return Names.Where(n => n.StartsWith(prefix, StringComparison.Ordinal) && n.IndexOf('/', prefix.Length) < 0).ToArray();
    }

    /// <summary>Draws a picture stretched to fill a rectangle.</summary>
    public static void Draw(SKCanvas canvas, string name, SKRect rect)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var pic = Picture(name);
        var b = pic.CullRect;
        var m = SKMatrix.CreateScale(rect.Width / b.Width, rect.Height / b.Height)
            .PostConcat(SKMatrix.CreateTranslation(rect.Left, rect.Top));
        canvas.DrawPicture(pic, in m);
    }
}

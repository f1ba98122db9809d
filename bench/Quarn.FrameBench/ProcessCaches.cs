using System.Collections;
using System.Reflection;

namespace Quarn.FrameBench;

/// <summary>
/// Entries in the process-wide caches of the toolkit and the pictures: text layouts, rasterised
/// pictures, built pictures and blur filters. They are private to their classes, so they are read
/// by reflection here (a renamed field shows as -1 rather than failing the run).
/// </summary>
internal static class ProcessCaches
{
    private static readonly (string Name, Type? Type, string Field)[] Caches =
    [
        ("text layouts", typeof(Quarn.Ui.View).Assembly.GetType("Quarn.Ui.Text.TextLayoutCache"), "s_cache"),
        ("picture bitmaps", typeof(Quarn.Assets.ArtBook), "Snapshots"),
        ("pictures", typeof(Quarn.Assets.ArtBook), "Cache"),
        ("blur filters", typeof(Quarn.Ui.Drawing.Paints), "t_blurs"),
    ];

    public static string Header => string.Join("/", Caches.Select(c => c.Name));

    /// <summary>The entry counts, in the order of <see cref="Header"/>; the blur filters are the calling thread's.</summary>
    public static int[] Counts() => Caches.Select(c => Count(c.Type, c.Field)).ToArray();

    private static int Count(Type? type, string field)
    {
        var f = type?.GetField(field, BindingFlags.Static | BindingFlags.NonPublic);
        return f?.GetValue(null) switch
        {
            ICollection c => c.Count,
            null when f is not null => 0,
            _ => -1,
        };
    }
}

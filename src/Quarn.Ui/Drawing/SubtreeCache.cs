using System.Collections.Concurrent;
using System.Reflection;
using SkiaSharp;

namespace Quarn.Ui.Drawing;

/// <summary>The kept bitmap of a view drawn with <see cref="View.CacheAsBitmap"/>, and what it was painted from.</summary>
internal sealed class SubtreeCache : IDisposable
{
    private static readonly ConcurrentDictionary<Type, bool> s_followable = new();

    public PixelImage? Image;
    public int Stamp;
    public SKPoint Scale;
    public SKRect Outer;
    public bool Stale;
    public int Request;

    // A stamp worked out ahead in this drawing pass (when checking the view as an occluder).
    public long StampPass = -1;
    public int PassStamp;
    public bool PassStampOk;

    /// <summary>Times the subtree was painted (for tests).</summary>
    public int Renders;

    /// <summary>
    /// Whether a view type's drawing is covered by its state: its <see cref="View.AddDrawState"/> is
    /// declared at or below every drawing method it has. A subclass that draws differently and says
    /// nothing of its state is not followed.
    /// </summary>
    public static bool Followable(Type type) => s_followable.GetOrAdd(type, static t =>
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var state = t.GetMethod(nameof(View.AddDrawState), flags)!.DeclaringType!;
        foreach (var name in new[] { nameof(View.Draw), nameof(View.BeginChildClip), nameof(View.EndChildClip) })
            foreach (var m in t.GetMethods(flags))
                if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(View) && !state.IsAssignableTo(m.DeclaringType!))
                    return false;
        return true;
    });

    public void Dispose()
    {
        Image?.Dispose();
        Image = null;
    }
}

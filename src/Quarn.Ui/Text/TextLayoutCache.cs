namespace Quarn.Ui.Text;

/// <summary>
/// Layouts by (text, size, bold, markup, wrap width, line spacing), shared by every text view.
/// Locked, so roots on different threads (parallel tests) can share it; shaping happens under the lock.
/// </summary>
internal static class TextLayoutCache
{
    private readonly record struct Key(string Text, float Size, bool Bold, bool Rich, float Wrap, float LineSpacing);

    private static readonly Dictionary<Key, TextLayout> s_cache = new();
    private static readonly Lock s_lock = new();

    /// <summary>Entries kept before the cache starts over.</summary>
    public static int Capacity { get; set; } = 2048;

    /// <summary>How many layouts have been shaped (a cache miss each); for tests and benchmarks.</summary>
    public static long ShapeCount { get; private set; }

    public static int Count { get { lock (s_lock) return s_cache.Count; } }

    public static TextLayout Get(string text, float size, bool bold, bool rich, float wrapWidth, float lineSpacing, FontSystem? fonts = null)
    {
        // Wrap widths are rounded so sub-pixel jitter from layout does not defeat the cache.
        var wrap = float.IsFinite(wrapWidth) ? MathF.Round(wrapWidth * 4) / 4 : float.PositiveInfinity;
        var key = new Key(text, size, bold, rich, wrap, lineSpacing);
        lock (s_lock)
        {
            if (s_cache.TryGetValue(key, out var layout)) return layout;
            if (s_cache.Count >= Capacity) s_cache.Clear();
            layout = TextLayout.Create(text, size, bold, rich, wrap, lineSpacing, fonts ?? FontSystem.Default);
            ShapeCount++;
            s_cache[key] = layout;
            return layout;
        }
    }
}

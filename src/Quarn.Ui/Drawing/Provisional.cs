namespace Quarn.Ui.Drawing;

/// <summary>
/// Drawing that stands in for a better one still to come (a picture shown from a bitmap of another
/// size until its own is made). A subtree cached while such a stand-in was drawn paints again on the
/// next frame instead of keeping it.
/// </summary>
internal static class Provisional
{
    [ThreadStatic] private static int t_count;

    /// <summary>Says that what was just drawn is a stand-in.</summary>
    public static void Mark() => t_count++;

    /// <summary>Stand-ins drawn so far on this thread.</summary>
    public static int Count => t_count;
}

using System.Numerics;
using Quarn.Ui;
using SkiaSharp;

namespace Quarn.Menus;

/// <summary>
/// Keeps <see cref="panel"/> inside the screen's safe area. On screens longer than 16:9 it also
/// keeps fixed margins along the long side, so content never runs into rounded corners or notches.
/// </summary>
public sealed class SetCanvasBounds : Behaviour
{
    /// <summary>Just above 16:9, so an exact 16:9 screen keeps its own safe area.</summary>
    public const float LongRatio = 1.7788889f;

    /// <summary>The rectangle fitted to the safe area (made with zero offsets); its anchors are rewritten when the area changes.</summary>
    public View? panel { get; set; }

    /// <summary>The area last applied, in window pixels (top-left origin).</summary>
    public SKRect lastSafeArea { get; private set; } = SKRect.Empty;

    /// <summary>The area content may use, from the device's safe area and the screen size (window pixels, y down).</summary>
    public static SKRect GetSafeArea(SKRect safeArea, float screenWidth, float screenHeight)
    {
        if (!(screenWidth > 0) || !(screenHeight > 0) || safeArea.Width <= 0 || safeArea.Height <= 0)
            return safeArea;
        var area = safeArea;
        if (area.Width / area.Height > LongRatio)
        {
            var x = screenWidth * 0.054187194f;
            area = SKRect.Create(x, area.Top, screenWidth * 0.89162564f, area.Height);
        }
        else if (area.Height / area.Width > LongRatio)
        {
            // The margins are 17/406 of the height at the bottom and 22/406 at the top; with y down the
            // top edge is what is left above the 0.9039 band that starts 0.0419 up from the bottom.
            var height = screenHeight * 0.9039409f;
            var bottomMargin = screenHeight * 0.04187192f;
            area = SKRect.Create(area.Left, screenHeight - bottomMargin - height, area.Width, height);
        }
        return area;
    }

    /// <summary>The anchors that make a child of the full-screen canvas cover <paramref name="area"/>.</summary>
    public static (Vector2 Min, Vector2 Max) AnchorsFor(SKRect area, float screenWidth, float screenHeight)
        => (new Vector2(area.Left / screenWidth, area.Top / screenHeight),
            new Vector2(area.Right / screenWidth, area.Bottom / screenHeight));

    protected override void Update(float dt)
    {
        var ui = Owner?.Ui;
        if (ui == null || panel == null) return;
        var area = GetSafeArea(ui.SafeArea, ui.ScreenWidth, ui.ScreenHeight);
        if (area == lastSafeArea) return;
        var (min, max) = AnchorsFor(area, ui.ScreenWidth, ui.ScreenHeight);
        panel.AnchorMin = min;
        panel.AnchorMax = max;
        lastSafeArea = area;
    }
}

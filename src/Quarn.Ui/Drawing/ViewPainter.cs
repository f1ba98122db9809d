using System.Numerics;
using SkiaSharp;

namespace Quarn.Ui.Drawing;

/// <summary>Walks the tree back to front and lets each view draw itself in its own local space.</summary>
internal static class ViewPainter
{
    [ThreadStatic] private static SKPaint? t_debug;
    private static SKPaint s_debug => t_debug ??= new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1, Color = new SKColor(0xFF, 0x40, 0x80, 0xC0) };

    public static void DrawTree(SKCanvas canvas, View root, DrawContext context, bool debug)
    {
        var s = root.Ui!.CanvasScale;
        DrawView(canvas, root, SKMatrix.CreateScale(s, s), root.Ui.CanvasSize, Vector2.Zero, context, 1f, debug);
    }

    private static void DrawView(SKCanvas canvas, View v, SKMatrix parentWorld, Vector2 parentSize, Vector2 parentPivot, DrawContext context, float parentAlpha, bool debug)
    {
        if (!v.Active || v.IsDestroying) return;
        var alpha = parentAlpha * v.Alpha;
        if (alpha <= 0.001f) return;
        var size = v.SizeIn(parentSize);
        var world = parentWorld.PreConcat(v.LocalMatrixAt(v.LocalPositionIn(parentSize, v.Parent == null ? Vector2.Zero : parentPivot)));
        var rect = v.RectFor(size);

        canvas.SetMatrix(world);
        context.Alpha = alpha;
        context.Rect = rect;
        // Views wholly outside the clip (rows scrolled away) skip their own drawing; their children are still visited.
        var probe = rect;
        probe.Inflate(32, 32); // shadows and overhanging glyphs reach a little past the rectangle
        if (!canvas.QuickReject(probe)) v.Draw(canvas, context);
        if (debug)
        {
            canvas.SetMatrix(world);
            s_debug.StrokeWidth = 1f / MathF.Max(0.01f, world.ScaleX);
            canvas.DrawRect(rect, s_debug);
        }

        var count = v.ChildCount;
        if (count == 0) return;
        if (v.ClipChildren)
        {
            var saved = canvas.Save();
            canvas.SetMatrix(world);
            context.Alpha = alpha;
            v.BeginChildClip(canvas, rect, context);
            for (var i = 0; i < v.ChildCount; i++)
                DrawView(canvas, v.GetChild(i), world, size, v.Pivot, context, alpha, debug);
            canvas.SetMatrix(world);
            context.Alpha = alpha;
            v.EndChildClip(canvas, rect, context);
            canvas.RestoreToCount(saved);
        }
        else
        {
            for (var i = 0; i < v.ChildCount; i++)
                DrawView(canvas, v.GetChild(i), world, size, v.Pivot, context, alpha, debug);
        }
    }
}

using System.Numerics;
using SkiaSharp;

namespace Quarn.Ui.Drawing;

/// <summary>Walks the tree back to front and lets each view draw itself in its own local space.</summary>
internal static class ViewPainter
{
    [ThreadStatic] private static SKPaint? t_debug;
    private static SKPaint s_debug => t_debug ??= new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1, Color = new SKColor(0xFF, 0x40, 0x80, 0xC0) };

    /// <summary>
    /// Clears the canvas and draws the tree. When the last drawing showed a large opaque kept bitmap that
    /// will be copied again unchanged, everything before it (the clear included) is clipped out of its
    /// opaque core: a zoomed board over the background then costs one copy of those pixels, not three.
    /// </summary>
    public static void DrawTree(SKCanvas canvas, View root, DrawContext context, bool debug, SKColor clear, bool occlusion = true)
    {
        var s = root.Ui!.CanvasScale;
        context.Pass++;
        var candidate = context.NextOccluder;
        context.NextOccluder = null;
        context.NextOccluderArea = 0;
        context.Occluder = context.OccluderReached = null;
        context.OccluderDrawn = false;
        var occluding = false;
        if (!debug && occlusion && candidate != null && OpaqueCoreNow(canvas, candidate, context) is { IsEmpty: false } core)
        {
            context.OccluderSave = canvas.Save();
            canvas.ClipRect(core, SKClipOperation.Difference, false);
            context.Occluder = candidate;
            occluding = true;
        }
        canvas.Clear(clear);
        DrawView(canvas, root, SKMatrix.CreateScale(s, s), root.Ui.CanvasSize, Vector2.Zero, context, 1f, debug);
        if (!occluding || context.OccluderDrawn) return;
        // The occluder was not drawn from its bitmap after all: draw the frame again in full.
        if (context.Occluder != null) canvas.RestoreToCount(context.OccluderSave);
        context.Occluder = null;
        context.NextOccluder = null;
        context.NextOccluderArea = 0;
        canvas.ResetMatrix();
        canvas.Clear(clear);
        DrawView(canvas, root, SKMatrix.CreateScale(s, s), root.Ui.CanvasSize, Vector2.Zero, context, 1f, debug);
    }

    /// <summary>
    /// The window pixels that <paramref name="v"/>'s kept bitmap will cover opaquely when drawn in this
    /// pass, or empty when that is not certain: it must be shown at full opacity, unrotated, outside any
    /// clipping or cached ancestor, with a bitmap that is still up to date.
    /// </summary>
    private static SKRectI OpaqueCoreNow(SKCanvas canvas, View v, DrawContext context)
    {
        if (v.Ui != context.Root || !v.CacheAsBitmap || v.IsDestroying || !v.Active || v.Alpha < 0.999f) return SKRectI.Empty;
        if (v.Layer is not { Image: { } image, Stale: false } layer || image.OpaqueCore.IsEmpty) return SKRectI.Empty;
        for (var p = v.Parent; p != null; p = p.Parent)
            if (!p.Active || p.IsDestroying || p.Alpha < 0.999f || p.ClipChildren || p.CacheAsBitmap) return SKRectI.Empty;
        var world = v.WorldMatrix;
        if (world.SkewX != 0 || world.SkewY != 0 || world.Persp0 != 0 || world.Persp1 != 0 || world.ScaleX <= 0 || world.ScaleY <= 0) return SKRectI.Empty;
        var size = v.Size;
        var outer = v.RectFor(size);
        var margin = MathF.Max(0, v.CacheMargin);
        outer.Inflate(margin, margin);
        if (layer.Scale != new SKPoint(world.ScaleX, world.ScaleY) || layer.Outer != outer) return SKRectI.Empty;
        var hash = new HashCode();
        var ok = Stamp(v, size, ref hash, context.Root.FrameCount);
        layer.StampPass = context.Pass;
        layer.PassStampOk = ok;
        layer.PassStamp = hash.ToHashCode();
        if (!ok || layer.PassStamp != layer.Stamp) return SKRectI.Empty;
        // Where PixelImage.Draw puts it: on whole pixels when the size matches, else filtered (not certain).
        var mapped = world.MapRect(new SKRect(outer.Left, outer.Top, outer.Left + image.Width / world.ScaleX, outer.Top + image.Height / world.ScaleY));
        if (MathF.Abs(mapped.Width - image.Width) > 1f || MathF.Abs(mapped.Height - image.Height) > 1f) return SKRectI.Empty;
        var core = image.OpaqueCore;
        core.Offset((int)MathF.Round(mapped.Left), (int)MathF.Round(mapped.Top));
        // A pixel in from each side, against any rounding apart from the drawing's.
        core.Inflate(-1, -1);
        var visible = SKRectI.Intersect(core, canvas.DeviceClipBounds);
        return visible.Width < 64 || visible.Height < 64 ? SKRectI.Empty : visible;
    }

    private static void DrawView(SKCanvas canvas, View v, SKMatrix parentWorld, Vector2 parentSize, Vector2 parentPivot, DrawContext context, float parentAlpha, bool debug)
    {
        // The occluder's turn: from here on nothing is clipped out of its core.
        if (ReferenceEquals(v, context.Occluder))
        {
            canvas.RestoreToCount(context.OccluderSave);
            context.Occluder = null;
            context.OccluderReached = v;
        }
        if (!v.Active || v.IsDestroying) return;
        // Painting a cached bitmap: what is drawn over it this frame stays out.
        if (context.PaintingLayer && v.LiveFrame == context.Root.FrameCount) return;
        var alpha = parentAlpha * v.Alpha;
        if (alpha <= 0.001f) return;
        var size = v.SizeIn(parentSize);
        var world = parentWorld.PreConcat(v.LocalMatrixAt(v.LocalPositionIn(parentSize, v.Parent == null ? Vector2.Zero : parentPivot)));
        if (v.CacheAsBitmap && !debug && DrawCached(canvas, v, world, size, context, alpha)) return;
        DrawAt(canvas, v, world, size, context, alpha, debug);
    }

    /// <summary>Draws a view whose world matrix is known, then its children.</summary>
    private static void DrawAt(SKCanvas canvas, View v, SKMatrix world, Vector2 size, DrawContext context, float alpha, bool debug)
    {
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

    /// <summary>Draws a <see cref="View.CacheAsBitmap"/> subtree from its bitmap, painting it first if anything under it changed; false when it cannot be cached.</summary>
    private static bool DrawCached(SKCanvas canvas, View v, SKMatrix world, Vector2 size, DrawContext context, float alpha)
    {
        if (world.SkewX != 0 || world.SkewY != 0 || world.Persp0 != 0 || world.Persp1 != 0 || world.ScaleX <= 0 || world.ScaleY <= 0) return false;
        var rect = v.RectFor(size);
        var outer = rect;
        var margin = MathF.Max(0, v.CacheMargin);
        outer.Inflate(margin, margin);
        canvas.SetMatrix(world);
        // Scrolled away: nothing to draw, and nothing to paint for it.
        if (canvas.QuickReject(outer)) return true;
        var hash = new HashCode();
        var frame = context.Root.FrameCount;
        // Worked out ahead in this pass when the view was checked as the occluder.
        var ahead = v.Layer is { } known && known.StampPass == context.Pass && !context.PaintingLayer;
        if (!(ahead ? v.Layer!.PassStampOk : Stamp(v, size, ref hash, frame)))
        {
            v.Layer?.Dispose();
            v.Layer = null;
            return false;
        }
        var stamp = ahead ? v.Layer!.PassStamp : hash.ToHashCode();
        float sx = world.ScaleX, sy = world.ScaleY;
        var w = (int)MathF.Ceiling(outer.Width * sx - 0.01f);
        var h = (int)MathF.Ceiling(outer.Height * sy - 0.01f);
        if (w < 1 || h < 1 || w > PixelImage.MaxSide || h > PixelImage.MaxSide) return false;
        var layer = v.Layer ??= new SubtreeCache();
        var scale = new SKPoint(sx, sy);
        if (layer.Image == null || layer.Stale || layer.Stamp != stamp || layer.Scale != scale || layer.Outer != outer)
        {
            // Something under it changes from frame to frame (a tween): draw directly until it holds still.
            var request = HashCode.Combine(stamp, scale, outer);
            if (!layer.Stale && request != layer.Request)
            {
                layer.Request = request;
                return false;
            }
            layer.Image?.Dispose();
            var standIns = Provisional.Count;
            layer.Image = Render(v, size, outer, w, h, sx, sy, context);
            // A picture drawn from a bitmap of another size for now: paint again next frame, not keep it.
            layer.Stale = Provisional.Count != standIns;
            layer.Stamp = stamp;
            layer.Scale = scale;
            layer.Outer = outer;
            layer.Renders++;
            if (layer.Image == null) return false;
            canvas.SetMatrix(world);
        }
        layer.Image.Draw(canvas, new SKRect(outer.Left, outer.Top, outer.Left + w / sx, outer.Top + h / sy), alpha < 0.999f ? Paints.Blit(alpha) : null);
        if (!context.PaintingLayer) NoteOccluder(v, layer.Image, alpha, context);
        // Painting an outer bitmap, the live parts are left to it; else they go over this one now.
        if (v.LiveBelowFrame == frame && !context.PaintingLayer) DrawLiveParts(canvas, v, world, size, context, alpha, frame);
        return true;
    }

    // The largest opaque core shown this pass becomes the next pass's candidate occluder.
    private static void NoteOccluder(View v, PixelImage image, float alpha, DrawContext context)
    {
        if (ReferenceEquals(v, context.OccluderReached)) context.OccluderDrawn = true;
        if (alpha < 0.999f || image.OpaqueCore.IsEmpty) return;
        var area = (long)image.OpaqueCore.Width * image.OpaqueCore.Height;
        if (area <= context.NextOccluderArea) return;
        context.NextOccluder = v;
        context.NextOccluderArea = area;
    }

        /// <summary>Draws the live parts under <paramref name="v"/> (marked by <see cref="Stamp"/> this frame) in their places, clipped as their ancestors clip.</summary>
    private static void DrawLiveParts(SKCanvas canvas, View v, SKMatrix world, Vector2 size, DrawContext context, float alpha, long frame)
    {
        var saved = -1;
        if (v.ClipChildren)
        {
            saved = canvas.Save();
            canvas.SetMatrix(world);
            context.Alpha = alpha;
            v.BeginChildClip(canvas, v.RectFor(size), context);
        }
        for (var i = 0; i < v.ChildCount; i++)
        {
            var c = v.GetChild(i);
            if (!c.Active || c.IsDestroying) continue;
            if (c.LiveFrame == frame)
            {
                DrawView(canvas, c, world, size, v.Pivot, context, alpha, false);
                continue;
            }
            if (c.LiveBelowFrame != frame) continue;
            var a = alpha * c.Alpha;
            var cs = c.SizeIn(size);
            var cw = world.PreConcat(c.LocalMatrixAt(c.LocalPositionIn(size, v.Pivot)));
            DrawLiveParts(canvas, c, cw, cs, context, a, frame);
        }
        if (saved < 0) return;
        canvas.SetMatrix(world);
        context.Alpha = alpha;
        v.EndChildClip(canvas, v.RectFor(size), context);
        canvas.RestoreToCount(saved);
    }

    // Apart from DrawCached, so its closure is made only when painting.
    private static PixelImage? Render(View v, Vector2 size, SKRect outer, int w, int h, float sx, float sy, DrawContext context)
        => PixelImage.Render(w, h, outer, sx, sy, c =>
        {
            var outerPaint = context.PaintingLayer;
            context.PaintingLayer = true;
            try { DrawAt(c, v, c.TotalMatrix, size, context, 1f, false); }
            finally { context.PaintingLayer = outerPaint; }
        });

    /// <summary>
    /// Hashes what the subtree's drawing depends on; false when a view in it cannot say. Live parts are
    /// left out and marked for this frame, with every view on the way down to them.
    /// </summary>
    private static bool Stamp(View v, Vector2 size, ref HashCode hash, long frame)
    {
        // Kept on the view: the type's answer never changes, and every cached frame asks for every view.
        if (v.Followable == 0) v.Followable = SubtreeCache.Followable(v.GetType()) ? (sbyte)1 : (sbyte)-1;
        if (v.Followable < 0 || !v.AddDrawState(ref hash)) return false;
        hash.Add(size);
        hash.Add(v.Pivot);
        hash.Add(v.ClipChildren);
        var count = v.ChildCount;
        hash.Add(count);
        for (var i = 0; i < count; i++)
        {
            var c = v.GetChild(i);
            if (c.IsDestroying || (!c.Active && c.Live == LiveDrawing.No))
            {
                hash.Add(-1);
                continue;
            }
            if (c.Live == LiveDrawing.Always)
            {
                MarkLive(v, c, ref hash, frame);
                continue;
            }
            // Shown and hidden by turns, a live part only changes itself, not the bitmap.
            var inner = new HashCode();
            var followable = true;
            if (!c.Active) inner.Add(-1);
            else
            {
                inner.Add(c.Alpha);
                if (c.Alpha > 0.001f)
                {
                    inner.Add(c.LocalPositionIn(size, v.Pivot));
                    inner.Add(c.Rotation);
                    inner.Add(c.Scale);
                    followable = Stamp(c, c.SizeIn(size), ref inner, frame);
                }
            }
            if (c.Live == LiveDrawing.WhileChanging && Changing(c, followable ? inner.ToHashCode() : 0, !followable, frame))
            {
                MarkLive(v, c, ref hash, frame);
                continue;
            }
            if (!followable) return false;
            hash.Add(inner.ToHashCode());
            if (c.LiveBelowFrame == frame) v.LiveBelowFrame = frame;
        }
        return true;
    }

    // Which parts are apart changes the bitmap; how they look does not.
    private static void MarkLive(View parent, View c, ref HashCode hash, long frame)
    {
        hash.Add(-2);
        c.LiveFrame = frame;
        parent.LiveBelowFrame = frame;
    }

    /// <summary>Whether <paramref name="c"/> moved or changed within the last <see cref="View.LiveFrames"/> frames; notes a change now.</summary>
    private static bool Changing(View c, int stamp, bool changedAnyway, long frame)
    {
        if (changedAnyway || (c.MotionSeen && stamp != c.MotionStamp)) c.MovedFrame = frame;
        c.MotionStamp = stamp;
        c.MotionSeen = true;
        return frame - c.MovedFrame < View.LiveFrames;
    }
}

using System.Numerics;
using Quarn.Ui.Hosting;
using SkiaSharp;

namespace Quarn.Ui.Input;

/// <summary>
/// Turns the host's pointer samples into view events.
/// </summary>
/// <remarks>
/// Who gets what:
/// <list type="bullet">
/// <item>Press: the topmost view under the pointer that can be hit; the event bubbles up its ancestors
/// to the first that takes it (OnPointerDown returns true, or it handles clicks). That view is guaranteed
/// the matching release.</item>
/// <item>Drag: the first view up the same chain that handles drags, once the pointer has moved
/// <see cref="DragThreshold"/> pixels. It then gets drag and drag-end. Starting a drag cancels the click,
/// and a pressed view other than the dragged one gets its release at once.</item>
/// <item>Enter/exit: every view on the chain under the pointer, for the mouse always, for a touch while it is down.</item>
/// <item>Release: release to the pressed view, click if it is still under the pointer and no drag began, then
/// drop to the chain under the pointer (with the dragged view), then drag-end to the dragged view.</item>
/// </list>
/// </remarks>
public sealed class EventSystem
{
    private readonly UiRoot _root;
    private readonly List<PointerState> _pointers = new(10);
    private readonly List<View> _chainScratch = new(32);

    internal EventSystem(UiRoot root) => _root = root;

    /// <summary>How far (window pixels) a pressed pointer must move before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The view that gets keys and typed text.</summary>
    public View? Focused { get; private set; }

    public void SetFocus(View? view)
    {
        if (view == Focused) return;
        var old = Focused;
        Focused = view;
        old?.OnBlur();
        view?.OnFocus();
    }

    private sealed class PointerState
    {
        public PointerState(int id) { Event = new PointerEvent(id); }
        public readonly PointerEvent Event;
        public bool Seen;
        public bool Known;
        public bool Down;
        public View? ClickCandidate;
        public View? DragCandidate;
        public bool EligibleForClick;
        public readonly List<View> Hover = new(16);
    }

    private PointerState GetState(int id)
    {
        foreach (var s in _pointers)
            if (s.Event.PointerId == id) return s;
        var n = new PointerState(id);
        _pointers.Add(n);
        return n;
    }

    internal void Dispatch(InputFrame frame)
    {
        foreach (var s in _pointers) s.Seen = false;

        var mouseSeen = false;
        foreach (var p in frame.Pointers)
        {
            if (p.Id < 0) mouseSeen = true;
            Process(GetState(p.Id), new Vector2(p.X, p.Y), p.Down, p.Id < 0);
        }
        if (!mouseSeen && frame.MousePresent)
            Process(GetState(-1), new Vector2(frame.MouseX, frame.MouseY), false, true);

        // A touch that vanished from the list was lifted where it last was.
        for (var i = _pointers.Count - 1; i >= 0; i--)
        {
            var s = _pointers[i];
            if (s.Seen) continue;
            if (s.Down) Release(s);
            ExitAll(s);
            if (s.Event.PointerId >= 0) _pointers.RemoveAt(i);
        }

        if (frame.WheelX != 0 || frame.WheelY != 0) Scroll(new Vector2(frame.WheelX, frame.WheelY));
        DispatchKeys(frame);
    }

    private void Process(PointerState s, Vector2 position, bool down, bool isMouse)
    {
        s.Seen = true;
        var e = s.Event;
        // A pointer seen for the first time has not moved yet.
        if (!s.Known) { e.Position = position; s.Known = true; }
        var moved = position != e.Position;
        e.Delta = position - e.Position;
        e.Position = position;
        var hit = Raycast(position);
        e.Hovered = hit;

        // Mice hover all the time; touches only exist while down.
        if (isMouse || down) UpdateHover(s, hit);

        if (down && !s.Down) Press(s, hit);

        if (s.Down && down)
        {
            if (!e.IsDragging && s.DragCandidate != null && Vector2.Distance(position, e.PressPosition) >= DragThreshold)
                BeginDrag(s);
            if (e.IsDragging && moved && e.Dragged != null) e.Dragged.OnDrag(e);
        }

        if (!down && s.Down) Release(s);
        if (!isMouse && !down) ExitAll(s);
    }

    private void Press(PointerState s, View? hit)
    {
        var e = s.Event;
        s.Down = true;
        e.IsDown = true;
        e.PressPosition = e.Position;
        e.IsDragging = false;
        e.Dragged = null;
        e.Pressed = null;
        s.ClickCandidate = null;
        s.DragCandidate = null;
        s.EligibleForClick = true;

        View? focus = null;
        for (var v = hit; v != null; v = v.Parent)
        {
            if (e.Pressed == null && v.OnPointerDown(e)) e.Pressed = v;
            if (s.DragCandidate == null && v.HandlesDrag) s.DragCandidate = v;
            if (focus == null && v.Focusable) focus = v;
            if (e.Pressed != null && s.DragCandidate != null && focus != null) break;
        }
        if (e.IsPrimary || focus != null) SetFocus(focus);
    }

    private void BeginDrag(PointerState s)
    {
        var e = s.Event;
        e.IsDragging = true;
        s.EligibleForClick = false;
        e.Dragged = s.DragCandidate;
        if (e.Pressed != null && e.Pressed != e.Dragged)
        {
            var pressed = e.Pressed;
            e.Pressed = null;
            pressed.OnPointerUp(e);
        }
        e.Dragged?.OnBeginDrag(e);
    }

    private void Release(PointerState s)
    {
        var e = s.Event;
        s.Down = false;
        e.IsDown = false;
        var hit = e.Hovered;

        var pressed = e.Pressed;
        if (pressed != null)
        {
            pressed.OnPointerUp(e);
            if (s.EligibleForClick && IsOnChain(hit, pressed)) pressed.OnClick(e);
        }

        if (e.IsDragging && e.Dragged != null)
        {
            for (var v = hit; v != null; v = v.Parent)
                if (v.OnDrop(e)) break;
            var dragged = e.Dragged;
            if (dragged != null && !dragged.IsDestroyed) dragged.OnEndDrag(e);
        }

        e.Pressed = null;
        e.Dragged = null;
        e.IsDragging = false;
        s.DragCandidate = null;
    }

    private static bool IsOnChain(View? hit, View target)
    {
        for (var v = hit; v != null; v = v.Parent)
            if (v == target) return true;
        return false;
    }

    private void UpdateHover(PointerState s, View? hit)
    {
        var e = s.Event;
        var chain = _chainScratch;
        chain.Clear();
        for (var v = hit; v != null; v = v.Parent) chain.Add(v);

        // Exit what is no longer under the pointer, deepest first.
        for (var i = 0; i < s.Hover.Count; i++)
        {
            var old = s.Hover[i];
            if (!chain.Contains(old)) old.OnPointerExit(e);
        }
        // Enter what is new, deepest first.
        for (var i = 0; i < chain.Count; i++)
        {
            var v = chain[i];
            if (!s.Hover.Contains(v)) v.OnPointerEnter(e);
        }
        s.Hover.Clear();
        s.Hover.AddRange(chain);
    }

    private void ExitAll(PointerState s)
    {
        if (s.Hover.Count == 0) return;
        for (var i = 0; i < s.Hover.Count; i++) s.Hover[i].OnPointerExit(s.Event);
        s.Hover.Clear();
    }

    private void Scroll(Vector2 delta)
    {
        var s = GetState(-1);
        for (var v = s.Event.Hovered; v != null; v = v.Parent)
            if (v.OnScroll(s.Event, delta)) break;
    }

    private void DispatchKeys(InputFrame frame)
    {
        var f = Focused;
        if (f == null) return;
        if (!f.ActiveInHierarchy) { SetFocus(null); return; }
        foreach (var k in frame.Keys)
        {
            var target = Focused;
            if (target == null) break;
            if (!target.OnKey(k) && k == HostKey.Tab) SetFocus(NextFocusable(target));
        }
        f = Focused;
        if (f == null) return;
        if (frame.Text.Length > 0 && Focused == f)
        {
            foreach (var chunk in frame.Text.GetChunks()) f.OnText(chunk.Span);
        }
    }

    /// <summary>The next active focusable view after <paramref name="from"/> in tree order, wrapping round.</summary>
    private View? NextFocusable(View from)
    {
        View? first = null, next = null;
        var seen = false;
        Walk(_root.Canvas);
        return next ?? first ?? from;

        void Walk(View v)
        {
            if (next != null || !v.Active || v.IsDestroying) return;
            if (v == from) seen = true;
            else if (v.Focusable)
            {
                if (seen) { next = v; return; }
                first ??= v;
            }
            for (var i = 0; i < v.ChildCount && next == null; i++) Walk(v.GetChild(i));
        }
    }

    /// <summary>Forgets a view that left the tree, so no event reaches it any more.</summary>
    internal void Forget(View view)
    {
        if (Focused == view) Focused = null;
        foreach (var s in _pointers)
        {
            var e = s.Event;
            if (e.Pressed == view) e.Pressed = null;
            if (e.Dragged == view) e.Dragged = null;
            if (s.DragCandidate == view) s.DragCandidate = null;
            if (e.Hovered == view) e.Hovered = null;
            s.Hover.Remove(view);
        }
    }

    /// <summary>The topmost hittable view at a window position, or null.</summary>
    public View? Raycast(Vector2 position)
    {
        var root = _root.Canvas;
        return RaycastIn(root, SKMatrix.CreateScale(_root.CanvasScale, _root.CanvasScale), _root.CanvasSize, Vector2.Zero, position, true);
    }

    private static View? RaycastIn(View v, SKMatrix parentWorld, Vector2 parentSize, Vector2 parentPivot, Vector2 p, bool isRoot)
    {
        // A leaf that takes no hits cannot be the answer (most labels and pictures): skip its transform.
        if (!v.Active || v.IsDestroying || (!v.RaycastTarget && v.ChildCount == 0)) return null;
        var size = v.SizeIn(parentSize);
        var world = parentWorld.PreConcat(v.LocalMatrixAt(v.LocalPositionIn(parentSize, isRoot ? Vector2.Zero : parentPivot)));
        if (!world.TryInvert(out var inv)) return null;
        var lp = inv.MapPoint(p.X, p.Y);
        var local = new Vector2(lp.X, lp.Y);
        var rect = v.RectFor(size);
        var inside = local.X >= rect.Left && local.X < rect.Right && local.Y >= rect.Top && local.Y < rect.Bottom;
        if (v.RaycastChildren && (!v.ClipChildren || inside))
        {
            for (var i = v.ChildCount - 1; i >= 0; i--)
            {
                var hit = RaycastIn(v.GetChild(i), world, size, v.Pivot, p, false);
                if (hit != null) return hit;
            }
        }
        if (v.RaycastTarget && v.HitTest(local)) return v;
        return null;
    }
}

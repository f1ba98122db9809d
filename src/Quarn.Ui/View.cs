using System.Numerics;
using Quarn.Ui.Input;
using Quarn.Ui.Routines;
using SkiaSharp;

namespace Quarn.Ui;

/// <summary>
/// A node of the view tree: a rectangle laid out against its parent's rectangle by anchors,
/// pivot and offsets (in reference canvas units, y down), plus position, scale and rotation.
/// Sibling order is draw order; later siblings are drawn on top and hit first.
/// </summary>
/// <remarks>
/// Local space has its origin at the view's pivot; <see cref="Rect"/> is the view's rectangle in it.
/// World space is window pixels. Anchors (0,0) are the parent's top-left corner, (1,1) its bottom-right.
/// </remarks>
public class View
{
    private readonly List<View> _children = new();
    private List<Behaviour>? _behaviours;
    private View? _parent;
    private UiRoot? _ui;
    private bool _active = true;
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);

    public View(string? name = null)
    {
        Name = name ?? GetType().Name;
    }

    public string Name { get; set; }

    /// <summary>A free label screens use to find a controller view (for example "GameController").</summary>
    public string? Tag { get; set; }

    public View? Parent => _parent;

    /// <summary>The root this view is attached to, or null while detached.</summary>
    public UiRoot? Ui => _ui;

    /// <summary>The children in sibling order; a foreach over it allocates nothing.</summary>
    public ChildList Children => new(_children);
    public int ChildCount => _children.Count;
    public View GetChild(int index) => _children[index];

    /// <summary>Where <see cref="Add{T}"/> puts children; composites return an inner view to keep their own parts private.</summary>
    public virtual View Content => this;

    /// <summary>Whether this view itself is switched on; a hidden subtree neither updates, draws nor gets hit.</summary>
    public bool Active
    {
        get => _active;
        set
        {
            if (_active == value) return;
            _active = value;
            OnActiveChanged(value);
        }
    }

    public bool ActiveInHierarchy
    {
        get
        {
            for (var v = this; v != null; v = v._parent)
                if (!v._active || v.IsDestroyed) return false;
            return true;
        }
    }

    public bool IsDestroyed { get; private set; }

    /// <summary>Whether the pointer can hit this view. Plain views and labels are not hit; images and widgets are.</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>Replaces the rectangle hit test; the point is in local space.</summary>
    public Func<View, Vector2, bool>? HitTestOverride { get; set; }

    /// <summary>Layout groups leave this view where it is.</summary>
    public bool IgnoreLayout { get; set; }

    /// <summary>
    /// Whether pointer hit tests look into this view's children. Off for a subtree that never takes the
    /// pointer (a decoration of many views), so the hit test, run every frame for the hover, skips it.
    /// </summary>
    public bool RaycastChildren { get; set; } = true;

    /// <summary>Children are clipped to this view's rectangle (and not hit outside it).</summary>
    public bool ClipChildren { get; set; }

    /// <summary>
    /// Draws this view and its subtree from a kept bitmap, painted again only when something under it
    /// changes (text, colours, pictures, states, sizes, positions). A subtree holding a view whose
    /// drawing cannot be followed that way (one with its own drawing and no <see cref="AddDrawState"/>)
    /// is simply drawn directly. The subtree fades as a whole; drawing past the rectangle by more than
    /// <see cref="CacheMargin"/> is cut off.
    /// </summary>
    public bool CacheAsBitmap { get; set; }

    /// <summary>Room kept around the rectangle of a cached subtree, for shadows, in canvas units.</summary>
    public float CacheMargin { get; set; } = 32;

    internal Drawing.SubtreeCache? Layer;

    /// <summary>Times the kept bitmap of a <see cref="CacheAsBitmap"/> subtree was painted (for tests and diagnostics).</summary>
    public int CachePaints => Layer?.Renders ?? 0;

    /// <summary>
    /// Whether this subtree is left out of a cached ancestor's bitmap and drawn over it every frame
    /// instead: always, or only while it moves (its position, turn or scale changed within the last
    /// <see cref="LiveFrames"/> frames). What moves then costs its own drawing, not a new bitmap of
    /// everything around it. Nothing drawn after it in the cached subtree may overlap it: that would
    /// show under it. Without a cached ancestor it changes nothing.
    /// </summary>
    public LiveDrawing Live { get; set; }

    /// <summary>Frames a <see cref="LiveDrawing.WhileChanging"/> view stays apart after its last move.</summary>
    public const int LiveFrames = 120;

    // The transform last seen by a cached ancestor, and the frame it last changed.
    internal int MotionStamp;
    internal bool MotionSeen;
    internal long MovedFrame = long.MinValue / 2;
    // The last frame in which this view was drawn apart, and the last in which it held such a view below it.
    internal long LiveFrame = -1;
    internal long LiveBelowFrame = -1;
    // Whether a cached ancestor can follow this view's drawing: 0 not asked yet, 1 yes, -1 no.
    internal sbyte Followable;

    /// <summary>
    /// Adds to <paramref name="hash"/> everything this view's own drawing reads besides its rectangle,
    /// transform and alpha (text, colours, pictures, state), so a cached ancestor knows when to paint
    /// again. A view type that draws itself must override this next to its Draw; return false when the
    /// drawing changes by itself (a blinking caret, an animation).
    /// </summary>
    protected internal virtual bool AddDrawState(ref HashCode hash) => true;

    /// <summary>Opacity multiplied into the whole subtree.</summary>
    public float Alpha { get; set; } = 1f;

    public Vector2 Scale { get; set; } = Vector2.One;

    /// <summary>Clockwise rotation about the pivot, in degrees.</summary>
    public float Rotation { get; set; }

    // ---- rectangle ----

    public Vector2 AnchorMin { get => _anchorMin; set => _anchorMin = value; }
    public Vector2 AnchorMax { get => _anchorMax; set => _anchorMax = value; }
    public Vector2 Pivot { get => _pivot; set => _pivot = value; }

    /// <summary>The pivot's offset from the anchor reference point (the anchors' rectangle at the pivot's fraction).</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => _anchoredPosition = value; }

    /// <summary>The size beyond the anchors' rectangle; with collapsed anchors this is the size.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set => _sizeDelta = value; }

    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var max = OffsetMax;
            _sizeDelta = max - value;
            _anchoredPosition = value + _sizeDelta * _pivot;
        }
    }

    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var min = OffsetMin;
            _sizeDelta = value - min;
            _anchoredPosition = min + _sizeDelta * _pivot;
        }
    }

    /// <summary>Sets anchors and pivot together (the usual "anchor preset").</summary>
    public View SetAnchors(Vector2 min, Vector2 max, Vector2? pivot = null)
    {
        _anchorMin = min;
        _anchorMax = max;
        if (pivot is { } p) _pivot = p;
        return this;
    }

    /// <summary>Stretches over the whole parent with the given margins (left, top, right, bottom).</summary>
    public View Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        OffsetMin = new Vector2(left, top);
        OffsetMax = new Vector2(-right, -bottom);
        return this;
    }

    /// <summary>Anchors and pivots at one point of the parent (fractions), with a size and an offset from that point.</summary>
    public View Place(float anchorX, float anchorY, float width, float height, float x = 0, float y = 0)
    {
        _anchorMin = _anchorMax = _pivot = new Vector2(anchorX, anchorY);
        _sizeDelta = new Vector2(width, height);
        _anchoredPosition = new Vector2(x, y);
        return this;
    }

    internal Vector2 ParentSize => _parent?.Size ?? (_ui?.CanvasSize ?? Vector2.Zero);

    /// <summary>The rectangle's size in canvas units. Setting it keeps the anchors and changes <see cref="SizeDelta"/>.</summary>
    public Vector2 Size
    {
        get => SizeIn(ParentSize);
        set => _sizeDelta = value - (_anchorMax - _anchorMin) * ParentSize;
    }

    public float Width => Size.X;
    public float Height => Size.Y;

    internal Vector2 SizeIn(Vector2 parentSize) => (_anchorMax - _anchorMin) * parentSize + _sizeDelta;

    /// <summary>The rectangle in local space (origin at the pivot).</summary>
    public SKRect Rect => RectFor(Size);

    internal SKRect RectFor(Vector2 size)
    {
        var l = -_pivot.X * size.X;
        var t = -_pivot.Y * size.Y;
        return new SKRect(l, t, l + size.X, t + size.Y);
    }

    /// <summary>The pivot in the parent's local space (the parent's pivot is the origin).</summary>
    public Vector2 LocalPosition
    {
        get => LocalPositionIn(_parent?.Size ?? ParentSize, _parent?._pivot ?? Vector2.Zero);
        set => _anchoredPosition += value - LocalPosition;
    }

    internal Vector2 LocalPositionIn(Vector2 parentSize, Vector2 parentPivot)
    {
        var parentTopLeft = -parentPivot * parentSize;
        var anchorMin = parentTopLeft + _anchorMin * parentSize;
        var anchorMax = parentTopLeft + _anchorMax * parentSize;
        var reference = anchorMin + (anchorMax - anchorMin) * _pivot;
        return reference + _anchoredPosition;
    }

    /// <summary>The pivot in world space (window pixels).</summary>
    public Vector2 Position
    {
        get => LocalToWorld(Vector2.Zero);
        set
        {
            if (_parent == null)
            {
                var s = _ui?.CanvasScale ?? 1f;
                LocalPosition = value / s;
            }
            else LocalPosition = _parent.WorldToLocal(value);
        }
    }

    public SKMatrix LocalMatrix => LocalMatrixAt(LocalPosition);

    internal SKMatrix LocalMatrixAt(Vector2 localPosition)
    {
        var m = SKMatrix.CreateTranslation(localPosition.X, localPosition.Y);
        if (Rotation != 0) m = m.PreConcat(SKMatrix.CreateRotationDegrees(Rotation));
        if (Scale != Vector2.One) m = m.PreConcat(SKMatrix.CreateScale(Scale.X, Scale.Y));
        return m;
    }

    /// <summary>Local space to window pixels.</summary>
    public SKMatrix WorldMatrix
    {
        get
        {
            if (_parent == null)
            {
                var s = _ui?.CanvasScale ?? 1f;
                return SKMatrix.CreateScale(s, s).PreConcat(LocalMatrix);
            }
            return _parent.WorldMatrix.PreConcat(LocalMatrix);
        }
    }

    public Vector2 LocalToWorld(Vector2 local)
    {
        var p = WorldMatrix.MapPoint(local.X, local.Y);
        return new Vector2(p.X, p.Y);
    }

    public Vector2 WorldToLocal(Vector2 world)
    {
        if (!WorldMatrix.TryInvert(out var inv)) return new Vector2(float.NaN, float.NaN);
        var p = inv.MapPoint(world.X, world.Y);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The axis-aligned bounds of the rectangle in window pixels.</summary>
    public SKRect WorldBounds => WorldMatrix.MapRect(Rect);

    /// <summary>The world scale along x (the product of the ancestors' scales and the canvas scale).</summary>
    public Vector2 LossyScale
    {
        get
        {
            var m = WorldMatrix;
            return new Vector2(MathF.Sqrt(m.ScaleX * m.ScaleX + m.SkewY * m.SkewY), MathF.Sqrt(m.SkewX * m.SkewX + m.ScaleY * m.ScaleY));
        }
    }

    // ---- tree ----

    /// <summary>Adds <paramref name="child"/> under <see cref="Content"/> and returns it.</summary>
    public T Add<T>(T child) where T : View
    {
        child.Attach(Content, false);
        return child;
    }

    /// <summary>
    /// Moves this view under <paramref name="parent"/>'s <see cref="Content"/> (as its last child), like
    /// <see cref="Add{T}"/>. Null detaches it.
    /// </summary>
    public void SetParent(View? parent, bool keepWorldPosition = false) => Attach(parent?.Content, keepWorldPosition);

    /// <summary>Puts one of a composite's own parts directly under it, past <see cref="Content"/>.</summary>
    protected internal T AddPart<T>(T part) where T : View
    {
        part.Attach(this, false);
        return part;
    }

    private void Attach(View? parent, bool keepWorldPosition)
    {
        if (parent == _parent) return;
        if (IsDestroyed) throw new InvalidOperationException($"View '{Name}' is destroyed.");
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"View '{Name}' cannot be placed under itself.");
        var world = keepWorldPosition ? Position : default;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        SetUi(parent?._ui);
        if (keepWorldPosition && parent != null) Position = world;
    }

    internal void SetUi(UiRoot? ui)
    {
        if (_ui == ui) return;
        var old = _ui;
        _ui = ui;
        if (old != null) old.Detached(this, destroyed: false);
        foreach (var c in _children) c.SetUi(ui);
    }

    public int SiblingIndex
    {
        get => _parent?._children.IndexOf(this) ?? 0;
        set => SetSiblingIndex(value);
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        var list = _parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Destroys this view and its subtree at the end of the frame (at once when detached).</summary>
    public void Destroy()
    {
        if (IsDestroyed || _destroyQueued) return;
        if (_ui == null) { DestroyNow(); return; }
        _destroyQueued = true;
        _ui.QueueDestroy(this);
    }

    private bool _destroyQueued;

    /// <summary>Hidden from the rest of the frame once Destroy was called.</summary>
    public bool IsDestroying => _destroyQueued || IsDestroyed;

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        for (var i = _children.Count - 1; i >= 0; i--) _children[i].DestroyNow();
        IsDestroyed = true;
        Layer?.Dispose();
        Layer = null;
        try { OnDestroy(); }
        finally
        {
            var ui = _ui;
            _parent?._children.Remove(this);
            _parent = null;
            _ui = null;
            ui?.Detached(this, destroyed: true);
        }
    }

    /// <summary>Destroys every child (at the end of the frame).</summary>
    public void DestroyChildren()
    {
        foreach (var c in _children) c.Destroy();
    }

    /// <summary>A descendant by a slash-separated path of child names ("Panel/Ok"), or null.</summary>
    public View? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var v = this;
        foreach (var part in path.Split('/'))
        {
            View? next = null;
            foreach (var c in v._children)
                if (c.Name == part && !c.IsDestroying) { next = c; break; }
            if (next == null) return null;
            v = next;
        }
        return v;
    }

    /// <summary>The first descendant (depth first) with this name, or null.</summary>
    public View? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.IsDestroying) continue;
            if (c.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>The first view with this tag in this subtree (this view included), or null.</summary>
    public View? FindWithTag(string tag)
    {
        if (Tag == tag && !IsDestroying) return this;
        foreach (var c in _children)
        {
            var d = c.FindWithTag(tag);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>This view when it is a <typeparamref name="T"/>, else its first behaviour of that type.</summary>
    public T? GetComponent<T>() where T : class
    {
        if (this is T t) return t;
        if (_behaviours != null)
            foreach (var b in _behaviours)
                if (b is T bt) return bt;
        return null;
    }

    /// <summary>Depth-first search of this subtree (this view first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (IsDestroying || (!includeInactive && !_active)) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var c in _children)
        {
            var d = c.GetComponentInChildren<T>(includeInactive);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>This view or the nearest ancestor with such a component.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var v = this; v != null; v = v._parent)
        {
            var c = v.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Appends every match in this subtree, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (IsDestroying || (!includeInactive && !_active)) return;
        if (this is T t) results.Add(t);
        if (_behaviours != null)
            foreach (var b in _behaviours)
                if (b is T bt) results.Add(bt);
        foreach (var c in _children) c.GetComponentsInChildren(results, includeInactive);
    }

    // ---- behaviours ----

    /// <summary>Attaches a behaviour (animator, tilt effect, …); it is updated after this view's own Update.</summary>
    public T AddBehaviour<T>(T behaviour) where T : Behaviour
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        if (behaviour.Owner != null) throw new InvalidOperationException("The behaviour already belongs to a view.");
        (_behaviours ??= new List<Behaviour>()).Add(behaviour);
        behaviour.Attach(this);
        return behaviour;
    }

    public void RemoveBehaviour(Behaviour behaviour)
    {
        if (_behaviours != null && _behaviours.Remove(behaviour)) behaviour.Detach();
    }

    internal List<Behaviour>? Behaviours => _behaviours;

    // ---- routines ----

    /// <summary>Starts a stepped routine owned by this view; it runs to its first yield at once.</summary>
    public Routine StartRoutine(System.Collections.IEnumerator routine, Func<bool>? abortWhen = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var ui = _ui ?? throw new InvalidOperationException($"View '{Name}' is not attached to a root; routines need its clock.");
        return ui.Scheduler.Start(this, routine, abortWhen);
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => _ui?.Scheduler.StopAll(this);

    // ---- frame hooks ----

    /// <summary>Called once, just before the first Update this view gets (when it is first active in a frame).</summary>
    protected internal virtual void Start() { }

    internal bool Started;

    /// <summary>Called once per frame on every active view, parents before children.</summary>
    protected internal virtual void Update(float dt) { }

    /// <summary>Draws this view in local space; the rectangle is <see cref="Rect"/>.</summary>
    protected internal virtual void Draw(SKCanvas canvas, DrawContext context) { }

    /// <summary>Starts clipping the children (the canvas is already saved); the rectangle is in local space.</summary>
    protected internal virtual void BeginChildClip(SKCanvas canvas, SKRect rect, DrawContext context) => canvas.ClipRect(rect, SKClipOperation.Intersect, true);

    /// <summary>Ends clipping the children, before the canvas is restored.</summary>
    protected internal virtual void EndChildClip(SKCanvas canvas, SKRect rect, DrawContext context) { }

    /// <summary>Layout pass, first step (children before parents): work out preferred sizes.</summary>
    protected internal virtual void CalculateLayout() { }

    /// <summary>Layout pass, second step (parents before children): place children.</summary>
    protected internal virtual void ApplyLayout() { }

    /// <summary>Preferred size for layout groups; defaults to the current size.</summary>
    public virtual float PreferredWidth => Size.X;
    public virtual float PreferredHeight => Size.Y;

    /// <summary>Share of the spare room a layout group that controls sizes gives this view.</summary>
    public float FlexibleWidth { get; set; }
    public float FlexibleHeight { get; set; }

    protected virtual void OnActiveChanged(bool active) { }
    protected virtual void OnDestroy() { }

    // ---- hit testing ----

    /// <summary>Whether a point in local space is on this view.</summary>
    public virtual bool HitTest(Vector2 local)
    {
        if (HitTestOverride != null) return HitTestOverride(this, local);
        var r = Rect;
        return local.X >= r.Left && local.X < r.Right && local.Y >= r.Top && local.Y < r.Bottom;
    }

    // ---- pointer and key events (see EventSystem for who gets what) ----

    public event Action<PointerEvent>? PointerDown;
    public event Action<PointerEvent>? PointerUp;
    public event Action<PointerEvent>? PointerEnter;
    public event Action<PointerEvent>? PointerExit;
    public event Action<PointerEvent>? Clicked;
    public event Action<PointerEvent>? Dropped;

    /// <summary>Return true to take the press; this view then gets the matching release and click.</summary>
    protected internal virtual bool OnPointerDown(PointerEvent e)
    {
        if (PointerDown == null) return false;
        PointerDown(e);
        return true;
    }

    protected internal virtual void OnPointerUp(PointerEvent e) => PointerUp?.Invoke(e);

    /// <summary>Return true to take the click (press and release on this view without a drag).</summary>
    protected internal virtual bool OnClick(PointerEvent e)
    {
        if (Clicked == null) return false;
        Clicked(e);
        return true;
    }

    protected internal virtual void OnPointerEnter(PointerEvent e) => PointerEnter?.Invoke(e);
    protected internal virtual void OnPointerExit(PointerEvent e) => PointerExit?.Invoke(e);

    /// <summary>Whether this view takes drags that start on it or on its descendants.</summary>
    protected internal virtual bool HandlesDrag => false;

    /// <summary>A drag starts on this view; set <see cref="PointerEvent.Dragged"/> to null to refuse it.</summary>
    protected internal virtual void OnBeginDrag(PointerEvent e) { }
    protected internal virtual void OnDrag(PointerEvent e) { }
    protected internal virtual void OnEndDrag(PointerEvent e) { }

    /// <summary>Return true to take a drop of <see cref="PointerEvent.Dragged"/>.</summary>
    protected internal virtual bool OnDrop(PointerEvent e)
    {
        if (Dropped == null) return false;
        Dropped(e);
        return true;
    }

    /// <summary>Mouse wheel over this view; return true to take it.</summary>
    protected internal virtual bool OnScroll(PointerEvent e, Vector2 delta) => false;

    /// <summary>Whether a press on this view gives it the keyboard focus.</summary>
    protected internal virtual bool Focusable => false;

    protected internal virtual void OnFocus() { }
    protected internal virtual void OnBlur() { }

    /// <summary>A key while this view has the focus; return true when used.</summary>
    protected internal virtual bool OnKey(Hosting.HostKey key) => false;

    /// <summary>Typed text while this view has the focus.</summary>
    protected internal virtual void OnText(ReadOnlySpan<char> text) { }

    public override string ToString() => Name;
}

/// <summary>A read-only view of a view's children whose enumerator is a struct.</summary>
public readonly struct ChildList : IReadOnlyList<View>
{
    private readonly List<View> _list;

    internal ChildList(List<View> list) => _list = list;

    public int Count => _list.Count;
    public View this[int index] => _list[index];
    public List<View>.Enumerator GetEnumerator() => _list.GetEnumerator();
    IEnumerator<View> IEnumerable<View>.GetEnumerator() => _list.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => _list.GetEnumerator();
}

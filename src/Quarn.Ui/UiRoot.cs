using System.Numerics;
using Quarn.Ui.Hosting;
using Quarn.Ui.Input;
using Quarn.Ui.Routines;
using SkiaSharp;

namespace Quarn.Ui;

/// <summary>
/// The top of the view tree and the frame driver a host calls once per frame.
/// </summary>
/// <remarks>
/// The reference canvas (1280x800 landscape, 800x1280 when the window is taller than wide) is scaled
/// uniformly so that it fits the window; the canvas then grows along the longer side ("expand"), so
/// anchored layouts use the extra room. Canvas units times <see cref="CanvasScale"/> are window pixels.
/// One frame: input dispatch, Update (parents first), routines, layout, draw, then destroys.
/// </remarks>
public sealed class UiRoot : IFrameDriver, IAppLifecycle
{
    private readonly List<View> _destroyQueue = new(16);
    private readonly List<View> _updateStack = new(64);
    private readonly DrawContext _drawContext;
    private bool _quitRequested;

    public UiRoot(IClipboard? clipboard = null, Resources.ResourceRegistry? resources = null)
    {
        Clipboard = clipboard ?? new MemoryClipboard();
        Resources = resources ?? new Resources.ResourceRegistry();
        Events = new EventSystem(this);
        Input = new UiInput();
        Scheduler = new Scheduler(() => Time, () => FrameCount, this);
        _drawContext = new DrawContext(this);
        Canvas = new View("Canvas");
        Canvas.Stretch();
        Canvas.Pivot = Vector2.Zero;
        Canvas.SetUi(this);
        Resize(1280, 800);
    }

    /// <summary>The root view; screens go under it.</summary>
    public View Canvas { get; }

    public Vector2 ReferenceLandscape { get; set; } = new(1280, 800);
    public Vector2 ReferencePortrait { get; set; } = new(800, 1280);

    public IClipboard Clipboard { get; set; }
    public IUrlOpener? UrlOpener { get; set; }
    public Resources.ResourceRegistry Resources { get; set; }

    public EventSystem Events { get; }
    public UiInput Input { get; }
    internal Scheduler Scheduler { get; }

    /// <summary>Seconds of frame time since the root started.</summary>
    public double Time { get; private set; }

    /// <summary>The frame time of the current frame, in seconds.</summary>
    public float DeltaTime { get; private set; }

    public long FrameCount { get; private set; }

    /// <summary>Window size in pixels.</summary>
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    public bool IsPortrait => ScreenHeight > ScreenWidth;

    /// <summary>Window pixels per canvas unit.</summary>
    public float CanvasScale { get; private set; } = 1f;

    /// <summary>The canvas in canvas units: the reference size, grown along one side to the window's aspect.</summary>
    public Vector2 CanvasSize { get; private set; }

    /// <summary>The part of the window that is safe to draw controls in, in pixels. The host may set it; it defaults to the whole window.</summary>
    public SKRect? SafeAreaOverride { get; set; }

    public SKRect SafeArea => SafeAreaOverride ?? new SKRect(0, 0, ScreenWidth, ScreenHeight);

    /// <summary>Colour the window is cleared to before drawing.</summary>
    public SKColor ClearColor { get; set; } = Drawing.Palette.Night;

    /// <summary>Outlines every view's rectangle (a layout debugging aid).</summary>
    public bool DebugOutlines { get; set; }

    // What lies under a large opaque kept bitmap is clipped away (off only to compare pictures in tests).
    internal bool Occlusion { get; set; } = true;

    public bool QuitRequested => _quitRequested;

    public void RequestQuit() => _quitRequested = true;

    /// <summary>Called after input dispatch and before the views update, for controllers that are not views.</summary>
    public event Action<float>? BeforeUpdate;

    public View? Focused => Events.Focused;

    /// <summary>The first view under the canvas with this tag (for example the "GameController").</summary>
    public View? FindWithTag(string tag) => Canvas.FindWithTag(tag);

    /// <summary>The application went to the background (true) or came back (false).</summary>
    public event Action<bool>? Paused;

    /// <summary>The application is about to end; save what must survive.</summary>
    public event Action? Quitting;

    /// <summary>Files were dropped on the window (their paths, valid during the call).</summary>
    public event Action<IReadOnlyList<string>>? FilesDropped;

    public bool IsPaused { get; private set; }

    void IAppLifecycle.SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Paused?.Invoke(paused);
    }

    void IAppLifecycle.Quit() => Quitting?.Invoke();

    /// <summary>Sets the window size and recomputes the canvas scale.</summary>
    public void Resize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
        var reference = IsPortrait ? ReferencePortrait : ReferenceLandscape;
        CanvasScale = MathF.Min(ScreenWidth / reference.X, ScreenHeight / reference.Y);
        CanvasSize = new Vector2(ScreenWidth / CanvasScale, ScreenHeight / CanvasScale);
    }

    /// <summary>Converts a window position to canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => screen / CanvasScale;

    public void Frame(InputFrame input, float dt, SKCanvas canvas, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(canvas);
        if (width != ScreenWidth || height != ScreenHeight) Resize(width, height);
        if (!(dt >= 0) || float.IsInfinity(dt)) dt = 0;
        DeltaTime = dt;
        Time += dt;
        FrameCount++;
        if (input.QuitRequested) _quitRequested = true;

        Input.Poll(input);
        Events.Dispatch(input);
        if (input.DroppedFiles.Count > 0) FilesDropped?.Invoke(input.DroppedFiles);
        BeforeUpdate?.Invoke(dt);
        UpdateViews(dt);
        Scheduler.ResumeAll();
        Layout.LayoutPass.Run(Canvas);
        Draw(canvas);
        ProcessDestroys();
    }

    private void UpdateViews(float dt)
    {
        var stack = _updateStack;
        stack.Clear();
        stack.Add(Canvas);
        while (stack.Count > 0)
        {
            var v = stack[^1];
            stack.RemoveAt(stack.Count - 1);
            if (!v.Active || v.IsDestroying || v.Ui != this) continue;
            if (!v.Started)
            {
                v.Started = true;
                v.Start();
            }
            v.Update(dt);
            var behaviours = v.Behaviours;
            if (behaviours != null)
                for (var i = 0; i < behaviours.Count; i++)
                    if (behaviours[i].Enabled) behaviours[i].Update(dt);
            for (var i = v.ChildCount - 1; i >= 0; i--) stack.Add(v.GetChild(i));
        }
    }

    /// <summary>Draws the tree without running a frame (used by the headless host for extra shots).</summary>
    public void Draw(SKCanvas canvas)
    {
        canvas.ResetMatrix();
        _drawContext.Alpha = 1f;
        Drawing.ViewPainter.DrawTree(canvas, Canvas, _drawContext, DebugOutlines, ClearColor, Occlusion);
        canvas.ResetMatrix();
    }

    internal void QueueDestroy(View view) => _destroyQueue.Add(view);

    private void ProcessDestroys()
    {
        // Destroys queued by OnDestroy handlers run in the same pass.
        for (var i = 0; i < _destroyQueue.Count; i++) _destroyQueue[i].DestroyNow();
        _destroyQueue.Clear();
    }

    /// <summary>A view left this root: no event reaches it any more; its routines end only if it was destroyed (a detached view's wait).</summary>
    internal void Detached(View view, bool destroyed)
    {
        Events.Forget(view);
        if (destroyed) Scheduler.OwnerGone(view);
    }
}

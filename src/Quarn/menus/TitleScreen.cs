/*
 * Runs the title screen: it creates or reuses the single title on a canvas, fills it with one
 * panel per stage, and hands over to the main menu on a touch. Each frame reads the arrow keys,
 * advances the carousel and then places the views. The carousel works in normalized scroll
 * position, where neighbouring stages lie sectionWidth apart; the stage nearest to that position
 * becomes currentStageIndex and is saved in the preferences. After a release, a small state
 * machine glides the position onto a whole stage. Templates must be registered and init must have
 * run before the frame logic does anything.
 */
using System.Collections;
using System.Numerics;
using Quarn.Model;
using Quarn.Services;
using Quarn.Table;
using Quarn.Ui;
using Quarn.Ui.Hosting;
using Quarn.Ui.Layout;
using Quarn.Ui.Resources;
using Quarn.Ui.Text;
using Quarn.Ui.Widgets;

namespace Quarn.Menus;

/// <summary>
/// The title: the QUARN picture, the emblem, the credits line, a prompt to touch, and the carousel
/// of stages, which snaps to whole stages after a drag or a flick. The stage in the middle is the
/// chosen one.
/// </summary>
public sealed partial class TitleScreen : View
{
    /// <summary>
    /// With inertia, a drag goes Touch, Inertia, Release, None; without it, Touch, then Drive or
    /// Release, then None. None means the carousel rests on a stage.
    /// </summary>
    public enum Mode { None = 0, Touch = 1, Inertia = 2, Drive = 3, Release = 4 }

    public const string TemplateName = "TitleScreen";
    /// <summary>
    /// Glide speed per stage, in normalized position per second: five stages move at 0.1 a second.
    /// Without inertia it also sets how far a button press nudges the carousel.
    /// </summary>
    public const float adjustSpeed = 0.02f;
    /// <summary>
    /// Coasting ends once the speed falls to this value times the stage count, 0.05 a second for
    /// five stages.
    /// </summary>
    public const float driveSpeed = 0.01f;
    /// <summary>
    /// At zero, any movement left at release counts as a flick towards the neighbouring stage.
    /// </summary>
    public const float minVelocity = 0f;
    /// <summary>
    /// Ticks are gathered until more than this many seconds have passed. At 240 frames a second the
    /// third tick does the work, with about 0.0125 s.
    /// </summary>
    public const float minTime = 0.01f;

    /// <summary>Share of a section the previous and next buttons jump, just past half-way.</summary>
    public const float JumpShare = 0.52f;

    // ---- set by the template ----

    public TitleSheen Mask { get; internal set; } = null!;
    public Image shadow { get; internal set; } = null!;
    /// <summary>
    /// Entry 1 is used when the text locale is 2, entry 0 otherwise; Build fills entry 1 from entry
    /// 0 when its own picture is missing.
    /// </summary>
    public Sprite?[] titleMask { get; } = new Sprite?[2];
    public Sprite?[] menuMask { get; } = new Sprite?[2];
    public CarouselScrollView stageScrollView { get; internal set; } = null!;
    public Button prevStageButton { get; internal set; } = null!;
    public Button nextStageButton { get; internal set; } = null!;
    public Label prompt { get; internal set; } = null!;
    public Image velmorLogo { get; internal set; } = null!;
    public ParallaxEffect table { get; internal set; } = null!;
    public Label copyright { get; internal set; } = null!;
    internal Image maskTitle { get; set; } = null!;
    internal View titleHolder { get; set; } = null!;
    internal View carouselHolder { get; set; } = null!;

    // ---- state ----

    public IMenuController game { get; private set; } = null!;
    /// <summary>
    /// Set at the end of the first init. Until then CarouselTick and Arrange do nothing; afterwards
    /// init no longer rebuilds the panels.
    /// </summary>
    public bool maked { get; private set; }
    public List<StagePanel> stages { get; } = new();
    public ScrollView scrollView => stageScrollView;
    public bool resizing { get; private set; }
    /// <summary>
    /// The size the panels were last laid out for. When the scroll view's real size differs from
    /// it, CarouselTick starts Resize.
    /// </summary>
    public Vector2 viewSize { get; private set; }
    public float sectionWidth { get; private set; }
    public float lastScrollPosition { get; private set; }
    public float lastScrollVelocity { get; private set; }
    public Mode mode { get; private set; }
    public bool inertia { get; private set; }
    public int targetIndex { get; private set; }
    /// <summary>
    /// Stays -1 until a stage is chosen, which makes Current null.
    /// </summary>
    public int currentStageIndex { get; private set; } = -1;
    /// <summary>
    /// Time gathered since the last processed tick; speeds and glide steps are computed from it, so
    /// it is zeroed once used.
    /// </summary>
    private float deltaTime;
    private bool _selectable;
    /// <summary>
    /// One object handed to all stage panels, so setting Large here switches growth for the whole
    /// carousel at once.
    /// </summary>
    private readonly StagePanel.Shared _panels = new();
    private readonly TableContext _tableContext = new();

    // The table's thumbnail has its own size: scale it to the frame the panel gives it.
    private sealed class FitBoard(Board board) : Behaviour
    {
        protected override void Update(float dt)
        {
            var side = MathF.Min(Owner!.Size.X, Owner.Size.Y);
            var natural = board.Size.X;
            if (natural <= 0) return;
            // The divisor leaves a margin around the board: a frame side of 224 and a natural
            // width of 200 give a scale of 1, so the board fills 200 of the 224.
            var k = side / natural / (1 + 0.12f);
            if (board.Scale.X != k) board.Scale = new Vector2(k, k);
        }
    }

    /// <summary>The main menu was opened over the title.</summary>
    public bool MenuOpen { get; private set; }

    private TitleScreen() : base("TitleScreen") { }

    private GameServices Services => GameServices.Of(this);

    // ---- class operations ----

    /// <summary>The title screen on the same screen as <paramref name="anyView"/>, if there is one.</summary>
    public static TitleScreen? titleScreen(View anyView)
    {
        var canvas = anyView?.Ui?.Canvas;
        // A title already being destroyed counts as absent, so make can build a new one right
        // after destroy.
        return canvas?.GetComponentInChildren<TitleScreen>(includeInactive: true) is { IsDestroying: false } t ? t : null;
    }

    /// <summary>Shows the title under <paramref name="parent"/> (the one already there is kept unless <paramref name="rebuild"/>).</summary>
    public static TitleScreen make(View parent, IMenuController game, bool skip, bool rebuild = false)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(game);
        var ui = parent.Ui ?? throw new InvalidOperationException("The title needs a parent on the screen.");
        // Both templates are registered together, so testing for one is enough.
        if (!ui.Resources.HasTemplate(TemplateName)) RegisterTemplates(ui.Resources);
        if (rebuild) destroy(parent);
        var title = titleScreen(parent);
        if (title == null)
        {
            title = ui.Resources.Instantiate<TitleScreen>(TemplateName, parent);
            title.game = game;
        }
        // A kept title also takes the new controller and goes through init again, which then
        // resets its state but leaves the panels in place.
        title.game = game;
        title.init(skip);
        return title;
    }

    /// <summary>Removes the title from the screen of <paramref name="anyView"/>.</summary>
    public static void destroy(View anyView)
    {
        if (titleScreen(anyView) is { } t)
        {
            t.Active = false;
            t.Destroy();
        }
    }

    /// <summary>Puts the title's and the stage panel's templates into a registry.</summary>
    public static void RegisterTemplates(ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.AddTemplate(TemplateName, Build);
        resources.AddTemplate(StagePanel.TemplateName, StagePanel.Build);
    }

    // ---- properties ----

    public bool reactable
    {
        get => table.reactable;
        set => table.reactable = value;
    }

    public int StageCount => stages.Count;

    /// <summary>The stage nearest to the carousel's position.</summary>
    public int StageScrollIndex
    {
        // With five stages a section is 0.25, so position 0.6 is 2.4 sections and gives stage 2.
        // Exact halves go to the even stage, and positions past the ends are clamped. Without
        // stages, or with a single one, the result is 0.
        get
        {
            if (stages.Count == 0 || sectionWidth <= 0) return 0;
            var p = scrollView.HorizontalNormalizedPosition / sectionWidth;
            return Math.Clamp((int)MathF.Round(p, MidpointRounding.ToEven), 0, stages.Count - 1);
        }
        set
        {
            // An index out of range is ignored, leaving both stage and position as they were.
            // Otherwise the index is set along with the position, so the next tick sees no change
            // and doesn't call onChangeStage.
            if (value < 0 || value >= stages.Count) return;
            currentStageIndex = value;
            scrollView.HorizontalNormalizedPosition = value * sectionWidth;
        }
    }

    public int StageScrollAdjacentIndex
    {
        // The neighbour on the side the position leans to: 2.4 sections give stage 3, and 2.6 give
        // stage 2. Exactly on a stage it is the next one, which at the last stage lies beyond the
        // end; Glide replaces such a target with the current stage.
        get
        {
            if (sectionWidth <= 0) return StageScrollIndex;
            var p = scrollView.HorizontalNormalizedPosition / sectionWidth;
            var r = MathF.Round(p, MidpointRounding.ToEven);
            return StageScrollIndex + (p - r >= 0 ? 1 : -1);
        }
    }

    /// <summary>Moves the carousel towards the next stage in the sign's direction.</summary>
    public float StageScrollAdd
    {
        set
        {
            // Only the sign counts, and zero means forward. With inertia, a step from stage 2 of
            // five lands at 2.52 sections, already nearest to stage 3. Without it the step reaches
            // only 2.1, and the velocity set below makes the Touch case choose stage 3.
            var s = value >= 0 ? 1 : -1;
            var c = inertia ? JumpShare : adjustSpeed * stages.Count;
            scrollView.HorizontalNormalizedPosition = sectionWidth * (currentStageIndex + c * s);
            lastScrollVelocity = s;
        }
    }

    public bool StageSelectable
    {
        get => _selectable;
        set
        {
            // Also locks dragging and hides the stage names and both arrows, so the carousel looks
            // and acts fixed while no choice is possible.
            _selectable = value;
            stageScrollView.Locked = !value;
            foreach (var p in stages) p.NameImage.Active = value;
            prevStageButton.Active = nextStageButton.Active = value;
        }
    }

    public Vector2 sizeRect => scrollView.Size;

    public float getCenter(int index) =>
        sectionWidth * (index >= 0 && index < stages.Count ? index : currentStageIndex);

    // ---- init ----

    private void init(bool skip)
    {
        UiLog.Write(this, "TitleScreen");
        game.EnterTitle();
        game.Fader = true;
        var k = Services.Text.Locale == 2 ? 1 : 0;
        // One-time setup. viewSize must be read before BuildPanels, which sizes the panels with
        // it.
        if (!maked)
        {
            SetAsLastSibling();
            Mask.Sprite = titleMask[k];
            shadow.Sprite = TitleFor(k);
            maskTitle.Sprite = shadow.Sprite;
            copyright.Text = Markup.Escape(Services.Text.S(Cns.Nam.Copyright));
            inertia = scrollView.Inertia;
            viewSize = sizeRect;
            BuildPanels();
        }
        _panels.Large = false;
        // Must come before onChangeStage, which returns at once while the title isn't reactable.
        reactable = true;
        // Needs the panels and sectionWidth from BuildPanels. If the saved index is outside the
        // built stages, the setter ignores it and the next working tick adopts the stage nearest
        // to the scroll position.
        StageScrollIndex = game.preferences.stageIndex;
        lastScrollPosition = scrollView.HorizontalNormalizedPosition;
        lastScrollVelocity = 0;
        // -1 stands for no previous stage: nothing is switched off and the current panel starts to
        // react.
        onChangeStage(-1);
        StageSelectable = false;
        Services.Sound.SoundMute = false;
        maked = true;
        if (skip) gotoMainMenu(true);
    }

    /// <summary>
    /// Falls back from the second picture to the first, and to null when neither is found.
    /// </summary>
    private Sprite? TitleFor(int k)
    {
        var res = Ui!.Resources;
        var name = k == 1 ? "Title/2" : "Title";
        return res.TryGetSprite(name, out var s) ? s : res.TryGetSprite("Title", out s) ? s : null;
    }

    private void BuildPanels()
    {
        var res = Ui!.Resources;
        var presets = QuarnStage.Presets;
        // The secret stages are the last presets, so leaving them out only shortens the count and
        // keeps the other indices unchanged.
        var count = game.preferences.openSecretStage ? presets.Length : presets.Length - Cns.secretStageCount;
        foreach (var p in stages) p.Destroy();
        stages.Clear();
        for (var i = 0; i < count; i++)
        {
            var stage = presets[i];
            var panel = res.Instantiate<StagePanel>(StagePanel.TemplateName, scrollView.Content);
            panel.SetAsLastSibling();
            panel.SizeDelta = viewSize;
            panel.index = i;
            panel.shared = _panels;
            if (stage.name != null && res.TryGetSprite(stage.name, out var pic)) panel.NameImage.Sprite = pic;
            var board = Board.makeThumbnail(panel.boardFrame, new QuarnBoard(stage.size, stage.stones), _tableContext);
            // The board and its light as one bitmap, opaque but at its rim: the light is not blended afresh as the panel glides.
            panel.boardFrame.CacheAsBitmap = true;
            panel.boardFrame.CacheMargin = 48;
            panel.boardFrame.AddBehaviour(new FitBoard(board));
            panel.Reactable = false;
            stages.Add(panel);
        }
        // The content is as wide as all panels, but the view covers one of them, so scrolling
        // spans one panel width fewer. Five panels of 400 make 2000 with a range of 1600; stage 2
        // starts at 800, which is 0.5, or two sections of 0.25. A single stage has no range, hence
        // 0.
        sectionWidth = stages.Count > 1 ? 1f / (stages.Count - 1) : 0;
        LayoutPanels();
    }

    private void LayoutPanels()
    {
        var content = scrollView.Content;
        content.SizeDelta = new Vector2(viewSize.X * stages.Count, 0);
        for (var i = 0; i < stages.Count; i++)
        {
            var p = stages[i];
            // Anchoring to a single corner keeps each panel at viewSize; stretched anchors would
            // make it follow the wide content.
            p.SetAnchors(Vector2.Zero, Vector2.Zero, Vector2.Zero);
            p.SizeDelta = viewSize;
            p.AnchoredPosition = new Vector2(i * viewSize.X, 0);
        }
    }

    // ---- the main menu ----

    public void onTouchTitleScreen()
    {
        if (MenuOpen) return;
        Services.Sound.SoundEffect = Sound.SE.OK;
        gotoMainMenu(false);
    }

    public void gotoMainMenu(bool skip)
    {
        var k = Services.Text.Locale == 2 ? 1 : 0;
        Mask.Sprite = menuMask[k];
        // While this is off, onChangeStage returns early, so choosing another stage under the menu
        // doesn't start its tilt again.
        reactable = false;
        if (Current is { } panel) panel.Reactable = false;
        if (game.DeskTop != null) game.DeskTop.reactable = false;
        prompt.Active = false;
        shadow.Active = false;
        velmorLogo.Active = false;
        // From here on Arrange shrinks the title and makes room for the menu, and further touches
        // on the title are ignored.
        MenuOpen = true;
        MainMenu.make(this, game, this, skip);
    }

    /// <summary>The main menu closed: the title waits under the panel that opened.</summary>
    internal void MenuClosed() => StageSelectable = false;

    private StagePanel? Current => currentStageIndex >= 0 && currentStageIndex < stages.Count ? stages[currentStageIndex] : null;

    public void onPushStageSelectButton(int direction)
    {
        if (!_selectable) return;
        // The position jumps at once; the mode set below lets the following ticks settle it. A
        // mode already running is kept.
        StageScrollAdd = direction;
        // Keys and the mouse wheel step without a press: start the release logic as a press would.
        if (mode == Mode.None) mode = inertia ? Mode.Inertia : Mode.Touch;
    }

    public void onChangeStage(int old)
    {
        // Moves the tilt from the old stage's panel to the current one, so currentStageIndex must
        // be updated before the call.
        if (!reactable) return;
        if (old >= 0 && old < stages.Count)
        {
            stages[old].Reactable = false;
            if (game.DeskTop != null) game.DeskTop.reactable = false;
        }
        if (Current is { } panel) panel.Reactable = true;
        if (game.DeskTop != null) game.DeskTop.reactable = true;
    }

    // ---- carousel ----

    protected override void Update(float dt)
    {
        // While a text field has the focus, the arrow keys don't turn the carousel.
        if (_selectable && Ui is { } ui && ui.Focused is not TextInput)
        {
            if (ui.Input.WasPressed(HostKey.Left)) onPushStageSelectButton(-1);
            else if (ui.Input.WasPressed(HostKey.Right)) onPushStageSelectButton(1);
        }
        CarouselTick(dt, Ui?.Input.PrimaryDown ?? false);
        Arrange();
        KeepScreenCached();
    }

    // ---- the screen's kept bitmap ----

    private View? _screen;
    private bool _screenWasCached;
    private float _screenMargin;

    // The title's screen (its background, the title, the menus over it) is drawn from one opaque bitmap,
    // copied rather than blended each frame; what moves (the carousel, a turning dial) goes over it.
    private void KeepScreenCached()
    {
        // Does its work once, at the first frame in which the title has a parent on a screen.
        if (_screen != null || Ui is not { } ui || Parent == null) return;
        // Climbs to the ancestor directly under the canvas, since that view holds the background
        // and the menus as well.
        var screen = Parent;
        while (screen.Parent != null && screen.Parent != ui.Canvas) screen = screen.Parent;
        _screen = screen;
        _screenWasCached = screen.CacheAsBitmap;
        _screenMargin = screen.CacheMargin;
        // A screen that was cached before keeps its own settings, and OnDestroy leaves it alone
        // too.
        if (_screenWasCached) return;
        screen.CacheAsBitmap = true;
        screen.CacheMargin = 0;
    }

    protected override void OnDestroy()
    {
        // Only undoes what KeepScreenCached changed, since the screen can outlive the title.
        if (_screen == null || _screenWasCached) return;
        _screen.CacheAsBitmap = false;
        _screen.CacheMargin = _screenMargin;
    }

    /// <summary>One frame of the carousel, with the primary button held or not.</summary>
    public void CarouselTick(float dt, bool held)
    {
        deltaTime += dt;
        if (deltaTime <= minTime || !maked || resizing) return;
        // The panels no longer match the view, so positions mean nothing until Resize has laid
        // them out again.
        if (sizeRect != viewSize)
        {
            StartRoutine(Resize());
            return;
        }
        // The choice follows the position even in mid-drag: passing half-way to a neighbour
        // selects and saves it.
        if (currentStageIndex != StageScrollIndex)
        {
            var old = currentStageIndex;
            currentStageIndex = StageScrollIndex;
            game.preferences.stageIndex = currentStageIndex;
            onChangeStage(old);
        }
        if (!game.InMenu)
        {
            deltaTime = 0;
            return;
        }
        var position = scrollView.HorizontalNormalizedPosition;
        // Velocity is measured only while held or coasting. After a release without inertia, the
        // last measured value, or the one a button press set, survives for the Touch case to read.
        if (held || mode == Mode.Inertia)
        {
            lastScrollVelocity = (position - lastScrollPosition) / deltaTime;
            lastScrollPosition = position;
        }
        if (held)
        {
            mode = Mode.Touch;
            deltaTime = 0;
            return;
        }
        var n = stages.Count;
        var v = lastScrollVelocity;
        switch (mode)
        {
            case Mode.Touch when inertia:
                mode = Mode.Inertia;
                goto case Mode.Inertia;
            case Mode.Inertia:
                // Still coasting fast enough: leave the scroll view to move by itself and look
                // again at the next tick.
                if (MathF.Abs(v) > driveSpeed * n) break;
                targetIndex = StageScrollIndex;
                mode = Mode.Release;
                Glide();
                break;
            case Mode.Touch:
                targetIndex = StageScrollIndex;
                if (MathF.Abs(v) > minVelocity * n)
                {
                    var a = StageScrollAdjacentIndex;
                    // The neighbour is taken only if it lies the way the carousel was moving. At
                    // 2.3 sections, moving forward gives stage 3; moving back keeps stage 2, the
                    // nearest.
                    if ((v < 0 && a < targetIndex) || (v >= 0 && a > targetIndex)) targetIndex = a;
                    mode = Mode.Drive;
                }
                else mode = Mode.Release;
                Glide();
                break;
            case Mode.Drive:
            case Mode.Release:
                Glide();
                break;
        }
        deltaTime = 0;
    }

    private void Glide()
    {
        var n = stages.Count;
        // The scroll view's own coasting would fight the glide.
        scrollView.StopMovement();
        // A target outside the stages falls back to the current one.
        var t = targetIndex >= 0 && targetIndex < n ? targetIndex : currentStageIndex;
        var position = scrollView.HorizontalNormalizedPosition;
        var d = sectionWidth * t - position;
        var step = deltaTime * adjustSpeed * n;
        // Within one step of the target it snaps, so it can't overshoot and swing. The tick has
        // just matched currentStageIndex to the nearest stage, and its setter puts the position
        // exactly there. For five stages, half a section of 0.125 takes about 1.25 s.
        if (MathF.Abs(d) <= step)
        {
            StageScrollIndex = currentStageIndex;
            mode = Mode.None;
        }
        else scrollView.HorizontalNormalizedPosition = position + step * MathF.Sign(d);
    }

    private IEnumerator Resize()
    {
        resizing = true;
        // Kept because the new layout can shift the scroll position, which would otherwise select
        // another stage.
        var target = currentStageIndex;
        var seen = sizeRect;
        var steady = 0;
        // Waits for ten frames in a row with the same size, so a window being dragged causes one
        // new layout at the end instead of one per frame.
        while (steady < 10)
        {
            yield return null;
            var now = sizeRect;
            if (now == seen) steady++;
            else
            {
                seen = now;
                steady = 0;
            }
        }
        reactable = false;
        viewSize = sizeRect;
        foreach (var p in stages) p.Reactable = false;
        LayoutPanels();
        yield return null;
        // The position is restored before resizing is cleared; until then CarouselTick stays idle
        // and can't save a wrong stage.
        StageScrollIndex = target;
        reactable = game.BeforeMenu;
        // Has an effect only if the line above made the title reactable again; otherwise the
        // panels stay still.
        onChangeStage(-1);
        resizing = false;
    }
}

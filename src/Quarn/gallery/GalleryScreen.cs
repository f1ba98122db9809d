using System.Numerics;
using Quarn.Assets;
using Quarn.Menus;
using Quarn.Services;
using Quarn.Ui;
using Quarn.Ui.Drawing;
using Quarn.Ui.Hosting;
using Quarn.Ui.Layout;
using Quarn.Ui.Widgets;
using SkiaSharp;
using Palette = Quarn.Ui.Drawing.Palette;

namespace Quarn.Gallery;

/// <summary>
/// The product's own showcase: every widget, the message box in its four looks, every generated
/// picture and sound, the splash, the tilt effect and sharing, on five tabs.
/// </summary>
public sealed partial class GalleryScreen : View
{
    public static readonly string[] TabNames = { "Widgets", "Dialogs", "Pictures", "Sounds", "Motion" };

    private readonly Platform? _platform;
    private readonly List<Button> _tabs = new();
    private readonly List<View> _pages = new();
    private View _header = null!;
    private HorizontalLayout _tabRow = null!;
    private Label _title = null!;
    private Label _subtitle = null!;
    private View _body = null!;
    private bool? _portrait;

    /// <summary>The tab shown (index into <see cref="TabNames"/>).</summary>
    public int CurrentTab { get; private set; } = -1;

    /// <summary>The result line of the dialogs tab ("OK pressed", "Cancelled", …).</summary>
    public string LastDialogResult { get; private set; } = "No dialog opened yet";

    private GameServices? _services;

    private GalleryScreen(Platform? platform) : base("Gallery") => _platform = platform;

    /// <summary>The services of the screen the gallery is on.</summary>
    public GameServices Services => _services ??= GameServices.Of(this);

    /// <summary>A root with the game's assets, the sound view and the gallery on services of its own.</summary>
    public static IFrameDriver CreateDriver(Platform platform) => CreateDriver(new GameServices(platform));

    /// <summary>A root with the game's assets, the sound view and the gallery, ready for a window or the headless host.</summary>
    /// <param name="services">Built on a machine's parts (<see cref="GameServices(Platform)"/>).</param>
    public static IFrameDriver CreateDriver(GameServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        var platform = services.Platform ?? throw new ArgumentException("The gallery needs services built on a machine's parts.", nameof(services));
        var ui = new UiRoot(platform.Clipboard) { UrlOpener = platform.UrlOpener };
        services.AttachTo(ui);
        AssetRegistry.RegisterPictures(ui.Resources);
        ModalDialogTemplate.Register(ui.Resources);
        ScreenMask.RegisterTemplate(ui.Resources);
        Splash.RegisterTemplate(ui.Resources);
        SoundView.make(services.Sound, ui.Canvas, platform.Audio, new SoundVolumes { seVolume = 0.8f, smVolume = 0.6f });
        Make(ui.Canvas, platform);
        return ui;
    }

    /// <summary>Builds the gallery under <paramref name="parent"/> (assets must be registered on its root).</summary>
    public static GalleryScreen Make(View parent, Platform? platform = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var g = new GalleryScreen(platform);
        g.SetParent(parent.Content);
        g.Stretch();
        g.Build();
        return g;
    }

    private void Build()
    {
        new GalleryBackdrop().SetParent(this);

        _body = new View("Body");
        _body.SetParent(this);

        _header = new View("Header");
        _header.SetParent(this);
        _title = new Label("Title", "QUARN <size=26><color=#F7F0DE>Gallery</color></size>", 44)
        {
            Bold = true, Wrap = false, Color = Palette.GoldLight, ShadowColor = new SKColor(0, 0, 0, 0x90), VerticalAlign = VerticalAlign.Middle,
        };
        _title.SetParent(_header);
        _subtitle = new Label("Subtitle", "Every widget, look, picture and sound of the game", 19)
        {
            Wrap = false, Color = Palette.IvoryShade, VerticalAlign = VerticalAlign.Middle, BestFit = true, MinFontSize = 12,
        };
        _subtitle.SetParent(_header);
        _tabRow = new HorizontalLayout("Tabs") { Spacing = 10, ChildAlignment = ChildAlignment.MiddleRight, ChildControlWidth = false, ChildControlHeight = false };
        _tabRow.SetParent(_header);
        for (var i = 0; i < TabNames.Length; i++)
        {
            var index = i;
            var tab = new Button("Tab " + TabNames[i], TabNames[i], ButtonLook.Teal) { SizeDelta = new Vector2(138, 54) };
            tab.Caption.FontSize = 24;
            tab.Click += () => ShowTab(index);
            tab.SetParent(_tabRow);
            _tabs.Add(tab);
        }

        _pages.Add(BuildWidgetsPage());
        _pages.Add(BuildDialogsPage());
        _pages.Add(BuildPicturesPage());
        _pages.Add(BuildSoundsPage());
        _pages.Add(BuildMotionPage());
        ShowTab(0);
        Arrange();
    }

    /// <summary>Switches to a tab.</summary>
    public void ShowTab(int index)
    {
        if (index < 0 || index >= _pages.Count) return;
        CurrentTab = index;
        _tabAge = 0;
        _pages[index].Alpha = 0;
        for (var i = 0; i < _pages.Count; i++)
        {
            _pages[i].Active = i == index;
            _tabs[i].Look = i == index ? ButtonLook.Gold : ButtonLook.Teal;
        }
    }

    /// <summary>The tab buttons, for scripted sessions.</summary>
    public IReadOnlyList<Button> Tabs => _tabs;

    /// <summary>Finds a button by its caption on the shown tab.</summary>
    public Button? FindButton(string caption)
    {
        var list = new List<Button>();
        _pages[CurrentTab].GetComponentsInChildren(list);
        return list.FirstOrDefault(b => b.Text == caption);
    }

    private float _tabAge;

    /// <summary>Seconds a page stays hidden after it is shown, while its nested layouts settle.</summary>
    public const float SettleTime = 0.1f;

    protected override void Update(float dt)
    {
        if (Ui == null) return;
        if (_portrait != Ui.IsPortrait) Arrange();
        // Cards size themselves from their rows a frame at a time; the page fades in once they have settled.
        _tabAge += dt;
        if (CurrentTab >= 0)
            _pages[CurrentTab].Alpha = Math.Clamp((_tabAge - SettleTime) / 0.15f, 0f, 1f);
    }

    // Landscape: title left, tabs right in one bar. Portrait: the tabs get a row of their own.
    private void Arrange()
    {
        var portrait = Ui?.IsPortrait ?? false;
        _portrait = portrait;
        var headerH = portrait ? 164f : 104f;
        _header.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0));
        _header.OffsetMin = new Vector2(0, 0);
        _header.OffsetMax = new Vector2(0, headerH);
        _title.SetAnchors(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0));
        _title.SizeDelta = new Vector2(420, 56);
        _title.AnchoredPosition = new Vector2(32, 12);
        _subtitle.SetAnchors(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0));
        _subtitle.SizeDelta = new Vector2(portrait ? 700 : 460, 28);
        _subtitle.AnchoredPosition = new Vector2(34, 66);
        if (portrait)
        {
            _tabRow.ChildAlignment = ChildAlignment.MiddleCenter;
            _tabRow.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0));
            _tabRow.OffsetMin = new Vector2(16, 100);
            _tabRow.OffsetMax = new Vector2(-16, 158);
        }
        else
        {
            _tabRow.ChildAlignment = ChildAlignment.MiddleRight;
            _tabRow.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0));
            _tabRow.OffsetMin = new Vector2(480, 24);
            _tabRow.OffsetMax = new Vector2(-28, 82);
        }
        _body.Stretch(0, headerH, 0, 0);
    }

    /// <summary>A page: a vertical scroll view whose column of cards is centred and kept to a readable width.</summary>
    private (View page, VerticalLayout column) Page(string name)
    {
        var sv = new ScrollView("Page " + name, horizontal: false, vertical: true);
        sv.Stretch();
        sv.SetParent(_body);
        var col = sv.SetContent(new VerticalLayout("Column")
        {
            Spacing = 22,
            ChildControlWidth = true,
            ChildControlHeight = false,
            ChildForceExpandWidth = true,
            FitContentHeight = true,
        });
        col.AddBehaviour(new CenteredColumn(col, sv, 1120));
        return (sv, col);
    }

    private sealed class CenteredColumn(VerticalLayout column, ScrollView view, float maxWidth) : Behaviour
    {
        protected override void Update(float dt)
        {
            var w = view.Viewport.Size.X;
            var side = MathF.Max(20, (w - maxWidth) / 2);
            var p = new Padding(side, 12, side, 40);
            if (column.Padding != p) column.Padding = p;

            // Cards scrolled out of sight are not drawn at all. Alpha, not Active: the column still lays them out.
            var top = view.Offset.Y - 40;
            var bottom = view.Offset.Y + view.Viewport.Size.Y + 40;
            for (var i = 0; i < column.ChildCount; i++)
            {
                var card = column.GetChild(i);
                var cardTop = card.AnchoredPosition.Y - card.Pivot.Y * card.Size.Y;
                var visible = cardTop < bottom && cardTop + card.Size.Y > top;
                card.Alpha = visible ? 1f : 0f;
            }
        }
    }

    private GalleryCard Card(VerticalLayout column, string title, string? note = null)
    {
        var c = new GalleryCard(title, note);
        c.SetParent(column);
        return c;
    }
}

/// <summary>The gallery's ground: night blue falling to deep teal, with a faint gold lattice.</summary>
internal sealed class GalleryBackdrop : View
{
    private readonly GradientCache _sky = new();

    public GalleryBackdrop() : base("Backdrop")
    {
        Stretch();
        IgnoreLayout = true;
    }

    private readonly ChromeCache _plate = new();
    private Action<SKCanvas, SKRect>? _paint;
    private bool _portrait;

    protected override void Draw(SKCanvas canvas, DrawContext context)
    {
        _portrait = context.Root.IsPortrait;
        _plate.Draw(canvas, context.Rect, 0, null, _portrait ? 1 : 0, _paint ??= Paint, context.Alpha);
    }

    protected override void OnDestroy() => _plate.Dispose();

    private void Paint(SKCanvas canvas, SKRect r)
    {
        var portrait = _portrait;
        const float a = 1f;
        canvas.DrawRect(r, Paints.Fill(_sky.Get(r, new SKColor(0x0B, 0x18, 0x2A), new SKColor(0x0A, 0x30, 0x3A)), a));
        var stroke = Paints.Stroke(Palette.Gold, 1f, 0.05f * a);
        for (var x = r.Left - r.Height; x < r.Right; x += 64)
        {
            canvas.DrawLine(x, r.Top, x + r.Height, r.Bottom, stroke);
            canvas.DrawLine(x + r.Height, r.Top, x, r.Bottom, stroke);
        }
        // The header bar.
        canvas.DrawRect(new SKRect(r.Left, r.Top, r.Right, r.Top + (portrait ? 164 : 104)), Paints.Fill(new SKColor(0x05, 0x0C, 0x18), 0.55f * a));
    }
}

using Quarn.Services;
using Quarn.Storage;
using Quarn.Ui;
using Quarn.Ui.Drawing;
using Quarn.Ui.Layout;
using Quarn.Ui.Widgets;

namespace Quarn.Menus;

/// <summary>
/// The game-records browser: one row per stored record, newest first, with its lock; a row chosen
/// opens the review. It also keeps one record unlocked when the list is full, so that the next
/// finished match always has a record to replace.
/// </summary>
public sealed class LogSelect : View
{
    public const string TemplateName = "LogSelectPanel";
    public const float CardWidth = 1240, CardHeight = 776;

    // ---- set by the template ----
    public Panel Card { get; private set; } = null!;
    public Label Title { get; private set; } = null!;
    public ScrollView scrollView { get; private set; } = null!;
    public View contentsHolder { get; private set; } = null!;
    public Label noLoginfoText { get; private set; } = null!;
    public Button pasteButton { get; private set; } = null!;
    public Button openButton { get; private set; } = null!;
    public Button CloseButton { get; private set; } = null!;
    public View refrectionsHolder { get; private set; } = null!;

    /// <summary>The reflections decoration: a glint on the card's foot, clear of the scrolling rows.</summary>
    public Mask? reflection { get; private set; }

    // ---- instance state ----
    public IRecordsHost game { get; private set; } = null!;
    public List<LogInventory> inventory { get; private set; } = [];
    public List<LogInfo> logInfos { get; } = [];

    private bool _closing;
    private long _openedFrame;
    private GameServices _svc = GameServices.Current;

    /// <summary>The services of the screen the browser is on.</summary>
    internal GameServices Svc => _svc;

    private LogSelect() : base("LogSelect") { }

    public static LogSelect make(View parent, IRecordsHost game)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(game);
        var ui = parent.Ui ?? throw new InvalidOperationException("The records browser needs a parent on the screen.");
        if (!ui.Resources.HasTemplate(TemplateName))
            ui.Resources.AddTemplate(TemplateName, Build);
        foreach (var old in parent.Content.Children.OfType<LogSelect>().ToList())
            old.Destroy();
        var browser = ui.Resources.Instantiate<LogSelect>(TemplateName, parent);
        browser.game = game;
        browser._svc = GameServices.Of(parent);
        browser.init(game.inventory);
        return browser;
    }

    private void init(List<LogInventory> list)
    {
        _svc.UiLog.Write("LogSelect");
        SetAsLastSibling();
        // The card is opaque: the veil need not be blended under it.
        var veil = ScreenMask.make(this);
        veil.Hole = Card;
        // Inside the rounded corners and the rim (radius 28: about 8 units in).
        veil.HoleInset = 10;
        reflection = PanelReflection.Make(refrectionsHolder, PanelReflection.GlassMaskName, this, ReflectionLook.Light, 0.45f);
        _openedFrame = Ui?.FrameCount ?? 0;
        Title.Text = PanelTexts.S(PanelTexts.Key.Records, _svc.Text);
        pasteButton.Text = PanelTexts.S(PanelTexts.Key.PasteRecord, _svc.Text);
        openButton.Text = PanelTexts.S(PanelTexts.Key.OpenRecord, _svc.Text);
        CloseButton.Text = PanelTexts.S(PanelTexts.Key.Close, _svc.Text);
        inventory = list;
        BuildRows();
    }

    private void BuildRows()
    {
        foreach (var row in logInfos)
            row.Destroy();
        logInfos.Clear();
        foreach (var entry in inventory)
        {
            var row = LogInfo.make(contentsHolder, entry, this);
            row.Place(0, 0, LogInfo.RowWidth, LogInfo.RowHeight, RowGap / 2, RowTop(logInfos.Count));
            logInfos.Add(row);
        }
        contentsHolder.SizeDelta = new System.Numerics.Vector2(0, RowTop(logInfos.Count) + RowGap / 2);
        ShowNearRows();
        noLoginfoText.Active = logInfos.Count == 0;
        if (logInfos.Count == 0)
            noLoginfoText.Text = _svc.Text.S(Cns.Nam.NoLoginfo);
        guardLastOne();
    }

    private const float RowGap = 8;

    private static float RowTop(int index) => RowGap / 2 + index * (LogInfo.RowHeight + RowGap);

    // Rows more than a screen away from the shown part are switched off: they are neither updated,
    // laid out nor visited while drawing, and keep their bitmaps for when they come back.
    private void ShowNearRows()
    {
        float top = scrollView.Offset.Y;
        float shown = MathF.Max(scrollView.Viewport.Size.Y, LogInfo.RowHeight);
        for (int i = 0; i < logInfos.Count; i++)
        {
            float y = RowTop(i);
            bool near = y + LogInfo.RowHeight >= top - shown && y <= top + 2 * shown;
            if (logInfos[i].Active != near)
                logInfos[i].Active = near;
        }
    }

    /// <summary>How many records are not locked.</summary>
    public int unLocks
    {
        get
        {
            int n = 0;
            foreach (var e in inventory)
                if (!e.protection)
                    n++;
            return n;
        }
    }

    /// <summary>
    /// With the list full and at most one record unlocked, that record's lock cannot be set;
    /// otherwise the first row whose lock was held back becomes operable again.
    /// </summary>
    public void guardLastOne()
    {
        if (logInfos.Count == 0)
            return;
        if (inventory.Count < Cns.slotCount || unLocks > 1)
        {
            var held = logInfos.Find(static r => !r.interavtable);
            if (held != null)
                held.interavtable = true;
        }
        else
        {
            var open = logInfos.Find(static r => !r.Locked);
            if (open != null)
                open.interavtable = false;
        }
    }

    public void onSelectLogInfo(Guid guid)
    {
        if (_closing)
            return;
        _svc.Sound.SoundEffect = Sound.SE.OK;
        game.SaveInventory();
        // A record that cannot be read stays listed, and the player is told (once).
        if (!game.onSelectLog(guid))
        {
            if (Ui?.Canvas.GetComponentInChildren<ModalDialog>() is null)
                Unreadable();
            return;
        }
        _closing = true;
        // The review takes the screen: the title the browser was opened from goes.
        View? title = null;
        for (var v = Parent; v != null && title == null; v = v.Parent)
            if (v.Name == TitleScreen.TemplateName)
                title = v;
        title ??= (Parent?.Parent ?? Parent)?.FindDeep(TitleScreen.TemplateName);
        title?.Destroy();
        Destroy();
    }

    public void onPushCancelButton()
    {
        if (_closing)
            return;
        _closing = true;
        _svc.Sound.SoundEffect = Sound.SE.Cancel;
        game.SaveInventory();
        var parent = Parent?.Parent ?? Parent ?? this;
        Destroy();
        game.RecordsClosed(parent);
    }

    // ---- records a player takes away or brings in ----

    public void onCopyRecord(Guid guid) => TakeAway.Copy(guid);

    public void onSaveRecord(Guid guid) => TakeAway.SaveFile(guid);

    public void onSavePicture(Guid guid) => TakeAway.SavePicture(guid);

    private RecordTakeAway TakeAway => _takeAway ??= new RecordTakeAway(game, () => Parent ?? this, _svc);
    private RecordTakeAway? _takeAway;

    private void Unreadable() =>
        ModalDialog.make(Parent ?? this, PanelTexts.S(PanelTexts.Key.RecordUnloadable, _svc.Text), cancelable: true, info: true);

    public void onPushPaste()
    {
        if (Ui is not { } ui)
            return;
        string? text;
        try
        {
            text = ui.Clipboard.GetText();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            text = null;
        }
        Imported(game.ImportRecord(text));
    }

    /// <summary>Offers the record files of the records and downloads folders.</summary>
    public void onPushOpen()
    {
        string downloads = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Downloads");
        RecordFilePicker.make(this, [game.ExportFolder, downloads]);
    }

    /// <summary>Reads a file as a record and adds it, or says why not.</summary>
    public void OpenFile(string path)
    {
        string? text = RecordFiles.ReadText(path);
        Imported(text is null
            ? new RecordImport(RecordImportOutcome.Refused, RecordRefusal.Unreadable, null)
            : game.ImportRecord(text));
    }

    /// <summary>Tells the player what became of a record brought in, and lists it when it was added.</summary>
    public void Imported(RecordImport result)
    {
        if (result.Outcome == RecordImportOutcome.Added)
            BuildRows();
        RecordMessages.Show(Parent ?? this, result, _svc.Text);
    }

    protected override void Update(float dt)
    {
        if (_closing || Ui is null)
            return;
        if (Ui.Input.BackPressed && Ui.FrameCount != _openedFrame && Ui.Canvas.GetComponentInChildren<ModalDialog>() is null)
        {
            // The file list over the browser goes first.
            if (GetComponentInChildren<RecordFilePicker>() is { } picker)
                picker.Destroy();
            else
                onPushCancelButton();
        }
        ShowNearRows();
        var canvas = Ui.CanvasSize;
        float s = MathF.Min(1f, MathF.Min(canvas.X / (CardWidth + 16), canvas.Y / (CardHeight + 12)));
        if (MathF.Abs(Card.Scale.X - s) > 1e-4f)
            Card.Scale = new System.Numerics.Vector2(s, s);
    }

    // ---- template ----

    private static View Build(View parent)
    {
        var b = new LogSelect();
        b.SetParent(parent.Content);
        b.Stretch();

        // No drop shadow: the veil darkens around it already, and a wide soft edge is costly to blend.
        // The card, its reflection and the rows at rest are one kept bitmap, opaque but at its rounded corners.
        var card = new Panel("Card", PanelStyle.Ivory) { CornerRadius = 28, Shadow = false, CacheAsBitmap = true, CacheMargin = 4 };
        card.Place(0.5f, 0.5f, CardWidth, CardHeight);
        card.SetParent(b);
        b.Card = card;
        b.refrectionsHolder = PanelReflection.Holder(card, top: (CardHeight - 104) / CardHeight);

        b.Title = new Label("Title", "", 40) { Bold = true, Align = TextAlign.Left, Color = Palette.Ink, Wrap = false };
        b.Title.Place(0, 0, 600, 56, 48, 22);
        b.Title.SetParent(card);

        b.pasteButton = new Button("pasteButton", "", ButtonLook.Teal);
        b.pasteButton.Place(0, 0, 240, 52, CardWidth - 48 - 240, 24);
        b.pasteButton.SetParent(card);
        b.pasteButton.Click += b.onPushPaste;

        b.openButton = new Button("openButton", "", ButtonLook.Teal);
        b.openButton.Place(0, 0, 220, 52, CardWidth - 48 - 240 - 16 - 220, 24);
        b.openButton.SetParent(card);
        b.openButton.Click += b.onPushOpen;

        var rule = new Image("Rule") { Color = Palette.Gold, RaycastTarget = false };
        rule.Place(0, 0, CardWidth - 96, 2, 48, 88);
        rule.SetParent(card);

        var sv = new ScrollView("scrollView", horizontal: false, vertical: true);
        sv.Place(0, 0, LogInfo.RowWidth + 24, CardHeight - 200, (CardWidth - LogInfo.RowWidth - 24) / 2, 100);
        sv.SetParent(card);
        b.scrollView = sv;
        // Rows sit at fixed places, so far ones can be switched off without moving the rest.
        // Scrolling rows go over the card's bitmap instead of painting it afresh every frame.
        b.contentsHolder = sv.SetContent(new View("contentsHolder") { Live = LiveDrawing.WhileChanging });

        b.noLoginfoText = new Label("noLoginfoText", "", 30) { Align = TextAlign.Center, Color = Palette.InkSoft, Active = false };
        b.noLoginfoText.Place(0.5f, 0.5f, 900, 80);
        b.noLoginfoText.SetParent(card);

        b.CloseButton = new Button("CloseButton", "", ButtonLook.Gold);
        b.CloseButton.Place(0, 0, 260, 54, (CardWidth - 260) / 2, CardHeight - 84);
        b.CloseButton.SetParent(card);
        b.CloseButton.Click += b.onPushCancelButton;
        return b;
    }
}

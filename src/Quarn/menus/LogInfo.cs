/*
 * Shows one stored record as a row of the browser and passes the user's actions on it back to
 * LogSelect. make registers Build as the template on first use, instantiates a row and calls init,
 * which fills the empty widgets from the LogInventory entry. The handlers wired in Build read
 * inventory and logSelect when clicked, so init must have run before a row is used. The entry is
 * shared with the browser's list: a changed lock is written straight into it, and the browser then
 * decides which lock may still be operated.
 */
using System.Globalization;
using System.Numerics;
using Quarn.Model;
using Quarn.Services;
using Quarn.Storage;
using Quarn.Ui;
using Quarn.Ui.Drawing;
using Quarn.Ui.Resources;
using Quarn.Ui.Widgets;
using SkiaSharp;

namespace Quarn.Menus;

/// <summary>
/// One row of the records browser: time, stage, both names and scores with their crowns, the kind
/// of opponent, the result, the lock and the ways to take the record away. Everything that does not
/// move is one cached bitmap, so a long list scrolls cheaply.
/// </summary>
public sealed class LogInfo : View
{
    public const string TemplateName = "LogInfoPanel";
    /// <summary>
    /// LogSelect places rows by these sizes: with its gap of 8 the rows start at 4, 104, 204 and so
    /// on. The offsets in Build are written for this width and height, so change them together.
    /// </summary>
    public const float RowWidth = 1040, RowHeight = 92;

    // ---- set by the template ----
    public View face { get; private set; } = null!;
    public Label timeStampText { get; private set; } = null!;
    public Label stageNameText { get; private set; } = null!;
    public Label myNameText { get; private set; } = null!;
    public Label myScoreText { get; private set; } = null!;
    public Label opNameText { get; private set; } = null!;
    public Label opScoreText { get; private set; } = null!;
    public Image myWinImage { get; private set; } = null!;
    public Image opWinImage { get; private set; } = null!;
    public Image opTypeImage { get; private set; } = null!;
    public Image ResultImage { get; private set; } = null!;
    public Image backImage { get; private set; } = null!;
    public LockBox lockToggle { get; private set; } = null!;
    public Button copyButton { get; private set; } = null!;
    public Button saveButton { get; private set; } = null!;
    public Button pictureButton { get; private set; } = null!;

    /// <summary>
    /// Build looks these up by name; one the resources lack stays null, and init then assigns null
    /// to the image.
    /// </summary>
    public Sprite? youWinSprite, youLoseSprite, youDrawSprite;
    public Sprite? youWinBackSprite, youLoseBackSprite, youDrawBackSprite;
    public Sprite? goldCrownSprite, silverCrownSprite, brokenCrownSprite, blankSprite;
    public Sprite? opF2fSprite, opComSprite, opRmtSprite;

    // ---- instance state ----
    public LogInventory inventory { get; private set; } = null!;
    public LogSelect logSelect { get; private set; } = null!;

    private LogInfo() : base("LogInfo") { }

    /// <summary>The lock toggle's state.</summary>
    public bool Locked
    {
        get => lockToggle.IsOn;
        // Goes round ValueChanged on purpose: filling a row must not run onCheckLock, which would
        // call the browser's guard while its rows are still being built.
        set => lockToggle.SetIsOnWithoutNotify(value);
    }

    /// <summary>Whether the lock toggle can be operated.</summary>
    public bool interavtable
    {
        get => lockToggle.Interactable;
        // LogSelect.guardLastOne switches this off for the last unlocked record of a full list,
        // and on again once another is free.
        set => lockToggle.Interactable = value;
    }

    /// <summary>
    /// The parent must already be on a screen, because the templates and sprites come from its Ui;
    /// otherwise this throws. The caller places the row and adds it to its own list.
    /// </summary>
    public static LogInfo make(View parent, LogInventory inventory, LogSelect logSelect)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(inventory);
        ArgumentNullException.ThrowIfNull(logSelect);
        var ui = parent.Ui ?? throw new InvalidOperationException("A record row needs a parent on the screen.");
        if (!ui.Resources.HasTemplate(TemplateName))
            ui.Resources.AddTemplate(TemplateName, Build);
        var row = ui.Resources.Instantiate<LogInfo>(TemplateName, parent);
        // Build leaves the texts blank and both references null, so this must follow at once.
        row.init(inventory, logSelect);
        return row;
    }

    private void init(LogInventory entry, LogSelect browser)
    {
        var _svc = browser.Svc;
        SetAsLastSibling();
        inventory = entry;
        logSelect = browser;

        timeStampText.Text = TimeText(entry.timestamp, browser.game.LocalZone, _svc.Text.S(Cns.Nam.DateTime));
        stageNameText.Text = entry.stage?.name ?? "";
        // A missing opponent, like a type not named here, falls to the computer's picture.
        opTypeImage.Sprite = entry.opponent?.Type switch
        {
            Ptype.Anyone or Ptype.Friend => opRmtSprite,
            Ptype.FaceToFace => opF2fSprite,
            _ => opComSprite,
        };
        myNameText.Text = entry.myplayer?.Name ?? "";
        // With a known strength the name reads like "Name · Strength"; a null strength leaves the
        // plain name, and a missing opponent without strength leaves it empty.
        opNameText.Text = browser.game.StrengthName(entry.guid) is { } strength
            ? $"{entry.opponent?.Name} · {strength}"
            : entry.opponent?.Name ?? "";
        myScoreText.Text = entry.myScore.ToString(CultureInfo.InvariantCulture);
        opScoreText.Text = entry.opScore.ToString(CultureInfo.InvariantCulture);
        // The result, not the scores: a claimed win may stand behind on the board.
        int result = entry.result;
        // Only the sign counts: zero gives both sides silver, above zero gives gold to the player
        // and broken to the opponent, below zero the reverse.
        if (result == 0)
        {
            myWinImage.Sprite = opWinImage.Sprite = silverCrownSprite;
        }
        else
        {
            bool won = result > 0;
            myWinImage.Sprite = won ? goldCrownSprite : brokenCrownSprite;
            opWinImage.Sprite = won ? brokenCrownSprite : goldCrownSprite;
        }
        // For a whole number, at least 1 is the same test as above zero, so caption and back plate
        // agree with the crowns.
        ResultImage.Sprite = result >= 1 ? youWinSprite : result < 0 ? youLoseSprite : youDrawSprite;
        backImage.Sprite = result >= 1 ? youWinBackSprite : result < 0 ? youLoseBackSprite : youDrawBackSprite;
        Locked = entry.protection;
        copyButton.Text = PanelTexts.S(PanelTexts.Key.CopyRecord, _svc.Text);
        saveButton.Text = PanelTexts.S(PanelTexts.Key.SaveRecord, _svc.Text);
        pictureButton.Text = PanelTexts.S(PanelTexts.Key.SavePicture, _svc.Text);
    }

    /// <summary>
    /// A record's time in the given zone, laid out by the locale's pattern. The pattern's "/" and ":"
    /// are taken as written, whatever the machine's culture would put there.
    /// </summary>
    public static string TimeText(DateTime utc, TimeZoneInfo zone, string pattern)
    {
        ArgumentNullException.ThrowIfNull(zone);
        // SpecifyKind relabels the time as UTC without shifting it; ConvertTimeFromUtc throws on a
        // value marked Local. For example, 23:30 in a zone nine hours ahead becomes 08:30 on the
        // next day.
        var local = TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), zone);
        return local.ToString(pattern, CultureInfo.InvariantCulture);
    }

    public void onCheckLock()
    {
        // The entry must be written before the guard runs, since the guard counts the entries'
        // protection flags. With a full list and two unlocked records, locking one leaves a count
        // of 1, and the other row's lock is then disabled. Nothing is saved here; the browser
        // saves when a record is chosen or it is closed.
        inventory.protection = lockToggle.IsOn;
        logSelect.guardLastOne();
    }

    /// <summary>
    /// The browser saves the locks first, then asks its host to open the record; it ignores the
    /// call once it is closing.
    /// </summary>
    public void onSelect() => logSelect.onSelectLogInfo(inventory.guid);

    // ---- template ----

    private static View Build(View parent)
    {
        var res = parent.Ui!.Resources;
        // A missing picture gives null instead of stopping the row from being built.
        Sprite? S(string name) => res.TryGetSprite(name, out var s) ? s : null;
        var row = new LogInfo
        {
            youWinSprite = S("Caption/Win"), youLoseSprite = S("Caption/Lose"), youDrawSprite = S("Caption/Draw"),
            youWinBackSprite = S("RecordRow/Win"), youLoseBackSprite = S("RecordRow/Lose"), youDrawBackSprite = S("RecordRow/Draw"),
            goldCrownSprite = S("Crown/Gold"), silverCrownSprite = S("Crown/Silver"), brokenCrownSprite = S("Crown/Broken"),
            blankSprite = S("Crown/Blank"),
            opF2fSprite = S("OpType/FaceToFace"), opComSprite = S("OpType/Computer"), opRmtSprite = S("OpType/Remote"),
            SizeDelta = new Vector2(RowWidth, RowHeight),
        };
        row.SetParent(parent.Content);

        // What never changes while the list scrolls is painted once.
        var face = new View("Face") { CacheAsBitmap = true, RaycastTarget = true };
        face.Stretch();
        face.SetParent(row);
        // Taking the press makes a tap on the row a click; a drag still scrolls the list.
        face.PointerDown += static _ => { };
        face.Clicked += _ => row.onSelect();
        row.face = face;

        // Added first so that it lies behind the other widgets, and closed to raycasts so that
        // presses reach the face.
        row.backImage = new Image("backImage") { Mode = ImageMode.Stretch, CornerRadius = 14, Color = SKColors.White, RaycastTarget = false };
        row.backImage.Stretch();
        row.backImage.SetParent(face);

        // The score columns mirror each other about x = 540, the middle of the dash: names span
        // 320 to 470 and 610 to 760, crowns 276 to 316 and 764 to 804. Move both sides together.
        row.opTypeImage = Picture(face, "opTypeImage", 14, 18, 56, 56);
        row.timeStampText = Text(face, "timeStampText", 20, 80, 10, 190, 28, color: Palette.IvoryShade);
        row.stageNameText = Text(face, "stageNameText", 26, 80, 40, 190, 40, bold: true, color: Palette.GoldLight);
        row.myWinImage = Picture(face, "myWinImage", 276, 26, 40, 40);
        row.myNameText = Text(face, "myNameText", 24, 320, 26, 150, 40, align: TextAlign.Right, rich: false);
        row.myScoreText = Text(face, "myScoreText", 34, 474, 22, 56, 48, bold: true, align: TextAlign.Right);
        Text(face, "Dash", 30, 530, 22, 20, 48, align: TextAlign.Center).Text = "-";
        row.opScoreText = Text(face, "opScoreText", 34, 550, 22, 56, 48, bold: true);
        row.opNameText = Text(face, "opNameText", 24, 610, 26, 150, 40, rich: false);
        row.opWinImage = Picture(face, "opWinImage", 764, 26, 40, 40);
        row.ResultImage = Picture(face, "ResultImage", 812, 8, 180, 40);

        // Three buttons of 58 with gaps of 3 take 180 units, the width of the result picture above
        // them.
        float bw = 58;
        // Buttons and the lock say what they show, so they live in the cached face too.
        row.copyButton = SmallButton(face, "copyButton", 812, 52, bw, () => row.logSelect.onCopyRecord(row.inventory.guid));
        row.saveButton = SmallButton(face, "saveButton", 812 + bw + 3, 52, bw, () => row.logSelect.onSaveRecord(row.inventory.guid));
        row.pictureButton = SmallButton(face, "pictureButton", 812 + 2 * (bw + 3), 52, bw, () => row.logSelect.onSavePicture(row.inventory.guid));

        row.lockToggle = new LockBox("lockToggle");
        // 24 above and below the 44 high box centre it in the row of 92, with 10 left at the right
        // edge.
        row.lockToggle.Place(0, 0, 44, 44, RowWidth - 54, 24);
        row.lockToggle.SetParent(face);
        row.lockToggle.ValueChanged += _ => row.onCheckLock();
        return row;
    }

    /// <summary>
    /// Takes x and y before the size, while Place wants the size first. Text too long for its width
    /// is shrunk, down to size 12, rather than wrapped. Pass rich as false for any text a player
    /// can choose.
    /// </summary>
    private static Label Text(View parent, string name, float size, float x, float y, float w, float h,
        bool bold = false, TextAlign align = TextAlign.Left, SKColor? color = null, bool rich = true)
    {
        // Names typed by players never pass through the markup.
        // The row plates are dark: light text with a soft shadow.
        var l = new Label(name, "", size)
        {
            Bold = bold, Align = align, Color = color ?? Palette.Ivory, Wrap = false, BestFit = true, MinFontSize = 12, RichText = rich,
            ShadowColor = new SKColor(0, 0, 0, 0x90),
        };
        l.Place(0, 0, w, h, x, y);
        l.SetParent(parent);
        return l;
    }

    private static Image Picture(View parent, string name, float x, float y, float w, float h)
    {
        // Without raycasts a tap on a picture counts as a tap on the row.
        var i = new Image(name) { Mode = ImageMode.PreserveAspect, RaycastTarget = false };
        i.Place(0, 0, w, h, x, y);
        i.SetParent(parent);
        return i;
    }

    private static Button SmallButton(View parent, string name, float x, float y, float w, Action click)
    {
        // The caption stays empty until init sets it in the screen's language.
        var b = new Button(name, "", ButtonLook.Ivory);
        b.Caption.FontSize = 16;
        b.Place(0, 0, w, 32, x, y);
        b.SetParent(parent);
        b.Click += click;
        return b;
    }
}

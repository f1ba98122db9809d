/*
 * Lists the record files of some folders as buttons on a dialog card, over a veil that covers the
 * LogSelect browser it was opened from. The list is read once, while make builds the dialog, so
 * files that appear later are not shown. A click on a file reaches Open, which closes the picker
 * and hands the full path to the browser; the close button only destroys the picker.
 */
using Quarn.Services;
using Quarn.Storage;
using Quarn.Ui;
using Quarn.Ui.Drawing;
using Quarn.Ui.Layout;
using Quarn.Ui.Widgets;

namespace Quarn.Menus;

/// <summary>
/// The record files in the records folder and the downloads folder, newest first; one chosen is
/// opened like a pasted record.
/// </summary>
public sealed class RecordFilePicker : View
{
    public const int MaxFiles = 40;

    public Panel Card { get; private set; } = null!;
    public VerticalLayout list { get; private set; } = null!;
    public Label emptyText { get; private set; } = null!;
    public List<Button> fileButtons { get; } = [];

    private LogSelect _browser = null!;

    private RecordFilePicker() : base("RecordFilePicker") { }

    /// <summary>The newest record files of the folders, at most <see cref="MaxFiles"/>.</summary>
    public static List<string> Files(IEnumerable<string> folders)
    {
        var found = new List<FileInfo>();
        // The same folder given twice would list its files twice. The comparison is by exact text,
        // so two spellings of one folder still count as two.
        foreach (var folder in folders.Distinct(StringComparer.Ordinal))
        {
            try
            {
                var dir = new DirectoryInfo(folder);
                // EnumerateFiles is lazy and AddRange is what runs it, so errors met while reading
                // the folder also land in this try.
                if (dir.Exists)
                    found.AddRange(dir.EnumerateFiles("*" + RecordFile.Extension, SearchOption.TopDirectoryOnly));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
            {
                // A folder we may not read simply offers nothing.
            }
        }
        // Sorting comes before the limit, so the limit applies to the folders together: of 30 and
        // 25 files, the newest 40 of all 55 stay.
        return found.OrderByDescending(f => f.LastWriteTimeUtc).Take(MaxFiles).Select(f => f.FullName).ToList();
    }

    public static RecordFilePicker make(LogSelect browser, IEnumerable<string> folders)
    {
        ArgumentNullException.ThrowIfNull(browser);
        var svc = browser.Svc;
        var p = new RecordFilePicker { _browser = browser };
        p.SetParent(browser);
        p.Stretch();
        var veil = ScreenMask.make(p);
        var card = new Panel("Card", PanelStyle.Ivory) { CornerRadius = 24, Shadow = false };
        card.Place(0.5f, 0.5f, 760, 560);
        card.SetParent(p);
        p.Card = card;
        // The square hole must stay under the rounded card: with an inset of 10 its corner lies
        // about 20 from the centre of the 24 radius, inside the curve.
        veil.Hole = card;
        veil.HoleInset = 10;
        var title = new Label("Title", PanelTexts.S(PanelTexts.Key.OpenRecord, svc.Text), 32) { Bold = true, Color = Palette.Ink, Wrap = false };
        title.Place(0, 0, 680, 48, 40, 20);
        title.SetParent(card);
        var sv = new ScrollView("Files", horizontal: false, vertical: true);
        sv.Place(0, 0, 680, 380, 40, 80);
        sv.SetParent(card);
        p.list = sv.SetContent(new VerticalLayout("List") { Spacing = 6, Padding = new Padding(2, 2, 16, 2), ChildControlWidth = true, ChildControlHeight = false, ChildForceExpandWidth = true, FitContentHeight = true });
        foreach (var path in Files(folders))
        {
            var b = new Button("File", Path.GetFileName(path), ButtonLook.Ivory) { SizeDelta = new System.Numerics.Vector2(600, 48) };
            b.Caption.FontSize = 20;
            b.SetParent(p.list);
            // The loop variable is new in each round, so every handler keeps its own path.
            b.Click += () => p.Open(path);
            p.fileButtons.Add(b);
        }
        // Has to follow the loop, since the button count decides whether this label is active.
        p.emptyText = new Label("Empty", PanelTexts.S(PanelTexts.Key.NoRecordFiles, svc.Text), 24) { Align = TextAlign.Center, Color = Palette.InkSoft, Active = p.fileButtons.Count == 0 };
        p.emptyText.Place(0.5f, 0.5f, 640, 60);
        p.emptyText.SetParent(card);
        var close = new Button("Close", PanelTexts.S(PanelTexts.Key.Close, svc.Text), ButtonLook.Gold);
        close.Place(0, 0, 220, 50, (760 - 220) / 2, 560 - 74);
        close.SetParent(card);
        close.Click += p.Destroy;
        return p;
    }

    private void Open(string path)
    {
        var browser = _browser;
        // The picker is told to go before the file is opened, so it is not left standing over what
        // the browser does next.
        Destroy();
        browser.OpenFile(path);
    }
}

using System.Numerics;
using Quarn.Model;
using Quarn.Ui;
using Quarn.Ui.Hosting;
using Quarn.Ui.Widgets;

namespace Quarn.Menus;

/// <summary>
/// The reviewed record's take-away buttons on the table: copy its text, save its file, save a
/// picture, as the records browser's rows do. Ctrl+C copies too.
/// </summary>
public sealed class ReviewRecordBar : View
{
    public const float ButtonWidth = 88, ButtonHeight = 34, Gap = 6;

    public Button copyButton { get; private set; } = null!;
    public Button saveButton { get; private set; } = null!;
    public Button pictureButton { get; private set; } = null!;

    /// <summary>The record the buttons take away.</summary>
    public Guid Record { get; private set; }

    private RecordTakeAway _takeAway = null!;

    private ReviewRecordBar() : base("ReviewRecordBar") { }

    /// <summary>The match as the review shows it (the trace control's step), if known.</summary>
    private Func<QuarnGame?>? _shown;

    /// <summary>The bar for <paramref name="record"/> over <paramref name="table"/>, in place of one made before.</summary>
    /// <param name="shown">The reviewed match as it stands, for the picture of the position shown.</param>
    public static ReviewRecordBar make(View table, IRecordsHost game, Guid record, Func<QuarnGame?>? shown = null)
    {
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(game);
        foreach (var old in table.Content.Children.OfType<ReviewRecordBar>().ToList())
            old.Destroy();
        var svc = Quarn.Services.GameServices.Of(table);
        var bar = new ReviewRecordBar { Record = record, _shown = shown };
        bar._takeAway = new RecordTakeAway(game, () => bar.Parent, svc);
        bar.Place(0, 0, 3 * ButtonWidth + 2 * Gap, ButtonHeight);
        bar.Pivot = new Vector2(0.5f, 0.5f);
        bar.SetParent(table);
        bar.copyButton = bar.Small("copyButton", 0, PanelTexts.S(PanelTexts.Key.CopyRecord, svc.Text), () => bar._takeAway.Copy(bar.Record));
        bar.saveButton = bar.Small("saveButton", 1, PanelTexts.S(PanelTexts.Key.SaveRecord, svc.Text), () => bar._takeAway.SaveFile(bar.Record));
        bar.pictureButton = bar.Small("pictureButton", 2, PanelTexts.S(PanelTexts.Key.SavePicture, svc.Text), () => bar._takeAway.SavePicture(bar.Record, bar._shown?.Invoke()));
        bar.Lay();
        return bar;
    }

    private Button Small(string name, int index, string text, Action click)
    {
        var b = new Button(name, text, ButtonLook.Ivory);
        b.Caption.FontSize = 17;
        b.Place(0, 0, ButtonWidth, ButtonHeight, index * (ButtonWidth + Gap), 0);
        b.SetParent(this);
        b.Click += click;
        return b;
    }

    // On a wide table the bar sits in the right column between the sound switch and the hand;
    // on a tall one it sits just above the trace slider.
    private void Lay()
    {
        if (Parent is not { } table)
            return;
        var size = table.Size;
        float w = size.X, h = size.Y;
        Vector2 at = w >= h
            ? new(w - (w - global::Quarn.Table.Table.RestingFrame) / 4, 109)
            : new(w / 2, h - 50 - 32 - Gap - ButtonHeight / 2);
        if (Vector2.DistanceSquared(at, AnchoredPosition) > 0.25f)
            AnchoredPosition = at;
    }

    protected override void Update(float dt)
    {
        Lay();
        if (Ui is { } ui && ui.Input.WasPressed(HostKey.Copy) && ui.Canvas.GetComponentInChildren<ModalDialog>() is null)
            _takeAway.Copy(Record);
    }
}

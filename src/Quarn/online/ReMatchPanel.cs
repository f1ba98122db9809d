/*
 * Draws the end-of-match card and passes the user's answer back to a ReMatchNegotiation, which
 * holds the result, the texts and the countdown. make builds the widgets once with empty texts;
 * after that Update copies the negotiation's strings and flags into them, so the negotiation needs
 * no reference to this view. Input runs the other way: the drum toggle calls onSelect, and a press
 * on the panel sets the tapping flag that the countdown routine reads. Once the negotiation
 * reports Finished, the panel destroys itself.
 */
using System.Numerics;
using Quarn.Menus;
using Quarn.Services;
using Quarn.Ui;
using Quarn.Ui.Input;
using Quarn.Ui.Resources;
using Quarn.Ui.Widgets;
using SkiaSharp;

namespace Quarn.Online;

/// <summary>
/// After a remote match: the result, the tickets it cost or won, the record in this room and the
/// question of a rematch with its countdown. It shows what its <see cref="ReMatchNegotiation"/> holds.
/// </summary>
public sealed class ReMatchPanel : View
{
    /// <summary>
    /// Set by the initializer in make before Build runs, because Build already reads the locale
    /// from its Text.
    /// </summary>
    private ReMatchNegotiation negotiation = null!;
    /// <summary>
    /// Parent of the labels, so Build creates it before the first call to Text or Column, which
    /// attach to it.
    /// </summary>
    private Panel card = null!;

    public Image myImage { get; private set; } = null!;
    public Label myNameText { get; private set; } = null!;
    public Label myScoreText { get; private set; } = null!;
    public Label myResultText { get; private set; } = null!;
    public Label myRewardText { get; private set; } = null!;
    public Label opNameText { get; private set; } = null!;
    public Label opScoreText { get; private set; } = null!;
    public Label promptText { get; private set; } = null!;
    public Label myRecord { get; private set; } = null!;
    public Label recordLabel { get; private set; } = null!;
    public Label titleText { get; private set; } = null!;
    public Label subTitleText { get; private set; } = null!;
    public Label countDownText { get; private set; } = null!;
    public Label opToggleText { get; private set; } = null!;
    public DrumToggle myYesToggle { get; private set; } = null!;
    public Sprite? goldCrown { get; private set; }
    public Sprite? silverCrown { get; private set; }
    public Sprite? blank { get; private set; }
    public View refrectionsHolder { get; private set; } = null!;

    /// <summary>The reflections decoration, seen through the remote mask.</summary>
    public Mask? reflection { get; private set; }

    public ReMatchNegotiation Negotiation => negotiation;

    private ReMatchPanel() : base("ReMatchPanel") { }

    public static ReMatchPanel make(View parent, ReMatchNegotiation negotiation, PlayOnline playOnline)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(negotiation);
        // Leaves one panel under the parent. ToList copies the matches first, so destroying a
        // panel cannot disturb the enumeration of Children.
        foreach (var old in parent.Children.OfType<ReMatchPanel>().ToList()) old.Destroy();
        var panel = new ReMatchPanel { negotiation = negotiation };
        panel.Stretch();
        panel.SetParent(parent);
        // Build must come before the reflection is made below, since it creates refrectionsHolder,
        // and after SetParent, so that Art can look for sprites through Ui.
        panel.Build();
        panel.SetAsLastSibling();
        var mask = ScreenMask.make(panel);
        mask.RaycastTarget = false;
        mask.SetAsFirstSibling();
        panel.reflection = PanelReflection.Make(panel.refrectionsHolder, PanelReflection.RmtMaskName, panel, ReflectionLook.Light, 0.5f);
        return panel;
    }

    /// <summary>
    /// Gives null when there is no Ui, no resources or no sprite of that name, so missing art
    /// leaves an image without a sprite instead of failing the build.
    /// </summary>
    private Sprite? Art(string name) => Ui?.Resources is { } r && r.TryGetSprite(name, out var s) ? s : null;

    private static readonly SKColor Ink = new(0x2B, 0x22, 0x1A);
    private static readonly SKColor Gold = new(0x8A, 0x6A, 0x2A);
    private static readonly SKColor Red = new(0xDC, 0, 0);

    /// <summary>
    /// Lays out the 680 by 552 card from top to bottom. The last numbers given to Text are the top
    /// and bottom of its strip, measured down from the card's top edge: the title takes 18 to 50,
    /// the result 48 to 108.
    /// </summary>
    private void Build()
    {
        // The panel takes the presses itself and the card lets them through, so holding anywhere
        // outside the toggle reaches OnPointerDown and speeds up the countdown.
        RaycastTarget = true;
        goldCrown = Art("Crown/Gold");
        silverCrown = Art("Crown/Silver");
        blank = Art("Crown/Blank");
        card = new Panel("card", PanelStyle.Ivory) { CornerRadius = 28, RaycastTarget = false };
        card.Place(0.5f, 0.5f, 680, 552);
        card.SetParent(this);
        refrectionsHolder = PanelReflection.Holder(card);
        titleText = Text("titleText", 24, Gold, 18, 50);
        myResultText = Text("myResultText", 50, Ink, 48, 108);
        myRewardText = Text("myRewardText", 22, Gold, 108, 136);

        myImage = new Image("myImage") { RaycastTarget = false, Mode = ImageMode.PreserveAspect };
        myImage.Place(0.25f, 0, 84, 60, 0, 144);
        myImage.SetParent(card);
        myNameText = Column("myNameText", 0.25f, 206, 238, 24, Ink);
        myScoreText = Column("myScoreText", 0.25f, 236, 292, 48, Ink);
        var vs = Column("vs", 0.5f, 236, 292, 26, Gold);
        vs.Text = "-";
        opNameText = Column("opNameText", 0.75f, 206, 238, 24, Ink);
        opScoreText = Column("opScoreText", 0.75f, 236, 292, 48, Ink);

        recordLabel = Text("recordLabel", 18, Gold, 300, 322);
        myRecord = Text("myRecord", 20, Ink, 322, 348);

        subTitleText = Text("subTitleText", 30, Ink, 356, 392);
        promptText = Text("promptText", 18, new SKColor(0x4A, 0x3A, 0x2A), 392, 418);

        // The two words are fixed here from the locale at build time; Update does not renew them.
        myYesToggle = new DrumToggle("myYesToggle", Answer(true, negotiation.Text.Locale), Answer(false, negotiation.Text.Locale));
        myYesToggle.Place(0.42f, 0, 170, 60, 0, 428);
        myYesToggle.SetParent(card);
        myYesToggle.onChangeAction += onSelect;
        countDownText = new Label("countDownText", "", 44) { Bold = true, Align = TextAlign.Center, Wrap = false, Color = new SKColor(0xC0, 0x30, 0x20) };
        countDownText.Place(0.68f, 0, 110, 60, 0, 428);
        countDownText.SetParent(card);
        opToggleText = Text("opToggleText", 18, new SKColor(0x4A, 0x3A, 0x2A), 500, 528);
    }

    /// <summary>The words on the answer drum in a locale.</summary>
    public static string Answer(bool yes, int locale) => PanelTexts.S(yes ? PanelTexts.Key.Yes : PanelTexts.Key.No, locale);

    /// <summary>
    /// Adds a centred line across the card, inset 24 on both sides, so 680 - 48 = 632 wide. A
    /// longer text shrinks, down to size 11, because it does not wrap.
    /// </summary>
    private Label Text(string name, float size, SKColor color, float top, float bottom)
    {
        var l = new Label(name, "", size) { Bold = true, Align = TextAlign.Center, Wrap = false, BestFit = true, MinFontSize = 11, Color = color };
        l.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0));
        l.OffsetMin = new Vector2(24, top);
        l.OffsetMax = new Vector2(-24, bottom);
        l.SetParent(card);
        return l;
    }

    /// <summary>
    /// Adds a label centred on the fraction x of the card and 0.44 of its width. At 0.25 it spans
    /// 0.03 to 0.47 and at 0.75 it spans 0.53 to 0.97, so the two players' columns stay apart.
    /// RichText is off, so markup characters in a name show as typed.
    /// </summary>
    private Label Column(string name, float x, float top, float bottom, float size, SKColor color)
    {
        var l = new Label(name, "", size) { Bold = true, Align = TextAlign.Center, Wrap = false, BestFit = true, MinFontSize = 11, Color = color, RichText = false };
        l.SetAnchors(new Vector2(x - 0.22f, 0), new Vector2(x + 0.22f, 0), new Vector2(0.5f, 0));
        l.OffsetMin = new Vector2(0, top);
        l.OffsetMax = new Vector2(0, bottom);
        l.SetParent(card);
        return l;
    }

    protected override void Update(float dt)
    {
        var n = negotiation;
        if (n.Finished)
        {
            // Finished stays true, so the guard keeps a further Update from calling Destroy again
            // while the removal is under way.
            if (!IsDestroying) Destroy();
            return;
        }
        titleText.Text = n.titleText;
        subTitleText.Text = n.subTitleText;
        myNameText.Text = n.myNameText;
        opNameText.Text = n.opNameText;
        myScoreText.Text = n.myScoreText;
        opScoreText.Text = n.opScoreText;
        // The negotiation holds the scores only as formatted text, so the colour comes from the
        // first character: "-12" is red, "0" and "12" are ink.
        myScoreText.Color = n.myScoreText.StartsWith('-') ? Red : Ink;
        opScoreText.Color = n.opScoreText.StartsWith('-') ? Red : Ink;
        myResultText.Text = n.myResultText;
        myRewardText.Text = n.myRewardText;
        promptText.Text = n.promptText;
        countDownText.Text = n.countDownText;
        // The crown stands over the user's own column: silver for a draw, gold for a win, the
        // blank art for a loss. IsDraw means neither Win nor Lose is set.
        myImage.Sprite = n.IsDraw ? silverCrown : n.Win ? goldCrown : blank;
        // The record appears only when rematchCount is above 1. Its text is formatted anew on each
        // read, so it is read only while shown.
        recordLabel.Active = myRecord.Active = n.showRecord;
        if (n.showRecord)
        {
            recordLabel.Text = n.recordLabel;
            myRecord.Text = n.myRecord;
        }
        // Worked out from the opponent's current answer on each read, so the label follows a
        // change of mind during the countdown.
        opToggleText.Text = n.opToggleText;
        // Goes off when the countdown ends, or from the start when the user has neither a ticket
        // nor the free pass. The negotiation's onSelect tests the same flag, so a late change of
        // the toggle does not alter the answer.
        myYesToggle.interactable = n.yesInteractable;
    }

    /// <summary>The yes toggle changed: the answer offered to the opponent.</summary>
    public void onSelect() => negotiation.onSelect(myYesToggle.IsOn);

    // Holding a press on the panel without a yes runs the countdown down fast.
    protected override bool OnPointerDown(PointerEvent e)
    {
        onMouseDown();
        return true;
    }

    protected override void OnPointerUp(PointerEvent e)
    {
        onMouseUp();
        base.OnPointerUp(e);
    }

    /// <summary>
    /// While this is set and the answer is not yes, each pass of the countdown takes half a second
    /// off the deadline, so the 29.9999 seconds are gone within 60 passes.
    /// </summary>
    public void onMouseDown() => negotiation.tapping = true;

    /// <summary>
    /// Without the flag the countdown goes back to steps of one second; the time already taken off
    /// is not returned.
    /// </summary>
    public void onMouseUp() => negotiation.tapping = false;
}

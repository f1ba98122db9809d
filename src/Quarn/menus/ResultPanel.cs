/*
 * Shows the outcome of a finished match on a card and starts the review when tapped. The order in
 * make matters: the panel joins its parent first because sprites are looked up through the
 * screen's resources, then Build creates the views, then init fills them from the controller's
 * match. The texts and crowns are set once and do not follow later changes of the score. A tap
 * runs through OnClick to onTuch, which removes the panel and calls the controller.
 */
using Microsoft.Extensions.Logging;
using System.Numerics;
using Quarn.Model;
using Quarn.Services;
using Quarn.Table;
using Quarn.Ui;
using Quarn.Ui.Input;
using Quarn.Ui.Resources;
using Quarn.Ui.Widgets;
using SkiaSharp;

namespace Quarn.Menus;

/// <summary>
/// Who won a match against the computer or face to face: the verdict, both names and final scores
/// with crowns. A tap closes it and the review begins.
/// </summary>
public sealed class ResultPanel : View
{
    private ITableController game = null!;

    public Label resultText1 { get; private set; } = null!;
    public Label resultText { get; private set; } = null!;
    public Label resultText2 { get; private set; } = null!;
    public Label myNameText { get; private set; } = null!;
    public Label opNameText { get; private set; } = null!;
    public Label myScoreText { get; private set; } = null!;
    public Label opScoreText { get; private set; } = null!;
    public Image myImage { get; private set; } = null!;
    public Image opImage { get; private set; } = null!;
    public Sprite? goldCrown { get; private set; }
    public Sprite? silverCrown { get; private set; }
    public Sprite? blank { get; private set; }
    public Sprite? f2fMask { get; private set; }
    public Sprite? comMask { get; private set; }
    public View refrectionsHolder { get; private set; } = null!;

    /// <summary>The decoration's mask as set for this match.</summary>
    public Sprite? decorationMask { get; private set; }

    private Panel card = null!;

    private ResultPanel() : base("ResultPanel") { }

    public QuarnGame? Quarn => game.Quarn;

    public static ResultPanel make(View parent, ITableController game)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(game);
        var panel = new ResultPanel { game = game };
        panel.Stretch();
        panel.SetParent(parent);
        panel.Build();
        panel.init();
        return panel;
    }

    /// <summary>
    /// Gives null when the panel is on no screen or the sprite is not registered, so missing art
    /// leaves an image empty instead of stopping the panel.
    /// </summary>
    private Sprite? Art(string name) => Ui?.Resources is { } r && r.TryGetSprite(name, out var s) ? s : null;

    private void Build()
    {
        // The panel itself takes the taps, across the whole area it is stretched over; the card
        // and crowns are no targets, so a tap on them counts as well.
        RaycastTarget = true;
        goldCrown = Art("Crown/Gold");
        silverCrown = Art("Crown/Silver");
        blank = Art("Crown/Blank");
        // The second name is tried only when the first is not registered.
        f2fMask = Art(PanelReflection.F2fMaskName) ?? Art("ModalDialog/f2fMask");
        comMask = Art(PanelReflection.ComMaskName) ?? Art("ModalDialog/comMask");

        card = new Panel("card", PanelStyle.Ivory) { CornerRadius = 28, RaycastTarget = false };
        card.Place(0.5f, 0.5f, 640, 470);
        card.SetParent(this);
        card.AddBehaviour(new CardFit(640, 470));

        refrectionsHolder = PanelReflection.Holder(card);

        resultText1 = Text("resultText1", 26, new SKColor(0x8A, 0x6A, 0x2A), 20, 64);
        resultText = Text("resultText", 58, new SKColor(0x2B, 0x22, 0x1A), 62, 140);
        resultText.ShadowColor = new SKColor(0xF4, 0xD0, 0x70, 0xC0);
        resultText2 = Text("resultText2", 28, new SKColor(0x4A, 0x3A, 0x2A), 138, 178);

        (myImage, myNameText, myScoreText) = Side("my", 0.25f);
        (opImage, opNameText, opScoreText) = Side("op", 0.75f);

        // Measured up from the card's lower edge: a strip 28 high that ends 16 above it.
        var hint = Text("hint", 18, new SKColor(0x8A, 0x7A, 0x66), -44, -16, fromBottom: true);
        hint.Text = "▼";
    }

    /// <summary>
    /// Adds a centred line across the card, 24 in from either side, so 592 wide on a card of 640.
    /// The values top and bottom are offsets from the upper edge, or from the lower edge with
    /// fromBottom, where they must be negative to stay inside the card. Long text shrinks down to
    /// size 12 rather than wrapping.
    /// </summary>
    private Label Text(string name, float size, SKColor color, float top, float bottom, bool fromBottom = false)
    {
        var l = new Label(name, "", size) { Bold = true, Align = TextAlign.Center, Wrap = false, BestFit = true, MinFontSize = 12, Color = color };
        if (fromBottom)
        {
            l.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
            l.OffsetMin = new Vector2(24, top);
            l.OffsetMax = new Vector2(-24, bottom);
        }
        else
        {
            l.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0));
            l.OffsetMin = new Vector2(24, top);
            l.OffsetMax = new Vector2(-24, bottom);
        }
        l.SetParent(card);
        return l;
    }

    /// <summary>
    /// Builds one player's column around x, a fraction of the card's width. At 0.25 it spans 0.01
    /// to 0.49 and at 0.75 it spans 0.51 to 0.99, so the two never meet. Crown, name and score hang
    /// from the column's top at fixed offsets, below the verdict lines that end at 178.
    /// </summary>
    private (Image crown, Label name, Label score) Side(string side, float x)
    {
        var column = new View(side + "Column");
        column.SetAnchors(new Vector2(x - 0.24f, 0), new Vector2(x + 0.24f, 1), new Vector2(0.5f, 0));
        column.OffsetMin = new Vector2(0, 190);
        column.OffsetMax = new Vector2(0, -40);
        column.SetParent(card);
        var crown = new Image(side + "Image") { RaycastTarget = false, Mode = ImageMode.PreserveAspect };
        crown.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        crown.SizeDelta = new Vector2(92, 72);
        crown.SetParent(column);
        var name = new Label(side + "NameText", "", 26) { Bold = true, Align = TextAlign.Center, Wrap = false, BestFit = true, MinFontSize = 12, Color = new SKColor(0x2B, 0x22, 0x1A) };
        name.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0));
        name.OffsetMin = new Vector2(4, 78);
        name.OffsetMax = new Vector2(-4, 114);
        name.SetParent(column);
        var score = new Label(side + "ScoreText", "0", 54) { Bold = true, Align = TextAlign.Center, Wrap = false, BestFit = true, MinFontSize = 16, RichText = false };
        score.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0));
        score.OffsetMin = new Vector2(4, 112);
        score.OffsetMax = new Vector2(-4, 178);
        score.SetParent(column);
        return (crown, name, score);
    }

    private void init()
    {
        game.Log.LogInformation("ResultPanel");
        SetAsLastSibling();
        var mask = ScreenMask.make(this);
        // The veil puts itself first among the siblings, so it lies behind the card although it is
        // made later. It must not be a target here: it swallows clicks, and a tap beside the card
        // would no longer close the panel.
        mask.RaycastTarget = false;
        // Without a match this is false, so the look for a computer opponent is used.
        bool f2f = game.Quarn?.opponent.Type == Ptype.FaceToFace;
        var reflection = PanelReflection.Make(refrectionsHolder, f2f ? PanelReflection.F2fMaskName : PanelReflection.ComMaskName,
            this, ReflectionLook.Light, 0.5f);
        resultText1.Text = game.Text(Cns.Nam.MatchResult);
        var q = game.Quarn;
        var score = q?.Score ?? default;
        // A missing match counts as a draw, which also keeps the name lookup for resultText2 from
        // touching a null match.
        bool draw = q is null || score.myScore == score.opScore;
        bool myWin = score.myScore > score.opScore;
        // Face to face, both players read the same screen, so the verdict is neutral and the next
        // line names the winner. At 8 to 12 that names the opponent, while against the computer it
        // reads YOULOSE and the next line stays empty.
        resultText.Text = draw ? game.Text(Cns.Nam.DRAW) : f2f ? game.Text(Cns.Nam._WIN) : game.Text(myWin ? Cns.Nam.YOUWIN : Cns.Nam.YOULOSE);
        resultText2.Text = f2f && !draw ? NameText.Format(game.Text(Cns.Nam.Calling), myWin ? q!.myplayer.Name : q!.opponent.Name) : "";
        // These labels do not turn RichText off as the score labels do, so the names are escaped
        // first.
        myNameText.Text = NameText.Escape(q?.myplayer.Name);
        opNameText.Text = NameText.Escape(q?.opponent.Name);
        myScoreText.Text = Table.ScoreStrings.Of(score.myScore);
        opScoreText.Text = Table.ScoreStrings.Of(score.opScore);
        // Only scores below zero turn red; zero keeps the ink colour.
        myScoreText.Color = score.myScore < 0 ? Red : Ink;
        opScoreText.Color = score.opScore < 0 ? Red : Ink;
        // At 30 to 12 my side gets gold and the other the blank; equal scores give silver to both.
        myImage.Sprite = draw ? silverCrown : myWin ? goldCrown : blank;
        opImage.Sprite = draw ? silverCrown : myWin ? blank : goldCrown;
        decorationMask = f2f ? f2fMask : comMask;
        if (reflection != null && decorationMask != null) reflection.Sprite = decorationMask;
    }

    private static readonly SKColor Red = new(0xDC, 0, 0);
    private static readonly SKColor Ink = new(0x1A, 0x16, 0x14);

    protected override bool OnPointerDown(PointerEvent e) => true;

    protected override bool OnClick(PointerEvent e)
    {
        onTuch();
        return true;
    }

    /// <summary>The panel was tapped: it goes, and the review begins.</summary>
    public void onTuch()
    {
        // A second tap while the panel is already going would start the review again.
        if (IsDestroying) return;
        Destroy();
        game.startReview();
    }

    /// <summary>Keeps the card inside the screen with a margin.</summary>
    private sealed class CardFit(float width, float height) : Behaviour
    {
        /// <summary>
        /// Runs on each update, so the card follows a resized window. It leaves 40 in total per
        /// axis and never grows past the given size: in a room of 600 by 900 the card of 640 by 470
        /// becomes 560 by 470.
        /// </summary>
        protected override void Update(float dt)
        {
            if (Owner is not { Parent: { } parent } v) return;
            var room = parent.Size;
            var size = new Vector2(MathF.Min(width, room.X - 40), MathF.Min(height, room.Y - 40));
            if (size != v.Size) v.Size = size;
        }
    }
}

/*
 * Shows a plate for each player with name, chip and score, and reports the end of the match to the
 * controller. make runs Build to create the plates, then init to put a Score into each frame. From
 * then on Update lays the plates out when the size changes, refreshes the names through Show, and
 * calls onClosed once the match is closed and its log stands at the last move. Names and formats
 * are compared by reference, so the caches rely on unchanged text staying the same string
 * instance.
 */
using Quarn.Model;
using System.Numerics;
using Quarn.Services;
using Quarn.Ui;
using Quarn.Ui.Widgets;
using SkiaSharp;

namespace Quarn.Table;

/// <summary>Both names, each marked first or second to move, and both totals; it also tells the controller that the match ended.</summary>
public sealed class InfoPanel : View
{
    private ITableController game = null!;

    public Label myNameText { get; private set; } = null!;
    public Label opNameText { get; private set; } = null!;
    public View myScoreFrame { get; private set; } = null!;
    public View opScoreFrame { get; private set; } = null!;
    public Score myScore { get; private set; } = null!;
    public Score opScore { get; private set; } = null!;
    private Panel myPlate = null!, opPlate = null!;

    // The names are formatted again only when what they show changes, so frames allocate nothing.
    private (bool first, string? name, string format) myShown, opShown;

    private InfoPanel() : base("InfoPanel") { }

    /// <summary>
    /// Read from the controller on each access, so a new match is picked up without rebuilding the
    /// panel; null when there is no match.
    /// </summary>
    public QuarnGame? Quarn => game.Quarn;

    public static InfoPanel make(View parent, ITableController game)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(game);
        var panel = new InfoPanel { game = game };
        panel.Stretch();
        panel.SetParent(parent);
        panel.Build();
        // Has to follow Build, which creates the frames that init hands to the scores.
        panel.init();
        return panel;
    }

    private void Build()
    {
        myPlate = Plate("myPlate", out var myName, out var myFrame, mine: true);
        opPlate = Plate("opPlate", out var opName, out var opFrame, mine: false);
        myNameText = myName;
        opNameText = opName;
        myScoreFrame = myFrame;
        opScoreFrame = opFrame;
    }

    private Panel Plate(string name, out Label nameText, out View scoreFrame, bool mine)
    {
        // Each plate is its own bitmap: its middle is opaque and is copied, not blended.
        var plate = new Panel(name, PanelStyle.Ivory) { CornerRadius = 18, RaycastTarget = false, CacheAsBitmap = true, CacheMargin = 24 };
        // Layout finds the plate's children by index: name 0, chip 1, score frame 2. Adding them
        // in another order would place the wrong views.
        plate.SetParent(this);
        nameText = new Label(mine ? "myNameText" : "opNameText", mine ? "YOU" : "OPPONENT", 26)
        {
            Bold = true,
            Wrap = false,
            BestFit = true,
            MinFontSize = 12,
            Align = mine ? TextAlign.Left : TextAlign.Right,
            Color = new SKColor(0x2B, 0x22, 0x1A),
        };
        nameText.SetParent(plate);
        var chip = new Image(mine ? "myChip" : "opChip", TableArt.Get(this, mine ? "Piece/My" : "Piece/Op")) { RaycastTarget = false, Mode = ImageMode.PreserveAspect };
        chip.SetParent(plate);
        scoreFrame = new Panel(mine ? "myScoreFrame" : "opScoreFrame", PanelStyle.Ivory) { CornerRadius = 12, RaycastTarget = false };
        scoreFrame.SetParent(plate);
        return plate;
    }

    private void init()
    {
        SetAsLastSibling();
        myScore = Score.make(myScoreFrame, game, true);
        opScore = Score.make(opScoreFrame, game, false);
    }

    /// <summary>
    /// Starts at an impossible size, so the first Update runs the layout.
    /// </summary>
    private Vector2 laidFor = new(-1, -1);

    private void Layout()
    {
        var size = Size;
        if (size == laidFor) return;
        laidFor = size;
        float gap = 16, h = MathF.Min(size.Y, 76);
        // The plates share the width left after a gap of 16. A panel 716 by 100 gives plates 350
        // wide and 76 high, with a chip of 56 and a score frame of 112.
        float w = MathF.Max(120, (size.X - gap) / 2);
        myPlate.Place(0, 0.5f, w, h);
        opPlate.Place(1, 0.5f, w, h);
        foreach (var (plate, mine) in new[] { (myPlate, true), (opPlate, false) })
        {
            var chip = plate.Content.Children[1];
            var name = plate.Content.Children[0];
            var score = plate.Content.Children[2];
            float chipSide = h - 20, scoreW = MathF.Min(112, w * 0.34f);
            if (mine)
            {
                chip.Place(0, 0.5f, chipSide, chipSide, 10);
                score.Place(1, 0.5f, scoreW, h - 16, -8);
                // The name stretches between chip and score: in a plate 350 wide it starts at 74
                // and ends 128 before the right edge, leaving 148. The other side mirrors this.
                name.SetAnchors(new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f, 0.5f));
                name.OffsetMin = new Vector2(chipSide + 18, 6);
                name.OffsetMax = new Vector2(-scoreW - 16, -6);
            }
            else
            {
                chip.Place(1, 0.5f, chipSide, chipSide, -10);
                score.Place(0, 0.5f, scoreW, h - 16, 8);
                name.SetAnchors(new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f, 0.5f));
                name.OffsetMin = new Vector2(scoreW + 16, 6);
                name.OffsetMax = new Vector2(-chipSide - 18, -6);
            }
        }
    }

    protected override void Update(float dt)
    {
        Layout();
        // In other states, or without a match, the labels keep their last text and no end is
        // reported.
        if (game.State is not (Status.Started or Status.Negosiating) || game.Quarn is not { } q) return;
        bool first = q.MyFirst;
        // The two sides get opposite marks from the same flag, so exactly one is shown as first to
        // move.
        Show(myNameText, ref myShown, first, q.myplayer?.Name, game.Text(first ? Cns.Nam.StartingFirst : Cns.Nam.StartingSecond));
        Show(opNameText, ref opShown, !first, OpponentName(q), game.Text(first ? Cns.Nam.StartingSecond : Cns.Nam.StartingFirst));
        // Waits for the log to reach its last move, so a closed match shown at an earlier move is
        // not reported yet. The call repeats each frame while this holds, and the controller has
        // to ignore the repeats.
        if (q.Closed && q.playlog.atLast) game.onClosed();
    }

    // The computer's name with its strength; the joined text is kept so the label is not set anew each frame.
    private string? OpponentName(QuarnGame q)
    {
        string? name = q.opponent?.Name;
        string? strength = game.ComputerStrengthName;
        if (strength is null)
            return name;
        // Joined again only when a part changes, such as "Robo" and "Hard" into "Robo · Hard".
        // Returning the kept string lets the reference test in Show succeed on the next frame.
        if (!ReferenceEquals(joined.name, name) || joined.strength != strength)
            joined = (name, strength, $"{name} · {strength}");
        return joined.text;
    }

    /// <summary>
    /// Starts with a null strength, which differs from any real one, so the first use builds the
    /// text.
    /// </summary>
    private (string? name, string? strength, string? text) joined;

    private static void Show(Label label, ref (bool first, string? name, string format) shown, bool first, string? name, string format)
    {
        // References are compared instead of characters: an equal text in a new string only costs
        // one more formatting. A null format means nothing has been shown yet, so the default
        // state does not count as a match.
        if (shown.first == first && ReferenceEquals(shown.name, name) && ReferenceEquals(shown.format, format) && shown.format is not null) return;
        shown = (first, name, format);
        label.Text = NameText.Format(format, name);
    }
}

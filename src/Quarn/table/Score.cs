/*
 * Shows one side's total by reading it from the controller's current match on each update, so
 * nothing has to notify it of a change. An instance comes only from make, which clears earlier
 * scores under the parent, attaches the label and then calls init.
 */
using Quarn.Services;
using Quarn.Model;
using Quarn.Ui;
using Quarn.Ui.Widgets;

namespace Quarn.Table;

/// <summary>One side's running total, red below zero.</summary>
public sealed class Score : View
{
    private ITableController game = null!;

    public Label scoreText { get; private set; } = null!;
    public bool player1 { get; private set; }

    private Score() : base("Score") { }

    public static Score make(View parent, ITableController game, bool player1)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(game);
        foreach (var old in parent.Content.Children)
            if (old is Score) old.Destroy();
        var s = new Score { game = game };
        s.Stretch();
        s.SetParent(parent);
        var label = new Label("text", "0", 44) { Bold = true, Align = TextAlign.Center, Wrap = false, BestFit = true, MinFontSize = 14, RichText = false };
        label.Stretch();
        label.SetParent(s);
        // Must follow the label's SetParent, because init finds the label by searching the
        // children.
        s.init(player1);
        return s;
    }

    private void init(bool player1)
    {
        SetAsFirstSibling();
        scoreText = GetComponentInChildren<Label>()!;
        this.player1 = player1;
        scoreText.Text = "0";
        scoreText.Color = TableArt.Black;
    }

    protected override void Update(float dt)
    {
        // Before the start, or with no match, the label keeps its last text and colour, at first a
        // black "0".
        if (game.State < Status.Started || game.Quarn is not { } q) return;
        var score = q.Score;
        int value = player1 ? score.myScore : score.opScore;
        // Zero counts as black; -3 shows in red.
        scoreText.Color = value < 0 ? TableArt.Red : TableArt.Black;
        scoreText.Text = ScoreStrings.Of(value);
    }
}

/*
 * Lets the user walk through a game's move log with a slider and two buttons. The buttons and keys
 * do not move the game themselves: they set the slider's value, and its change event leads to
 * onChangeTrace, which calls pointMove. In the other direction, Update copies the log's length and
 * position into the slider without notifying, so that the log's own progress does not come back as
 * a user's move. Rule decides which controls are open, until a refused move sets broken and locks
 * them.
 */
using Quarn.Model;
using Microsoft.Extensions.Logging;
using Quarn.Services;
using Quarn.Ui;
using Quarn.Ui.Widgets;

namespace Quarn.Table;

/// <summary>A slider over the move log with a back and a forward button, to step through the moves played so far.</summary>
public sealed class TraceControlPanel : View
{
    private ITableController game = null!;

    public Button fwdButton { get; private set; } = null!;
    public Button bckButton { get; private set; } = null!;
    public Slider traceSlider { get; private set; } = null!;

    /// <summary>True while the panel sets the slider itself, so that no sound plays.</summary>
    public bool internalUse { get; private set; }

    /// <summary>The log would not replay: the controls stay locked at the position reached.</summary>
    public bool broken { get; private set; }

    /// <summary>
    /// Private, so that outside code goes through make, which sets game before Build and init run;
    /// init already reads it through Quarn.
    /// </summary>
    private TraceControlPanel() : base("TraceControlPanel") { }

    public QuarnGame? Quarn => game.Quarn;

    public static TraceControlPanel make(View parent, ITableController game)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(game);
        var panel = new TraceControlPanel { game = game };
        panel.Stretch();
        panel.SetParent(parent);
        panel.Build();
        panel.init();
        return panel;
    }

    private void Build()
    {
        var plate = new Panel("plate", PanelStyle.Teal) { CornerRadius = 22, RaycastTarget = false };
        plate.Stretch();
        plate.SetParent(this);
        bckButton = new Button("bckButton", "◀", ButtonLook.Gold);
        bckButton.Place(0, 0.5f, 64, 48, 12);
        bckButton.SetParent(this);
        bckButton.Click += () => onPushTraceButton(-1);
        fwdButton = new Button("fwdButton", "▶", ButtonLook.Gold);
        fwdButton.Place(1, 0.5f, 64, 48, -12);
        fwdButton.SetParent(this);
        fwdButton.Click += () => onPushTraceButton(1);
        traceSlider = new Slider("traceSlider") { WholeNumbers = true };
        traceSlider.SetAnchors(new(0, 0.5f), new(1, 0.5f), new(0.5f, 0.5f));
        traceSlider.OffsetMin = new(96, -20);
        traceSlider.OffsetMax = new(-96, 20);
        traceSlider.SetParent(this);
        traceSlider.ValueChanged += _ => onChangeTrace();
    }

    private void init()
    {
        SetAsLastSibling();
        // Raised while the range changes, so that a change event during it would play no sound.
        // With no game yet, the range and the position are both 0.
        internalUse = true;
        traceSlider.MinValue = 0;
        traceSlider.MaxValue = Math.Max(0, Quarn?.playlog.Count ?? 0);
        traceSlider.SetValueWithoutNotify(Quarn?.playlog.Current ?? 0);
        internalUse = false;
    }

    public void onPushTraceButton(int value)
    {
        float v = traceSlider.Value + value;
        // A step past either end is dropped: at 0 a push of -1 gives -1 and returns without
        // touching the game or playing a sound.
        if (v < traceSlider.MinValue || v > traceSlider.MaxValue) return;
        traceSlider.Value = v;
        if (!internalUse) game.PlayEffect(Sound.SE.TempPut);
    }

    public void onChangeTrace()
    {
        if (Quarn is not { } q || broken) return;
        try
        {
            // The slider holds a float while the log is indexed by whole moves, hence the
            // rounding.
            q.pointMove((int)MathF.Round(traceSlider.Value));
        }
        catch (ArgumentOutOfRangeException ex)
        {
            // A record that does not replay: keep the position reached and lock the controls.
            game.Log.LogWarning("Trace refused: {0}", ex.Message);
            broken = true;
            Lock(false, false, false);
            // The replay may have stopped short of the move asked for, so the slider goes back to
            // where the log really is. Doing it without notifying keeps this handler from being
            // entered again.
            traceSlider.SetValueWithoutNotify(q.playlog.Current);
            return;
        }
        if (!internalUse) game.PlayEffect(Sound.SE.TempPut);
    }

    /// <summary>Whether the user may step the trace now: the five rules, first that holds.</summary>
    public static (bool slider, bool fwd, bool bck) Rule(ITableController game, QuarnGame q)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(q);
        var log = q.playlog;
        // With 5 moves logged and the position at 5, forward is closed and back is open; at 0 it
        // is the reverse. An empty log closes both.
        bool fwd = log.Current < log.Count, bck = log.Current > 0;
        if (game.State is Status.Stundby or Status.Waiting) return (false, false, false);
        // Being behind the end of the log keeps stepping open whoever's turn it is, so a user who
        // has stepped back can come forward again.
        if (q.Closed || !log.atLast || (q.myTurn && q.myplayer.Type == Ptype.Player1)) return (true, fwd, bck);
        if (q.myTurn) return (false, false, false);
        if (q.opponent.Type == Ptype.FaceToFace) return (true, fwd, bck);
        return (false, false, false);
    }

    private void Lock(bool slider, bool fwd, bool bck)
    {
        traceSlider.Interactable = slider;
        fwdButton.Interactable = fwd;
        bckButton.Interactable = bck;
    }

    protected override void Update(float dt)
    {
        // The first test relies on the declared order of the Status values: states before Stundby
        // leave the controls as they are.
        if (game.State < Status.Stundby || Quarn is not { } q) return;
        internalUse = true;
        if (broken) Lock(false, false, false);
        else
        {
            var (s, f, b) = Rule(game, q);
            Lock(s, f, b);
        }
        traceSlider.MaxValue = q.playlog.Count;
        traceSlider.SetValueWithoutNotify(q.playlog.Current);
        internalUse = false;
    }

    /// <summary>Keyboard: one step back or forward, or to either end, when the controls allow it.</summary>
    public bool Key(int step, bool toEnd)
    {
        if (Quarn is not { } q || !traceSlider.Interactable) return false;
        if (toEnd)
        {
            int target = step < 0 ? 0 : q.playlog.Count;
            // Already at that end: false tells the caller that the key did nothing, and no sound
            // plays.
            if (target == (int)traceSlider.Value) return false;
            traceSlider.Value = target;
            game.PlayEffect(Sound.SE.TempPut);
            return true;
        }
        if ((step < 0 && !bckButton.Interactable) || (step > 0 && !fwdButton.Interactable)) return false;
        onPushTraceButton(step);
        return true;
    }
}

/*
 * Runs one timed spot over a frame and reports through a callback whether it was watched to its
 * end. The factory method sets the state and builds the views; after that the per-frame update
 * counts the time down, feeds the picture's bar and refreshes the texts. A button press, a key or
 * removal from outside ends the spot. The callback field doubles as the "still open" flag: the
 * first ending clears it, so a later one finds null and reports nothing. The nested picture only
 * draws, from a kind fixed at construction and the progress pushed into it.
 */
using System.Numerics;
using Quarn.Menus;
using Quarn.Model;
using Quarn.Record;
using Quarn.Services;
using Quarn.Storage;
using Quarn.Ui.Drawing;
using Quarn.Ui.Hosting;
using Quarn.Ui.Widgets;
using Quarn.Ui;
using SkiaSharp;

namespace Quarn.App;

/// <summary>
/// The sponsor spot: a card with a tip about the rules and a little board acting it out, and a
/// countdown. Skipping before the countdown ends pays nothing; afterwards the button collects.
/// </summary>
public sealed class SponsorSpot : View
{
    public const string SpotName = "SponsorSpot";

    private Action<bool>? _finished;
    private Label _countdown = null!;
    private Button _button = null!;
    private TipPicture _picture = null!;
    /// <summary>
    /// The whole second last written to the labels. With a minimum time of 0 or more the count is
    /// never -1, so the first ShowTime call fills in the texts.
    /// </summary>
    private int _shownSeconds = -1;

    private SponsorSpot() : base(SpotName)
    {
    }

    /// <summary>Seconds still to watch before the spot pays.</summary>
    public float Remaining { get; private set; }

    public float MinimumSeconds { get; private set; }

    public int RewardCoins { get; private set; }

    public int TipIndex { get; private set; }

    /// <summary>The spot has been watched for its minimum time.</summary>
    public bool Watched => Remaining <= 0;

    public Button ActionButton => _button;

    public Label Countdown => _countdown;

    /// <summary>Shows tip <paramref name="tip"/> over <paramref name="frame"/>; <paramref name="finished"/> is told once whether it was watched.</summary>
    public static SponsorSpot make(View frame, int tip, float minimumSeconds, int rewardCoins, Action<bool> finished)
    {
        ArgumentNullException.ThrowIfNull(frame);
        // The state is set before Build, which reads TipIndex for the picture and text and,
        // through ShowTime, Remaining and RewardCoins.
        var spot = new SponsorSpot { MinimumSeconds = minimumSeconds, Remaining = minimumSeconds, RewardCoins = rewardCoins, TipIndex = tip, _finished = finished };
        spot.SetParent(frame.Content);
        spot.Stretch();
        spot.SetAsLastSibling();
        spot.Build();
        return spot;
    }

    private TextTable Text => GameServices.Of(this).Text;

    private string Own(PanelTexts.Key key, params object[] args) =>
        string.Format(System.Globalization.CultureInfo.CurrentCulture, PanelTexts.S(key, Text), args);

    private void Build()
    {
        // The whole screen takes presses, so nothing behind the spot reacts.
        var blocker = new Image("Blocker") { Color = SKColors.Transparent, RaycastTarget = true };
        blocker.SetParent(this);
        blocker.Stretch();

        var card = new Panel("Card", PanelStyle.Ivory);
        card.SetParent(this);
        card.Place(0.5f, 0.5f, 720, 440);

        var heading = new Label("Heading", PanelTexts.S(PanelTexts.Key.SponsorHeading, Text), 30)
        {
            Bold = true, Align = TextAlign.Center, Color = Palette.Ink, Wrap = false,
        };
        heading.SetParent(card);
        heading.SetAnchors(new(0, 0), new(1, 0), new(0.5f, 0));
        heading.OffsetMin = new(30, 24);
        heading.OffsetMax = new(-30, 70);

        // Wraps the index to the list, so with four tips 5 shows picture 1. TipIndex must not be
        // negative here, as the remainder would keep its sign. SponsorTips.Text wraps the same
        // number, which keeps picture and words on one tip.
        _picture = new TipPicture(SponsorTips.All[TipIndex % SponsorTips.Count].Picture);
        _picture.SetParent(card);
        _picture.SetAnchors(new(0, 0), new(0, 0), new(0, 0));
        _picture.AnchoredPosition = new(40, 96);
        _picture.SizeDelta = new(220, 220);

        var text = new Label("Tip", SponsorTips.Text(TipIndex, Text.Locale), 25)
        {
            Wrap = true, Color = Palette.Ink, VerticalAlign = VerticalAlign.Middle, LineSpacing = 1.15f,
        };
        text.SetParent(card);
        text.SetAnchors(new(0, 0), new(1, 0), new(0, 0));
        // Shares the picture's band, 96 to 96 + 220 = 316 from the top, and starts 30 to the right
        // of its edge at 40 + 220 = 260.
        text.OffsetMin = new(290, 96);
        text.OffsetMax = new(-40, 316);

        _countdown = new Label("Countdown", "", 21) { Align = TextAlign.Left, Color = Palette.InkSoft, Wrap = false, VerticalAlign = VerticalAlign.Middle };
        _countdown.SetParent(card);
        _countdown.SetAnchors(new(0, 1), new(1, 1), new(0, 1));
        _countdown.OffsetMin = new(40, -88);
        // The button below covers 36 to 326 from the card's right edge, so ending at 340 leaves a
        // gap of 14. A wider button needs this moved too.
        _countdown.OffsetMax = new(-340, -32);

        _button = new Button("Action", "", ButtonLook.Ivory);
        _button.SetParent(card);
        _button.SetAnchors(new(1, 1), new(1, 1), new(1, 1));
        _button.AnchoredPosition = new(-36, -28);
        _button.SizeDelta = new(290, 60);
        _button.Click += Press;
        // Both texts are still empty here; this fills them without waiting for the first Update.
        ShowTime();
    }

    protected override void Update(float dt)
    {
        // After an ending, a further frame must neither count nor react to keys.
        if (_finished == null)
            return;
        if (Remaining > 0)
            Remaining = MathF.Max(0, Remaining - dt);
        // With 2 of 5 seconds left this is 1 - 2/5 = 0.6. A minimum of zero gives a full bar
        // instead of a division by zero.
        _picture.Progress = MinimumSeconds > 0 ? 1 - Remaining / MinimumSeconds : 1;
        ShowTime();
        // Keys are read after the countdown has moved, so a press in the very frame the time runs
        // out already collects.
        if (Ui?.Input.WasPressed(HostKey.Back) == true || Ui?.Input.WasPressed(HostKey.Enter) == true)
            Press();
    }

    private void ShowTime()
    {
        // Rounding up shows 1 for 0.2 seconds left and reaches 0 only when Remaining does, so the
        // button changes to "collect" exactly when Watched becomes true.
        int seconds = (int)MathF.Ceiling(Remaining);
        // Update calls this each frame, but the texts are formatted again only when the whole
        // second changes.
        if (seconds == _shownSeconds)
            return;
        _shownSeconds = seconds;
        // The reward is named in tickets when the coins make at least one, otherwise as the plain
        // amount of coins.
        int tickets = Game.TicketsOf(RewardCoins);
        string reward = tickets > 0
            ? $"{tickets} {Text.ToUnitString(tickets)}"
            : Own(PanelTexts.Key.SponsorCoins, RewardCoins);
        if (seconds > 0)
        {
            _countdown.Text = Own(PanelTexts.Key.SponsorCountdown, reward, seconds);
            _button.Text = PanelTexts.S(PanelTexts.Key.SponsorSkip, Text);
            _button.Look = ButtonLook.Ivory;
        }
        else
        {
            _countdown.Text = PanelTexts.S(PanelTexts.Key.SponsorThanks, Text);
            _button.Text = Own(PanelTexts.Key.SponsorCollect, reward);
            _button.Look = ButtonLook.Gold;
        }
    }

    /// <summary>Skip (before the countdown ends) or collect (after): the spot goes either way.</summary>
    public void Press()
    {
        // Kept in a local because the field is cleared before Destroy: OnDestroy reports through
        // the same field and must find it null, or the result would be told twice.
        var finished = _finished;
        if (finished == null)
            return;
        _finished = null;
        Destroy();
        // Called after Destroy, so the spot is already on its way out when SponsorAdClient.Finish
        // pays the reward and raises Closed. Remaining no longer changes, so Watched still holds
        // the answer.
        finished(Watched);
    }

    protected override void OnDestroy()
    {
        // Taken away from outside (its screen went): it closes, unpaid unless watched.
        var finished = _finished;
        _finished = null;
        finished?.Invoke(Watched);
    }

    /// <summary>A 3 x 3 corner of a board acting out the tip, with a ring that fills as the spot runs.</summary>
    private sealed class TipPicture : View
    {
        private readonly SponsorTips.Picture _kind;

        public TipPicture(SponsorTips.Picture kind) : base("Picture")
        {
            _kind = kind;
        }

        public float Progress { get; set; }

        /// <summary>
        /// Adds nothing to the hash: the drawing depends on context.Time, which moves on from frame
        /// to frame.
        /// </summary>
        protected override bool AddDrawState(ref HashCode hash) => false;

        protected override void Draw(SKCanvas canvas, DrawContext context)
        {
            var r = context.Rect;
            // For the 220 square given by Build a cell is about 66.7, so the three take 200 and
            // leave 10 on each side.
            float cell = MathF.Min(r.Width, r.Height) / 3.3f;
            var origin = new Vector2(r.MidX - cell * 1.5f, r.MidY - cell * 1.5f);
            // Maps the sine from -1..1 to 0..1, one beat in about 2.1 seconds. The alpha below
            // then runs from 170 to 255 and just fits a byte.
            float pulse = 0.5f + 0.5f * MathF.Sin((float)context.Time * 3f);
            using var fill = new SKPaint { IsAntialias = true };
            using var text = new SKPaint { IsAntialias = true };
            using var font = new SKFont(SKTypeface.Default, cell * 0.42f) { Embolden = true };
            for (int y = 0; y < 3; y++)
            {
                for (int x = 0; x < 3; x++)
                {
                    var rect = SKRect.Create(origin.X + x * cell + 3, origin.Y + y * cell + 3, cell - 6, cell - 6);
                    bool centre = x == 1 && y == 1;
                    var (label, colour) = CellOf(x, y, centre);
                    fill.Color = colour;
                    // Only labelled cells around the centre pulse; the centre, empty cells and
                    // stones stay solid.
                    if (!centre && label.Length > 0)
                        fill.Color = colour.WithAlpha((byte)(170 + 85 * pulse));
                    canvas.DrawRoundRect(rect, 10, 10, fill);
                    if (label.Length > 0)
                    {
                        text.Color = centre ? SKColors.White : new SKColor(0x2B, 0x22, 0x19);
                        // DrawText takes the baseline, so the text is lowered by about a third of
                        // its size to look centred in the cell.
                        canvas.DrawText(label, rect.MidX, rect.MidY + font.Size * 0.36f, SKTextAlign.Center, font, text);
                    }
                }
            }
            // The countdown bar under the little board.
            var track = SKRect.Create(origin.X, origin.Y + cell * 3 + 8, cell * 3, 8);
            fill.Color = new SKColor(0xE4, 0xD6, 0xB4);
            canvas.DrawRoundRect(track, 4, 4, fill);
            fill.Color = new SKColor(0xD6, 0xA9, 0x3E);
            // SKRect is a struct, so this is a copy and changing its right edge leaves the track
            // as it is.
            var done = track;
            done.Right = track.Left + track.Width * Math.Clamp(Progress, 0f, 1f);
            if (done.Width > 0)
                canvas.DrawRoundRect(done, 4, 4, fill);
        }

        private (string Label, SKColor Colour) CellOf(int x, int y, bool centre)
        {
            var mine = new SKColor(0x17, 0x5A, 0x5E);
            var theirs = new SKColor(0xF2, 0xC9, 0x7A);
            var empty = new SKColor(0xE9, 0xDE, 0xC2);
            var stone = new SKColor(0x8A, 0x84, 0x7A);
            // Off the centre, an even x + y means the four corners and an odd one the four cells
            // sharing an edge with it. The negative tip fills the cells left and right of the
            // centre. The last arm draws the stones tip, with two opposite corners in grey and no
            // label, and also takes in any kind without an arm of its own.
            return _kind switch
            {
                SponsorTips.Picture.Neighbours => centre ? ("11", mine) : (x + y) % 2 == 0 ? ("1", theirs) : ("", empty),
                SponsorTips.Picture.Negative => centre ? ("−7", mine) : (x, y) is (0, 1) or (2, 1) ? ("11", theirs) : ("", empty),
                SponsorTips.Picture.Joker => centre ? ("J", mine) : (x + y) % 2 == 1 ? ("1", theirs) : ("", empty),
                _ => centre ? ("0", mine) : (x, y) is (0, 0) or (2, 2) ? ("", stone) : ("", empty),
            };
        }
    }
}

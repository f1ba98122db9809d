/*
 * Covers the table with a card while a remote match is held up, and passes the user's choice to
 * PlayOnline or the game host. make builds it once, hidden, and Show and Hide then switch the same
 * instance. While it is active, Update calls Refresh, which works out the texts, icon and buttons
 * afresh from playOnline and game, so no connection state is stored here. The panel keeps only its
 * animation clock and the open confirmation dialog. A disconnect goes through that dialog, while
 * claiming and waiting on call PlayOnline directly.
 */
using System.Globalization;
using System.Numerics;
using Quarn.Menus;
using Quarn.Model;
using Quarn.Services;
using Quarn.Ui;
using Quarn.Ui.Resources;
using Quarn.Ui.Widgets;
using SkiaSharp;

namespace Quarn.Online;

/// <summary>
/// Over the table while a remote match cannot go on: connecting, looking for the opponent, the
/// opponent away, leaving. It says what is happening and offers to disconnect.
/// </summary>
public sealed class WaitJoinPanel : View, IWaitJoinView
{
    private PlayOnline playOnline = null!;
    private IOnlineHost game = null!;
    private Panel card = null!;
    /// <summary>
    /// Empty until Build fills it with four entries, any of which may be null when its art is
    /// missing.
    /// </summary>
    private Sprite?[] searchFrames = [];
    private Sprite? offlineSign;
    /// <summary>
    /// Seconds of animation so far. It runs only while the panel is active and is not reset, so the
    /// sign goes on from where it stopped.
    /// </summary>
    private float iconTime;

    public Label TitleText { get; private set; } = null!;
    public Label WaitingInfoText { get; private set; } = null!;
    public Label descriptionText { get; private set; } = null!;
    public Button cancelButton { get; private set; } = null!;
    public Image NetworkIcon { get; private set; } = null!;
    public View refrectionsHolder { get; private set; } = null!;

    /// <summary>The reflections decoration, seen through the remote mask.</summary>
    public Mask? reflection { get; private set; }

    /// <summary>Ends the match as won once the opponent has stayed away too long.</summary>
    public Button claimButton { get; private set; } = null!;

    /// <summary>Puts the claim off and goes on waiting.</summary>
    public Button keepWaitingButton { get; private set; } = null!;

    /// <summary>The open confirmation of a disconnect, if any.</summary>
    public ModalDialog? cancelDialog { get; private set; }

    private WaitJoinPanel() : base("WaitJoinPanel") { }

    public bool Shown => Active;

    /// <summary>Makes the wait view under <paramref name="parent"/>, replacing any there; it starts hidden.</summary>
    public static WaitJoinPanel make(View parent, PlayOnline playOnline, IOnlineHost game)
    {
        ArgumentNullException.ThrowIfNull(parent);
        // The matches are copied to a list first, because destroying a panel may change Children
        // during the loop.
        foreach (var old in parent.Children.OfType<WaitJoinPanel>().ToList()) old.Destroy();
        var panel = new WaitJoinPanel { playOnline = playOnline, game = game };
        panel.Stretch();
        panel.SetParent(parent);
        // The order matters: Build creates the holder and buttons that init fills, and the panel
        // is hidden only once it is complete.
        panel.Build();
        panel.init();
        panel.Active = false;
        return panel;
    }

    private Sprite? Art(string name) => Ui?.Resources is { } r && r.TryGetSprite(name, out var s) ? s : null;

    private void Build()
    {
        RaycastTarget = true;
        // A missing picture keeps its place as null, so the other frames stay in order and in
        // time.
        searchFrames = [.. Enumerable.Range(0, 4).Select(i => Art($"NetworkSearch/{i}"))];
        offlineSign = Art("Network/Disconnected");
        card = new Panel("card", PanelStyle.Teal) { CornerRadius = 26, RaycastTarget = false };
        card.Place(0.5f, 0.5f, 600, 360);
        card.SetParent(this);
        refrectionsHolder = PanelReflection.Holder(card);
        TitleText = Text("TitleText", 34, new SKColor(0xF4, 0xD0, 0x70), 22, 68);
        WaitingInfoText = Text("WaitingInfoText", 24, new SKColor(0xF7, 0xF0, 0xDE), 72, 178);
        WaitingInfoText.Wrap = true;
        WaitingInfoText.BestFit = true;
        descriptionText = Text("descriptionText", 17, new SKColor(0xC9, 0xDD, 0xDA), 184, 246);
        descriptionText.Wrap = true;
        NetworkIcon = new Image("NetworkIcon") { RaycastTarget = false, Mode = ImageMode.PreserveAspect };
        NetworkIcon.Place(1, 0, 56, 56, -44, 44);
        NetworkIcon.SetParent(card);
        cancelButton = new Button("cancelButton", "", ButtonLook.Gold);
        // Centred at the foot of the card, where it would overlap both claim buttons; Refresh
        // therefore shows either this one or that pair.
        cancelButton.Place(0.5f, 1, 240, 58, 0, -30);
        cancelButton.SetParent(card);
        cancelButton.Click += onPushCancelButton;
        claimButton = new Button("claimButton", "", ButtonLook.Gold);
        // Shifted 130 to the left, with its partner 130 to the right. At 240 wide each, they leave
        // a gap of 20 and span 500 of the card's 600.
        claimButton.Place(0.5f, 1, 240, 58, -130, -30);
        claimButton.SetParent(card);
        claimButton.Click += onPushClaimButton;
        keepWaitingButton = new Button("keepWaitingButton", "", ButtonLook.Ivory);
        keepWaitingButton.Place(0.5f, 1, 240, 58, 130, -30);
        keepWaitingButton.SetParent(card);
        keepWaitingButton.Click += onPushKeepWaitingButton;
    }

    /// <summary>
    /// Adds a centred label inset 28 on both sides, so 600 - 56 = 544 wide, between top and bottom
    /// measured down from the card's top edge. It starts as a single line; the callers turn on Wrap
    /// where a text may need more.
    /// </summary>
    private Label Text(string name, float size, SKColor color, float top, float bottom)
    {
        var l = new Label(name, "", size) { Bold = true, Align = TextAlign.Center, Wrap = false, BestFit = true, MinFontSize = 12, Color = color };
        l.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0));
        l.OffsetMin = new Vector2(28, top);
        l.OffsetMax = new Vector2(-28, bottom);
        l.SetParent(card);
        return l;
    }

    /// <summary>
    /// Needs the widgets from Build. The button captions are set once here, unlike the labels,
    /// which Refresh rewrites.
    /// </summary>
    private void init()
    {
        SetAsLastSibling();
        var mask = ScreenMask.make(this);
        // The mask takes no presses and goes first among the siblings, so the card and its buttons
        // stay in front of it.
        mask.RaycastTarget = false;
        mask.SetAsFirstSibling();
        reflection = PanelReflection.Make(refrectionsHolder, PanelReflection.RmtMaskName, this, ReflectionLook.Dark, 0.45f);
        cancelButton.Text = game.Services.Text.S(Cns.Nam.Disconnect);
        claimButton.Text = PanelTexts.S(PanelTexts.Key.ClaimButton, game.Services.Text);
        keepWaitingButton.Text = PanelTexts.S(PanelTexts.Key.KeepWaitingButton, game.Services.Text);
    }

    public void Show()
    {
        SetAsLastSibling();
        // Recaptures only when coming out of hiding, and before Active is set, so the panel is
        // still hidden at that moment. A repeated Show just raises the panel and refreshes it.
        if (!Active) PanelReflection.Recapture(reflection, this);
        Active = true;
        // Fills in the current texts at once, so the ones from the last showing do not linger
        // until the next Update. The zero leaves the animation where it was.
        Refresh(0);
    }

    public void Hide()
    {
        Active = false;
        // A confirmation left open would still offer to disconnect after the wait is over.
        CloseDialog();
    }

    protected override void Update(float dt)
    {
        if (!Active) return;
        Refresh(dt);
    }

    private void Refresh(float dt)
    {
        // Disconnecting is possible only while the controller wants to be in a room; once it is
        // leaving, the button goes dead.
        cancelButton.Interactable = playOnline.Mode == PolMode.inRoom;
        var (message, icon) = Message();
        NetworkIcon.Active = icon;
        // The first line break parts title from body: "A\nB" gives title A and body B. Without
        // one, the general waiting title is used and the whole message becomes the body.
        int nl = message.IndexOf('\n');
        TitleText.Text = nl >= 0 ? message[..nl] : game.Services.Text.S(Cns.Nam.WAIT);
        WaitingInfoText.Text = nl >= 0 ? message[(nl + 1)..] : message;
        // The claim takes the place of the disconnect while it is offered.
        bool claim = playOnline.ClaimOffered;
        // Both follow ClaimOffered on each refresh, so the disconnect button comes back by itself
        // when the offer ends.
        claimButton.Active = keepWaitingButton.Active = claim;
        cancelButton.Active = !claim;
        // The claim offer comes before the unreachable notice, and that before the usual advice.
        // Seconds to the next try are rounded up and kept at 1 or more: 4.1 shows 5, and 0 shows
        // 1.
        descriptionText.Text = claim
            ? playOnline.WithOpponent(PanelTexts.Key.ClaimOffer, game.Quarn?.opponent.Name)
            : playOnline.Unreachable
            ? string.Format(CultureInfo.CurrentCulture, PanelTexts.S(PanelTexts.Key.ServiceUnreachable, game.Services.Text), playOnline.ServerAddress,
                Math.Max(1, (int)Math.Ceiling(playOnline.ReconnectIn)))
            : game.Services.Text.S(Cns.Nam.DesconnectAdvice);
        // The search sign turns; an unreachable service shows the broken link.
        iconTime += dt;
        // Each frame lasts a quarter of a second: at 1.3 seconds the division gives 5, and 5
        // modulo 4 picks frame 1. The length test avoids a modulo by zero on an empty array.
        NetworkIcon.Sprite = playOnline.Unreachable
            ? offlineSign
            : searchFrames.Length > 0 ? searchFrames[(int)(iconTime / 0.25f) % searchFrames.Length] : null;
    }

    /// <summary>What the panel says now, and whether the network sign shows.</summary>
    public (string Text, bool Icon) Message()
    {
        var q = game.Quarn;
        // Tested first, so an absent opponent is reported whatever the mode, and without the
        // network sign. With no game object there is no name to show, and the cases below decide.
        if (playOnline.lostOpp && q is not null)
            return (NameText.Format(game.Services.Text.S(Cns.Nam.Afs_), q.opponent.Name ?? game.Services.Text.S(Cns.Nam.opponent)), false);
        // Three cases in order: the controller no longer wants a room, so it is disconnecting; it
        // is not connected, or is to make a room and is not in it yet, so it is connecting;
        // otherwise it is searching.
        string text;
        if (playOnline.Mode != PolMode.inRoom) text = game.Services.Text.S(Cns.Nam.disconnection);
        else if (!playOnline.connected || (game.preferences.makeNWait && !playOnline.inRoom)) text = game.Services.Text.S(Cns.Nam.connection);
        else
        {
            // Takes the most specific description that applies: the opponent's name when the match
            // can be resumed, then a friend, then the opponent in this room, then anyone. The name
            // is escaped because it is joined into the message text.
            string who = playOnline.resumable && q is not null ? NameText.Escape(q.opponent.Name)
                : q?.opponent.Type == Ptype.Friend ? game.Services.Text.S(Cns.Nam.Friend)
                : playOnline.inRoom ? game.Services.Text.S(Cns.Nam.opponent)
                : game.Services.Text.S(Cns.Nam.anyMatch);
            text = game.Services.Text.S(Cns.Nam.Lookingfor) + who + game.Services.Text.S(Cns.Nam.Searching);
        }
        return (text, true);
    }

    /// <summary>
    /// Only asks: game.resetGame is handed to the dialog, not called here. An earlier dialog is
    /// closed first, so cancelDialog refers to the one in use.
    /// </summary>
    public void onPushCancelButton()
    {
        game.Services.Sound.SoundEffect = Sound.SE.OK;
        Ui?.Events.SetFocus(null);
        CloseDialog();
        cancelDialog = ModalDialog.make(this, game.Services.Text.S(Cns.Nam.ConfDisconnect), game.resetGame, null, cancelable: true);
    }

    public void onPushClaimButton()
    {
        game.Services.Sound.SoundEffect = Sound.SE.OK;
        Ui?.Events.SetFocus(null);
        // A disconnect confirmation opened before the claim was offered may still be up, and it
        // should not outlast the claim.
        CloseDialog();
        playOnline.Claim();
    }

    public void onPushKeepWaitingButton()
    {
        game.Services.Sound.SoundEffect = Sound.SE.OK;
        Ui?.Events.SetFocus(null);
        // The buttons do not change here; the next Refresh does that from ClaimOffered.
        playOnline.KeepWaiting();
    }

    private void CloseDialog()
    {
        // Skips a dialog that is already being destroyed, for example after the user has answered
        // it, since the field still refers to it until this method clears it.
        if (cancelDialog is { IsDestroying: false } d) d.Destroy();
        cancelDialog = null;
    }
}

using Quarn.Model;
using System.Numerics;
using Microsoft.Extensions.Logging;
using Quarn.Services;
using Quarn.Ui;
using Quarn.Ui.Animation;
using Quarn.Ui.Hosting;
using Quarn.Ui.Widgets;
using SkiaSharp;

namespace Quarn.Table;

/// <summary>
/// The playing table: the board, both hands with the shadow that marks the side to move, the match
/// info, the trace control, the reset button, the mute toggle and, in a remote match, the faces.
/// </summary>
public sealed partial class Table : View
{
    /// <summary>Scale of the opponent's face frame.</summary>
    public const float opFaceScale = 1.2f;

    private ITableController game = null!;

    public QuarnGame Quarn { get; private set; } = null!;
    public ITableOnline playOnline { get; private set; } = TableOffline.Instance;
    public Board board { get; private set; } = null!;
    public Hands myHands { get; private set; } = null!;
    public Hands opHands { get; private set; } = null!;
    public InfoPanel infoPanel { get; private set; } = null!;
    public TraceControlPanel traceControlPanel { get; private set; } = null!;
    public View? myFace { get; private set; }
    public View? opFace { get; private set; }
    public byte lastMyFace { get; private set; }
    public byte lastOpFace { get; private set; }
    public List<Image> myHandsShadows { get; } = new(2);
    public List<Image> opHandsShadows { get; } = new(2);
    public bool lastMyTurn { get; private set; }
    public Animator? changeFace { get; private set; }

    public View boardFrame { get; private set; } = null!;
    public View myHandsFrame { get; private set; } = null!;
    public View opHandsFrame { get; private set; } = null!;
    public View myHandsShadow { get; private set; } = null!;
    public View opHandsShadow { get; private set; } = null!;
    public View infoPanelFrame { get; private set; } = null!;
    public View traceControlFrame { get; private set; } = null!;
    public View faceFrame { get; private set; } = null!;
    public View faceSelectFrame { get; private set; } = null!;
    public View myFaceFrame { get; private set; } = null!;
    public View opFaceFrame { get; private set; } = null!;
    public Button resetButton { get; private set; } = null!;
    public Label resetButtonText => resetButton.Caption;
    public Toggle soundSwitch { get; private set; } = null!;
    public Animator muteAnime { get; private set; } = null!;

    private Table() : base("Table") { }

    public TableContext context => game.TableContext;

    /// <summary>Makes the table for the controller's current match under <paramref name="parent"/>, replacing any table there.</summary>
    public static Table make(View parent, ITableController game)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(game);
        if (game.Quarn is null) throw new ArgumentNullException(nameof(game), "The controller has no match to show.");
        clean(parent);
        var table = new Table { game = game };
        table.Stretch();
        table.SetParent(parent);
        table.Build();
        table.init();
        return table;
    }

    /// <summary>Destroys every table under <paramref name="parent"/>.</summary>
    public static void clean(View parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        foreach (var v in parent.Content.Children)
            if (v is Table t)
            {
                t.context.Entered = null;
                Piece.removeDraggingIcon(t.context);
                t.Destroy();
            }
    }

    private static View Frame(View parent, string name)
    {
        var v = new View(name);
        v.Place(0.5f, 0.5f, 10, 10);
        v.SetParent(parent);
        return v;
    }

    private void Build()
    {
        RaycastTarget = false;
        myHandsShadow = Shadow("myHandsShadow");
        opHandsShadow = Shadow("opHandsShadow");
        boardFrame = Frame(this, "boardFrame");
        myHandsFrame = Frame(this, "myHandsFrame");
        opHandsFrame = Frame(this, "opHandsFrame");
        infoPanelFrame = Frame(this, "infoPanelFrame");
        traceControlFrame = Frame(this, "traceControlFrame");
        faceSelectFrame = Frame(this, "faceSelectFrame");
        faceFrame = new View("faceFrame");
        faceFrame.Stretch();
        faceFrame.SetParent(faceSelectFrame);
        myFaceFrame = Frame(this, "myFaceFrame");
        opFaceFrame = Frame(this, "opFaceFrame");
        // The face frame keeps two children of its own before the face panel goes in at index 2.
        for (int i = 0; i < 2; i++)
        {
            var v = new Image(i == 0 ? "glow" : "ring", i == 0 ? TableArt.Get(this, "Piece/Halo") : null) { RaycastTarget = false, HideWhenEmpty = true };
            v.Stretch(-10, -10, -10, -10);
            v.SetParent(opFaceFrame);
        }
        changeFace = opFaceFrame.AddBehaviour(new Animator());
        changeFace.AddState("normal", 0, _ => FaceMotion(0));
        changeFace.AddState("changed", ChangedTime, FaceMotion);
        changeFace.AddTransition(null, "changed").WhenTrigger("changed");
        changeFace.AddTransition("changed", "normal").AfterExitTime();

        resetButton = new Button("resetButton", "QUIT", ButtonLook.Ivory);
        resetButton.SetParent(this);
        resetButton.Click += onPushResetButton;
        soundSwitch = new Toggle("soundSwitch", "", true, ToggleStyle.Switch);
        soundSwitch.SetParent(this);
        soundSwitch.ValueChanged += _ => onPushMuteButton(soundSwitch);
        muteAnime = soundSwitch.AddBehaviour(new Animator());
        muteAnime.AddState("sound", 0, _ => MuteMotion(false));
        muteAnime.AddState("mute", 0, _ => MuteMotion(true));
        muteAnime.AddTransition("sound", "mute").WhenBool("mute", true);
        muteAnime.AddTransition("mute", "sound").WhenBool("mute", false);
        muteIcon = new Label("muteIcon", "♪", 26) { Bold = true, Align = TextAlign.Center, Color = global::Quarn.Ui.Drawing.Palette.GoldLight, RichText = false };
        muteIcon.Place(0, 0.5f, 32, 40, -22);
        muteIcon.SetParent(soundSwitch);
    }

    /// <summary>How long the opponent's face pops when it changes, in seconds.</summary>
    public const float ChangedTime = 0.35f;

    private Label? muteIcon;

    // The opponent's face pops up and tips a little, then settles at its resting size.
    // Only a remote match has a face there, so the frame is left alone otherwise.
    private void FaceMotion(float t)
    {
        if (opFace is null) return;
        float bump = MathF.Sin(t * MathF.PI);
        opFaceFrame.Scale = new Vector2(opFaceScale * (1 + 0.25f * bump));
        opFaceFrame.Rotation = 8f * MathF.Sin(t * MathF.PI * 2) * (1 - t);
    }

    // A muted table shows the note dimmed.
    private void MuteMotion(bool muted)
    {
        if (muteIcon is not null) muteIcon.Alpha = muted ? 0.4f : 1f;
    }

    private View Shadow(string name)
    {
        var frame = Frame(this, name);
        // The first image marks that this side is to move, the second that the other side is.
        foreach (var lit in new[] { true, false })
        {
            var plate = new ShadowPlate(lit ? "Active" : "Idle", lit);
            plate.Stretch(-14, -14, -14, -14);
            plate.SetParent(frame);
        }
        return frame;
    }

    private void init()
    {
        SetAsLastSibling();
        Quarn = game.Quarn!;
        playOnline = game.playOnline;
        board = Board.make(boardFrame, game);
        myHands = Hands.make(myHandsFrame, game, Quarn.myHands);
        opHands = Hands.make(opHandsFrame, game, Quarn.opHands);
        myHandsShadows.Clear();
        opHandsShadows.Clear();
        Collect(myHandsShadow, myHandsShadows);
        Collect(opHandsShadow, opHandsShadows);
        infoPanel = InfoPanel.make(infoPanelFrame, game);
        // What changes only with a move is kept as bitmaps between moves.
        myHandsShadow.CacheAsBitmap = true;
        opHandsShadow.CacheAsBitmap = true;
        myHandsShadow.CacheMargin = opHandsShadow.CacheMargin = 24;
        // The stacks change only with a move too; one bitmap per hand instead of a picture, a badge and two texts per stack.
        myHands.CacheAsBitmap = opHands.CacheAsBitmap = true;
        myHands.CacheMargin = opHands.CacheMargin = 24;
        traceControlPanel = TraceControlPanel.make(traceControlFrame, game);
        // The trace, the switch and the reset button change only when pressed or at a move.
        traceControlPanel.CacheAsBitmap = true;
        resetButton.CacheAsBitmap = true;
        soundSwitch.CacheAsBitmap = true;
        soundSwitch.CacheMargin = 48; // the note stands left of the switch
        if (game.onlineMode) MakeFaces();
        changeTurn();
        var prefs = game.preferences;
        soundSwitch.Active = prefs.seVolume > 0 || prefs.smVolume > 0;
        soundSwitch.SetIsOnWithoutNotify(!game.SoundMute);
        muteAnime.SetBool("mute", game.SoundMute);
        Layout(force: true);
        game.Log.LogInformation("Maked Table");
    }

    private static void Collect(View frame, List<Image> into)
    {
        if (frame is Image self) into.Add(self);
        foreach (var c in frame.Content.Children)
            if (c is Image im) into.Add(im);
    }

    private void MakeFaces()
    {
        lastMyFace = playOnline.MyFace;
        lastOpFace = playOnline.OpFace;
        var faces = TableArt.Folder(this, "Faces");
        for (int i = 0; i < faces.Count; i++)
        {
            var panel = FacePanel(faceFrame, faces[i]);
            panel.SetAsLastSibling();
            byte type = (byte)i;
            ((Button)panel.Content.Children[1]).Click += () => onPushFacePanel(type);
        }
        myFace = FacePanel(myFaceFrame, null);
        opFace = FacePanel(opFaceFrame, null);
        opFace.SetSiblingIndex(2);
        opFaceFrame.Scale = new Vector2(opFaceScale, opFaceScale);
    }

    /// <summary>A face: one picture and one button over it.</summary>
    private View FacePanel(View parent, Ui.Resources.Sprite? face)
    {
        var panel = new View("FacePanel");
        panel.Place(0.5f, 0.5f, 64, 64);
        panel.SetParent(parent);
        var image = new Image("image", face ?? TableArt.Get(this, "Faces/Smile")) { RaycastTarget = false, Mode = ImageMode.PreserveAspect };
        image.Stretch();
        image.SetParent(panel);
        var button = new Button("button", "", new ButtonLook { Top = SKColors.Transparent, Bottom = SKColors.Transparent, Border = SKColors.Transparent, Glow = SKColors.Transparent });
        button.Stretch();
        button.SetParent(panel);
        return panel;
    }

    /// <summary>In each shadow frame the first image marks that this side is to move, the second that the other is.</summary>
    public void changeTurn()
    {
        bool t = Quarn.myTurn;
        Show(myHandsShadows, t);
        Show(opHandsShadows, !t);
        lastMyTurn = t;
    }

    private static void Show(List<Image> shadows, bool toMove)
    {
        if (shadows.Count > 0) shadows[0].Active = toMove;
        if (shadows.Count > 1) shadows[1].Active = !toMove;
    }

    public void onPushFacePanel(byte facetype)
    {
        Ui?.Events.SetFocus(this);
        game.SelectFace(facetype);
    }

    public void onPushResetButton()
    {
        Ui?.Events.SetFocus(this);
        game.onReset(resetButtonText.Text);
    }

    public void onPushMuteButton(Toggle toggle)
    {
        ArgumentNullException.ThrowIfNull(toggle);
        bool muted = !toggle.IsOn;
        muteAnime.SetBool("mute", muted);
        game.SoundMute = muted;
    }

    /// <summary>The label the reset button shows now.</summary>
    public static Cns.Nam ResetKey(ITableOnline online, QuarnGame match)
    {
        ArgumentNullException.ThrowIfNull(online);
        ArgumentNullException.ThrowIfNull(match);
        if (online.inRoom && !online.inMatch) return Cns.Nam.ABORT;
        if (match.Closed) return Cns.Nam.QUIT;
        if (match.Playing) return Cns.Nam.RESIGN;
        return Cns.Nam.QUIT;
    }

    protected override void Update(float dt)
    {
        Layout(force: false);
        if (Quarn.myTurn != lastMyTurn) changeTurn();
        if (game.Quarn is { } match) resetButton.Text = game.Text(ResetKey(playOnline, match));
        traceControlPanel.Active = game.State is Status.Stundby or Status.Waiting or Status.Started && !playOnline.ModeInRoom;
        Keyboard();
        if (!game.onlineMode || game.Mode != GameMode.Match)
        {
            faceSelectFrame.Active = false;
            opFaceFrame.Active = false;
            return;
        }
        faceSelectFrame.Active = true;
        opFaceFrame.Active = true;
        var faces = TableArt.Folder(this, "Faces");
        var sound = GameServices.Of(this).Sound;
        if (myFace is not null && lastMyFace != playOnline.MyFace)
        {
            sound.SoundEffectStop = Sound.SE.Ping;
            sound.SoundEffect = Sound.SE.Ping;
            lastMyFace = playOnline.MyFace;
            if (lastMyFace < faces.Count) ((Image)myFace.Content.Children[0]).Sprite = faces[lastMyFace];
        }
        if (opFace is not null && !playOnline.waitJoin && lastOpFace != playOnline.OpFace)
        {
            // A face changed again while its ping still sounds does not pile up a second one.
            if (sound.SoundEffect != Sound.SE.SoftPing) sound.SoundEffect = Sound.SE.SoftPing;
            lastOpFace = playOnline.OpFace;
            if (lastOpFace < faces.Count) ((Image)opFace.Content.Children[0]).Sprite = faces[lastOpFace];
            changeFace?.Play("normal");
            changeFace?.SetTrigger("changed");
        }
    }
}

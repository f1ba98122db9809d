/*
 * Drives the match setup screen as a thin editor over the game's preferences, which hold the real
 * state. make builds the panel from its template and init fills the controls from the preferences.
 * From then on the template's controls call the on... handlers, which write a choice back and,
 * where the display depends on it, call uiUpdate to repaint. The panel ends through
 * onPushCancelButton, which returns to the title screen, or through onPushMatchButton, which
 * checks a remote match's name and tickets before StartMatch. Both exits set _closed, save and
 * destroy the panel.
 */
using System.Globalization;
using Quarn.Model;
using Quarn.Services;
using Quarn.Storage;
using Quarn.Ui;
using Quarn.Ui.Hosting;
using Quarn.Ui.Text;
using Quarn.Ui.Widgets;

namespace Quarn.Menus;

/// <summary>
/// The panel in which the user prepares a match: the kind of opponent, the names, a friend match's
/// game id and password, the stage and the turn order, and for remote matches the ticket balance.
/// Every choice goes straight into the preferences.
/// </summary>
public sealed partial class MatchPanel : View
{
    public const string TemplateName = "MatchPanel";
    public const string ThumbnailTemplateName = "StageThumbnail";

    /// <summary>Tickets shown with the free pass.</summary>
    public const int FreePassTickets = 60;

    // ---- set by the template ----

    public Label titleText { get; internal set; } = null!;
    public Label descriptionText { get; internal set; } = null!;
    public View memberPanel { get; internal set; } = null!;
    /// <summary>
    /// Shown as the opposite of opTurnToggle; both are views of the one value prefs.myFirst, so set
    /// them together.
    /// </summary>
    public DrumToggle myTurnToggle { get; internal set; } = null!;
    public DrumToggle opTurnToggle { get; internal set; } = null!;
    public ToggleGroup stageToggles { get; } = new();
    public View stageGrids { get; internal set; } = null!;
    public View firstGrid { get; internal set; } = null!;
    public View secondGrid { get; internal set; } = null!;
    public View namePanel { get; internal set; } = null!;
    public Label namePromptText { get; internal set; } = null!;
    public Label nameText { get; internal set; } = null!;
    public View remotePanel { get; internal set; } = null!;
    public View remotePanel2 { get; internal set; } = null!;
    /// <summary>
    /// On means Ptype.Anyone and off means Ptype.Friend, in init, onSelectType and
    /// onSelectAnyFriend alike.
    /// </summary>
    public DrumToggle opTypeToggle { get; internal set; } = null!;
    public DrumToggle connectTypeToggle { get; internal set; } = null!;
    public Label opTypePrompt { get; internal set; } = null!;
    public Label connectTypePrompt { get; internal set; } = null!;
    public View roomPanel { get; internal set; } = null!;
    public Label roomPromptText { get; internal set; } = null!;
    public View TicketPanel { get; internal set; } = null!;
    public Label TicketLabel { get; internal set; } = null!;
    public Label TicketDescription { get; internal set; } = null!;
    public Label NumberOfTicket { get; internal set; } = null!;
    public Label ticketUnit { get; internal set; } = null!;
    public Button TicketButton { get; internal set; } = null!;
    public Button matchButton { get; internal set; } = null!;
    public Button cancelButton { get; internal set; } = null!;
    /// <summary>
    /// The order is a contract: position 0 is face to face, 1 the computer and 2 both remote kinds,
    /// as in TypeIndex and onSelectType.
    /// </summary>
    public List<Button> typeButtons { get; } = new();
    /// <summary>
    /// The slot number is also the index given to onChangeField: 0 and 4 edit the user's own name,
    /// 1 the local opponent's name, 2 the room id and 3 the password.
    /// </summary>
    public TextInput[] inputFields { get; } = new TextInput[5];
    public View strengthRow { get; internal set; } = null!;
    public Label strengthText { get; internal set; } = null!;
    public View refrectionsHolder { get; internal set; } = null!;

    /// <summary>The reflections decoration, seen through the mask of the kind of match.</summary>
    public Mask? reflection { get; private set; }

    public TextInput inputField0 => inputFields[0];
    public TextInput inputField1 => inputFields[1];
    public TextInput inputField2 => inputFields[2];
    public TextInput inputField3 => inputFields[3];
    public TextInput inputField4 => inputFields[4];

    // ---- state ----

    public IMenuController game { get; private set; } = null!;
    public Ptype opponentType { get; private set; }
    public List<StageThumbnail> thumbnails { get; } = new();
    /// <summary>
    /// Set by the first exit taken. Later presses and Update then do nothing, so the save and the
    /// change of screen happen once.
    /// </summary>
    private bool _closed;

    private MatchPanel() : base("MatchPanel") { }

    /// <summary>
    /// The parent must already be on a screen, since its Ui supplies the resources. The order
    /// matters: game is assigned before init because prefs reads through it.
    /// </summary>
    public static MatchPanel make(View parent, IMenuController game)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(game);
        var ui = parent.Ui ?? throw new InvalidOperationException("The panel needs a parent on the screen.");
        // Registration happens on first use for each resource registry; later panels on the same
        // screen find the template present and skip it.
        if (!ui.Resources.HasTemplate(TemplateName)) RegisterTemplates(ui.Resources);
        var p = ui.Resources.Instantiate<MatchPanel>(TemplateName, parent);
        p.game = game;
        p.init();
        return p;
    }

    public static void RegisterTemplates(Quarn.Ui.Resources.ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.AddTemplate(TemplateName, Build);
        resources.AddTemplate(ThumbnailTemplateName, StageThumbnail.Build);
    }

    private Preferences prefs => game.preferences;

    private TextTable Texts => GameServices.Of(this).Text;

    /// <summary>
    /// Decides which half of the panel applies: the remote panels with tickets, or the member panel
    /// with names and turn order. It is read afresh from the preferences, so it changes as soon as
    /// a handler sets the type.
    /// </summary>
    private bool OnlineMode => prefs.opponent.Type is Ptype.Anyone or Ptype.Friend;

    private void init()
    {
        SetAsLastSibling();
        ScreenMask.make(this);
        game.EnterMenu();
        // Both flags are reset on each opening, so a choice made through onSelectMake lasts no
        // longer than this panel unless a match is started with it.
        prefs.matchHost = true;
        prefs.autoJoin = true;
        remotePanel2.Active = false;
        stageGrids.Active = true;

        var res = Ui!.Resources;
        var presets = QuarnStage.Presets;
        // The secret stages must stand last in Presets, because hiding them just shortens the
        // loop. With 10 presets of which 2 are secret, for example, indices 0 to 7 are shown, and
        // an index means the same stage whether or not the rest are open.
        var count = prefs.openSecretStage ? presets.Length : presets.Length - Cns.secretStageCount;
        for (var i = 0; i < count; i++)
        {
            // The first preset stands alone in firstGrid; the others go to secondGrid.
            var t = res.Instantiate<StageThumbnail>(ThumbnailTemplateName, i == 0 ? firstGrid : secondGrid);
            // index and Group must both be set for selection to work: onSelectStage receives just
            // a bool and finds the stage through the group's active toggle and its index.
            t.index = i;
            t.Group = stageToggles;
            var name = presets[i].name ?? "";
            // A preset without artwork still gets a thumbnail, with no sprite, so list positions
            // keep matching preset indices.
            t.OffImage.Sprite = res.TryGetSprite($"StagePanel/{name}", out var off) ? off : null;
            t.OnImage.Sprite = res.TryGetSprite($"StagePanel/{name}_on", out var on) ? on : null;
            t.ValueChanged += onSelectStage;
            thumbnails.Add(t);
        }
        // The stored index may lie outside the thumbnails shown, for instance when it names a
        // secret stage that is now hidden. Then nothing is marked and the preference stays as it
        // is. Marking without notification keeps onSelectStage from running during setup.
        if (prefs.stageIndex >= 0 && prefs.stageIndex < thumbnails.Count) thumbnails[prefs.stageIndex].SetIsOnWithoutNotify(true);

        if (OnlineMode) opTypeToggle.SetOn = prefs.opponent.Type != Ptype.Friend;
        else
        {
            myTurnToggle.SetOn = prefs.myFirst;
            opTurnToggle.SetOn = !prefs.myFirst;
        }

        namePromptText.Text = Markup.Escape(Texts.S(Cns.Nam.NamePrompt));
        inputField0.Text = inputField4.Text = prefs.myplayer.Name ?? "";
        // This one field serves two preferences: the face-to-face opponent's name and, for the
        // other kinds, the computer's name. onSelectType reloads it when the kind changes.
        inputField1.Text = (prefs.opponent.Type == Ptype.FaceToFace ? prefs.opponent.Name : prefs.computer.Name) ?? "";
        inputField2.Text = prefs.opponent.Room ?? "";
        inputField3.Text = prefs.opponent.Passwords ?? "";

        // A unique name, once chosen, is changed only in the option panel.
        var editable = IsDefaultName(prefs.myplayer.Name, Texts);
        // Editability is decided here, once per panel. A name typed now stays editable until the
        // panel is next opened.
        foreach (var f in new[] { inputField0, inputField4 })
        {
            f.Interactable = editable;
        }
        inputField4.Active = editable;
        nameText.Active = !editable;
        // Escaped because the name is typed by the user; markup characters in it must appear as
        // text.
        nameText.Text = Markup.Escape(prefs.myplayer.Name ?? "");

        uiUpdate();
        // Made after uiUpdate, so during that first call reflection is still null and SetMask
        // receives null. The mask for the current kind is therefore passed here directly.
        reflection = PanelReflection.Make(refrectionsHolder, PanelReflection.MaskName(prefs.opponent.Type), this, ReflectionLook.Light, 0.5f);
        if (game.DeskTop != null) game.DeskTop.reactable = true;
    }

    /// <summary>Empty, or starting with the default name of any language ("Player2" and "Players" count too).</summary>
    public static bool IsDefaultName(string? name, TextTable text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (string.IsNullOrEmpty(name)) return true;
        for (var l = 0; l < Cns.LocaleCount; l++)
        {
            // Each language is tried because the name may have been stored under another one. An
            // empty translation is skipped, since every string starts with the empty string and
            // any name would then count as default.
            var d = text.S(l, Cns.Nam.Player1);
            if (d.Length > 0 && name.StartsWith(d, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    /// <summary>
    /// Repaints from the preferences and does not read the input fields, so a handler must store
    /// its change before calling this. Repeating the call without a change gives the same display.
    /// </summary>
    public void uiUpdate()
    {
        var type = prefs.opponent.Type;
        // A friend match needs both a room id and a password; with either empty the button is
        // disabled, and onPushMatchButton checks that same flag. Other kinds leave it enabled.
        matchButton.Interactable = !(type == Ptype.Friend && (string.IsNullOrEmpty(prefs.opponent.Room) || string.IsNullOrEmpty(prefs.opponent.Passwords)));
        for (var i = 0; i < typeButtons.Count; i++)
            typeButtons[i].Look = i == TypeIndex(type) ? ButtonLook.Gold : ButtonLook.Teal;
        if (OnlineMode)
        {
            opTypePrompt.Text = Markup.Escape(Texts.S(type == Ptype.Friend ? Cns.Nam.OppTypePromptFriend : Cns.Nam.OppTypePromptAnyone));
            connectTypePrompt.Text = Markup.Escape(Texts.S(prefs.autoJoin ? Cns.Nam.StageAutoPrompt : Cns.Nam.StageSelectPrompt));
            opponentType = type;
            roomPromptText.Text = Markup.Escape(Texts.S(prefs.matchHost ? Cns.Nam.RoomPromptMake : Cns.Nam.RoomPromptJoin));
            memberPanel.Active = false;
            namePanel.Active = remotePanel.Active = TicketPanel.Active = true;
            roomPanel.Active = type == Ptype.Friend;
            TicketLabel.Text = Markup.Escape(Texts.S(Cns.Nam.Tickets));
            // The two values put into the text are the match cost and its unit. The result is not
            // escaped, unlike the neighbouring labels, so markup in the text table reaches the
            // label.
            TicketDescription.Text = prefs.freepass ? Texts.S(Cns.Nam.FreePass)
                : string.Format(CultureInfo.CurrentCulture, Texts.S(Cns.Nam.NormalPass), Cns.MatchCost, UnitText(Cns.MatchCost));
            ticketUpdate();
            titleText.Text = Markup.Escape(Texts.S(Cns.Nam.RemoteMatch));
            var n = Tickets;
            descriptionText.Text = prefs.freepass ? Texts.S(Cns.Nam.rmtDescriptionFree)
                : string.Format(CultureInfo.CurrentCulture, Texts.S(Cns.Nam.rmtDescription), n == 0 ? Texts.S(Cns.Nam.Zero) : n.ToString(CultureInfo.CurrentCulture), UnitText(n));
        }
        else
        {
            memberPanel.Active = true;
            namePanel.Active = remotePanel.Active = roomPanel.Active = TicketPanel.Active = false;
            titleText.Text = Markup.Escape(Texts.S(type == Ptype.FaceToFace ? Cns.Nam.FacetoFace : Cns.Nam.vsComputer));
            descriptionText.Text = Texts.S(type == Ptype.FaceToFace ? Cns.Nam.f2fDescription : Cns.Nam.vscomDescription);
        }
        UpdateStrength();
        PanelReflection.SetMask(reflection, PanelReflection.MaskName(type));
    }

    /// <summary>
    /// Anyone and Friend share the third button. An unlisted type gives -1, which equals no button
    /// index, so none turns gold.
    /// </summary>
    private static int TypeIndex(Ptype t) => t switch
    {
        Ptype.FaceToFace => 0,
        Ptype.Computer => 1,
        Ptype.Anyone or Ptype.Friend => 2,
        _ => -1,
    };

    /// <summary>
    /// Just 1 takes the singular; 0 takes the plural, as in "0 tickets".
    /// </summary>
    public string UnitText(int n) => Texts.S(n == 1 ? Cns.Nam.UnitTicket : Cns.Nam.UnitTickets);

    /// <summary>Tickets on hand: 60 with the free pass, else whole tickets of the coins (a damaged negative balance shows none).</summary>
    public int Tickets => prefs.freepass ? FreePassTickets : Math.Max(0, prefs.coin / Cns.TicketRate);

    public void ticketUpdate()
    {
        // With the free pass n is 60, which here serves merely to pick the plural unit beside the
        // infinity sign. Otherwise, at a rate of 10 coins for example, 25 coins show as 2.
        var n = Tickets;
        NumberOfTicket.Text = prefs.freepass ? "∞" : n == 0 ? Markup.Escape(Texts.S(Cns.Nam.Zero)) : n.ToString(CultureInfo.CurrentCulture);
        ticketUnit.Text = Markup.Escape(UnitText(n));
    }

    // ---- handlers ----

    public void onSelectType(int index)
    {
        var p = prefs.opponent;
        switch (index)
        {
            case 0: p.Type = Ptype.FaceToFace; break;
            case 1: p.Type = Ptype.Computer; break;
            // Pressing the remote button while already remote keeps the current kind. Coming from
            // a local kind, prefs.friend restores the last remote choice: Friend, then the
            // computer, then remote again gives Friend.
            case 2: p.Type = p.Type is Ptype.Anyone or Ptype.Friend ? p.Type : prefs.friend ? Ptype.Friend : Ptype.Anyone; break;
            default: return;
        }
        if (OnlineMode) opTypeToggle.SetOn = p.Type != Ptype.Friend;
        else
        {
            myTurnToggle.SetOn = prefs.myFirst;
            opTurnToggle.SetOn = !prefs.myFirst;
            // Without this reload the field would keep the previous opponent's name, and the next
            // edit event could store it under the wrong one.
            inputField1.Text = (p.Type == Ptype.FaceToFace ? p.Name : prefs.computer.Name) ?? "";
        }
        uiUpdate();
    }

    public void onSelectStage(bool isOn)
    {
        // A toggle going off changes nothing; the one that goes on supplies the new index.
        if (!isOn) return;
        if (stageToggles.ActiveToggle is StageThumbnail t) prefs.stageIndex = t.index;
    }

    public void onChangeField(int index)
    {
        if (index < 0 || index >= inputFields.Length) return;
        var field = inputFields[index];
        switch (index)
        {
            case 0:
            case 4:
                var mine = SetupFields.CleanName(field.Text);
                // A name that is empty after cleaning becomes the localized default. IsDefaultName
                // then recognises it, so a remote match is refused until a name of one's own is
                // entered.
                prefs.myplayer.Name = mine.Length == 0 ? Texts.S(Cns.Nam.Player1) : mine;
                field.Text = prefs.myplayer.Name;
                break;
            case 1:
                var other = SetupFields.CleanName(field.Text);
                // The type decides which preference receives the name; for a remote kind nothing
                // is stored.
                if (prefs.opponent.Type == Ptype.FaceToFace)
                {
                    prefs.opponent.Name = other.Length == 0 ? Texts.S(Cns.Nam.Player2) : other;
                    field.Text = prefs.opponent.Name;
                }
                else if (prefs.opponent.Type == Ptype.Computer)
                {
                    prefs.computer.Name = other.Length == 0 ? Texts.S(Cns.Nam.Player3) : other;
                    field.Text = prefs.computer.Name;
                }
                break;
            case 2:
                prefs.opponent.Room = SetupFields.CleanRoomId(field.Text);
                field.Text = prefs.opponent.Room;
                break;
            case 3:
                prefs.opponent.Passwords = SetupFields.CleanPassword(field.Text);
                field.Text = prefs.opponent.Passwords;
                break;
        }
        // Needed above all for the room id and password, which decide whether matchButton is
        // enabled.
        uiUpdate();
    }

    public void onSelectAnyFriend()
    {
        var on = opTypeToggle.IsOn;
        prefs.opponent.Type = on ? Ptype.Anyone : Ptype.Friend;
        // Remembered apart from the type, because choosing a local kind overwrites the type;
        // onSelectType reads it back.
        prefs.friend = !on;
        uiUpdate();
    }

    public void onSelectMake()
    {
        // On means choosing by hand, so autoJoin is the inverse. A friend match leaves it
        // untouched.
        if (prefs.opponent.Type != Ptype.Friend) prefs.autoJoin = !connectTypeToggle.IsOn;
        uiUpdate();
    }

    public void onSelectTurn(bool my)
    {
        if (my)
        {
            prefs.myFirst = myTurnToggle.IsOn;
            // If this assignment raises the other toggle's handler, that handler computes the same
            // myFirst again, so the pair settles.
            opTurnToggle.IsOn = !prefs.myFirst;
        }
        else
        {
            prefs.myFirst = !opTurnToggle.IsOn;
            myTurnToggle.IsOn = prefs.myFirst;
        }
    }

    public void onPushTicketButton() => game.openSponsor();

    public void onPushCancelButton()
    {
        if (_closed) return;
        _closed = true;
        GameServices.Of(this).Sound.SoundEffect = Sound.SE.Cancel;
        game.gameSave(true, true, false);
        game.Mode = GameMode.None;
        // Taken before Destroy so that the title screen is made under the same parent, whatever
        // destruction does to this view's links.
        var parent = Parent!;
        Destroy();
        TitleScreen.make(parent, game, skip: true);
    }

    public void onPushMatchButton()
    {
        if (_closed || !matchButton.Interactable) return;
        if (!OnlineMode)
        {
            StartMatch();
            return;
        }
        // The name is checked before the tickets, so a user lacking both is asked for the name
        // first. Either dialog leaves the panel open and _closed unset, and the user can correct
        // the matter and press again.
        if (IsDefaultName(prefs.myplayer.Name, Texts))
        {
            ModalDialog.make(Parent!, Texts.S(Cns.Nam.NeedName), info: true);
            return;
        }
        // Equivalent to having at least MatchCost whole tickets: with a cost of 2 and a rate of
        // 10, for example, 20 coins pass and 19 do not. The panel compares but deducts nothing.
        if (prefs.freepass || prefs.coin >= Cns.MatchCost * Cns.TicketRate)
        {
            StartMatch();
            return;
        }
        ModalDialog.make(Parent!, Texts.S(Cns.Nam.NeedTicket), info: true);
    }

    private void StartMatch()
    {
        _closed = true;
        GameServices.Of(this).Sound.SoundEffect = Sound.SE.OK;
        // The choices are saved before initGame sets up the match. TitleScreen.destroy is given
        // this panel, so it runs before the panel destroys itself.
        game.gameSave(true, true, false);
        game.initGame(false);
        TitleScreen.destroy(this);
        Destroy();
    }

    protected override void Update(float dt)
    {
        if (_closed || IsDestroying) return;
        // The back key belongs to a dialog open over the panel.
        if (Ui is { } ui && ui.Input.BackPressed && ui.Canvas.GetComponentInChildren<ModalDialog>() == null)
        {
            // Cancelling destroys the panel, so the rest of this frame's work is skipped.
            onPushCancelButton();
            return;
        }
        // Polled each frame, so a change in coins or the free pass while the panel is open shows
        // without an event.
        ticketUpdate();
        Arrange();
    }
}

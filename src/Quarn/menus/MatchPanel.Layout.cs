/*
 * Builds the match setup card and keeps it fitted to the screen. Build creates the whole tree
 * once: the title, the tabs for the kind of opponent, the stage grids, a column of settings blocks
 * and the two bottom buttons, with their events wired to the panel's handlers. Arrange then
 * derives the card's size and each band's place from the current Size, the number of thumbnails
 * and the column's preferred height. StepStrength and UpdateStrength work the computer's strength
 * row and read game, which Build itself never touches.
 */
using System.Globalization;
using System.Numerics;
using Quarn.Model;
using Quarn.Services;
using Quarn.Ui;
using Quarn.Ui.Drawing;
using Quarn.Ui.Layout;
using Quarn.Ui.Text;
using Quarn.Ui.Widgets;
using SkiaSharp;

namespace Quarn.Menus;

public sealed partial class MatchPanel
{
    /// <summary>
    /// Row insets the left control by 2 at top and bottom, so a field in a 56 row comes out at the
    /// 52 of FieldHeight. Changing one calls for the other.
    /// </summary>
    private const float RowHeight = 56;
    private const float FieldHeight = 52;

    /// <summary>
    /// Build fills these and Arrange reads them, so Arrange must not run on a panel that did not
    /// come from Build.
    /// </summary>
    private Panel _card = null!;
    private View _settings = null!;
    private VerticalLayout _column = null!;
    private View _typeRow = null!;
    private View _buttons = null!;

    /// <summary>
    /// Runs before the panel has a game, so it only creates views and hooks up handlers. The
    /// lambdas capture p and look up its state when they fire, not now.
    /// </summary>
    private static MatchPanel Build(View parent)
    {
        var text = GameServices.Of(parent).Text;
        var p = new MatchPanel { RaycastTarget = true };
        p.SetParent(parent.Content);
        p.Stretch();

        var card = new Panel("Card", PanelStyle.Ivory) { CornerRadius = 26, RaycastTarget = true };
        card.SetParent(p);
        p._card = card;
        p.refrectionsHolder = PanelReflection.Holder(card);

        p.titleText = Text(card, "TitleText", 38, bold: true, Palette.Ink);
        p.descriptionText = Text(card, "DescriptionText", 21, bold: false, Palette.InkSoft);

        // The kind of opponent, as tabs.
        var types = new HorizontalLayout("TypeRow") { Spacing = 10, ChildControlWidth = true, ChildControlHeight = true, ChildForceExpandWidth = true };
        types.SetParent(card);
        p._typeRow = types;
        // The position in this array is the number passed to onSelectType, so a new order here
        // changes what each tab selects.
        var names = new[] { Cns.Nam.FacetoFace, Cns.Nam.vsComputer, Cns.Nam.RemoteMatch };
        for (var i = 0; i < names.Length; i++)
        {
            // A for loop has one i for all its rounds. Without this copy each tab would pass the
            // final value, 3, when clicked.
            var index = i;
            // The caption is read as markup, so the translated text is escaped to show its
            // characters as they are.
            var b = new Button("Type" + i, Markup.Escape(text.S(names[i])), ButtonLook.Teal);
            b.Caption.FontSize = 22;
            b.Caption.BestFit = true;
            b.Caption.MinFontSize = 12;
            b.Click += () => p.onSelectType(index);
            b.SetParent(types);
            p.typeButtons.Add(b);
        }

        // Stages: the first (the small board) alone, the others in a grid beside it.
        var grids = new View("StageToggles");
        grids.SetParent(card);
        p.stageGrids = grids;
        // Arrange repeats the cell sizes, spacing and column counts of both grids as plain
        // numbers. Change them in both places, or the bands will no longer match the cells.
        var first = new GridLayout("FirstGrid") { CellSize = new Vector2(112, 132), Constraint = GridConstraint.FixedColumnCount, ConstraintCount = 1 };
        first.SetParent(grids);
        p.firstGrid = first;
        var second = new GridLayout("SecondGrid")
        {
            CellSize = new Vector2(96, 114), CellSpacing = new Vector2(8, 8), Constraint = GridConstraint.FixedColumnCount, ConstraintCount = 4,
        };
        second.SetParent(grids);
        p.secondGrid = second;

        // The settings column: whichever panels the kind of match needs, one under the other.
        var settings = new View("Settings");
        settings.SetParent(card);
        p._settings = settings;
        // The column sets its children's width but not their height, so each block keeps the
        // height given to Block.
        var column = new VerticalLayout("Column") { Spacing = 12, ChildControlWidth = true, ChildControlHeight = false, ChildForceExpandWidth = true };
        column.Stretch();
        column.SetParent(settings);
        p._column = column;

        // Local: the two sides with their names and turn order.
        var member = Block(column, "MemberPanel", RowHeight * 2 + 12 + RowHeight + 8);
        p.memberPanel = member;
        // The slot in inputFields is also the number onChangeField receives: 0 and 1 are the local
        // names, 2 the game id, 3 the password, 4 the own name in a remote match.
        p.inputFields[0] = Field(p, member, 0, SetupFields.NameMax);
        p.inputFields[1] = Field(p, member, 1, SetupFields.NameMax);
        p.myTurnToggle = Drum(text, member, "MyTurnToggle");
        p.opTurnToggle = Drum(text, member, "OpTurnToggle");
        // The argument tells which side's drum was turned, not what the drum now shows; the
        // handler has to read that itself.
        p.myTurnToggle.onChangeAction += () => p.onSelectTurn(true);
        p.opTurnToggle.onChangeAction += () => p.onSelectTurn(false);
        Row(member, 0, p.inputFields[0], p.myTurnToggle);
        Row(member, 1, p.inputFields[1], p.opTurnToggle);
        BuildStrength(p, member);

        // Remote: the own name, anyone or a friend, the stage rule, the room and the tickets.
        var name = Block(column, "NamePanel", 40 + FieldHeight);
        p.namePanel = name;
        p.namePromptText = Text(name, "NamePromptText", 20, bold: true, Palette.InkSoft);
        Top(p.namePromptText, 0, 30);
        // Has the same place as input field 4 below, from 34 to 86, so only one of the two can be
        // readable at a time.
        p.nameText = Text(name, "NameText", 28, bold: true, Palette.Ink);
        Top(p.nameText, 34, FieldHeight);
        p.inputFields[4] = Field(p, name, 4, SetupFields.NameMax);
        Top(p.inputFields[4], 34, FieldHeight);

        var remote = Block(column, "RemotePanel", RowHeight * 2 + 10);
        p.remotePanel = remote;
        p.opTypeToggle = Drum(text, remote, "OpTypeToggle", text.S(Cns.Nam.anyMatch), text.S(Cns.Nam.Friend));
        p.opTypeToggle.onChangeAction += p.onSelectAnyFriend;
        p.connectTypeToggle = Drum(text, remote, "ConnectTypeToggle", PanelTexts.S(PanelTexts.Key.StageByOrder, text), PanelTexts.S(PanelTexts.Key.Auto, text));
        p.connectTypeToggle.onChangeAction += p.onSelectMake;
        p.opTypePrompt = Text(remote, "OpTypePrompt", 22, bold: true, Palette.Ink);
        p.connectTypePrompt = Text(remote, "ConnectTypePrompt", 22, bold: true, Palette.Ink);
        Row(remote, 0, p.opTypePrompt, p.opTypeToggle, 10);
        Row(remote, 1, p.connectTypePrompt, p.connectTypeToggle, 10);

        p.remotePanel2 = Block(column, "RemotePanel2", 0);

        var room = Block(column, "RoomPanel", 58 + FieldHeight);
        p.roomPanel = room;
        p.roomPromptText = Text(room, "RoomPromptText", 18, bold: false, Palette.InkSoft);
        // Undoes the single line that Text sets, since this prompt may need two lines in its 50 of
        // height.
        p.roomPromptText.Wrap = true;
        Top(p.roomPromptText, 0, 50);
        p.inputFields[2] = Field(p, room, 2, SetupFields.RoomIdMax, PanelTexts.S(PanelTexts.Key.GameId, text));
        p.inputFields[3] = Field(p, room, 3, SetupFields.PasswordMax, PanelTexts.S(PanelTexts.Key.Password, text));
        // The two room fields split the block at its middle. Each stops 6 short of it, which
        // leaves a gap of 12 at any width.
        p.inputFields[2].SetAnchors(new Vector2(0, 0), new Vector2(0.5f, 0), new Vector2(0, 0));
        p.inputFields[2].OffsetMin = new Vector2(0, 56);
        p.inputFields[2].OffsetMax = new Vector2(-6, 56 + FieldHeight);
        p.inputFields[3].SetAnchors(new Vector2(0.5f, 0), new Vector2(1, 0), new Vector2(0, 0));
        p.inputFields[3].OffsetMin = new Vector2(6, 56);
        p.inputFields[3].OffsetMax = new Vector2(0, 56 + FieldHeight);

        var ticket = Block(column, "TicketPanel", 118);
        p.TicketPanel = ticket;
        var plate = new Panel("Plate", PanelStyle.Teal) { CornerRadius = 16, RaycastTarget = false };
        plate.Stretch();
        plate.SetParent(ticket);
        p.TicketLabel = Text(ticket, "TicketLabel", 20, bold: true, Palette.GoldLight);
        Box(p.TicketLabel, 18, 10, 128, 36);
        p.NumberOfTicket = Text(ticket, "NumberOfTicket", 40, bold: true, Palette.Ivory);
        p.NumberOfTicket.Align = TextAlign.Right;
        Box(p.NumberOfTicket, 148, 2, 82, 52);
        p.ticketUnit = Text(ticket, "TicketUnit", 22, bold: false, Palette.IvoryShade);
        Box(p.ticketUnit, 236, 12, 100, 40);
        p.TicketDescription = Text(ticket, "TicketDescription", 16, bold: false, Palette.IvoryShade);
        p.TicketDescription.Wrap = true;
        // Starts 62 down, below the number, which ends at 54, and the button, which ends at 56.
        p.TicketDescription.Stretch(18, 62, 18, 6);
        p.TicketButton = new Button("TicketButton", PanelTexts.S(PanelTexts.Key.AddTickets, text), ButtonLook.Gold);
        p.TicketButton.Caption.FontSize = 22;
        // Anchor and pivot are both the top right corner, so the button keeps 14 from the right
        // edge however wide the block becomes.
        p.TicketButton.SetAnchors(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0));
        p.TicketButton.SizeDelta = new Vector2(150, 46);
        p.TicketButton.AnchoredPosition = new Vector2(-14, 10);
        p.TicketButton.Click += p.onPushTicketButton;
        p.TicketButton.SetParent(ticket);

        var buttons = new HorizontalLayout("Buttons") { Spacing = 18, ChildControlWidth = true, ChildControlHeight = true, ChildForceExpandWidth = true };
        buttons.SetParent(card);
        p._buttons = buttons;
        p.cancelButton = new Button("CancelButton", PanelTexts.S(PanelTexts.Key.Cancel, text), ButtonLook.Ivory);
        p.cancelButton.Caption.FontSize = 26;
        p.cancelButton.Click += p.onPushCancelButton;
        p.cancelButton.SetParent(buttons);
        p.matchButton = new Button("MatchButton", PanelTexts.S(PanelTexts.Key.StartMatch, text), ButtonLook.Gold);
        p.matchButton.Caption.FontSize = 28;
        p.matchButton.Caption.Bold = true;
        p.matchButton.Click += p.onPushMatchButton;
        p.matchButton.SetParent(buttons);
        return p;
    }

    /// <summary>
    /// Makes an empty label that stays on one line and shrinks to fit, down to size 11. Callers
    /// that want several lines set Wrap afterwards.
    /// </summary>
    private static Label Text(View parent, string name, float size, bool bold, SKColor color)
    {
        var l = new Label(name, "", size) { Bold = bold, Color = color, Wrap = false, BestFit = true, MinFontSize = 11, VerticalAlign = VerticalAlign.Middle };
        l.SetParent(parent);
        return l;
    }

    /// <summary>
    /// The width of 0 is only a start value, as the column stretches its children. The height
    /// counts: it feeds the column's preferred height, from which Arrange sizes the card.
    /// </summary>
    private static View Block(View column, string name, float height)
    {
        var v = new View(name) { SizeDelta = new Vector2(0, height) };
        v.SetParent(column);
        return v;
    }

    private static void Box(View v, float x, float y, float w, float h) => v.Place(0, 0, w, h, x, y);

    /// <summary>
    /// Spans the parent's full width at a fixed distance from its top; y grows downwards.
    /// </summary>
    private static void Top(View v, float y, float h)
    {
        v.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0));
        v.OffsetMin = new Vector2(0, y);
        v.OffsetMax = new Vector2(0, y + h);
    }

    // A field on the left of a row, its control on the right.
    private static void Row(View block, int row, View left, View right, float gap = 14)
    {
        // Rows repeat every 68: row 0 starts at 0, row 1 at 68.
        var y = row * (RowHeight + 12);
        left.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0));
        left.OffsetMin = new Vector2(0, y + 2);
        // Leaves the right control its 170 and the gap. In a block 500 wide with a gap of 14, the
        // left one runs from 0 to 316 and the right one from 330 to 500.
        left.OffsetMax = new Vector2(-170 - gap, y + RowHeight - 2);
        right.SetAnchors(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0));
        right.SizeDelta = new Vector2(170, RowHeight);
        right.AnchoredPosition = new Vector2(0, y);
    }

    /// <summary>
    /// index both names the field and goes to onChangeField when an edit ends. It must equal the
    /// slot in inputFields where the caller stores the result.
    /// </summary>
    private static TextInput Field(MatchPanel p, View parent, int index, int max, string placeholder = "")
    {
        var f = new TextInput("InputField" + index, placeholder) { MaxLength = max, CharacterFilter = SetupFields.Typeable, FontSize = 24 };
        f.EndEdit += _ => p.onChangeField(index);
        f.SetParent(parent);
        return f;
    }

    /// <summary>
    /// Without words of its own the drum shows the two turn words, first for on and second for off.
    /// </summary>
    private static DrumToggle Drum(TextTable text, View parent, string name, string? on = null, string? off = null)
    {
        var d = new DrumToggle(name, on ?? TurnWord(text, Cns.Nam.StartingFirst), off ?? TurnWord(text, Cns.Nam.StartingSecond));
        d.SetParent(parent);
        return d;
    }

    // "(1st)" and "(2nd)" out of the turn notices, which carry a name after them.
    private static string TurnWord(TextTable text, Cns.Nam nam) => string.Format(CultureInfo.CurrentCulture, text.S(nam), "").Trim();

    // ---- the computer's strength, when the controller offers strengths ----

    private static void BuildStrength(MatchPanel p, View member)
    {
        var row = new View("StrengthRow");
        row.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0));
        // Takes the third row of the member block, at 2 * 68 = 136, under the two name rows.
        row.OffsetMin = new Vector2(0, 2 * (RowHeight + 12));
        row.OffsetMax = new Vector2(0, 2 * (RowHeight + 12) + RowHeight);
        row.SetParent(member);
        p.strengthRow = row;
        var less = new CircleButton("Weaker", "◀", new ButtonLook { CornerRadius = 24 }).WithRadius(26);
        // Round buttons test hits around their pivot: keep it in their middle.
        less.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f));
        less.SizeDelta = new Vector2(52, 52);
        // With the pivot in the middle, an offset of half the width, 26, puts the button flush
        // with the row's edge. The other button mirrors this with -26.
        less.AnchoredPosition = new Vector2(26, 0);
        less.Click += () => p.StepStrength(-1);
        less.SetParent(row);
        var more = new CircleButton("Stronger", "▶", new ButtonLook { CornerRadius = 24 }).WithRadius(26);
        more.SetAnchors(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f));
        more.SizeDelta = new Vector2(52, 52);
        more.AnchoredPosition = new Vector2(-26, 0);
        more.Click += () => p.StepStrength(1);
        more.SetParent(row);
        p.strengthText = Text(row, "Strength", 24, bold: true, Palette.Ink);
        p.strengthText.Align = TextAlign.Center;
        // The 64 on each side clears the 52 wide buttons and leaves 12 between them and the text.
        p.strengthText.Stretch(64, 0, 64, 0);
    }

    private void StepStrength(int d)
    {
        var names = game.ComputerStrengths;
        // With no strengths the upper bound below would be -1, and Math.Clamp throws when the
        // maximum is under the minimum.
        if (names.Count == 0) return;
        // Stops at both ends instead of wrapping: with three strengths, a step up from 2 gives 3
        // and is held at 2.
        game.ComputerStrength = Math.Clamp(game.ComputerStrength + d, 0, names.Count - 1);
        UpdateStrength();
    }

    /// <summary>
    /// Has to run after any change to the kind of opponent, the online mode or the strength, as it
    /// reads all three afresh.
    /// </summary>
    private void UpdateStrength()
    {
        var names = game.ComputerStrengths;
        var shown = !OnlineMode && prefs.opponent.Type == Ptype.Computer && names.Count > 0;
        strengthRow.Active = shown;
        // Clamped for display only, so an index outside the list shows the nearest name and the
        // controller's value stays as it is. shown already rules out an empty list.
        if (shown) strengthText.Text = Markup.Escape(names[Math.Clamp(game.ComputerStrength, 0, names.Count - 1)]);
    }

    // ---- placing ----

    private void Arrange()
    {
        var size = Size;
        // Without a real size there is nothing to divide up, so the views keep the places they
        // had.
        if (size.X <= 0 || size.Y <= 0) return;
        // A square screen counts as landscape.
        var portrait = size.Y > size.X;
        var W = MathF.Min(size.X - 40, portrait ? 760 : 1140);
        var pad = 32f;
        // The first cell of 112, a gap of 16, then four cells of 96 with three gaps of 8: 536 in
        // all.
        var gridsW = 112 + 16 + 4 * 96 + 3 * 8;
        // The first stage has its own grid, so the rest are divided by 4 and rounded up. Nine
        // thumbnails leave eight, and (8 + 3) / 4 gives 2 rows.
        var rows = (thumbnails.Count - 1 + 3) / 4;
        // Two rows need 2 * 114 + 8 = 236. With no row the sum is -8, and the 132 of the first
        // grid's cell takes over.
        var gridsH = MathF.Max(132, rows * 114 + (rows - 1) * 8);
        var top = 190f;
        // As tall as the content needs, within the screen.
        var content = _column.PreferredHeight;
        // Upright, the parts are stacked and their heights add up. On a wide card stages and
        // settings stand side by side, so the taller side decides: with a gridsH of 236 and
        // content of 300, that is 536 against 522. Both are held to the screen less 20 at each
        // edge.
        var H = MathF.Min(size.Y - 40, portrait ? top + gridsH + 26 + content + 110 : MathF.Max(top + gridsH + 110, top + content + 32));
        _card.Place(0.5f, 0.5f, W, H);
        Band(titleText, pad, 22, W - 2 * pad, 48);
        Band(descriptionText, pad, 70, W - 2 * pad, 30);
        Band(_typeRow, pad, 112, W - 2 * pad, 54);
        if (portrait)
        {
            Band(stageGrids, (W - gridsW) / 2, top, gridsW, gridsH);
            // Takes off the same 26 and 110 that went into H, so the settings get exactly their
            // preferred height unless the screen limited the card.
            Band(_settings, pad, top + gridsH + 26, W - 2 * pad, H - (top + gridsH + 26) - 110);
        }
        else
        {
            Band(stageGrids, pad, top, gridsW, gridsH);
            // The settings start 30 right of the stages and take the rest: on a card 1140 wide, x
            // is 598 and 510 remain.
            var x = pad + gridsW + 30;
            Band(_settings, x, top, W - x - pad, H - top - 24);
        }
        firstGrid.Place(0, 0, 112, 132);
        // The offset of 128 is the first cell's 112 plus the gap of 16 counted in gridsW.
        secondGrid.Place(0, 0, 4 * 96 + 3 * 8, gridsH, 128, 0);
        // On a wide card the buttons sit under the stages, where the column of settings leaves room.
        if (portrait)
        {
            var bw = MathF.Min(W - 2 * pad, 520);
            // The buttons hang from the bottom edge: 60 high from H - 86, they leave 26 below,
            // inside the 110 that H keeps free for them.
            Band(_buttons, (W - bw) / 2, H - 86, bw, 60);
        }
        else Band(_buttons, pad, H - 86, gridsW, 60);
    }

    /// <summary>
    /// Measures from the top left corner of the view's parent, so the titles and bands count from
    /// the card.
    /// </summary>
    private static void Band(View v, float x, float y, float w, float h) => v.Place(0, 0, w, h, x, y);
}

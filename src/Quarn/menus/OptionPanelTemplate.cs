/*
 * Builds the option panel's widget tree and hands each widget to the OptionPanel property its code
 * reads. Build centres a card and fills the left column, then the right, moving a running y down
 * by each row's height; small helpers create, place and parent the labels, sliders and buttons.
 * Changes and clicks are wired to the panel's handlers. Captions start empty and values are
 * provisional, because OptionPanel.init writes the real ones once the template has been
 * instantiated.
 */
using Quarn.Services;
using Quarn.Ui;
using Quarn.Ui.Drawing;
using Quarn.Ui.Widgets;

namespace Quarn.Menus;

/// <summary>Builds the "OptionPanel" template: settings on the left, information and pages on the right.</summary>
public static class OptionPanelTemplate
{
    /// <summary>
    /// OptionPanel.FitToCanvas also reads both sizes, adds 40 to each and shrinks the card to fit:
    /// a canvas 900 wide gives a scale of at most 900 / 1200 = 0.75.
    /// </summary>
    public const float Width = 1160;
    public const float Height = 720;

    /// <summary>
    /// The columns span 48 to 540 and 620 to 1112, which leaves the same 48 margin at both card
    /// edges and a gap of 80 between them.
    /// </summary>
    private const float LeftX = 48, RightX = 620, ColumnWidth = 492;

    public static View Build(View parent)
    {
        // The panel's game is not set until OptionPanel.make assigns it after instantiation, and
        // most handlers reach the preferences through it. Nothing in this method should therefore
        // raise a change event once its handler is attached.
        var o = new OptionPanel();
        o.SetParent(parent.Content);
        o.Stretch();

        var card = new Panel("Card", PanelStyle.Ivory) { CornerRadius = 28 };
        card.Place(0.5f, 0.5f, Width, Height);
        card.SetParent(o);
        o.Card = card;
        // The holder makes itself the card's first sibling, so it stays behind the content; init
        // later puts the reflection into it.
        o.refrectionsHolder = PanelReflection.Holder(card);

        o.Title = Text(card, "Title", 40, LeftX, 22, Width - 2 * LeftX, 56, bold: true, align: TextAlign.Center);
        var rule = new Image("Rule") { Color = Palette.Gold, RaycastTarget = false };
        rule.Place(0, 0, Width - 2 * LeftX, 2, LeftX, 84);
        rule.SetParent(card);

        // Left: the player's settings.
        float y = 100;
        o.Field0Label = Caption(card, "Field0Label", LeftX, y);
        o.inputField0 = new TextInput("inputField0") { MaxLength = 32, FontSize = 26 };
        o.inputField0.Place(0, 0, ColumnWidth, 52, LeftX, y + 32);
        o.inputField0.SetParent(card);
        // The handler strips control characters and stores the default player name when nothing is
        // left.
        o.inputField0.Changed += _ => o.onChangeInputField(0);

        y += 100;
        o.SeVolumeLabel = Caption(card, "SeVolumeLabel", LeftX, y);
        // With a range of 0 to 1 the slider's value equals its normalized value, so init can load
        // the stored volume directly while the handler saves NormalizedValue.
        o.seVolumeSlider = SliderRow(card, "seVolumeSlider", y + 32, 0, 1);
        o.seVolumeSlider.ValueChanged += _ => o.onChangeSlider(0);
        o.seTestButton = SmallButton(card, "seTestButton", LeftX + ColumnWidth - 110, y + 30, 110, () => o.onPushSoundTest(0));

        y += 84;
        o.SmVolumeLabel = Caption(card, "SmVolumeLabel", LeftX, y);
        o.smVolumeSlider = SliderRow(card, "smVolumeSlider", y + 32, 0, 1);
        o.smVolumeSlider.ValueChanged += _ => o.onChangeSlider(1);
        o.smTestButton = SmallButton(card, "smTestButton", LeftX + ColumnWidth - 110, y + 30, 110, () => o.onPushSoundTest(1));

        y += 84;
        o.LanguageLabel = Caption(card, "LanguageLabel", LeftX, y);
        var langs = new View("languageSetteings");
        langs.Place(0, 0, ColumnWidth, 44, LeftX, y + 32);
        langs.SetParent(card);
        // Room by caption: "English" is the longest.
        float[] widths = [100, 150, 136, 106];
        // Running left edge of the toggles: 0, 100, 250, 386. The widths add up to 492, exactly
        // ColumnWidth, so widening one means narrowing another.
        float x = 0;
        for (int i = 0; i < 4; i++)
        {
            // A copy for each pass: the lambda would otherwise share the loop variable, which is 4
            // after the loop, and onSelectLanguage ignores 4 as out of range.
            int index = i;
            var t = new Toggle("Language" + i, "", false, ToggleStyle.Radio) { Group = o.languageSetteings };
            t.Place(0, 0, widths[i], 44, x, 0);
            x += widths[i];
            t.SetParent(langs);
            t.ValueChanged += _ => o.onSelectLanguage(index);
            // The order matters: position 0 is the automatic choice and position n stands for
            // language n - 1, both in init and in onSelectLanguage.
            o.langToggles.Add(t);
        }

        y += 88;
        o.SFXLabel = Caption(card, "SFXLabel", LeftX, y + 8);
        // Cuts the caption from the full column to 372, ending 20 short of the switch, which
        // starts at 392 within the column.
        o.SFXLabel.SizeDelta = new(ColumnWidth - 120, 30);
        o.gyroEffectToggle = new Toggle("gyroEffectToggle", "", true, ToggleStyle.Switch);
        o.gyroEffectToggle.Place(0, 0, 100, 44, LeftX + ColumnWidth - 100, y);
        o.gyroEffectToggle.SetParent(card);
        // Flipping the switch also closes the panel: its Update sees the preference differ from
        // the value at opening and rebuilds the menus.
        o.gyroEffectToggle.ValueChanged += _ => o.onChangeGyroEffect();

        y += 58;
        o.SmartZoomLabel = Caption(card, "SmartZoomLabel", LeftX, y);
        // Steps 0 to 10 are tenths of a second, so 7 shows as "0.7"; the extra top step, 11, shows
        // as "∞".
        o.smartZoomSlider = SliderRow(card, "smartZoomSlider", y + 32, 0, OptionPanel.SmartZoomOff);
        o.smartZoomSlider.WholeNumbers = true;
        o.smartZoomSlider.ValueChanged += _ => o.onChangeSmartZoom();
        o.smartZoomTimeText = Text(card, "smartZoomTimeText", 28, LeftX + ColumnWidth - 110, y + 30, 110, 44, bold: true, align: TextAlign.Center);

        // Staff only: the free pass and the coin balance.
        var staff = new View("StaffPanel");
        // Built in every case; init shows it only when the host has StaffControls on.
        staff.Place(0, 0, ColumnWidth, 48, LeftX, y + 92);
        staff.SetParent(card);
        o.StaffPanel = staff;
        o.freepassToggle = new Toggle("freepassToggle", "", false, ToggleStyle.Check);
        o.freepassToggle.Place(0, 0, 250, 44, 0, 0);
        o.freepassToggle.SetParent(staff);
        o.freepassToggle.ValueChanged += _ => o.onChangeFreepass();
        // Fourteen characters leave room for the largest balance typed with separators,
        // "1,000,000,000", which takes 13.
        o.myCoins = new TextInput("myCoins", PanelTexts.S(PanelTexts.Key.StaffCoins, GameServices.Of(parent).Text)) { MaxLength = 14, FontSize = 24 };
        o.myCoins.Place(0, 0, 220, 46, ColumnWidth - 220, 0);
        o.myCoins.SetParent(staff);
        o.myCoins.Changed += _ => o.onChangeCoins();

        // Right: versions, web pages, credits, sharing.
        y = 100;
        o.InfoLabel = Caption(card, "InfoLabel", RightX, y);
        o.aboutText = Text(card, "aboutText", 22, RightX, y + 32, ColumnWidth, 124);
        o.aboutText.VerticalAlign = VerticalAlign.Top;
        o.aboutText.Color = Palette.InkSoft;

        y += 166;
        o.ManualDescription1 = Caption(card, "ManualDescription1", RightX, y + 10);
        o.ManualDescription1.SizeDelta = new(ColumnWidth - 210, 30);
        o.ManualLabel1 = WideButton(card, "ManualLabel1", RightX + ColumnWidth - 200, y, 200, () => o.onPushManual(1));
        y += 64;
        o.ManualDescription2 = Caption(card, "ManualDescription2", RightX, y + 10);
        o.ManualDescription2.SizeDelta = new(ColumnWidth - 210, 30);
        o.ManualLabel2 = WideButton(card, "ManualLabel2", RightX + ColumnWidth - 200, y, 200, () => o.onPushManual(2));

        y += 82;
        // Three buttons with two gaps of 12: (492 - 24) / 3 = 156 each, starting at 620, 788 and
        // 956 and ending at the column's edge, 1112.
        float w3 = (ColumnWidth - 24) / 3;
        o.StaffButton = WideButton(card, "StaffButton", RightX, y, w3, () => o.onPushInfo(0), ButtonLook.Ivory);
        o.PolicyButton = WideButton(card, "PolicyButton", RightX + w3 + 12, y, w3, () => o.onPushInfo(1), ButtonLook.Ivory);
        o.LicenseButton = WideButton(card, "LicenseButton", RightX + 2 * (w3 + 12), y, w3, () => o.onPushInfo(2), ButtonLook.Ivory);

        y += 72;
        var share = new View("SharePanel");
        share.Place(0, 0, ColumnWidth, 52, RightX, y);
        share.SetParent(card);
        o.SharePanel = share;
        // Coordinates here are relative to the share view, not the card: two buttons of 240 with a
        // gap of 12 between them.
        o.ShareButton = WideButton(share, "ShareButton", 0, 0, (ColumnWidth - 12) / 2, o.onPushShare, ButtonLook.Teal);
        o.ReviewButton = WideButton(share, "ReviewButton", (ColumnWidth + 12) / 2, 0, (ColumnWidth - 12) / 2, o.onPushReview, ButtonLook.Teal);

        // False asks for a close without a rebuild; the panel still stays open with a message
        // while a name is needed.
        o.CloseButton = WideButton(card, "CloseButton", (Width - 260) / 2, Height - 84, 260, () => o.onPushCancelButton(false));
        return o;
    }

    private static Label Caption(View parent, string name, float x, float y) =>
        Text(parent, name, 24, x, y, ColumnWidth, 30, bold: true);

    /// <summary>
    /// BestFit lets a long translation shrink towards size 14 instead of needing a wider box.
    /// </summary>
    private static Label Text(View parent, string name, float size, float x, float y, float w, float h,
        bool bold = false, TextAlign align = TextAlign.Left)
    {
        var l = new Label(name, "", size) { Bold = bold, Align = align, Color = Palette.Ink, BestFit = true, MinFontSize = 14 };
        l.Place(0, 0, w, h, x, y);
        l.SetParent(parent);
        return l;
    }

    /// <summary>
    /// The slider takes 362 of the column's 492, which leaves a gap of 20 before the 110 wide
    /// button or value text at the right end.
    /// </summary>
    private static Slider SliderRow(View parent, string name, float y, float min, float max)
    {
        var s = new Slider(name, min, max, min);
        s.Place(0, 0, ColumnWidth - 130, 44, LeftX, y);
        s.SetParent(parent);
        return s;
    }

    private static Button SmallButton(View parent, string name, float x, float y, float w, Action click)
    {
        var b = new Button(name, "", ButtonLook.Ivory);
        b.Place(0, 0, w, 46, x, y);
        b.SetParent(parent);
        b.Click += click;
        return b;
    }

    private static Button WideButton(View parent, string name, float x, float y, float w, Action click, ButtonLook? look = null)
    {
        var b = new Button(name, "", look ?? ButtonLook.Gold);
        b.Place(0, 0, w, 52, x, y);
        b.SetParent(parent);
        b.Click += click;
        return b;
    }
}

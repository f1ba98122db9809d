using System.Globalization;
using System.Numerics;
using System.Text;
using Quarn.Services;
using Quarn.Storage;
using Quarn.Ui;
using Quarn.Ui.Drawing;
using Quarn.Ui.Widgets;

namespace Quarn.Menus;

/// <summary>
/// The player's settings: name, volumes, language, tilt, smart-zoom delay, versions, web pages,
/// credits and sharing. Every change goes straight into the preferences; they are saved on close.
/// </summary>
public sealed class OptionPanel : View
{
    public const string TemplateName = "OptionPanel";

    /// <summary>Coins a staff member may type in at most; later additions stay far from overflow.</summary>
    public const int MaxStaffCoins = 1_000_000_000;

    /// <summary>The smart-zoom slider's top value, which means "off".</summary>
    public const int SmartZoomOff = 11;

    // ---- set by the template ----
    public Panel Card { get; internal set; } = null!;
    public Label Title { get; internal set; } = null!;
    public View refrectionsHolder { get; internal set; } = null!;

    /// <summary>The reflections decoration over the card's lower part.</summary>
    public Mask? reflection { get; private set; }
    public TextInput inputField0 { get; internal set; } = null!;
    public Label Field0Label { get; internal set; } = null!;
    public Label SeVolumeLabel { get; internal set; } = null!;
    public Slider seVolumeSlider { get; internal set; } = null!;
    public Button seTestButton { get; internal set; } = null!;
    public Label SmVolumeLabel { get; internal set; } = null!;
    public Slider smVolumeSlider { get; internal set; } = null!;
    public Button smTestButton { get; internal set; } = null!;
    public Label LanguageLabel { get; internal set; } = null!;
    public ToggleGroup languageSetteings { get; } = new();
    public Label SFXLabel { get; internal set; } = null!;
    public Toggle gyroEffectToggle { get; internal set; } = null!;
    public Label SmartZoomLabel { get; internal set; } = null!;
    public Slider smartZoomSlider { get; internal set; } = null!;
    public Label smartZoomTimeText { get; internal set; } = null!;
    public Label InfoLabel { get; internal set; } = null!;
    public Label aboutText { get; internal set; } = null!;
    public Label ManualDescription1 { get; internal set; } = null!;
    public Button ManualLabel1 { get; internal set; } = null!;
    public Label ManualDescription2 { get; internal set; } = null!;
    public Button ManualLabel2 { get; internal set; } = null!;
    public Button StaffButton { get; internal set; } = null!;
    public Button PolicyButton { get; internal set; } = null!;
    public Button LicenseButton { get; internal set; } = null!;
    public View SharePanel { get; internal set; } = null!;
    public Button ShareButton { get; internal set; } = null!;
    public Button ReviewButton { get; internal set; } = null!;
    public View StaffPanel { get; internal set; } = null!;
    public Toggle freepassToggle { get; internal set; } = null!;
    public TextInput myCoins { get; internal set; } = null!;
    public Button CloseButton { get; internal set; } = null!;

    // ---- instance state ----
    public IOptionHost game { get; private set; } = null!;
    public List<Toggle> langToggles { get; } = new();
    public int lastLanguage { get; private set; }
    public bool lastGyroEffect { get; private set; }

    private bool _closing;
    private long _openedFrame;
    private GameServices _svc = GameServices.Current;

    public OptionPanel() : base("OptionPanel") { }

    private Preferences Prefs => game.preferences;

    /// <summary>Makes the panel under <paramref name="parent"/> (replacing one already there) and fills it.</summary>
    public static OptionPanel make(View parent, IOptionHost game)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(game);
        var ui = parent.Ui ?? throw new InvalidOperationException("The option panel needs a parent on the screen.");
        if (!ui.Resources.HasTemplate(TemplateName))
            ui.Resources.AddTemplate(TemplateName, OptionPanelTemplate.Build);
        foreach (var old in parent.Content.Children.OfType<OptionPanel>().ToList())
            old.Destroy();
        var panel = ui.Resources.Instantiate<OptionPanel>(TemplateName, parent);
        panel.game = game;
        panel._svc = GameServices.Of(parent);
        panel.init();
        return panel;
    }

    private void init()
    {
        _svc.UiLog.Write("OptionPanel " + Prefs.languageSettings.ToString(CultureInfo.InvariantCulture));
        SetAsLastSibling();
        // The card is opaque: the veil need not be blended under it.
        var veil = ScreenMask.make(this);
        veil.Hole = Card;
        // Inside the rounded corners and the rim (radius 28: about 8 units in).
        veil.HoleInset = 10;
        reflection = PanelReflection.Make(refrectionsHolder, PanelReflection.GlassMaskName, this, ReflectionLook.Light, 0.45f);
        _openedFrame = Ui?.FrameCount ?? 0;

        Title.Text = _svc.Text.S(Cns.Nam.Option);
        aboutText.Text = string.Format(CultureInfo.InvariantCulture, _svc.Text.S(Cns.Nam.About),
            game.AppVersion, game.BuildVersion, game.version, game.ProtocolVersion, _svc.Text.S(Cns.Nam.Copyright));
        inputField0.Text = Prefs.myName ?? "";
        Field0Label.Text = _svc.Text.S(Cns.Nam.Player1Name);
        SeVolumeLabel.Text = _svc.Text.S(Cns.Nam.SoundVolume);
        SmVolumeLabel.Text = _svc.Text.S(Cns.Nam.MusicVolume);
        LanguageLabel.Text = _svc.Text.S(Cns.Nam.LanguageSetting);
        SmartZoomLabel.Text = _svc.Text.S(Cns.Nam.SmartZoomLabel);
        SFXLabel.Text = _svc.Text.S(Cns.Nam.SpecialEffects);
        InfoLabel.Text = _svc.Text.S(Cns.Nam.Infomations);
        ManualDescription1.Text = _svc.Text.S(Cns.Nam.OnlineRule);
        ManualDescription2.Text = _svc.Text.S(Cns.Nam.OnlineManual);
        ManualLabel1.Text = _svc.Text.S(Cns.Nam.OnlineRuleLabel);
        ManualLabel2.Text = _svc.Text.S(Cns.Nam.OnlineManualLabel);
        seTestButton.Text = smTestButton.Text = PanelTexts.S(PanelTexts.Key.Test, _svc.Text);
        StaffButton.Text = PanelTexts.S(PanelTexts.Key.StaffButton, _svc.Text);
        PolicyButton.Text = PanelTexts.S(PanelTexts.Key.PolicyButton, _svc.Text);
        LicenseButton.Text = PanelTexts.S(PanelTexts.Key.LicenseButton, _svc.Text);
        CloseButton.Text = PanelTexts.S(PanelTexts.Key.Close, _svc.Text);
        langToggles[0].Caption.Text = PanelTexts.S(PanelTexts.Key.Auto, _svc.Text);
        for (int i = 1; i < langToggles.Count; i++)
            langToggles[i].Caption.Text = _svc.Text.S(i - 1, Cns.Nam.Language);

        seVolumeSlider.SetValueWithoutNotify(Prefs.seVolume);
        smVolumeSlider.SetValueWithoutNotify(Prefs.smVolume);
        gyroEffectToggle.SetIsOnWithoutNotify(Prefs.gyroEffect);
        lastGyroEffect = Prefs.gyroEffect;
        smartZoomSlider.SetValueWithoutNotify(Prefs.smartZoom ? Prefs.smartZoomTime : SmartZoomOff);
        smartZoomTimeText.Text = SmartZoomText(smartZoomSlider.Value);
        lastLanguage = Prefs.languageSettings;
        int lang = Math.Clamp(Prefs.languageSettings + 1, 0, langToggles.Count - 1);
        langToggles[lang].SetIsOnWithoutNotify(true);

        ShareButton.Text = _svc.Text.S(Cns.Nam.ShareButtonLavel);
        SharePanel.Active = true;
        ReviewButton.Text = _svc.Text.S(Cns.Nam.ReviewButtonLavel);
        ReviewButton.Active = false;

        // Staff tools never reach a player's screen unless the setting asks for them.
        StaffPanel.Active = game.StaffControls;
        if (game.StaffControls)
        {
            freepassToggle.Caption.Text = _svc.Text.S(Cns.Nam.FreePass);
            freepassToggle.SetIsOnWithoutNotify(Prefs.freepass);
            myCoins.Text = Prefs.coin.ToString(CultureInfo.InvariantCulture);
        }
        _svc.UiLog.Write("OptionPanel inited");
    }

    // ---- handlers ----

    /// <summary>The name field changed (index 0); other indexes do nothing.</summary>
    public void onChangeInputField(int index)
    {
        if (index != 0)
            return;
        string name = CleanName(inputField0.Text);
        Prefs.myName = name.Length == 0 ? _svc.Text.S(Cns.Nam.Player1) : name;
    }

    /// <summary>Line breaks and other control characters never become part of a name.</summary>
    public static string CleanName(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        var sb = new StringBuilder(text.Length);
        foreach (char c in text)
            if (!char.IsControl(c) && c != '\u2028' && c != '\u2029')
                sb.Append(c);
        return sb.ToString();
    }

    public void onChangeSlider(int index)
    {
        if (index == 0)
        {
            Prefs.seVolume = seVolumeSlider.NormalizedValue;
            _svc.Sound.SeVolume = seVolumeSlider.NormalizedValue;
        }
        else if (index == 1)
        {
            Prefs.smVolume = smVolumeSlider.NormalizedValue;
            _svc.Sound.SmVolume = smVolumeSlider.NormalizedValue;
        }
    }

    public void onPushSoundTest(int index)
    {
        if (index == 0)
        {
            _svc.Sound.SoundEffectStop = Sound.SE.Silent;
            _svc.Sound.SoundEffect = Sound.SE.Victory;
        }
        else if (index == 1)
        {
            _svc.Sound.SoundMusic = Sound.SM.BGM0;
        }
    }

    public void onChangeGyroEffect()
    {
        Prefs.gyroEffect = gyroEffectToggle.IsOn;
        game.RestartTiltDetection();
    }

    public void onChangeSmartZoom()
    {
        Prefs.smartZoomTime = smartZoomSlider.Value;
        smartZoomTimeText.Text = SmartZoomText(smartZoomSlider.Value);
    }

    /// <summary>The delay shown in seconds with one decimal, or "∞" when smart zoom is off.</summary>
    public static string SmartZoomText(float tenths) =>
        tenths <= 10f ? string.Format(CultureInfo.InvariantCulture, "{0:0.0}", tenths / 10f) : "∞";

    public void onSelectLanguage(int index)
    {
        if (index < 0 || index >= langToggles.Count || !langToggles[index].IsOn)
            return;
        Prefs.languageSettings = index - 1;
        _svc.Text.Locale = index - 1;
    }

    public void onChangeFreepass() => Prefs.freepass = freepassToggle.IsOn;

    public void onChangeCoins()
    {
        if (ParseCoins(myCoins.Text) is { } coins)
            Prefs.coin = coins;
    }

    /// <summary>
    /// A typed coin balance: empty is 0; spaces and digit grouping are ignored, any script's digits
    /// count, and the value is kept between 0 and <see cref="MaxStaffCoins"/>. Null when it is not a
    /// whole number at all.
    /// </summary>
    public static int? ParseCoins(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return 0;
        long value = 0;
        bool negative = false, digits = false;
        var s = text.AsSpan().Trim();
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (i == 0 && (c == '-' || c == '+' || c == '\u2212' || c == '\uFF0D'))
            {
                negative = c != '+';
                continue;
            }
            if (char.IsWhiteSpace(c) || c is ',' or '_' or '\'' or '\u00A0' or '\u202F' or '\uFF0C')
                continue;
            if (!char.IsDigit(c))
                return null;
            digits = true;
            if (value <= MaxStaffCoins)
                value = value * 10 + (int)char.GetNumericValue(c);
        }
        if (!digits)
            return null;
        return negative ? 0 : (int)Math.Min(value, MaxStaffCoins);
    }

    public void onPushInfo(int which)
    {
        var text = which switch
        {
            0 => _svc.Text.S(Cns.Nam.Staff),
            1 => _svc.Text.S(Cns.Nam.Policy),
            _ => _svc.Text.S(Cns.Nam.License),
        };
        ModalDialog.make(Parent ?? this, text, cancelable: false, scroll: true);
    }

    public void onPushManual(int book)
    {
        game.OpenOnlineDocument(this, book);
        onPushCancelButton(false);
    }

    public void onPushShare()
    {
        string address = _svc.Text.S(game.Android ? Cns.Nam.PlayStoreURL : Cns.Nam.AppStoreURL);
        game.Share(this, string.Format(CultureInfo.InvariantCulture, _svc.Text.S(Cns.Nam.ShareThisApp), address));
    }

    public void onPushReview()
    {
    }

    /// <summary>Whether a panel with these settings may close: the remote matches need a name of one's own.</summary>
    public static bool CanClose(Preferences p, TextTable text)
    {
        ArgumentNullException.ThrowIfNull(p);
        ArgumentNullException.ThrowIfNull(text);
        return p.freepass || p.coin >= 30 || (!string.IsNullOrEmpty(p.myName) && text.L(p.myName, Cns.Nam.Player1) < 0);
    }

    /// <summary>Closes the panel, unless a name is needed; <paramref name="restart"/> rebuilds the title and menus.</summary>
    public void onPushCancelButton(bool restart)
    {
        if (_closing)
            return;
        if (!CanClose(Prefs, _svc.Text))
        {
            ModalDialog.make(Parent ?? this, _svc.Text.S(Cns.Nam.NeedName), cancelable: false, info: true);
            return;
        }
        Close(skip: !restart, rebuild: restart);
    }

    private void Close(bool skip, bool rebuild)
    {
        _closing = true;
        _svc.Sound.SoundEffect = Sound.SE.OK;
        game.SavePreferences();
        var parent = Parent?.Parent ?? Parent ?? this;
        Destroy();
        game.OptionClosed(parent, skip, rebuild);
    }

    protected override void Update(float dt)
    {
        if (_closing || Ui is null)
            return;
        // Each change of language or tilt closes at once and rebuilds everything in the new setting.
        if (Prefs.languageSettings != lastLanguage || Prefs.gyroEffect != lastGyroEffect)
        {
            _svc.UiLog.Write("Reset OptionPanel");
            game.RebuildOnlinePanels();
            // Straight back to a freshly built main menu in the new language.
            Close(skip: true, rebuild: true);
            return;
        }
        if (Ui.Input.BackPressed && Ui.FrameCount != _openedFrame && !DialogOpen())
            onPushCancelButton(false);
        FitToCanvas();
    }

    // An open message box answers the back key itself.
    private bool DialogOpen() => Ui!.Canvas.GetComponentInChildren<ModalDialog>() is { IsDestroying: false };

    // The panel keeps its layout and shrinks to fit a small or tall window.
    private void FitToCanvas()
    {
        var canvas = Ui!.CanvasSize;
        float s = MathF.Min(1f, MathF.Min(canvas.X / (OptionPanelTemplate.Width + 40), canvas.Y / (OptionPanelTemplate.Height + 40)));
        if (MathF.Abs(Card.Scale.X - s) > 1e-4f)
            Card.Scale = new Vector2(s, s);
    }
}

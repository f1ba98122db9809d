using System.Collections;
using Quarn.Model;
using Quarn.Services;
using Quarn.Ui.Layout;
using Quarn.Ui.Resources;
using Quarn.Ui.Widgets;
using Quarn.Ui;

namespace Quarn.Menus;

/// <summary>
/// The app's one message box: a title line, a message, OK and an optional Cancel, over a dimming
/// veil. It has four looks: a running match (with the table reflected in it), a plain match look,
/// an information card and a scrolling card for long texts.
/// </summary>
public sealed class ModalDialog : View
{
    public const string TemplateName = "ModalDialog";
    public const string ReflectionsTemplateName = "ModalDialog/Reflections";

    // ---- class data: the face of the start-up's dialogs; a dialog uses its own screen's ----

    public static bool inited => GameServices.Current.Dialogs.inited;

    /// <inheritdoc cref="DialogService.situation"/>
    public static Func<View, DialogSituation>? situation
    {
        get => GameServices.Current.Dialogs.situation;
        set => GameServices.Current.Dialogs.situation = value;
    }

    /// <summary>The services of the screen this dialog opened on.</summary>
    public GameServices? Services { get; private set; }

    // ---- set by the template ----

    public List<View> panels { get; } = new();
    public List<Label> TitleTexts { get; } = new();
    public List<Label> MessageTexts { get; } = new();
    public List<Button> CancelButtons { get; } = new();
    public List<Button> OkButtons { get; } = new();
    public Sprite? f2fMask { get; set; }
    public Sprite? comMask { get; set; }
    public Sprite? rmtMask { get; set; }
    public string reflections { get; set; } = ReflectionsTemplateName;
    public View? refrectionsHolder { get; set; }

    /// <summary>The vertical layout of the scrolling look, switched off while its long text settles.</summary>
    internal LinearLayout? scrollLayout { get; set; }

    // ---- instance state ----

    public Action? cancelAction { get; private set; }
    public Action? okAction { get; private set; }
    public List<Button> buttons { get; } = new();
    public QuarnGame? Quarn { get; private set; }
    public Mask? maskPanel { get; private set; }
    public int panel { get; private set; } = -1;

    /// <summary>The title and message the dialog shows.</summary>
    public string Title { get; private set; } = "";
    public string Message { get; private set; } = "";

    private bool _closed;
    private long _openedFrame = -1;

    public ModalDialog() : base("ModalDialog") { }

    /// <summary>Opens a dialog under <paramref name="parent"/> and returns it.</summary>
    /// <param name="query">Title and message: up to the first line break the title, the rest the message.</param>
    public static ModalDialog make(View parent, string query, Action? ok = null, Action? cancel = null,
        bool cancelable = false, bool info = false, bool scroll = false, string? okLabel = null, string? cancelLabel = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var ui = parent.Ui ?? throw new InvalidOperationException("A dialog needs a parent on the screen.");
        if (!ui.Resources.HasTemplate(TemplateName)) ModalDialogTemplate.Register(ui.Resources);
        var services = GameServices.Of(parent);
        services.Dialogs.inited = true;
        var dialog = ui.Resources.Instantiate<ModalDialog>(TemplateName, parent);
        dialog.Services = services;
        dialog.init(query ?? "", ok, cancel, cancelable, info, scroll, okLabel, cancelLabel);
        return dialog;
    }

    /// <summary>Splits a query at its first line break into title and message; without one the title is empty.</summary>
    public static (string Title, string Message) SplitQuery(string query)
    {
        ArgumentNullException.ThrowIfNull(query);
        var at = query.IndexOf('\n');
        if (at < 0) return ("", query);
        var title = query[..at];
        // A Windows line end leaves its carriage return on the title.
        if (title.EndsWith('\r')) title = title[..^1];
        return (title, query[(at + 1)..]);
    }

    /// <summary>The panel index of the look for a dialog (see <see cref="ChooseLook"/>).</summary>
    public static int ChoosePanel(DialogSituation s, bool info, bool scroll) => (int)ChooseLook(s, info, scroll);

    /// <summary>The look for a dialog: scrolling wins, then information (or no match), then the match looks.</summary>
    public static DialogLook ChooseLook(DialogSituation s, bool info, bool scroll)
    {
        if (scroll) return DialogLook.Scrolling;
        if (info || !s.HasMatch) return DialogLook.Information;
        if (!s.WaitJoin && (!s.Quarn!.Online || s.SetUpOrLater)) return DialogLook.MatchWithReflection;
        return DialogLook.MatchPlain;
    }

    /// <summary>The look of the panel shown.</summary>
    public DialogLook Look => (DialogLook)panel;

    private void init(string query, Action? ok, Action? cancel, bool cancelable, bool info, bool scroll, string? okLabel, string? cancelLabel)
    {
        Active = false;
        SetAsLastSibling();
        ScreenMask.make(this);
        var services = Services!;
        var s = services.Dialogs.situation?.Invoke(this) ?? DialogSituation.None;
        Quarn = s.Quarn;

        (Title, Message) = SplitQuery(query);

        foreach (var p in panels) p.Active = false;
        panel = ChoosePanel(s, info, scroll);
        if (Look == DialogLook.MatchWithReflection && refrectionsHolder != null && Ui!.Resources.HasTemplate(reflections))
        {
            var r = Ui.Resources.Instantiate(reflections, refrectionsHolder);
            r.SetAsLastSibling();
            maskPanel = r.GetComponentInChildren<Mask>(includeInactive: true);
            if (maskPanel != null)
                maskPanel.Sprite = s.OnlineMode ? rmtMask
                    : Quarn?.opponent?.Type == Ptype.FaceToFace ? f2fMask
                    : comMask;
            r.GetComponentInChildren<TableReflection>(includeInactive: true)?.Capture(this);
        }

        panels[panel].Active = true;
        CancelButtons[panel].Active = cancelable;
        TitleTexts[panel].Text = Title;
        MessageTexts[panel].Text = Message;
        ShowTitle(panels[panel], Title.Length > 0);

        if (Look == DialogLook.Scrolling && scrollLayout != null)
        {
            scrollLayout.FitContentHeight = false;
            StartRoutine(FitSize(scrollLayout));
        }

        buttons.Clear();
        buttons.Add(OkButtons[panel]);
        buttons.Add(CancelButtons[panel]);
        okAction = ok;
        cancelAction = cancel;
        if (okLabel != null) OkButtons[panel].Text = okLabel;
        CancelButtons[panel].Text = cancelLabel ?? PanelTexts.S(PanelTexts.Key.Cancel, services.Text);

        // Dialogs never carry secrets, so the whole text may go to the diagnostic log.
        services.UiLog.Write("ModalDialog " + query);
        services.Sound.SoundEffect = Look == DialogLook.Scrolling ? Sound.SE.OK : Sound.SE.Attention;
        _openedFrame = Ui!.FrameCount;
        services.Dialogs.Open.Add(this);
        Active = true;
    }

    // Without a title the message moves up into its place.
    private void ShowTitle(View p, bool shown)
    {
        TitleTexts[panel].Active = shown;
        if (p.Find("Rule") is { } rule) rule.Active = shown;
        if (p.Find(Look == DialogLook.Scrolling ? "Scroll" : "Message") is { } area)
            area.OffsetMin = new System.Numerics.Vector2(area.OffsetMin.X, shown ? ModalDialogTemplate.MessageTop : ModalDialogTemplate.MessageTopUntitled);
    }

    // The long text must be in place before its column is measured.
    private static IEnumerator FitSize(LinearLayout layout)
    {
        yield return null;
        layout.FitContentHeight = true;
    }

    /// <summary>Whether the shown panel's buttons take presses.</summary>
    public bool interactable
    {
        get => buttons.Count > 0 && buttons[0].Interactable;
        set { foreach (var b in buttons) b.Interactable = value; }
    }

    public void pushOk() => Close(Sound.SE.OK, okAction);

    public void pushCancel() => Close(Sound.SE.Cancel, cancelAction);

    private void Close(Sound.SE effect, Action? action)
    {
        if (_closed || IsDestroying) return;
        _closed = true;
        Services?.Dialogs.Open.Remove(this);
        Services?.Sound.SoundEffect = effect;
        interactable = false;
        Active = false;
        action?.Invoke();
        Destroy();
    }

    /// <summary>The dialog that answers the back key: the newest one still open on this screen.</summary>
    private bool IsNewestOpen()
    {
        var open = Services?.Dialogs.Open;
        if (open == null) return false;
        for (var i = open.Count - 1; i >= 0; i--)
        {
            var d = open[i];
            if (d.IsDestroying || d.Ui == null) { open.RemoveAt(i); continue; }
            if (d.Ui == Ui) return d == this;
        }
        return false;
    }

    protected override void Update(float dt)
    {
        if (_closed || Ui == null) return;
        // A back press in the frame that opened the dialog belongs to whatever opened it.
        if (Ui.Input.BackPressed && Ui.FrameCount != _openedFrame && IsNewestOpen()) pushCancel();
    }

    protected override void OnDestroy()
    {
        Services?.Dialogs.Open.Remove(this);
        okAction = null;
        cancelAction = null;
    }
}

using Quarn.Menus;
using Quarn.Model;
using Quarn.Services;
using Quarn.Storage;
using Quarn.Ui;

namespace Quarn.App;

// The option panel's view of the controller.
public partial class Game : IOptionHost
{
    /// <summary>The game version given to the room service; peers of other versions never meet.</summary>
    public const string ProtocolVersion = "0.20";

    Preferences IOptionHost.preferences => preferences;

    string IOptionHost.AppVersion => BuildInfo.AppVersion;

    string IOptionHost.BuildVersion => BuildInfo.VersionCode;

    string IOptionHost.ProtocolVersion => ProtocolVersion;

    /// <summary>The setting "Staff:Controls": staff tools in the option panel.</summary>
    public bool StaffControls => bool.TryParse(Settings["Staff:Controls"], out bool on) && on;

    bool IOptionHost.Android => OperatingSystem.IsAndroid();

    void IOptionHost.OpenOnlineDocument(View from, int book)
    {
        if (book is < DocumentLinks.QuickGuide or > DocumentLinks.Manual || from.Ui is not { } ui)
            return;
        Services.Sound.SoundEffect = Sound.SE.GotoWeb;
        Services.Documents.OpenOnlineDocument(book, ui.UrlOpener);
    }

    void IOptionHost.Share(View from, string text)
    {
        if (from.Ui is { } ui)
            Services.Share.Share(ui, text);
    }

    void IOptionHost.RestartTiltDetection() => Services.Tilt.detection = false;

    void IOptionHost.RebuildOnlinePanels() => MakeWJPanel();

    void IOptionHost.SavePreferences() => gameSave(true, false, false);

    void IOptionHost.OptionClosed(View parent, bool skip, bool rebuild)
    {
        Mode = GameMode.None;
        screens?.ShowTitle(this, parent, skip, rebuild);
    }

    /// <summary>Opens the option panel under <paramref name="parent"/>.</summary>
    public void openOption(View parent) => OptionPanel.make(parent, this);
}

// The records browser's view of the controller.
public partial class Game : IRecordsHost
{
    List<LogInventory> IRecordsHost.inventory => inventory;

    TimeZoneInfo IRecordsHost.LocalZone => Clock.LocalTimeZone;

    void IRecordsHost.SaveInventory() => gameSave(false, true, false);

    string? IRecordsHost.StrengthName(Guid record) => StrengthOf(record) is { } level ? StrengthName(level) : null;

    void IRecordsHost.RecordsClosed(View parent)
    {
        Mode = GameMode.None;
        screens?.ShowTitle(this, parent, true, false);
    }

    /// <summary>The setting "Records:Folder", else the documents folder's QUARN: where records and pictures are saved.</summary>
    public string ExportFolder =>
        Settings["Records:Folder"] is { Length: > 0 } folder ? folder : RecordFiles.DefaultFolder();

    /// <summary>Opens the game-records browser under <paramref name="parent"/>.</summary>
    public void openRecords(View parent) => LogSelect.make(parent, this);

    /// <summary>The most files one drop may bring in; each gets its own word to the player.</summary>
    public const int MaxDroppedFiles = 8;

    /// <summary>
    /// Files dropped on the window: each is read as a game record and added, or refused with the
    /// reason; an open records browser lists what was added.
    /// </summary>
    public void OnFilesDropped(IReadOnlyList<string> paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        for (int i = 0; i < paths.Count && i < MaxDroppedFiles; i++)
        {
            string? text = RecordFiles.ReadText(paths[i]);
            var result = text is null
                ? new RecordImport(RecordImportOutcome.Refused, RecordRefusal.Unreadable, null)
                : ImportRecord(text);
            var screen = DropTarget;
            if (screen?.GetComponentInChildren<LogSelect>() is { } browser)
                browser.Imported(result);
            else if (screen != null)
                RecordMessages.Show(screen, result);
        }
    }

    /// <summary>Where the word about a dropped file goes; a test without the controller's view sets it.</summary>
    public View? DropTarget
    {
        get => _dropTarget ?? view;
        set => _dropTarget = value;
    }

    private View? _dropTarget;
}

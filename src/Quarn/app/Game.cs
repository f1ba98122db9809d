using System.Globalization;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Quarn.Model;
using Quarn.Online;
using Quarn.Services;
using Quarn.Storage;

namespace Quarn.App;

/// <summary>
/// The app's central controller: the current match, the preferences, the game-record
/// inventory, and the status, mode and turn state that every view reads.
/// </summary>
public partial class Game : ISoundVolumes, ITiltSettings
{
    /// <summary>Written into new preferences: the lowest app version number that may read them.</summary>
    public const float ForwardCompatibility = Preferences.ForwardCompatibilityDefault;

    /// <summary>Stored data whose version number is at least this is accepted.</summary>
    public const float BackwardCompatibility = 1.0f;

    /// <summary>Seconds taken by the animation of an opponent's move.</summary>
    public const float opponentMoveTime = 0.5f;

    /// <summary>Build switch: the default of the free pass in new preferences (setting "FreepassTicket").</summary>
    public bool FreepassTicket { get; }

    public const string VersionPrefkey = "version";
    public const string PreferencesPrefkey = "preferences";
    public const string InventoryPrefkey = "inventory";
    public const string PlayingPrefkey = "playing";

    private Status _state = Status.Awaked, _lastState = Status.Awaked;
    private GameMode _mode = GameMode.None, _lastMode = GameMode.None;
    private TurnStatus _turnState = TurnStatus.None, _lastTurnState = TurnStatus.None;

    /// <summary>The current match; none while on the title screen and menus.</summary>
    public QuarnGame? Quarn;

    /// <summary>Game-record summaries, newest first.</summary>
    public List<LogInventory> inventory = [];

    /// <summary>The one settings record; replaced only by loading.</summary>
    public Preferences preferences;

    /// <summary>The end of the current match has been handled (result shown, record stored).</summary>
    public bool closed;

    /// <summary>The user has not accepted the opt-in notice yet; nothing is saved automatically while set.</summary>
    public bool NotOptIn;

    /// <summary>Builds the controller from its parts, with services of its own on the same settings, clock and log.</summary>
    /// <param name="dataDirectory">Where a generated store key is kept when the settings give none.</param>
    public Game(IKeyValueStore store, IConfiguration settings, TimeProvider? clock = null,
        ILoggerFactory? logs = null, string? dataDirectory = null)
        : this(new GameServices(settings ?? throw new ArgumentNullException(nameof(settings)), logs, clock: clock),
            store, settings, dataDirectory)
    {
    }

    /// <summary>Builds the controller on the machine's services, with game services of its own.</summary>
    public Game(Platform platform, IKeyValueStore store)
        : this(new GameServices(platform ?? throw new ArgumentNullException(nameof(platform))), store)
    {
    }

    /// <summary>Builds the controller on the start-up's services, and the settings and data folder of their machine.</summary>
    public Game(GameServices services, IKeyValueStore store)
        : this(services, store,
            (services ?? throw new ArgumentNullException(nameof(services))).Settings,
            services.Platform?.DataDirectory)
    {
    }

    // The cipher is set up here, before anything is read.
    private Game(GameServices services, IKeyValueStore store, IConfiguration settings, string? dataDirectory)
    {
        ArgumentNullException.ThrowIfNull(store);
        Services = services;
        Store = store;
        Settings = settings;
        Clock = services.Clock;
        Logs = services.Logs;
        log = Logs.CreateLogger("Quarn.Game");
        if (bool.TryParse(settings["FreepassTicket"], out bool freepass))
            FreepassTicket = freepass;
        var (key, iv) = StoreKeys.Resolve(settings, dataDirectory, log);
        crypto = new Crypto();
        crypto.Init(128, 256, iv, key);
        prefs = new QuarnPrefs(store, crypto);
        preferences = NewPreferences();
    }

    /// <summary>The game's services: texts and locale, sound, tilt, dialogs; handed to every view the controller makes.</summary>
    public GameServices Services { get; }

    /// <summary>New preferences: the defaults in the game's locale, with the build's free-pass switch.</summary>
    public Preferences NewPreferences() => new(Services.Text) { freepass = FreepassTicket };

    /// <summary>The platform store; deleting, asking for keys and flushing go here directly.</summary>
    public IKeyValueStore Store { get; }

    /// <summary>Enciphered reads and writes of stored values.</summary>
    public QuarnPrefs prefs { get; }

    public Crypto crypto { get; }

    public IConfiguration Settings { get; }

    public TimeProvider Clock { get; }

    public ILoggerFactory Logs { get; }

    private readonly ILogger log;

    /// <summary>The build version text; a test may stand in another build's.</summary>
    public string version { get; init; } = BuildInfo.VersionCode;

    /// <summary>The online controller's keeper of its previous-room record, once it exists.</summary>
    public IPreviousRoomKeeper? previousRoom { get; set; }

    /// <summary>The online controller; a build without the room service keeps the local one.</summary>
    public IOnlineController playOnline { get; set; } = new LocalOnlineController();

    public Status state => _state;

    public Status lastState => _lastState;

    public GameMode mode => _mode;

    public GameMode lastMode => _lastMode;

    public TurnStatus turnState => _turnState;

    public TurnStatus lastTurnState => _lastTurnState;

    /// <summary><see cref="Status.Undo"/> restores the previous status; an equal value changes nothing.</summary>
    public Status State
    {
        get => _state;
        set => Step(ref _state, ref _lastState, value, Status.Undo);
    }

    /// <summary><see cref="GameMode.Undo"/> restores the previous mode; an equal value changes nothing.</summary>
    public GameMode Mode
    {
        get => _mode;
        set => Step(ref _mode, ref _lastMode, value, GameMode.Undo);
    }

    /// <summary><see cref="TurnStatus.Undo"/> restores the previous turn status; an equal value changes nothing.</summary>
    public TurnStatus TurnState
    {
        get => _turnState;
        set
        {
            Step(ref _turnState, ref _lastTurnState, value, TurnStatus.Undo);
            log.LogInformation("TurnState {0}", _turnState);
        }
    }

    private static void Step<T>(ref T current, ref T last, T value, T undo) where T : struct, Enum
    {
        var cmp = EqualityComparer<T>.Default;
        if (cmp.Equals(value, undo))
        {
            current = last;
            return;
        }
        if (cmp.Equals(value, current))
            return;
        last = current;
        current = value;
    }

    /// <summary>There is a current match and it is a remote match.</summary>
    public bool onlineMode => Quarn is { Online: true };

    /// <summary>The match in play is worth keeping across a restart.</summary>
    public bool PlayShouldSave => Quarn is { } q && _state >= Status.Waiting && (q.Playing || q.Online);

    /// <summary>Leaving now would abandon a match in progress.</summary>
    public bool PlayMustSave => PlayShouldSave && !Quarn!.Closed;

    // The sound channels follow whichever preferences record is current.
    float ISoundVolumes.seVolume
    {
        get => preferences.seVolume;
        set => preferences.seVolume = value;
    }

    float ISoundVolumes.smVolume
    {
        get => preferences.smVolume;
        set => preferences.smVolume = value;
    }

    bool ITiltSettings.gyroEffect => preferences.gyroEffect;

    /// <summary>What a message box needs of the controller; <paramref name="waitJoin"/> is the online controller's "waiting for the opponent to join".</summary>
    public DialogSituation DialogSituation(bool waitJoin = false) =>
        new(Quarn, onlineMode, waitJoin, State >= Status.Stundby);

    /// <summary>The local time as the diagnostic log lines show it.</summary>
    private string Now => Clock.GetLocalNow().DateTime.ToString(CultureInfo.CurrentCulture);
}

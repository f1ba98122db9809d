using System.Collections;
using Microsoft.Extensions.Logging;
using Quarn.Menus;
using Quarn.Model;
using Quarn.Record;
using Quarn.Services;
using Quarn.Storage;
using Quarn.Ui.Routines;
using Quarn.Ui.Widgets;
using Quarn.Ui;

namespace Quarn.App;

// Start-up, the opening, setting up and taking down a match, the end of a match and review.
public partial class Game
{
    /// <summary>How long the cleanup waits for the online controller to disconnect before it closes it by force.</summary>
    public static readonly float CleanupTimeout = 4f;

    /// <summary>The controller's view, once <see cref="Attach"/> has made it.</summary>
    public GameView? view { get; private set; }

    public View? presentationFrame => view?.presentationFrame;

    public View? tableFrame => view?.tableFrame;

    /// <summary>The tilting background, made by the opening.</summary>
    public View? background { get; private set; }

    public ParallaxEffect? deskTop { get; private set; }

    public ParallaxEffect? DeskTop => deskTop;

    /// <summary>The table while a match is shown.</summary>
    public IMatchTable? table { get; private set; }

    /// <summary>The screens this controller makes; set before <see cref="Attach"/>.</summary>
    public IGameScreens? screens { get; set; }

    /// <summary>Starts the computer's searches.</summary>
    public IComputerPlayer computer
    {
        get => _computer ??= Leveled;
        set => _computer = value;
    }

    private IComputerPlayer? _computer;

    /// <summary>The rewarded-ad wrapper, made from <see cref="adClient"/> on first use.</summary>
    public RewardAdsApi rewardAds => _rewardAds ??= new RewardAdsApi(adClient ?? SponsorAdClient.FromSettings(Settings, () => view), Services.Text);

    private RewardAdsApi? _rewardAds;

    /// <summary>The ad network; the desktop's sponsor spots when none is given.</summary>
    public IAdClient? adClient { get; set; }

    /// <summary>The opening routine has ended.</summary>
    public bool opened { get; private set; }

    /// <summary>Sets the fader's trigger "flip" unless it is already hidden.</summary>
    public bool Fader
    {
        get => view?.fader.IsInState(GameView.FaderHidden) == false;
        set
        {
            if (view is { } v && !v.fader.IsInState(GameView.FaderHidden))
                v.fader.SetTrigger(GameView.FaderTrigger);
        }
    }

    /// <summary>The start-up: status and mode, the locale, the stored state, then the opening under <paramref name="parent"/>.</summary>
    public GameView Attach(View parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        if (view != null)
            throw new InvalidOperationException("The controller is already on the screen.");
        State = Status.Awaked;
        Mode = GameMode.None;
        Services.Text.Locale = -1;
        gameLoad(true, true, true);
        Services.Text.Locale = preferences.languageSettings;
        view = GameView.make(parent);
        StartOnline(view);
        if (parent.Ui is { } ui)
        {
            ui.Paused += paused =>
            {
                if (paused)
                    OnApplicationPause();
            };
            ui.Quitting += OnDestroyed;
            ui.FilesDropped += OnFilesDropped;
        }
        view.StartRoutine(Opening());
        return view;
    }

    /// <summary>The app went to the background: everything is saved (once the opt-in is accepted).</summary>
    public void OnApplicationPause()
    {
        log.LogInformation("OnApplicationPause {0}", Now);
        if (!NotOptIn)
            gameSave(true, true, true);
    }

    /// <summary>The app is closing: everything is saved (once the opt-in is accepted).</summary>
    public void OnDestroyed()
    {
        log.LogInformation("OnDestroy {0}", Now);
        if (!NotOptIn)
            gameSave(true, true, true);
    }

    private IEnumerator Opening()
    {
        var v = view!;
        yield return null;
        bool firstTime = NotOptIn;
        if (firstTime)
        {
            var optIn = ModalDialog.make(v, Services.Text.S(Cns.Nam.OptIn), null, null, cancelable: false, info: false, scroll: true,
                okLabel: Services.Text.S(Cns.Nam.OptInAgree));
            yield return Wait.Until(() => optIn.IsDestroying);
            NotOptIn = false;
            gameSave(true, true, true);
        }
        rewardAds.Init(OnAdRewardedHandle);
        log.LogInformation("Opening: splash");
        // The notice would show through the splash: it waits until the splash is gone.
        if (v.loadingText != null)
            v.loadingText.Active = false;
        yield return Splash.make(v.presentationFrame);
        if (v.loadingText != null)
            v.loadingText.Active = true;
        Fader = true;
        yield return null;
        if (firstTime)
        {
            log.LogInformation("Opening: guidance");
            var guide = ModalDialog.make(v, Services.Text.S(Cns.Nam.Guidance), guidance, null, cancelable: true, info: false, scroll: false,
                okLabel: Services.Text.S(Cns.Nam.GuidanceOK), cancelLabel: Services.Text.S(Cns.Nam.GuidanceCancel));
            yield return Wait.Until(() => guide.IsDestroying);
        }
        if (preferences.smVolume > 0)
            Services.Sound.SoundMusic = Sound.SM.BGM0;
        if (background == null)
            MakeBackground(v);
        if (State == Status.Resume)
        {
            log.LogInformation("Continue {0}", Now);
            if (Quarn is { Online: true } && !playOnline.resumable)
            {
                screens?.ShowTitle(this, v.presentationFrame, true, false);
                ModalDialog.make(v, Services.Text.S(Cns.Nam.RemoteMatchAborted), null, null, cancelable: false);
                playOnline.resumable = false;
                Quarn = null;
            }
            else
            {
                initGame(true);
            }
        }
        else
        {
            log.LogInformation("Opening: title");
            screens?.ShowTitle(this, v.presentationFrame, false, false);
        }
        if (v.loadingText != null)
        {
            v.loadingText.Destroy();
            v.loadingText = null;
        }
        opened = true;
    }

    private void MakeBackground(GameView v)
    {
        var res = v.Ui!.Resources;
        var image = new Image("Background", res.TryGetSprite("Background", out var sprite) ? sprite : null)
        {
            Mode = ImageMode.Cover,
            RaycastTarget = false,
        };
        image.SetParent(v);
        // A margin all round, so the drift never shows an edge.
        image.Stretch(-60, -60, -60, -60);
        image.SetAsFirstSibling();
        background = image;
        deskTop = image.AddBehaviour(new ParallaxEffect { movableRadius = 50f, shiftRatio = 60f });
    }

    /// <summary>Opens the quick guide.</summary>
    public void guidance() => OpenDocument(DocumentLinks.QuickGuide);

    /// <summary>Opens one of the product's documents (<see cref="DocumentLinks.QuickGuide"/>, rules, manual) in the browser.</summary>
    public bool OpenDocument(int book)
    {
        Services.Sound.SoundEffect = Sound.SE.GotoWeb;
        return Services.Documents.OpenOnlineDocument(book, view?.Ui?.UrlOpener);
    }

    /// <summary>Hides the fader and makes the table for the current match.</summary>
    public void makeView()
    {
        Fader = true;
        if (view == null || screens == null)
            return;
        if (table != null)
            table.View.Destroy();
        table = screens.MakeTable(this, view.tableFrame);
    }

    /// <summary>Sets up a match (a new one from the preferences unless there is one) and starts its turn flow.</summary>
    public void initGame(bool resume)
    {
        log.LogInformation("Init Game {0}", Now);
        State = Status.Stundby;
        if (Quarn == null)
        {
            bool myTurn = preferences.onlineMode ? QuarnGame.randInt(1, 0) == 1 : preferences.myFirst;
            var opponent = preferences.opponent.Type == Ptype.Computer ? preferences.computer : preferences.opponent;
            log.LogInformation("NewGame {0} {1},{2},{3},{4}", Now, preferences.stageIndex, myTurn, preferences.myplayer.Name, opponent.Name);
            var me = new QuarnPlayer(preferences.myplayer) { Name = BoundedName(preferences.myplayer.Name, Cns.Nam.Player1) };
            var them = new QuarnPlayer(opponent);
            if (them.Type != Ptype.Computer)
                them.Name = BoundedName(opponent.Name, Cns.Nam.Player2);
            Quarn = new QuarnGame(preferences.stageIndex, myTurn, me, them);
            closed = false;
        }
        makeView();
        log.LogInformation("Start Game {0}", Now);
        if (Quarn.Online && Quarn.Closed)
        {
            playOnline.NetDisconnect();
            Quarn.opponent.Type = Ptype.FaceToFace;
            if (resume && view != null)
                ModalDialog.make(view, Services.Text.S(Cns.Nam.RemoteMatchAborted), null, null, cancelable: false);
        }
        State = Status.Waiting;
        if (Mode == GameMode.Match && Quarn.Online)
        {
            playOnline.NetConnect(true);
            return;
        }
        UpdateTurn(null);
    }

    /// <summary>
    /// A player's name as a match may carry it (and the room service accepts it): no control
    /// characters, at most <see cref="SetupFields.NameMax"/> characters, the default when empty.
    /// </summary>
    public string BoundedName(string? name, Cns.Nam fallback)
    {
        string clean = SetupFields.CleanName(name).Trim();
        return clean.Length > 0 ? clean : Services.Text.S(fallback);
    }

    /// <summary>Ends the match and goes back to the title.</summary>
    public void resetGame()
    {
        log.LogInformation("Reset Game {0}", Now);
        logSave();
        playOnline.LeaveRoom(null, true);
        if (view != null)
            view.StartRoutine(Cleanup());
        else
            RunNow(Cleanup());
    }

    private IEnumerator Cleanup()
    {
        log.LogInformation("Cleanup Game {0}", Now);
        float waited = 0;
        while (playOnline.State != Online.Phase.Disconnected)
        {
            if (waited >= CleanupTimeout)
            {
                log.LogWarning("The online controller did not disconnect within {0} s; closing it.", CleanupTimeout);
                playOnline.ForceClose();
                break;
            }
            yield return null;
            waited += view?.Ui?.DeltaTime ?? CleanupTimeout;
        }
        Forget();
        State = Status.Title;
        log.LogInformation("goto Title {0}", Now);
        if (view != null)
            screens?.ShowTitle(this, view.presentationFrame, true, false);
    }

    // Takes the table and the match away and drops the stored match in play.
    private void Forget()
    {
        _turn?.Stop();
        _turn = null;
        _search?.Cancel();
        _search = null;
        if (table != null)
        {
            table.View.Destroy();
            table = null;
        }
        Quarn = null;
        TurnState = TurnStatus.None;
        State = Status.Stundby;
        gameSave(false, false, true);
    }

    /// <summary>The table's reset button: confirms when a match in progress would be lost.</summary>
    public void onReset(string? buttonName)
    {
        log.LogInformation("Reset Button {0} {1}", Now, Quarn == null ? "no Quarn" : Quarn.Closed ? " closed" : "not closed");
        Services.Sound.SoundEffect = Sound.SE.OK;
        if (!PlayMustSave || view == null)
        {
            resetGame();
            return;
        }
        ModalDialog.make(view, ResetQuestion(buttonName), resetGame, null, cancelable: true);
    }

    /// <summary>The confirmation text of a reset: who would lose, by the kind of match.</summary>
    public string ResetQuestion(string? buttonName)
    {
        var match = Quarn!;
        var format = match.opponent.Type switch
        {
            Ptype.FaceToFace => Cns.Nam.LoseF2FMatchOK,
            Ptype.Computer => Cns.Nam.LoseCOMMatchOK,
            _ => Cns.Nam.LoseThisMatchOK,
        };
        var loser = match.opponent.Type == Ptype.FaceToFace && !match.myTurn ? match.opponent : match.myplayer;
        return string.Format(System.Globalization.CultureInfo.CurrentCulture, Services.Text.S(format),
            buttonName ?? Services.Text.S(Cns.Nam.RESET), NameText(loser.Name));
    }

    /// <summary>The end of the match, handled once: sounds, the result or the online count, the game record.</summary>
    public void onClosed()
    {
        if (closed || Quarn == null)
            return;
        var match = Quarn;
        log.LogInformation("Closed {0} : {1}", match.Score.myScore, match.Score.opScore);
        if (match.opponent.Type != Ptype.FaceToFace)
        {
            if (match.MyWin)
                PlaySequence(Sound.SE.Victory, Sound.SE.YouWin);
            else if (match.MyLose)
                PlaySequence(Sound.SE.Defeat, Sound.SE.YouLose);
            else
                Services.Sound.SoundEffect = Sound.SE.Victory;
        }
        if (match.Online)
        {
            preferences.onlineMatchCount++;
            if (preferences.onlineMatchCount >= Cns.openSecretStageOnlineMatchCount)
            {
                preferences.openSecretStage = true;
                gameSave(true, false, false);
            }
        }
        else if (view != null)
        {
            screens?.ShowResult(this, view.presentationFrame);
        }
        logSave();
        closed = true;
    }

    private void PlaySequence(Sound.SE first, Sound.SE then)
    {
        Services.Sound.SoundEffect = first;
        if (view == null)
        {
            Services.Sound.SoundEffect = then;
            return;
        }
        view.StartRoutine(Then());

        IEnumerator Then()
        {
            float left = 3f;
            yield return null;
            while (left > 0 && Services.Sound.SoundEffect == first)
            {
                left -= view.Ui?.DeltaTime ?? left;
                yield return null;
            }
            Services.Sound.SoundEffect = then;
        }
    }

    /// <summary>
    /// Opens a stored record for review. A record that cannot be read leaves everything as it
    /// was and says so in a dialog.
    /// </summary>
    /// <returns>Whether the record is now shown.</returns>
    public bool onSelectLog(Guid guid)
    {
        if (!logLoad(guid))
        {
            if (view != null)
                ModalDialog.make(view, RecordUnreadableText(Services.Text.Locale), null, null, cancelable: true, info: true);
            return false;
        }
        initGame(false);
        startReview();
        return true;
    }

    /// <summary>The notice that a record could not be opened.</summary>
    public static string RecordUnreadableText(int locale) => locale == 1
        ? "棋譜を開けません\nこの棋譜は読み込めませんでした。データはそのまま残してあります。"
        : "Cannot open the record\nThis game record could not be read. It has been left as it is.";

    /// <summary>Shows the review notice.</summary>
    public void startReview()
    {
        if (view != null)
            screens?.FlyText(this, view, Services.Text.S(Cns.Nam.REVIEW), 2.0f, 2.5f);
        // A stored record can be taken away from the review as from the records browser.
        if (table?.View is { IsDestroying: false } tableView && Quarn is { } match && inventory.Exists(e => e.guid == match.guid))
            ReviewRecordBar.make(tableView, this, match.guid, () => Quarn);
    }

    /// <summary>A player's name as it may go into a text with markup.</summary>
    public static string NameText(string? name) => global::Quarn.Services.NameText.Escape(name);
}

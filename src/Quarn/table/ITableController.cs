using Quarn.Model;
using Microsoft.Extensions.Logging;
using Quarn.Services;
using Quarn.Storage;
using Quarn.Ui;

namespace Quarn.Table;

/// <summary>
/// What the table views need from the app controller. The controller implements it and hands itself
/// to <see cref="Table.make"/>; the views read it again every frame and never see more.
/// </summary>
public interface ITableController
{
    /// <summary>The current match; none while on the title screen and menus.</summary>
    QuarnGame? Quarn { get; }

    /// <summary>The app's status.</summary>
    Status State { get; }

    /// <summary>What the user is doing (a match, a review).</summary>
    GameMode Mode { get; }

    /// <summary>The turn status; a drop on a cell sets <c>Recieved</c> before it hands the move on.</summary>
    TurnStatus TurnState { get; set; }

    /// <summary>The settings record (smart zoom time, volumes).</summary>
    Preferences preferences { get; }

    /// <summary>There is a current match and it is a remote one.</summary>
    bool onlineMode => Quarn is { Online: true };

    /// <summary>The online controller as the table sees it.</summary>
    ITableOnline playOnline => TableOffline.Instance;

    /// <summary>Per-game state the table views share (the drag, the entered cell, the stone order, the flying text).</summary>
    TableContext TableContext { get; }

    /// <summary>Every move enters here; none means the match begins or continues.</summary>
    void UpdateTurn(QuarnMove? move);

    /// <summary>The reset button was pushed; <paramref name="verb"/> is its label ("QUIT", "RESIGN", "ABORT").</summary>
    void onReset(string verb);

    /// <summary>The match is closed and the log stands at its last move; repeated calls are ignored by the controller.</summary>
    void onClosed();

    /// <summary>The user picked a face in a remote match.</summary>
    void SelectFace(byte facetype) { }

    /// <summary>The result panel was tapped: the review begins.</summary>
    void startReview() { }

    /// <summary>The computer's strength in a match against it, shown beside its name; none otherwise.</summary>
    string? ComputerStrengthName => null;

    /// <summary>The game's services (texts, sound, logs) that the start-up built.</summary>
    GameServices Services => GameServices.Current;

    /// <summary>A localized text of the string table.</summary>
    string Text(Cns.Nam key) => Services.Text.S(key);

    /// <summary>Plays a sound effect (stopping the same one first when <paramref name="restart"/>).</summary>
    void PlayEffect(Sound.SE effect, bool restart = true)
    {
        if (restart) Services.Sound.SoundEffectStop = effect;
        Services.Sound.SoundEffect = effect;
    }

    /// <summary>Stops a sound effect that is playing.</summary>
    void StopEffect(Sound.SE effect) => Services.Sound.SoundEffectStop = effect;

    /// <summary>Whether <paramref name="effect"/> is the latest effect still playing.</summary>
    bool IsPlayingLatest(Sound.SE effect) => Services.Sound.SoundEffect == effect;

    /// <summary>All sound muted.</summary>
    bool SoundMute
    {
        get => Services.Sound.SoundMute;
        set => Services.Sound.SoundMute = value;
    }


    /// <summary>Where the views write their diagnostic lines.</summary>
    ILogger Log => Services.Logs.CreateLogger("Quarn.Table");
}

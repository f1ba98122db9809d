using Quarn.Model;
using Quarn.Services;
using Quarn.Storage;
using Quarn.Ui;

namespace Quarn.Menus;

/// <summary>
/// What the title screen, the main menu and the match setup panel need from the app controller.
/// The controller implements it and hands itself to the views it makes; the views never see more.
/// </summary>
public interface IMenuController
{
    /// <summary>The one settings record; the menus write the user's choices straight into it.</summary>
    Preferences preferences { get; }

    /// <summary>The title shows: the app's status becomes <c>Title</c>.</summary>
    void EnterTitle();

    /// <summary>A menu or a panel opened over the title: the app's status becomes <c>Menu</c>.</summary>
    void EnterMenu();

    /// <summary>The app's status is <c>Menu</c> (the carousel moves only then).</summary>
    bool InMenu { get; }

    /// <summary>The app's status comes before <c>Menu</c> (the title's table tilts only then).</summary>
    bool BeforeMenu { get; }

    /// <summary>What the user chose to do.</summary>
    GameMode Mode { get; set; }

    /// <summary>The background fader: true shows the title's backdrop.</summary>
    bool Fader { get; set; }

    /// <summary>The tilting background, when there is one; the menus switch its reaction on and off.</summary>
    ParallaxEffect? DeskTop { get; }

    /// <summary>The controller's own view: the parent of the panels it opens (the sponsor panel, the records browser).</summary>
    View view { get; }

    /// <summary>Saves the preferences, the record list and the match in play, as asked.</summary>
    void gameSave(bool pref, bool invy, bool game);

    /// <summary>Builds the match from the preferences and shows the table.</summary>
    void initGame(bool resume);

    /// <summary>Opens the game-records browser under <paramref name="parent"/>.</summary>
    void openRecords(View parent);

    /// <summary>Opens the option panel under <paramref name="parent"/>.</summary>
    void openOption(View parent);

    /// <summary>Opens the manual (the web page, or the local copy).</summary>
    void openManual();

    /// <summary>Opens the sponsor panel that pays tickets when watched to the end.</summary>
    void openSponsor();

    /// <summary>Names of the computer's strengths, weakest first; empty keeps the selector hidden.</summary>
    IReadOnlyList<string> ComputerStrengths => [];

    /// <summary>The chosen strength, an index into <see cref="ComputerStrengths"/>.</summary>
    int ComputerStrength { get => 0; set { } }
}

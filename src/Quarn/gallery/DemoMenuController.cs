using Quarn.Model;
using Quarn.Menus;
using Quarn.Storage;
using Quarn.Services;
using Quarn.Ui;

namespace Quarn.Gallery;

/// <summary>
/// A stand-in controller for showing the title, the menu and the setup panel on their own:
/// it keeps its own preferences and notes what the buttons asked for.
/// </summary>
public sealed class DemoMenuController : IMenuController
{
    public DemoMenuController(View view, Preferences? preferences = null)
    {
        this.view = view;
        this.preferences = preferences ?? new Preferences(GameServices.Of(view).Text);
    }

    public Preferences preferences { get; }
    public Status State { get; set; } = Status.Loaded;
    public void EnterTitle() => State = Status.Title;
    public void EnterMenu() => State = Status.Menu;
    public bool InMenu => State == Status.Menu;
    public bool BeforeMenu => State < Status.Menu;
    public GameMode Mode { get; set; }
    public bool Fader { get; set; }
    public ParallaxEffect? DeskTop { get; set; }
    public View view { get; }

    /// <summary>What the buttons asked for, newest last ("initGame", "openRecords", …).</summary>
    public List<string> Calls { get; } = new();

    public void gameSave(bool pref, bool invy, bool game) => Calls.Add($"gameSave({pref}, {invy}, {game})");
    public void initGame(bool resume) => Calls.Add($"initGame({resume})");
    public void openRecords(View parent) => Calls.Add("openRecords");
    public void openOption(View parent) => Calls.Add("openOption");
    public void openManual() => Calls.Add("openManual");
    public void openSponsor() => Calls.Add("openSponsor");

    /// <summary>Strength names to offer on the setup panel; none by default.</summary>
    public IReadOnlyList<string> ComputerStrengths { get; set; } = [];

    public int ComputerStrength { get; set; }
}

using Microsoft.Extensions.Logging;
using Quarn.Menus;
using Quarn.Model;
using Quarn.Services;
using Quarn.Storage;
using Quarn.Ui;

namespace Quarn.App;

// What the title, the main menu and the match setup panel see of the controller.
public partial class Game : IMenuController
{
    Preferences IMenuController.preferences => preferences;

    View IMenuController.view => view ?? throw new InvalidOperationException("The controller is not on the screen.");

    public void EnterTitle() => State = Status.Title;

    public void EnterMenu()
    {
        if (State != Status.Menu)
            log.LogInformation("Menu {0}", Now);
        State = Status.Menu;
    }

    public bool InMenu => State == Status.Menu;

    public bool BeforeMenu => State < Status.Menu;

    void IMenuController.gameSave(bool pref, bool invy, bool game) => gameSave(pref, invy, game);

    /// <summary>The main menu's manual: the manual document.</summary>
    public void openManual() => OpenDocument(DocumentLinks.Manual);

    /// <summary>The ticket button: a sponsor spot that pays when watched to its end.</summary>
    public void openSponsor()
    {
        if (view != null)
            rewardAds.make(view, OnAdRewardedHandle);
    }
}

using Quarn.Model;
using Quarn.Record;
using Quarn.Services;
using Quarn.Storage;
using Quarn.Ui;

namespace Quarn.App;

/// <summary>The screens the controller makes: the title and menus, the table, the result, flying texts.</summary>
public interface IGameScreens
{
    /// <summary>Shows the title under <paramref name="frame"/>; <paramref name="skip"/> goes on to the main menu.</summary>
    void ShowTitle(Game game, View frame, bool skip, bool rebuild);

    /// <summary>Makes the table for the current match under <paramref name="frame"/>.</summary>
    IMatchTable MakeTable(Game game, View frame);

    /// <summary>Shows the result of the finished local match under <paramref name="frame"/>.</summary>
    void ShowResult(Game game, View frame);

    /// <summary>Shows <paramref name="text"/> flying over <paramref name="parent"/> between the two times (seconds from now).</summary>
    void FlyText(Game game, View parent, string text, float start, float end);
}

using Microsoft.Extensions.Logging;
using Quarn.Model;
using Quarn.Storage;
using Quarn.Table;

namespace Quarn.App;

// What the table views see of the controller.
public partial class Game : ITableController
{
    /// <summary>What this game's table views share (the drag, the flying text); two games never share one.</summary>
    public TableContext TableContext { get; } = new();

    QuarnGame? ITableController.Quarn => Quarn;

    Preferences ITableController.preferences => preferences;

    ITableOnline ITableController.playOnline => playOnline as ITableOnline ?? TableOffline.Instance;

    ILogger ITableController.Log => log;

    void ITableController.onReset(string verb) => onReset(verb);
}

using Quarn.Ui;

namespace Quarn.Services;

/// <summary>The message boxes of one game: how the controller's situation is read, and which boxes are open.</summary>
public sealed class DialogService
{
    /// <summary>A message box has been opened.</summary>
    public bool inited { get; internal set; }

    /// <summary>
    /// Reads the controller's situation for a dialog about to open under a view. The controller sets it
    /// when it starts; without one every dialog takes the information look.
    /// </summary>
    public Func<View, DialogSituation>? situation { get; set; }

    /// <summary>Reads the situation from <paramref name="read"/> (the controller's) for every dialog.</summary>
    public void UseController(Func<DialogSituation> read)
    {
        ArgumentNullException.ThrowIfNull(read);
        situation = _ => read();
    }

    /// <summary>Dialogs still open, in the order they were opened; only the newest answers the back key.</summary>
    public List<View> Open { get; } = new();
}

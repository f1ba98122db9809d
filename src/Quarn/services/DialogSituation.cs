using Quarn.Model;

namespace Quarn.Services;

/// <summary>
/// What the message box needs to know of the controller to pick its look: the current match, whether
/// it is a remote one, whether the controller waits for the opponent to join, and how far it has got.
/// </summary>
public readonly record struct DialogSituation(QuarnGame? Quarn, bool OnlineMode, bool WaitJoin, bool SetUpOrLater)
{
    /// <summary>No match (title screen, menus).</summary>
    public static DialogSituation None => default;

    public bool HasMatch => Quarn != null;
}

using Quarn.App;
using Quarn.Model;

namespace Quarn.Menus;

/// <summary>
/// What the message box needs to know of the controller to pick its look: the current match, whether
/// it is a remote one, whether the controller waits for the opponent to join, and how far it has got.
/// </summary>
public readonly record struct DialogSituation(QuarnGame? Quarn, bool OnlineMode, bool WaitJoin, bool StundbyOrLater)
{
    /// <summary>No match (title screen, menus).</summary>
    public static DialogSituation None => default;

    public bool HasMatch => Quarn != null;

    /// <summary>The controller's situation; <paramref name="waitJoin"/> is the online controller's "waiting for the opponent to join".</summary>
    public static DialogSituation Of(Game game, bool waitJoin = false)
    {
        ArgumentNullException.ThrowIfNull(game);
        return new DialogSituation(game.Quarn, game.onlineMode, waitJoin, game.State >= Status.Stundby);
    }
}

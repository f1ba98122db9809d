namespace Quarn.App;

/// <summary>
/// What saving and loading need of the online controller: it keeps its own record of the
/// room of a remote match in play, saved and loaded together with that match.
/// </summary>
public interface IPreviousRoomKeeper
{
    void savePreviousRoom();

    void loadPreviousRoom();
}

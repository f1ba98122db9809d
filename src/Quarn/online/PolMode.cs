using Quarn.Model;
using Quarn.Record;
namespace Quarn.Online;

/// <summary>Where the online controller wants to be.</summary>
public enum PolMode
{
    offline = 0,
    inLobby = 1,
    inRoom = 2,
}

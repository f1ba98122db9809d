using Quarn.Model;
using Quarn.Record;
using Quarn.Services;
using Quarn.Storage;

namespace Quarn.Online;

/// <summary>Phase of the online controller's connection and room; the values are fixed.</summary>
public enum Phase
{
    Offline = 0,
    Connecting = 1,
    Connected = 2,
    Entering = 3,
    Enterd = 4,
    Mastering = 5,
    Mastered = 6,
    Guesting = 7,
    Guested = 8,
    Matching = 9,
    Matched = 10,
    Living = 11,
    Leaving = 12,
    Leaved = 13,
    Disconnecting = 14,
    Disconnected = 15,
}

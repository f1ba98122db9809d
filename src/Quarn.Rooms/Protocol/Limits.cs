namespace Quarn.Rooms.Protocol;

/// <summary>Fixed bounds on everything a client may send; the server refuses anything beyond them.</summary>
public static class Limits
{
    public const int MaxGameVersionLength = 16;
    public const int MaxUserIdLength = 64;
    public const int MinSecretLength = 16;
    public const int MaxSecretLength = 128;
    public const int MaxNicknameLength = 32;
    public const int MaxRoomNameLength = 128;
    public const int MaxPropertyKeyLength = 32;
    public const int MaxTextValueLength = 256;
    public const int MaxBytesValueLength = 1024;
    /// <summary>Keys one room or member table may hold.</summary>
    public const int MaxPropertiesPerTable = 32;
    /// <summary>Keys one write (or one lobby filter) may carry.</summary>
    public const int MaxPropertiesPerWrite = 16;
    public const int MaxLobbyPropertyKeys = 4;
    public const int MaxMembers = 16;
    public const int MaxPlayerTtlMs = 3_600_000;
    public const int MaxEmptyRoomTtlMs = 300_000;
    public const int MaxRoomListEntries = 200;
    /// <summary>Largest SignalR message the server accepts.</summary>
    public const long MaxMessageBytes = 16 * 1024;
    /// <summary>Member property key of the per-member score.</summary>
    public const string ScoreKey = "score";
}

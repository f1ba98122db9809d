namespace Quarn.Table;

/// <summary>What the table reads of the online controller: the room, the match in it and the two faces.</summary>
public interface ITableOnline
{
    /// <summary>The device is in a room.</summary>
    bool inRoom { get; }

    /// <summary>Both players are in the room and the match runs.</summary>
    bool inMatch { get; }

    /// <summary>Waiting for the opponent to join the room.</summary>
    bool waitJoin { get; }

    /// <summary>The controller's mode is "in room" (the rematch talk), when the trace control hides.</summary>
    bool ModeInRoom { get; }

    /// <summary>The face the user shows.</summary>
    byte MyFace { get; }

    /// <summary>The face the opponent shows.</summary>
    byte OpFace { get; }
}

/// <summary>The online face of a build or a match without the room service: never in a room.</summary>
public sealed class TableOffline : ITableOnline
{
    public static readonly TableOffline Instance = new();

    private TableOffline() { }

    public bool inRoom => false;
    public bool inMatch => false;
    public bool waitJoin => false;
    public bool ModeInRoom => false;
    public byte MyFace => 0;
    public byte OpFace => 0;
}

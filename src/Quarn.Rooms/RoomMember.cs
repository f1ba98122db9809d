using Quarn.Rooms.Protocol;

namespace Quarn.Rooms;

/// <summary>One member of the current room, as this client sees it.</summary>
public sealed class RoomMember
{
    private readonly Room _room;
    private readonly Dictionary<string, PropertyValue> _properties;

    internal RoomMember(Room room, MemberInfo info, bool isLocal)
    {
        _room = room;
        Actor = info.Actor;
        IsLocal = isLocal;
        UserId = info.UserId;
        Nickname = info.Nickname ?? "";
        IsInactive = info.Inactive;
        _properties = new(info.Properties ?? [], StringComparer.Ordinal);
    }

    /// <summary>The member's number in the room, unique and in join order.</summary>
    public int Actor { get; }
    public bool IsLocal { get; }
    /// <summary>The user id; null for other members unless the room publishes user ids.</summary>
    public string? UserId { get; private set; }
    public string Nickname { get; private set; }
    /// <summary>Lost its connection or left as inactive, and is kept in the room for the player time-to-live.</summary>
    public bool IsInactive { get; internal set; }
    /// <summary>Removed from the room (left for good, or its time-to-live ran out).</summary>
    public bool HasLeft { get; internal set; }
    public bool IsMaster => _room.MasterActor == Actor;
    public IReadOnlyDictionary<string, PropertyValue> Properties => _properties;

    /// <summary>The member's integer score (member property "score"); 0 when unset.</summary>
    public int Score => _properties.TryGetValue(Limits.ScoreKey, out var v) && v.TryGetInt(out var s) ? s : 0;

    public bool SetScore(int score) => SetProperty(Limits.ScoreKey, score);

    public bool AddScore(int delta) => SetScore(Score + delta);

    /// <summary>Unconditional write of this member's properties (null deletes a key); only the local member may.</summary>
    public bool SetProperties(IReadOnlyDictionary<string, PropertyValue?> changes)
    {
        var copy = new Dictionary<string, PropertyValue?>(changes, StringComparer.Ordinal);
        if (!IsLocal || !Validation.IsWrite(copy)) return false;
        if (!_room.Writer.SendMemberProperties(this, copy)) return false;
        Room.Apply(_properties, copy);
        return true;
    }

    public bool SetProperty(string key, PropertyValue? value) => SetProperties(new Dictionary<string, PropertyValue?> { [key] = value });

    internal void ApplyProperties(IReadOnlyDictionary<string, PropertyValue?> changes) => Room.Apply(_properties, changes);

    internal void Update(MemberInfo info)
    {
        UserId = info.UserId ?? UserId;
        Nickname = info.Nickname ?? Nickname;
        IsInactive = info.Inactive;
        _properties.Clear();
        foreach (var (k, v) in info.Properties ?? []) _properties[k] = v;
    }

    public override string ToString() => $"#{Actor} {Nickname}{(IsInactive ? " (inactive)" : "")}";
}

/*
 * Holds a member list, a property table, flags and the master's actor number, filled from a
 * RoomSnapshot. A local write first checks that the local member is the master, then goes out
 * through IRoomWriter, and is applied here as soon as the writer accepts it, without waiting for
 * the server. Changes made elsewhere come in through the internal setters and methods, which
 * RoomClientBase calls while Service runs. Nothing is locked, so reads and writes belong on that
 * same thread.
 */
using Quarn.Rooms.Protocol;

namespace Quarn.Rooms;

/// <summary>What a room client implementation does with a write made through a room or member.</summary>
internal interface IRoomWriter
{
    bool SendRoomProperties(Room room, Dictionary<string, PropertyValue?> changes);
    bool SendMemberProperties(RoomMember member, Dictionary<string, PropertyValue?> changes);
    bool SendRoomFlags(Room room, bool? open, bool? visible);
}

/// <summary>The client's copy of the room it is in. Changed only on the caller's thread.</summary>
public sealed class Room
{
    private readonly IRoomWriter _writer;
    /// <summary>
    /// Kept sorted by ascending actor number; the constructor sorts once and Upsert inserts in
    /// place.
    /// </summary>
    private readonly List<RoomMember> _members = [];
    private readonly Dictionary<string, PropertyValue> _properties;

    internal Room(IRoomWriter writer, RoomSnapshot s)
    {
        _writer = writer;
        Name = s.Name;
        MaxMembers = s.MaxMembers;
        IsOpen = s.IsOpen;
        IsVisible = s.IsVisible;
        PublishUserIds = s.PublishUserIds;
        PlayerTtlMs = s.PlayerTtlMs;
        EmptyRoomTtlMs = s.EmptyRoomTtlMs;
        // A deserialized snapshot can carry null collections, so each one falls back to an empty
        // one here and below.
        LobbyPropertyKeys = s.LobbyPropertyKeys ?? [];
        _properties = new(s.Properties ?? [], StringComparer.Ordinal);
        MasterActor = s.MasterActor;
        foreach (var m in s.Members ?? []) _members.Add(new RoomMember(this, m, m.Actor == s.YourActor));
        _members.Sort((a, b) => a.Actor.CompareTo(b.Actor));
        // Null when no member matches YourActor; PushJoined then drops the room, and the write
        // methods here refuse.
        LocalMember = _members.FirstOrDefault(m => m.IsLocal);
    }

    public string Name { get; }
    public int MaxMembers { get; }
    public bool IsOpen { get; internal set; }
    public bool IsVisible { get; internal set; }
    public bool PublishUserIds { get; }
    public int PlayerTtlMs { get; }
    public int EmptyRoomTtlMs { get; }
    public IReadOnlyList<string> LobbyPropertyKeys { get; }
    public IReadOnlyDictionary<string, PropertyValue> Properties => _properties;
    /// <summary>Members in join order, inactive ones included.</summary>
    public IReadOnlyList<RoomMember> Members => _members;
    public int MemberCount => _members.Count;
    /// <summary>
    /// May name an actor that is not in the list, in which case MasterClient is null.
    /// </summary>
    public int MasterActor { get; internal set; }
    public RoomMember? MasterClient => Member(MasterActor);
    public RoomMember? LocalMember { get; }

    internal IRoomWriter Writer => _writer;

    public RoomMember? Member(int actor) => _members.FirstOrDefault(m => m.Actor == actor);

    /// <summary>Unconditional write of room properties (null deletes a key); only the master client may.</summary>
    public bool SetProperties(IReadOnlyDictionary<string, PropertyValue?> changes)
    {
        // The copy keeps later edits to the caller's dictionary out of both the sent message and
        // the local table.
        var copy = new Dictionary<string, PropertyValue?>(changes, StringComparer.Ordinal);
        if (LocalMember is null || MasterActor != LocalMember.Actor || !Validation.IsWrite(copy)) return false;
        // Sending comes before applying, so a write that could not be sent leaves the local table
        // as it was.
        if (!_writer.SendRoomProperties(this, copy)) return false;
        Apply(_properties, copy);
        return true;
    }

    public bool SetProperty(string key, PropertyValue? value) => SetProperties(new Dictionary<string, PropertyValue?> { [key] = value });

    public bool SetOpen(bool open) => SetFlags(open, null);

    public bool SetVisible(bool visible) => SetFlags(null, visible);

    private bool SetFlags(bool? open, bool? visible)
    {
        if (LocalMember is null || MasterActor != LocalMember.Actor) return false;
        if (!_writer.SendRoomFlags(this, open, visible)) return false;
        // A null argument means that flag was not part of the request and keeps its value.
        IsOpen = open ?? IsOpen;
        IsVisible = visible ?? IsVisible;
        return true;
    }

    internal void ApplyRoomProperties(IReadOnlyDictionary<string, PropertyValue?> changes) => Apply(_properties, changes);

    internal RoomMember Upsert(MemberInfo info)
    {
        var existing = Member(info.Actor);
        if (existing is not null)
        {
            existing.Update(info);
            return existing;
        }
        // The local member is created only in the constructor, so a member added here is never
        // local.
        var m = new RoomMember(this, info, false);
        // Finds the first higher actor to keep the order: with actors 1, 3 and 5, actor 4 goes in
        // at index 2, while actor 6 finds none (-1) and is appended.
        var at = _members.FindIndex(x => x.Actor > m.Actor);
        if (at < 0) _members.Add(m); else _members.Insert(at, m);
        return m;
    }

    internal void Remove(RoomMember m) => _members.Remove(m);

    internal static void Apply(Dictionary<string, PropertyValue> table, IReadOnlyDictionary<string, PropertyValue?> changes)
    {
        foreach (var (key, value) in changes)
        {
            if (value is null) table.Remove(key);
            else table[key] = value;
        }
    }
}

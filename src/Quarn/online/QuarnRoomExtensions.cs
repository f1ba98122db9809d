using Quarn.Model;
using Quarn.Record;
using Quarn.Rooms;
using Quarn.Rooms.Protocol;

namespace Quarn.Online;

/// <summary>
/// The keys of the room and member tables two devices share, each read and written as one
/// unconditional one-entry write. A missing key, or a value of another type than the one the
/// peer is meant to write, reads as the key's default.
/// </summary>
public static class QuarnRoomExtensions
{
    public const string MatchCountPropKey = "Match";
    public const string StagePropKey = "Stage";
    public const string MasterFirstPropKey = "First";
    public const string FirstIDPropKey = "FstID";
    public const string SecondIDPropKey = "SndID";
    public const string PlayerTurnPropKey = "Turn";
    public const string PlayerFaceKey = "Face";
    public const string PlayerMovesPropKey = "Mvs";
    public const string PlayerDataKey = "DAT";
    public const string PlayerEnquiryKey = "ENQ";
    public const string PlayerAcknowledgeKey = "ACK";

    /// <summary>Written by a member that claims the match as it leaves: a byte, 1 for a claim.</summary>
    public const string PlayerClaimKey = "Clm";

    /// <summary>Room keys a random join can filter by.</summary>
    public static readonly IReadOnlyList<string> LobbyKeys = [StagePropKey];

    public static Dictionary<string, PropertyValue> StageProps(int stage) => new(StringComparer.Ordinal) { [StagePropKey] = stage };

    public static void SetMatchCount(this Room? room, int count) => SetRoom(room, MatchCountPropKey, count);
    public static int GetMatchCount(this Room? room) => RoomInt(room, MatchCountPropKey);

    public static void SetStage(this Room? room, int stage) => SetRoom(room, StagePropKey, stage);
    public static int GetStage(this Room? room) => RoomInt(room, StagePropKey);

    public static void SetMasterFirst(this Room? room, bool masterFirst) => SetRoom(room, MasterFirstPropKey, masterFirst ? 1 : 0);

    /// <summary>True when missing; a present value other than the integer 1 reads as false.</summary>
    public static bool GetMasterFirst(this Room? room) =>
        room?.Properties.TryGetValue(MasterFirstPropKey, out var v) != true || (v!.TryGetInt(out var i) && i == 1);

    public static void SetFirstID(this Room? room, string id) => SetRoom(room, FirstIDPropKey, id);
    public static string GetFirstID(this Room? room) => RoomText(room, FirstIDPropKey);

    public static void SetSecondID(this Room? room, string id) => SetRoom(room, SecondIDPropKey, id);
    public static string GetSecondID(this Room? room) => RoomText(room, SecondIDPropKey);

    public static void SetPlayerTurn(this RoomMember? member, int count) => SetMember(member, PlayerTurnPropKey, count);
    public static int GetPlayerTurn(this RoomMember? member) =>
        member is not null && member.Properties.TryGetValue(PlayerTurnPropKey, out var v) && v.TryGetInt(out var i) ? i : 0;

    public static void SetPlayerFace(this RoomMember? member, byte face) => SetMember(member, PlayerFaceKey, face);
    public static byte GetPlayerFace(this RoomMember? member) => MemberByte(member, PlayerFaceKey);

    public static void SetPlayerMoves(this RoomMember? member, byte[]? moves) => SetMember(member, PlayerMovesPropKey, moves ?? []);
    public static byte[] GetPlayerMoves(this RoomMember? member) =>
        member is not null && member.Properties.TryGetValue(PlayerMovesPropKey, out var v) && v.TryGetBytes(out var b) ? b : [];

    /// <summary>Length of the published move list, without copying it; 0 when missing or mistyped.</summary>
    public static int GetPlayerMovesCount(this RoomMember? member) =>
        member is not null && member.Properties.TryGetValue(PlayerMovesPropKey, out var v) && v.Kind == PropertyKind.Bytes ? v.ByteCount : 0;

    public static void SetPlayerData(this RoomMember? member, CtrlCode code) => SetMember(member, PlayerDataKey, (byte)code);
    public static CtrlCode GetPlayerData(this RoomMember? member) => (CtrlCode)MemberByte(member, PlayerDataKey);

    public static void SetPlayerEnquiry(this RoomMember? member, CtrlCode code) => SetMember(member, PlayerEnquiryKey, (byte)code);
    public static CtrlCode GetPlayerEnquiry(this RoomMember? member) => (CtrlCode)MemberByte(member, PlayerEnquiryKey);

    public static void SetPlayerAcknowledge(this RoomMember? member, CtrlCode code) => SetMember(member, PlayerAcknowledgeKey, (byte)code);
    public static CtrlCode GetPlayerAcknowledge(this RoomMember? member) => (CtrlCode)MemberByte(member, PlayerAcknowledgeKey);

    public static void SetPlayerClaim(this RoomMember? member) => SetMember(member, PlayerClaimKey, (byte)1);

    /// <summary>Only the byte 1 is a claim; anything else reads as none.</summary>
    public static bool GetPlayerClaim(this RoomMember? member) => MemberByte(member, PlayerClaimKey) == 1;

    private static void SetRoom(Room? room, string key, PropertyValue value)
    {
        if (room is null) return;
        room.SetProperties(new Dictionary<string, PropertyValue?>(StringComparer.Ordinal) { [key] = value });
    }

    private static void SetMember(RoomMember? member, string key, PropertyValue value)
    {
        if (member is null) return;
        member.SetProperties(new Dictionary<string, PropertyValue?>(StringComparer.Ordinal) { [key] = value });
    }

    private static int RoomInt(Room? room, string key) =>
        room is not null && room.Properties.TryGetValue(key, out var v) && v.TryGetInt(out var i) ? i : 0;

    private static string RoomText(Room? room, string key) =>
        room is not null && room.Properties.TryGetValue(key, out var v) && v.TryGetText(out var s) ? s : "";

    private static byte MemberByte(RoomMember? member, string key) =>
        member is not null && member.Properties.TryGetValue(key, out var v) && v.TryGetByte(out var b) ? b : (byte)0;
}

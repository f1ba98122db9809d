using Quarn.Rooms.Protocol;

namespace Quarn.RoomServer.Grains;

internal sealed class Member
{
    public required int Actor { get; init; }
    public required string UserId { get; init; }
    /// <summary>Hash of the installation secret the member first joined with; the secret itself is never kept.</summary>
    public required byte[] SecretHash { get; init; }
    public required string Nickname { get; set; }
    public Dictionary<string, PropertyValue> Properties { get; } = new(StringComparer.Ordinal);
    public bool Inactive { get; set; }
    public string? ConnectionId { get; set; }
    public IGatewayObserver? Gateway { get; set; }
    public IGrainTimer? TtlTimer { get; set; }

    public MemberInfo Info(bool withUserId) =>
        new(Actor, withUserId ? UserId : null, Nickname, Inactive, new Dictionary<string, PropertyValue>(Properties));
}

using System.Security.Cryptography;

namespace Quarn.Rooms;

/// <summary>
/// Who the client is: the user id, and the installation's secret that the server binds to the
/// member on its first join, so only the same installation can rejoin as that member.
/// </summary>
public sealed record AuthValues(string UserId, string Secret)
{
    /// <summary>A new random installation secret, to be made once and kept by the installation.</summary>
    public static string CreateSecret() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));

    public override string ToString() => $"AuthValues {{ UserId = {UserId} }}";
}

/*
 * Checks that a room client turns down requests its state or its input does not allow. Requests
 * and Connect answer false, while a nickname over the limit throws. NewClient supplies valid
 * credentials, so that a refusal comes from the one thing a test varies, and no server has to be
 * running.
 */
using Quarn.Rooms.Protocol;

namespace Quarn.Rooms.Tests;

/// <summary>What the client refuses before anything reaches the network.</summary>
public sealed class ClientStateTests
{
    private static RoomClient NewClient() => new(new RoomClientSettings { ServerUri = new Uri("http://127.0.0.1:9") })
    {
        Auth = new AuthValues(Guid.NewGuid().ToString(), AuthValues.CreateSecret()),
        Nickname = "n",
    };

    [Fact]
    public void Requests_are_refused_while_disconnected()
    {
        using var c = NewClient();
        Assert.Equal(ClientState.Disconnected, c.State);
        Assert.False(c.JoinLobby());
        Assert.False(c.JoinRandomRoom());
        Assert.False(c.CreateRoom(null, new RoomOptions()));
        Assert.False(c.JoinRoom("r"));
        Assert.False(c.JoinOrCreateRoom("r", new RoomOptions()));
        Assert.False(c.RejoinRoom("r"));
        Assert.False(c.LeaveRoom());
        Assert.False(c.Disconnect());
        Assert.Null(c.CurrentRoom);
        Assert.Null(c.LocalMember);
    }

    /// <summary>
    /// The credentials are valid, so the version is what gets refused: an empty one, one with a
    /// slash and one of 23 characters. The state must stay Disconnected, as no attempt may begin.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("0.20/1")]
    [InlineData("a-version-much-too-long")]
    public void Connect_needs_a_valid_game_version(string version)
    {
        using var c = NewClient();
        Assert.False(c.Connect(version));
        Assert.Equal(ClientState.Disconnected, c.State);
    }

    [Fact]
    public void Connect_needs_authentication_values_within_the_limits()
    {
        // This client has no Auth at all; the next one has a secret of five characters, below the
        // minimum length.
        using var none = new RoomClient(new RoomClientSettings());
        Assert.False(none.Connect("0.20"));
        using var weak = NewClient();
        weak.Auth = new AuthValues("u", "short");
        Assert.False(weak.Connect("0.20"));
        Assert.Throws<ArgumentException>(() => weak.Nickname = new string('n', Limits.MaxNicknameLength + 1));
    }

    [Fact]
    public void Installation_secrets_are_random_and_long_enough()
    {
        var a = AuthValues.CreateSecret();
        Assert.NotEqual(a, AuthValues.CreateSecret());
        Assert.InRange(a.Length, Limits.MinSecretLength, Limits.MaxSecretLength);
        // The text form must leave the secret out, so that printing the values does not reveal it.
        Assert.DoesNotContain(a, new AuthValues("u", a).ToString());
    }
}
